/*
 * Checks the promotion video widget and the decoder behind it, mostly without running a real
 * decoder. Player builds a small widget tree in a PromoWorld with a FakeDecoder that only records
 * which clips were opened; the tests then run game time, press the button and compare the name
 * shown, the store links and the opened clips. Two tests cover ffmpeg itself: one inspects its
 * start arguments, the other decodes a generated clip, so it needs ffmpeg installed. The last test
 * uses FloodDecoder, whose thread pushes frames until the player refuses one.
 */
using Herdfield.Engine.UI;
using VexoFramework.Services.Promotion;
using VexoFramework.Utilities;

namespace VexoFramework.Tests.Promotion;

public class VideoTests
{
    /// <summary>
    /// Stands in for a decoder without producing any frames: the frame callback is ignored, so
    /// tests using it can check which clip was chosen but not what the texture holds.
    /// </summary>
    private sealed class FakeDecoder(bool available) : IVideoDecoder
    {
        public List<string> Opened { get; } = new();

        public bool Available => available;

        public string Missing => available ? "" : "no ffmpeg program on the PATH";

        public IVideoStream Open(string path, int width, int height, float fps, Func<byte[], bool> frame)
        {
            // Keeps the file name only, because the folder is the world's own root and differs
            // from what the expectations can spell out.
            Opened.Add(Path.GetFileName(path));
            return new Endless();
        }

        /// <summary>
        /// Never ends and never fails, so the player gets no reason from the stream to restart or
        /// drop a clip. A second entry in Opened therefore means that a new clip was opened.
        /// </summary>
        private sealed class Endless : IVideoStream
        {
            public bool Ended => false;

            public string? Failure => null;

            public void Dispose()
            {
            }
        }
    }

    /// <summary>
    /// Builds the widget tree inside the PromoWorld callback and returns the pieces a test needs.
    /// The returned tuple copies the video variable, so the callback must have run by the time the
    /// constructor returns. The caller owns the world and disposes it.
    /// </summary>
    private static (PromoWorld World, PromotionGameVideo Video, FakeDecoder Decoder) Player(bool decoder, params (string Name, string Clip, string Package)[] list)
    {
        PromotionGameVideo video = null!;
        var fake = new FakeDecoder(decoder);
        var w = new PromoWorld((rt, canvas) =>
        {
            var root = WidgetKit.Child(rt, canvas.Transform, "PromotionGameVideo");
            var playerObject = WidgetKit.Child(rt, root.Transform, "VideoPlayer");
            var player = playerObject.AddComponent<VideoPlayer>();
            player.Decoder = fake;
            var image = WidgetKit.Child(rt, root.Transform, "RawImage_Video");
            image.AddComponent<RawImage>();
            var button = WidgetKit.Child(rt, root.Transform, "Button_Open").AddComponent<Button>();
            var text = WidgetKit.Child(rt, root.Transform, "Text_Name").AddComponent<UIText>();
            video = new PromotionGameVideo
            {
                videoPlayer = player,
                rawImageVideo = image,
                openVideoAdsBtn = button,
                gameNameTxt = text,
                videoList = list.Select(e => new PromotionItemInfo { gameName = e.Name, videoName = e.Clip, packageId = e.Package }).ToList(),
            };
            root.AddComponent(video);
        }, withManager: false);
        // Clips are registered after the tree exists, under "Video/" plus the clip name. The mp4
        // paths need no real file, since FakeDecoder never reads them.
        foreach (var e in list) w.Resources.Clips["Video/" + e.Clip] = Path.Combine(w.Root, e.Clip + ".mp4");
        return (w, video, fake);
    }

    /// <summary>
    /// Reads the picture object's own active flag first, so a name left in the text while the
    /// picture is off still counts as hidden.
    /// </summary>
    private static string Shown(PromotionGameVideo v) => v.rawImageVideo!.IsActiveSelf ? v.gameNameTxt!.Text : "(hidden)";

