namespace VexoFramework.Utilities;

/// <summary>
/// Names that come from outside (a catalogue, a download) and pick a file inside one of our folders:
/// only a plain, bounded file name passes, so none can reach outside the folder.
/// </summary>
public static class SafeFileName
{
    public const int MaxLength = 96;

    public static bool IsPlain(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        if (name is "." or "..") return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        if (Path.IsPathRooted(name)) return false;
        foreach (char c in name)
        {
            if (c == '/' || c == '\\' || c == ':' || char.IsControl(c)) return false;
        }
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}
