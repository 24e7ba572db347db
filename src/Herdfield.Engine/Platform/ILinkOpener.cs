namespace Herdfield.Engine.Platform;

/// <summary>Hands a link (a store page, a mail) to the desktop; the link is data, never a command.</summary>
public interface ILinkOpener
{
    void Open(string link);
}
