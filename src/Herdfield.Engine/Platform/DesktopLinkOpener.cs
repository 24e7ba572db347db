using System.Diagnostics;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Platform;

/// <summary>
/// Opens links with the desktop's URL handler: the handler program is started without a shell and
/// the link is its one argument, so spaces, quotes or "$( )" in it stay text.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Log _log;

    public DesktopLinkOpener(Log log) => _log = log;

    public static ILinkOpener Of(GameRuntime runtime) =>
        runtime.Service<ILinkOpener>(static rt => new DesktopLinkOpener(rt.Log));

    /// <summary>The start information for a link: the handler and the link as its single argument.</summary>
    public static ProcessStartInfo StartInfo(string link)
    {
        string handler = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(handler) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(link);
        return info;
    }

    public void Open(string link)
    {
        if (string.IsNullOrEmpty(link)) return;
        try
        {
            using var p = Process.Start(StartInfo(link));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // A missing handler is the desktop's concern; the game goes on.
            _log.Warning("no program opened the link: " + e.Message);
        }
    }
}
