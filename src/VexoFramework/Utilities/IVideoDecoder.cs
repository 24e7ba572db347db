namespace VexoFramework.Utilities;

/// <summary>Turns a video file into RGBA frames of a chosen size, on a thread of its own.</summary>
public interface IVideoDecoder
{
    /// <summary>False when the machine has no decoder; <see cref="Missing"/> says why.</summary>
    bool Available { get; }

    string Missing { get; }

    /// <summary>
    /// Starts decoding; each frame (width × height × 4 bytes, top row first) goes to
    /// <paramref name="frame"/> off the game thread, which answers false to stop the decoder.
    /// </summary>
    IVideoStream Open(string path, int width, int height, float fps, Func<byte[], bool> frame);
}
