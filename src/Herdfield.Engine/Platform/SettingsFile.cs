using System.Text;
using System.Text.Json;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Platform;

/// <summary>
/// The settings file, "settings.json" in $XDG_CONFIG_HOME/herdfield (else ~/.config/herdfield). A
/// damaged or partial file falls back to the defaults key by key with one log line; after every
/// change the file is written whole to a temporary file that then replaces it, so a crash mid-write
/// leaves the old file.
/// </summary>
public sealed class SettingsFile : IFrameSystem
{
    public const string FileName = "settings.json";

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly Log _log;
    private int _savedVersion;

    private SettingsFile(string path, PlayerSettings settings, Log log)
    {
        Path = path;
        Settings = settings;
        _log = log;
        _savedVersion = settings.Version;
    }

    public string Path { get; }

    public PlayerSettings Settings { get; }

    /// <summary>The folder the file lives in, by the base directory rules.</summary>
    public static string Folder(string? xdgConfigHome, string? home)
    {
        // The rules ignore a relative XDG_CONFIG_HOME.
        if (!string.IsNullOrEmpty(xdgConfigHome) && System.IO.Path.IsPathRooted(xdgConfigHome))
            return System.IO.Path.Combine(xdgConfigHome, DataFolder.AppFolderName);
        string baseHome = string.IsNullOrEmpty(home) ? System.IO.Path.GetTempPath() : home;
        return System.IO.Path.Combine(baseHome, ".config", DataFolder.AppFolderName);
    }

