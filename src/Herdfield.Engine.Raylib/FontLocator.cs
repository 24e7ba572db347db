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

    private static string? Match(string pattern) => Match("fc-match", pattern, TimeSpan.FromSeconds(3));

    /// <summary>Asks the helper program, waiting at most <paramref name="limit"/> for it in all.</summary>
    internal static string? Match(string program, string pattern, TimeSpan limit)
    {
        try
        {
            var psi = new ProcessStartInfo(program)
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
            // The limit holds for the output too: a helper that never closes it must not stall the start.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!output.Wait(limit) || !p.WaitForExit(limit))
            {
                try { p.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                return null;
            }
            var path = output.Result.Trim();
            var ext = Path.GetExtension(path);
            bool trueType = ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && trueType && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or AggregateException)
        {
            return null;
        }
    }
}
