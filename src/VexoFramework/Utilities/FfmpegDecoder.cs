/*
 * Runs ffmpeg as a child process and cuts its standard output into fixed-size frames. Open builds
 * the argument list and starts a Stream, whose background thread fills a buffer frame by frame and
 * hands it to the callback. Decoding ends at the end of the output, when the callback answers
 * false, on a read failure or on Dispose. The volatile flags carry that state between the pump
 * thread and the caller.
 */
using System.Diagnostics;

namespace VexoFramework.Utilities;

/// <summary>
/// Decodes through the ffmpeg program: started without a shell, the file and sizes as separate
/// arguments, raw RGBA frames read from its output on a background thread.
/// </summary>
public sealed class FfmpegDecoder : IVideoDecoder
{
    private readonly string? _program;

    public FfmpegDecoder(string? program = null) => _program = program ?? Locate("ffmpeg");

    public static FfmpegDecoder Shared { get; } = new();

    public bool Available => _program != null;

    public string Missing => _program == null ? "no ffmpeg program on the PATH" : "";

    public static string? Locate(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Relative PATH entries are skipped, so the result doesn't depend on the current
            // directory.
            if (!Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The program's arguments for a file: one list entry per argument, never one command line.</summary>
    public static ProcessStartInfo StartInfo(string program, string path, int width, int height, float fps)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        // The invariant culture keeps the point as decimal separator: under a comma culture 23.976
        // would become 23,976, and a comma separates filters in the -vf text.
        string fpsText = fps.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[]
        {
            "-nostdin", "-hide_banner", "-loglevel", "error", "-i", path, "-an",
            "-vf", $"fps={fpsText},scale={width}:{height}:flags=bilinear", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
        })
            info.ArgumentList.Add(a);
        return info;
    }

    public IVideoStream Open(string path, int width, int height, float fps, Func<byte[], bool> frame)
    {
        if (_program == null) throw new InvalidOperationException(Missing);
        // The scale filter and rgba output fix each frame at width × height × 4 bytes, so 320 ×
        // 180 gives 230400; Pump relies on this, as raw video has no frame markers.
        return new Stream(StartInfo(_program, path, width, height, fps), width * height * 4, frame);
    }

    private sealed class Stream : IVideoStream
    {
        private readonly Process _process;
        private volatile bool _ended;
        private volatile bool _stopped;

        public Stream(ProcessStartInfo info, int frameBytes, Func<byte[], bool> frame)
        {
            _process = new Process { StartInfo = info };
            _process.Start();
            _process.StandardInput.Close();
            // Errors are kept short: the first lines tell what is wrong.
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null && Failure == null) Failure = e.Data;
            };
            // Standard error is redirected, so it has to be drained: a full pipe would block
            // ffmpeg and stall the frames.
            _process.BeginErrorReadLine();
            var thread = new Thread(() => Pump(frameBytes, frame)) { IsBackground = true, Name = "video decode" };
            thread.Start();
        }

        public bool Ended => _ended;

        public string? Failure { get; private set; }

        private void Pump(int frameBytes, Func<byte[], bool> frame)
        {
            // One buffer serves all frames, so the callback must copy what it wants to keep before
            // it returns.
            var buffer = new byte[frameBytes];
            try
            {
                var output = _process.StandardOutput.BaseStream;
                while (!_stopped)
                {
                    int read = 0;
                    while (read < frameBytes)
                    {
                        // A pipe read may return less than asked for, so the loop gathers a whole
                        // frame; zero means the output has ended, and a partial last frame is
                        // dropped.
                        int n = output.Read(buffer, read, frameBytes - read);
                        if (n == 0) return;
                        read += n;
                    }
                    if (!frame(buffer))
                    {
                        Kill();
                        return;
                    }
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                // An error line from ffmpeg that arrived first is kept over the exception's text.
                Failure ??= e.Message;
            }
            finally
            {
                _ended = true;
            }
        }

        private void Kill()
        {
            _stopped = true;
            try
            {
                if (!_process.HasExited) _process.Kill();
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // It ended on its own meanwhile.
            }
        }

        public void Dispose()
        {
            Kill();
            _process.Dispose();
        }
    }
}
