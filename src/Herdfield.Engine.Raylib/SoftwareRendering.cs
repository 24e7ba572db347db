using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Tells whether frames are drawn by a CPU rasterizer. There multisampling multiplies the cost of
/// every pixel, so the window asks for it only where a GPU is likely, and turns it off again when
/// the driver turns out to be a software one.
/// </summary>
internal static partial class SoftwareRendering
{
    private const int GlRenderer = 0x1F01;
    private const int GlMultisample = 0x809D;
    private const int GlColorBufferBit = 0x4000;
    private const int GlDepthBufferBit = 0x100;
    private const int GlStencilBufferBit = 0x400;

    /// <summary>Before the window opens: the environment forces a software driver, or Linux has no GPU render node.</summary>
    public static bool Likely()
    {
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (forced is "1" or "true" or "yes") return true;
        var gallium = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (gallium is "llvmpipe" or "softpipe" or "swr") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The driver's renderer string once the window is open, or "unknown".</summary>
    public static string RendererName()
    {
        try
        {
            var p = GetString(GlRenderer);
            return p == IntPtr.Zero ? "unknown" : Marshal.PtrToStringAnsi(p) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SWR", StringComparison.Ordinal);

    /// <summary>Stops per-sample work on a multisampled window.</summary>
    public static void DisableMultisampling()
    {
        try
        {
            Disable(GlMultisample);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Hands what was drawn so far to the rasterizer's threads, which start on it while more is sent.</summary>
    public static void Flush()
    {
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Clears colour, depth and stencil in one go. The window's depth buffer carries stencil bits:
    /// a clear of depth alone has a software rasterizer keep them pixel by pixel, which took it
    /// twice as long as a plain fill of both (nothing draws with stencil, so clearing it loses nothing).
    /// </summary>
    public static void ClearAll(Raylib_cs.Color colour)
    {
        try
        {
            Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
            GlClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Raylib_cs.Raylib.ClearBackground(colour);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(int mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void Disable(int cap);
}
