using System.Globalization;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Timing;

namespace VexoFramework.Utilities;

/// <summary>
/// Shared helpers: delayed calls owned by this component, the deep child search, time and colour
/// conversions, sprites from any texture, and the screenshot (F12 takes one of the whole window).
/// </summary>
public sealed class GameUtility : Component
{
    public const string ScreenshotFileName = "Screenshot.png";
    private static GameUtility? ist;
    private List<Job> _delayJobs = new();

    public static GameUtility? GetInstance() => ist;

    public void Init() => ist = this;

    protected override void OnCreated() => ist = this;

    protected override void OnRemoved()
    {
        if (ReferenceEquals(ist, this)) ist = null;
    }

    protected override void OnCopied(CopyMap map) => _delayJobs = new List<Job>();

    protected override void OnFrame()
    {
        if (Runtime.Input.KeyDown(Key.F12))
            CaptureScreenshot2(new RectangleF(0, 0, Runtime.Screen.Width, Runtime.Screen.Height));
    }

    /// <summary>Calls back after <paramref name="time"/> game seconds; <paramref name="isInGame"/> is kept for callers and changes nothing.</summary>
    public Job DelayTime(float time, Action? callBack, bool isInGame = true)
    {
        _ = isInGame;
        return Track(StartJob(Delay.Call(time, callBack)));
    }

    public Job DelayTime<T>(float time, Action<T>? callBack, T arg1) => Track(StartJob(Delay.Call(time, callBack, arg1)));

    /// <summary>A delayed call that <see cref="stopAllDelayTime"/> leaves alone.</summary>
    public Job DelayTimeChangeSkin(float time, Action? callBack) => StartJob(Delay.Call(time, callBack));

    public void stopAllDelayTime()
    {
        foreach (var job in _delayJobs) job.Stop();
        _delayJobs.Clear();
    }

    private Job Track(Job job)
    {
        _delayJobs.RemoveAll(static j => j.IsDone);
        _delayJobs.Add(job);
        return job;
    }

    /// <summary>A direct child (or slash path) of that name first, else depth first through the children in order.</summary>
    public static Transform? FindDeepChild(SceneObject? target_parent, string childName) =>
        target_parent == null ? null : FindDeepChild(target_parent.Transform, childName);

    public static Transform? FindDeepChild(Transform target_parent, string childName)
    {
        ArgumentNullException.ThrowIfNull(target_parent);
        var direct = target_parent.Find(childName);
        if (direct != null) return direct;
        for (int i = 0; i < target_parent.ChildCount; i++)
        {
            var found = FindDeepChild(target_parent.GetChild(i), childName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Removes every child of <paramref name="tf"/>; the children are collected first, as removal edits the list.</summary>
    public static void DeleteAll(Transform tf)
    {
        ArgumentNullException.ThrowIfNull(tf);
        var children = new SceneObject[tf.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = tf.GetChild(i).Object;
        foreach (var child in children) tf.Object.Runtime.Remove(child);
    }

    private static DateTime EpochLocal => TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, TimeZoneInfo.Local);

    public static DateTime TimeStampToDateTime(long timeStamp) => EpochLocal.AddSeconds(timeStamp);

    public static int ConvertDateTimeInt(DateTime time) => (int)(time - EpochLocal).TotalSeconds;

    public static long ConvertDateTimeInt_MillSeconds(DateTime time) => (long)(time - EpochLocal).TotalMilliseconds;

    /// <summary>mm:ss, each part at least two digits.</summary>
    public static string SecondToMinute(int time)
    {
        int minutes = time / 60, seconds = time % 60;
        return Two(minutes) + ":" + Two(seconds);
    }

    private static string Two(int v) => (v < 10 ? "0" : "") + v.ToString(CultureInfo.InvariantCulture);

    /// <summary>An opaque copy of any texture as a sprite pivoted at its bottom-left corner; transparency is lost.</summary>
    public static Sprite TextureToSprite(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var copy = new Texture(texture.Width, texture.Height, texture.Name);
        texture.Pixels.CopyTo(copy.Pixels, 0);
        for (int i = 3; i < copy.Pixels.Length; i += 4) copy.Pixels[i] = 255;
        return new Sprite(copy, texture.Name) { Pivot = System.Numerics.Vector2.Zero };
    }

    /// <summary>"RRGGBBAA" without a number sign; a shorter or non-hex text is refused with a clear error.</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length < 8)
            throw new FormatException($"'{hex}' is not a colour: it needs eight hex digits, RRGGBBAA");
        Span<byte> b = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
        {
            if (!byte.TryParse(hex.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out b[i]))
                throw new FormatException($"'{hex}' is not a colour: '{hex.Substring(i * 2, 2)}' is not a hex byte");
        }
        return new Color(b[0] / 255f, b[1] / 255f, b[2] / 255f, b[3] / 255f);
    }

    /// <summary>
    /// Takes the screen pixels of <paramref name="rect"/> into a new texture and writes them as
    /// "Screenshot.png" in the data folder. The window fills the texture once the frame is drawn;
    /// without a window the texture stays blank and a line says so.
    /// </summary>
    public Texture CaptureScreenshot2(RectangleF rect)
    {
        var texture = new Texture(Math.Max(1, (int)rect.Width), Math.Max(1, (int)rect.Height), "screenshot");
        var capture = ScreenCapture.Of(Runtime);
        if (!capture.Available)
        {
            Runtime.Log.Warning("no window to take a screenshot of");
            return texture;
        }
        var log = Runtime.Log;
        var folder = PersistentDataPath.Of(Runtime);
        capture.Capture(rect, texture, t =>
        {
            for (int i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = 255;
            if (folder == null) return;
            var path = Path.Combine(folder, ScreenshotFileName);
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, PngCodec.EncodeRgb(t));
                log.Info(string.Format(CultureInfo.InvariantCulture, "截屏了一张图片: {0}", path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error("the screenshot couldn't be written: " + e.Message);
            }
        });
        return texture;
    }
}