    /// <summary>The folder from this process's environment.</summary>
    public static string Folder() =>
        Folder(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
            Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home
                ? home
                : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Reads the file at the path (a missing one gives the defaults) and puts its settings in place
    /// on the runtime; from then on each change is saved at the end of its frame.
    /// </summary>
    public static SettingsFile Attach(GameRuntime runtime, string path, Func<string, bool>? isKeyName = null)
    {
        var file = new SettingsFile(path, Read(path, runtime.Log, isKeyName), runtime.Log);
        runtime.Settings = file.Settings;
        runtime.SetService(file);
        return file;
    }

    /// <summary>
    /// The settings in the file. Each key that is missing, of the wrong kind or out of its values
    /// keeps its default; when any did, one line names them.
    /// </summary>
    public static PlayerSettings Read(string path, Log log, Func<string, bool>? isKeyName = null)
    {
        var settings = new PlayerSettings();
        string text;
        try
        {
            if (!File.Exists(path)) return settings;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings: '{path}' couldn't be read ({e.Message}); defaults are used");
            return settings;
        }

        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text);
            root = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            log.Warning($"settings: '{path}' is not readable JSON; defaults are used");
            return settings;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"settings: '{path}' holds no settings object; defaults are used");
            return settings;
        }

        var fallen = new List<string>();
        var reader = new Reader(root, fallen);
        if (reader.String("windowMode") is { } mode)
        {
            if (ParseMode(mode) is WindowMode m) settings.WindowMode = m;
            else fallen.Add("windowMode");
        }
        if (reader.Int("windowWidth", 320, 7680) is int w) settings.WindowWidth = w;
        if (reader.Int("windowHeight", 240, 4320) is int h) settings.WindowHeight = h;
        if (reader.Bool("vsync") is bool vs) settings.VSync = vs;
        if (reader.Int("frameCap", 0, 500) is int cap) settings.FrameCap = cap;
        if (reader.Int("renderScale", PlayerSettings.MinRenderScale, 100) is int scale) settings.RenderScale = scale;
        if (reader.Level("masterVolume") is float master) settings.MasterVolume = master;
        if (reader.Level("musicVolume") is float music) settings.MusicVolume = music;
        if (reader.Level("effectsVolume") is float effects) settings.EffectsVolume = effects;
        if (reader.String("language") is { } lang)
        {
            if (lang == PlayerSettings.SystemLanguage || Array.IndexOf(PlayerSettings.Languages, lang) >= 0) settings.Language = lang;
            else fallen.Add("language");
        }
        if (reader.Bool("colourBlind") is bool cb) settings.ColourBlind = cb;
        if (reader.Bool("largeText") is bool lt) settings.LargeText = lt;
        if (reader.Bool("pauseOnFocusLoss") is bool pf) settings.PauseOnFocusLoss = pf;
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var action in PlayerSettings.Actions)
        {
            string name = KeyName(action);
            if (reader.String(name) is not { } key) continue;
            // Two actions on one key would leave one of them unreachable: the later keeps its default.
            if (key.Length == 0 || (isKeyName != null && !isKeyName(key)) || !taken.Add(key)) fallen.Add(name);
            else settings.Bind(action, key);
        }
        if (fallen.Count > 0)
            log.Warning($"settings: {string.Join(", ", fallen)} in '{path}' fell back to the defaults");
        return settings;
    }

    private static WindowMode? ParseMode(string text)
    {
        foreach (var m in Enum.GetValues<WindowMode>())
            if (string.Equals(m.ToString(), text, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    /// <summary>The file's key for an action's binding ("keyThrow").</summary>
    public static string KeyName(string action) => "key" + char.ToUpperInvariant(action[0]) + action[1..];

    /// <summary>The settings as the file holds them.</summary>
    public static string Text(PlayerSettings s)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, WriteOptions))
        {
            w.WriteStartObject();
            w.WriteString("windowMode", s.WindowMode.ToString().ToLowerInvariant());
            w.WriteNumber("windowWidth", s.WindowWidth);
            w.WriteNumber("windowHeight", s.WindowHeight);
            w.WriteBoolean("vsync", s.VSync);
            w.WriteNumber("frameCap", s.FrameCap);
            w.WriteNumber("renderScale", s.RenderScale);
            w.WriteNumber("masterVolume", s.MasterVolume);
            w.WriteNumber("musicVolume", s.MusicVolume);
            w.WriteNumber("effectsVolume", s.EffectsVolume);
            w.WriteString("language", s.Language);
            w.WriteBoolean("colourBlind", s.ColourBlind);
            w.WriteBoolean("largeText", s.LargeText);
            w.WriteBoolean("pauseOnFocusLoss", s.PauseOnFocusLoss);
            foreach (var action in PlayerSettings.Actions) w.WriteString(KeyName(action), s.KeyFor(action));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Writes the settings whole: to a temporary file beside the target, then renamed over it.</summary>
    public static void Write(string path, PlayerSettings settings)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(Text(settings));
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Writes the file now if anything changed since it was last written or read.</summary>
    public void SaveIfChanged()
    {
        if (Settings.Version == _savedVersion) return;
        _savedVersion = Settings.Version;
        try
        {
            Write(Path, Settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings: '{Path}' couldn't be written ({e.Message})");
        }
    }

    FrameStage IFrameSystem.Stage => FrameStage.FrameEnd;

    void IFrameSystem.RunStage() => SaveIfChanged();

    private readonly struct Reader(JsonElement root, List<string> fallen)
    {
        public string? String(string key)
        {
            if (!root.TryGetProperty(key, out var v)) return Missing(key);
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            fallen.Add(key);
            return null;
        }

        public bool? Bool(string key)
        {
            if (!root.TryGetProperty(key, out var v)) { Missing(key); return null; }
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            fallen.Add(key);
            return null;
        }

        public int? Int(string key, int min, int max)
        {
            if (!root.TryGetProperty(key, out var v)) { Missing(key); return null; }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
            fallen.Add(key);
            return null;
        }

        public float? Level(string key)
        {
            if (!root.TryGetProperty(key, out var v)) { Missing(key); return null; }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0 && d <= 1) return (float)d;
            fallen.Add(key);
            return null;
        }

        private string? Missing(string key)
        {
            fallen.Add(key);
            return null;
        }
    }
}