    [Fact]
    public void Presses_move_through_the_list_open_the_app_shown_after_the_switch_and_wrap()
    {
        var (w, video, decoder) = Player(true, ("A", "a", "com.p.a"), ("B", "b", "com.p.b"), ("C", "c", "com.p.c"));
        using (w)
        {
            // Nothing shows at 0.9 seconds and the first app shows at 1.1, which places the start
            // delay between the two.
            w.Run(0.9f);
            Assert.Equal("(hidden)", Shown(video));
            w.Run(0.2f);
            var seen = new List<string> { Shown(video) };
            // No frame runs between presses, so the switch must happen within the click itself.
            // The third press wraps from C to A.
            for (int i = 0; i < 3; i++)
            {
                video.openVideoAdsBtn!.Click();
                seen.Add(Shown(video));
            }
            Assert.Equal(["A", "B", "C", "A"], seen);
            // The links start at b, not a: a press first moves on and then opens the app it moved
            // to. From A, the first press shows B and opens com.p.b.
            Assert.Equal(["market://details?id=com.p.b", "market://details?id=com.p.c", "market://details?id=com.p.a"], w.Links.Opened);
            Assert.Equal(["a.mp4", "b.mp4", "c.mp4", "a.mp4"], decoder.Opened);
        }
    }

    [Fact]
    public void Installed_apps_are_skipped_and_a_lone_remaining_app_keeps_playing()
    {
        var (w, video, decoder) = Player(true, ("A", "a", "com.p.a"), ("B", "b", "com.p.b"));
        using (w)
        {
            // The installation comes before the start delay has passed, so A is already ruled out
            // when the first app is chosen.
            w.Install("com.p.a");
            w.Run(1.1f);
            Assert.Equal("B", Shown(video));
            video.openVideoAdsBtn!.Click();
            Assert.Equal("B", Shown(video));
            // One opened clip after a press shows that the lone app's video was not restarted,
            // although the press still opened its store link.
            Assert.Equal(["b.mp4"], decoder.Opened);
            Assert.Equal(["market://details?id=com.p.b"], w.Links.Opened);
        }
    }

    [Fact]
    public void With_every_app_installed_the_player_stays_hidden_and_presses_do_nothing()
    {
        var (w, video, _) = Player(true, ("A", "a", "com.p.a"), ("B", "b", "com.p.b"));
        using (w)
        {
            w.Install("com.p.a", "com.p.b");
            w.Run(1.1f);
            video.openVideoAdsBtn!.Click();
            Assert.Equal("(hidden)", Shown(video));
            // The player object is checked as well as the picture, since Shown looks only at the
            // picture.
            Assert.False(video.videoPlayer!.Object.IsActiveSelf);
            Assert.Empty(w.Links.Opened);
        }
    }

    [Fact]
    public void A_missing_clip_keeps_the_picture_but_the_press_opens_the_chosen_app()
    {
        var (w, video, _) = Player(true, ("A", "a", "com.p.a"), ("B", "b", "com.p.b"), ("C", "c", "com.p.c"));
        using (w)
        {
            // Only b loses its clip, so A starts normally and the press then moves to an app that
            // has nothing to play.
            w.Resources.Clips.Remove("Video/b");
            w.Run(1.1f);
            video.openVideoAdsBtn!.Click();
            Assert.Equal("A", Shown(video));
            // The choice and the picture part ways here: currentPromotionInfo is already B, and
            // the link follows it, while the name and picture stay on A.
            Assert.Same(video.videoList[1], video.currentPromotionInfo);
            Assert.Equal(["market://details?id=com.p.b"], w.Links.Opened);
        }
    }

