using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// A buffer's storage mapped into the game's memory for the buffer's life, so a frame's vertices
/// are written straight into it with no GL call at all. A threaded GL front end copies each upload
/// call's bytes through a queue of 64 KiB, and a frame of far squares or instances fills it many
/// times over: the game's thread then waits on the GL thread's draws at every write.
/// Only for a software rasterizer, which reads a draw's vertices while it runs the draw: a frame
/// writes its buffers after the last frame's calls have all run (the present waits for them), and
/// a buffer only once per frame. A GPU reads them later, so there the uploads stay calls.
/// </summary>
internal static unsafe partial class MappedStorage
{
    private const int ArrayBuffer = 0x8892;
    private const int MapWrite = 0x0002;
    private const int MapPersistent = 0x0040;
    private const int MapCoherent = 0x0080;
    private const int DynamicStorage = 0x0100;

    /// <summary>
    /// Gives <paramref name="buffer"/> storage of <paramref name="bytes"/> mapped for writing, or
    /// null when the driver has none (no buffer storage): the caller then keeps uploading.
    /// </summary>
    public static byte* Map(uint buffer, int bytes)
    {
        try
        {
            Rlgl.EnableVertexBuffer(buffer);
            BufferStorage(ArrayBuffer, bytes, null, MapWrite | MapPersistent | MapCoherent | DynamicStorage);
            var p = (byte*)MapBufferRange(ArrayBuffer, 0, bytes, MapWrite | MapPersistent | MapCoherent);
            Rlgl.DisableVertexBuffer();
            return p;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Rlgl.DisableVertexBuffer();
            return null;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glBufferStorage")]
    private static partial void BufferStorage(int target, nint size, void* data, int flags);

    [LibraryImport("libGL.so.1", EntryPoint = "glMapBufferRange")]
    private static partial void* MapBufferRange(int target, nint offset, nint length, int access);
}
