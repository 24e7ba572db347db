/*
 * Checks the code that meets the operating system: cache file names, store links, installed
 * applications, PNG data and screenshots. The name and link tests are plain input tables. The
 * application and screenshot tests work in temporary folders that they delete in a finally block.
 * PackageManager keeps its folder source and its result in static state, so the test that replaces
 * them must also restore them.
 */
using Herdfield.Engine.Input;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using VexoFramework.Utilities;

namespace VexoFramework.Tests.Utilities;

public class PlatformTests
{
    /// <summary>
    /// A name may hold spaces and non-ASCII letters, but no slash of either kind, no control
    /// character and no ".." anywhere. That makes "x..png" invalid too, although it has no
    /// separator.
    /// </summary>
    [Theory]
    [InlineData("abc.png", true)]
    [InlineData("Ünïcode ✿.png", true)]
    [InlineData("../x.png", false)]
    [InlineData("a/b.png", false)]
    [InlineData("a\\b.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("..", false)]
    [InlineData("x..png", false)]
    [InlineData("", false)]
    [InlineData("a\0b.png", false)]
    [InlineData("line\nbreak.png", false)]
    public void Only_plain_file_names_pick_a_file_in_the_cache(string name, bool plain) =>
        Assert.Equal(plain, SafeFileName.IsPlain(name));

    [Fact]
    public void Long_names_are_refused() => Assert.False(SafeFileName.IsPlain(new string('a', SafeFileName.MaxLength + 1)));

    /// <summary>
    /// An identifier needs at least two parts separated by single dots, each starting with an ASCII
    /// letter; digits and underscores may follow. An "&amp;" is refused, so an id cannot add
    /// parameters of its own to the link.
    /// </summary>
    [Theory]
    [InlineData("com.pinewick.coop", true)]
    [InlineData("org.example.app_2", true)]
    [InlineData("single", false)]
    [InlineData("com..x", false)]
    [InlineData("com.x.", false)]
    [InlineData("com.1x", false)]
    [InlineData("com.x; rm -rf ~", false)]
    [InlineData("com.x&referrer=evil", false)]
    [InlineData("$(touch x).y", false)]
    [InlineData("com.ü.x", false)]
    public void Only_reverse_DNS_identifiers_become_store_links(string id, bool link)
    {
        // A refused identifier gives null from both methods, so callers have to check for null
        // before opening a link.
        Assert.Equal(link ? "market://details?id=" + id : null, StoreLink.ForPackage(id));
        Assert.Equal(link, StoreLink.WithReferrer(id, "com.pinewick.herdfield", "Common") != null);
    }

    [Fact]
    public void Installed_apps_are_the_desktop_entry_names_of_the_entry_folders_read_once()
    {
        var root = Directory.CreateTempSubdirectory("vexo-apps").FullName;
        try
        {
            var a = Path.Combine(root, "a");
            var b = Path.Combine(root, "b");
            Directory.CreateDirectory(a);
            Directory.CreateDirectory(b);
            File.WriteAllText(Path.Combine(a, "org.gnome.Maps.desktop"), "");
            File.WriteAllText(Path.Combine(a, "notes.txt"), "");
            File.WriteAllText(Path.Combine(b, "com.pinewick.coop.desktop"), "");
            File.WriteAllText(Path.Combine(b, "org.gnome.Maps.desktop"), "");
            PackageManager.Reset();
            // Reset comes first because an earlier read would otherwise still be held. The middle
            // folder does not exist and must be passed over without stopping the read of b.
            PackageManager.EntryFolders = () => [a, Path.Combine(root, "missing"), b];
            // The ".desktop" ending is removed, other files are ignored, and an app present in two
            // folders is listed once, at its first place.
            Assert.Equal(["org.gnome.Maps", "com.pinewick.coop"], PackageManager.InstalledBundles);
            Assert.True(PackageManager.IsPackageInstalled("com.pinewick.coop"));
            File.WriteAllText(Path.Combine(b, "com.pinewick.silo.desktop"), "");
            // The new entry is on disk but not reported, since the list was already read and is
            // kept until Reset.
            Assert.False(PackageManager.IsPackageInstalled("com.pinewick.silo"));

            // A failure part-way keeps what was read and is not retried in the run.
            PackageManager.Reset();
            PackageManager.EntryFolders = () => Failing(a);
            Assert.Equal(["org.gnome.Maps"], PackageManager.InstalledBundles);
            // The source changes without a Reset, so the partial list from the failed read must
            // still be returned.
            PackageManager.EntryFolders = () => [b];
            Assert.Equal(["org.gnome.Maps"], PackageManager.InstalledBundles);
        }
        finally
        {
            // Both the folder source and the kept list are static and outlive this test; left as
            // they are, later tests would see these temporary folders.
            PackageManager.EntryFolders = PackageManager.DesktopEntryFolders;
            PackageManager.Reset();
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// An iterator runs only as it is enumerated, so the first folder is handed out and the
    /// exception comes when the second is requested, in the middle of the read.
    /// </summary>
    private static IEnumerable<string> Failing(string first)
    {
        yield return first;
        throw new UnauthorizedAccessException("no entry");
    }

    [Fact]
    public void The_entry_folders_follow_the_XDG_rules_and_include_Flatpak_exports()
    {
        // With no data home given, the path under the home folder is used. The user's folders come
        // first, then the listed ones in order, then the system Flatpak exports; the relative
        // entry is dropped.
        var folders = PackageManager.DesktopEntryFolders(null, "/opt/share:relative:/usr/share", "/home/p").ToList();
        Assert.Equal(
            ["/home/p/.local/share/applications", "/home/p/.local/share/flatpak/exports/share/applications", "/opt/share/applications", "/usr/share/applications", "/var/lib/flatpak/exports/share/applications"],
            folders);
        // A given data home takes the place of the default under the home folder and still comes
        // first.
        Assert.Equal("/data/applications", PackageManager.DesktopEntryFolders("/data", null, "/home/p").First());
    }

    [Fact]
    public void PNG_pictures_survive_a_round_trip_and_damaged_ones_are_refused()
    {
        var t = new Texture(5, 3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++) t.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 80), 7, 255));
        var bytes = PngCodec.EncodeRgb(t);
        var back = PngCodec.Decode(bytes);
        Assert.Equal(t.Pixels, back.Pixels);
        Assert.Throws<FormatException>(() => PngCodec.Decode(bytes[..(bytes.Length / 2)]));
        Assert.Throws<FormatException>(() => PngCodec.Decode("GIF89a......"u8.ToArray()));
        // Byte 16 is the top byte of the width: a PNG starts with an 8-byte signature, then 4
        // bytes of chunk length and 4 of chunk type. The copy keeps the valid bytes unchanged.
        var huge = (byte[])bytes.Clone();
        huge[16] = 0x7f; // width far beyond the bound
        Assert.Throws<FormatException>(() => PngCodec.Decode(huge));
    }

    [Fact]
    public void The_screenshot_waits_for_the_window_and_writes_Screenshot_png_in_the_data_folder()
    {
        var lines = new List<string>();
        var rt = new GameRuntime(new SceneRegistry(), 1, log: new Log(lines.Add));
        var data = Directory.CreateTempSubdirectory("vexo-shot").FullName;
        try
        {
            // Sends the screenshot to the temporary folder, so it has to be set before a capture
            // is finished.
            PersistentDataPath.Set(rt, data);
            var util = rt.CreateObject("GameUtility").AddComponent<GameUtility>();
            // Capture is not yet available here, so the call only logs a warning. It must not
            // leave a request behind: exactly one is pending later, the one from F12.
            util.CaptureScreenshot2(new RectangleF(0, 0, 4, 4));
            Assert.Contains("warning: no window to take a screenshot of", lines);

            var capture = ScreenCapture.Of(rt);
            capture.Available = true;
            rt.Screen.Width = 8;
            rt.Screen.Height = 6;
            // F12 is noticed during a frame, so a frame must run before the request can be
            // collected.
            rt.Input.SetKey(Key.F12, true);
            rt.Frame(1f / 60f);
            var pending = new List<ScreenCapture.Request>();
            capture.TakePending(pending);
            var request = Assert.Single(pending);
            Assert.Equal((8, 6), (request.Target.Width, request.Target.Height));
            // The test takes the renderer's part: it fills the target, which has the screen's size
            // of 8 by 6, and calls Done, after which the file must exist. The first decoded byte
            // is red, hence 10.
            request.Target.Fill(Color.FromBytes(10, 20, 30, 0));
            request.Done(request.Target);
            var path = Path.Combine(data, "Screenshot.png");
            Assert.Equal(10, PngCodec.Decode(File.ReadAllBytes(path)).Pixels[0]);
            Assert.Contains("截屏了一张图片: " + path, lines);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
