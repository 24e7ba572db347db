using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Sends buffer contents in pieces a threaded GL front end passes on without waiting: it copies a
/// small piece into its queue (or, where the driver allows, into an upload buffer of its own), while
/// a bigger one makes the caller wait until the GL thread has run everything queued.
/// Without a GL thread the pieces cost a call each and nothing more.
/// </summary>
internal static unsafe class GlUpload
{
    /// <summary>The most bytes a piece carries: under the 8 KiB a queued command may hold, with room for its header.</summary>
    public const int Piece = 8000;

    /// <summary>Writes <paramref name="bytes"/> from <paramref name="data"/> into a buffer (vertices or indices: buffers are untyped) at <paramref name="offset"/>.</summary>
    public static void Write(uint buffer, void* data, int bytes, int offset = 0)
    {
        byte* p = (byte*)data;
        for (int done = 0; done < bytes; done += Piece)
            Rlgl.UpdateVertexBuffer(buffer, p + done, Math.Min(Piece, bytes - done), offset + done);
    }
}
