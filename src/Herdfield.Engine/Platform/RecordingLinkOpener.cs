namespace Herdfield.Engine.Platform;

/// <summary>Keeps the links it is asked to open, for tests.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string link) => Opened.Add(link);
}
