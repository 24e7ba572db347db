using System.Diagnostics;

namespace Herdfield.Engine.Raylib;

/// <summary>Finds TrueType files through fontconfig, then in the usual places.</summary>
internal static class FontLocator
{
    private static readonly string[] Known =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
    };

    /// <summary>The file for a fontconfig pattern such as "DejaVu Sans:style=Bold", or null.</summary>
    public static string? Find(string pattern, bool bold)
    {
        var viaConfig = Match(pattern);
        if (viaConfig != null && viaConfig.Contains("DejaVu", StringComparison.OrdinalIgnoreCase)) return viaConfig;
        foreach (var k in Known)
        {
            var path = bold ? k.Replace("DejaVuSans.ttf", "DejaVuSans-Bold.ttf", StringComparison.Ordinal) : k;
            if (File.Exists(path)) return path;
        }
        // Any sans face fontconfig offers beats the tiny built-in font.
        return viaConfig;
    }

    private static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            var ext = Path.GetExtension(path);
            bool trueType = ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && trueType && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