    [Fact]
    public void Without_a_decoder_the_player_stays_hidden_and_says_why_once()
    {
        var (w, video, _) = Player(false, ("A", "a", "com.p.a"), ("B", "b", "com.p.b"));
        using (w)
        {
            w.Run(1.1f);
            video.openVideoAdsBtn!.Click();
            Assert.Equal("(hidden)", Shown(video));
            // Assert.Single fails on a repeated line too, so the start and the later press
            // together may log the reason only once.
            Assert.Single(w.Lines, l => l.Contains("no video decoder, the promotion video stays hidden: no ffmpeg program on the PATH", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_decoder_is_started_without_a_shell_with_the_file_as_one_argument()
    {
        // The path holds spaces, a command substitution and a semicolon, which a shell would
        // interpret. In ArgumentList, with UseShellExecute off, the path must appear as one
        // unchanged element.
        var info = FfmpegDecoder.StartInfo("/usr/bin/ffmpeg", "/games/clip $(rm -rf ~); x.mp4", 320, 180, 24f);
        Assert.False(info.UseShellExecute);
        Assert.Contains("/games/clip $(rm -rf ~); x.mp4", info.ArgumentList);
        // The rate 24f must be written as "24", and the size as width then height, all within a
        // single filter argument.
        Assert.Contains("fps=24,scale=320:180:flags=bilinear", info.ArgumentList);
    }

    [Fact]
    public void A_real_clip_decodes_into_the_texture_while_frames_run()
    {
        var ffmpeg = FfmpegDecoder.Locate("ffmpeg");
        // A missing ffmpeg fails this test instead of skipping it.
        Assert.True(ffmpeg != null, "ffmpeg is needed for the video player (see README)");
        using var w = new PromoWorld(withManager: false);
        var clip = Path.Combine(w.Root, "clip.mp4");
        var make = new System.Diagnostics.ProcessStartInfo(ffmpeg!) { UseShellExecute = false, RedirectStandardError = true };
        // Makes a clip of 3 seconds at 24 frames a second, 72 frames in all, from ffmpeg's
        // built-in test pattern, so no media file has to be kept with the tests.
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "testsrc=size=160x90:rate=24:duration=3", "-pix_fmt", "yuv420p", clip }) make.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(make)!) p.WaitForExit();

        var player = w.Runtime.CreateObject("VideoPlayer").AddComponent<VideoPlayer>();
        player.Width = 64;
        player.Height = 36;
        player.clip = clip;
        Assert.True(player.Play());
        // Decoding runs in real time beside the game frames, so each frame is followed by a 5 ms
        // sleep to let it catch up. The loop stops at 30 shown frames or gives up after 400 tries,
        // which the next assertion then reports.
        for (int i = 0; i < 400 && player.FramesShown < 30; i++)
        {
            w.Runtime.Frame(1f / 24f);
            Thread.Sleep(5);
        }
        Assert.True(player.FramesShown >= 30, $"{player.FramesShown} frames shown");
        Assert.True(player.isPlaying, "the clip loops");
        Assert.Contains(player.Texture.Pixels, b => b > 0);
        player.Stop();
    }

    /// <summary>
    /// Offers frames as fast as the player accepts them and has no other way to stop: Dispose does
    /// nothing, so Released turns true only once the frame callback has returned false.
    /// </summary>
    private sealed class FloodDecoder : IVideoDecoder
    {
        /// <summary>
        /// Written by the decoder thread and polled by the test thread; volatile makes the change
        /// visible to the polling loop.
        /// </summary>
        public volatile bool Released;

        public bool Available => true;

        public string Missing => "";

        public IVideoStream Open(string path, int width, int height, float fps, Func<byte[], bool> frame)
        {
            // Four bytes for each pixel, reused for every call, since the test looks at the
            // callback's answer and not at the picture.
            var buffer = new byte[width * height * 4];
            var thread = new Thread(() =>
            {
                while (frame(buffer)) { }
                // Being a background thread, it cannot keep the test process alive if the player
                // never lets it go.
                Released = true;
            }) { IsBackground = true };
            thread.Start();
            return new Stream();
        }

        private sealed class Stream : IVideoStream
        {
            public bool Ended => false;

            public string? Failure => null;

            public void Dispose()
            {
            }
        }
    }

    [Fact]
    public void A_player_whose_frames_stop_lets_its_decoder_go_and_one_that_runs_keeps_it()
    {
        using var w = new PromoWorld(withManager: false);
        var decoder = new FloodDecoder();
        var player = w.Runtime.CreateObject("VideoPlayer").AddComponent<VideoPlayer>();
        player.Decoder = decoder;
        player.AbandonAfterMs = 300;
        player.clip = "clip.mp4";
        Assert.True(player.Play());
        // Paused (time scale 0) frames still run: the decoder waits for room and stays.
        w.Runtime.Time.TimeScale = 0f;
        // 40 frames with 20 ms sleeps take at least 800 ms, well over the 300 ms limit, so a limit
        // that ignored running frames would have released the decoder by now.
        for (int i = 0; i < 40; i++)
        {
            w.Runtime.Frame(1f / 60f);
            Thread.Sleep(20);
        }
        Assert.False(decoder.Released);
        // From here no frames run. The wait allows about 2 seconds for the 300 ms limit to pass,
        // and leaves early once the decoder is released.
        for (int i = 0; i < 100 && !decoder.Released; i++) Thread.Sleep(20);
        Assert.True(decoder.Released);
    }
}
