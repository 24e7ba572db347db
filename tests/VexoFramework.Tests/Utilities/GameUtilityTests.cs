/*
 * Checks the general helpers: child search and deletion in the scene tree, time and colour
 * conversions, canvas matching, sprite copies and delayed calls. Tests that need a scene make a
 * bare GameRuntime with a silent log and step it with Frame; the others call static methods
 * directly. Frame steps matter for deletion and delays, whose effect is checked only after frames
 * have run.
 */
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using VexoFramework.Utilities;

namespace VexoFramework.Tests.Utilities;

public class GameUtilityTests
{
    [Fact]
    public void FindDeepChild_prefers_a_direct_child_then_searches_depth_first_in_child_order()
    {
        var rt = new GameRuntime(new SceneRegistry(), 1, log: new Log(_ => { }));
        var root = rt.CreateObject("root");
        var first = rt.CreateObject("first", root.Transform);
        // Lies two levels below first, so from root this "target" comes earlier in child order
        // than the direct one but deeper.
        var deep = rt.CreateObject("target", rt.CreateObject("mid", first.Transform).Transform);
        var second = rt.CreateObject("second", root.Transform);
        var shallowLater = rt.CreateObject("other", second.Transform);
        var direct = rt.CreateObject("target", root.Transform);

        // The direct child wins although it was created last and a deeper match sits in an earlier
        // branch.
        Assert.Same(direct.Transform, GameUtility.FindDeepChild(root, "target"));
        Assert.Same(deep.Transform, GameUtility.FindDeepChild(first, "target"));
        // Depth first: the deep match in the first child wins over a shallow one in a later child.
        var deepOther = rt.CreateObject("other", rt.CreateObject("x", first.Transform).Transform);
        Assert.Same(deepOther.Transform, GameUtility.FindDeepChild(root, "other"));
        Assert.Same(shallowLater.Transform, GameUtility.FindDeepChild(second, "other"));
        // A name with slashes is followed as a path from the start object, which reaches the deep
        // target that the plain name does not find from root.
        Assert.Same(deep.Transform, GameUtility.FindDeepChild(root, "first/mid/target"));
        Assert.Null(GameUtility.FindDeepChild(root, "nobody"));
        // The cast tells the compiler which overload the null is meant for; a null start object
        // gives null, not an exception.
        Assert.Null(GameUtility.FindDeepChild((Herdfield.Engine.Objects.SceneObject?)null, "target"));
    }

    [Fact]
    public void DeleteAll_removes_every_child_at_the_end_of_the_frame()
    {
        var rt = new GameRuntime(new SceneRegistry(), 1, log: new Log(_ => { }));
        var root = rt.CreateObject("root");
        // ToList matters: Select is lazy, so without it the children would first be created inside
        // Assert.All, after DeleteAll had run.
        var kids = Enumerable.Range(0, 5).Select(i => rt.CreateObject("k" + i, root.Transform)).ToList();
        GameUtility.DeleteAll(root.Transform);
        rt.Frame(1f / 60f);
        Assert.All(kids, k => Assert.False(k.Exists));
        Assert.True(root.Exists);
    }

    /// <summary>
    /// Minutes are padded to two digits but never carried into hours: 75 gives 1 minute 15 seconds,
    /// and 6000 gives 100 minutes, written with three digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(5, "00:05")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(75, "01:15")]
    [InlineData(600, "10:00")]
    [InlineData(6000, "100:00")]
    public void SecondToMinute_writes_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, GameUtility.SecondToMinute(seconds));

    [Fact]
    public void HexToColor_reads_RRGGBBAA_and_names_what_is_wrong_with_a_bad_text()
    {
        var c = GameUtility.HexToColor("FF000080");
        Assert.Equal((1f, 0f, 0f), (c.R, c.G, c.B));
        // The last pair is the alpha: 0x80 is 128, so 128/255, about 0.502.
        Assert.Equal(128f / 255f, c.A, 5);
        // Text after the eighth digit is ignored, while fewer than eight is an error.
        Assert.Equal(1f, GameUtility.HexToColor("00ff00ffEXTRA").G);
        Assert.Contains("eight hex digits", Assert.Throws<FormatException>(() => GameUtility.HexToColor("FF0000")).Message);
        Assert.Contains("'ZZ' is not a hex byte", Assert.Throws<FormatException>(() => GameUtility.HexToColor("FF00ZZ80")).Message);
        // A leading "#" is not accepted. This text is eight characters long, so it passes on
        // length and fails on the pair "#F".
        Assert.Throws<FormatException>(() => GameUtility.HexToColor("#FF00008"));
    }

    [Fact]
    public void The_epoch_conversions_meet_at_zero_and_count_whole_units()
    {
        var epoch = GameUtility.TimeStampToDateTime(0);
        // The epoch is expressed in local time, so the expected value is converted to the
        // machine's zone and the test holds in any zone.
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, TimeZoneInfo.Local), epoch);
        Assert.Equal(0, GameUtility.ConvertDateTimeInt(epoch));
        Assert.Equal(1_700_000_000, GameUtility.ConvertDateTimeInt(GameUtility.TimeStampToDateTime(1_700_000_000)));
        // Fractions are cut off, not rounded: 1500.7 ms gives 1500, and below 1999 ms gives 1
        // second.
        Assert.Equal(1_500L, GameUtility.ConvertDateTimeInt_MillSeconds(epoch.AddMilliseconds(1_500.7)));
        Assert.Equal(1, GameUtility.ConvertDateTimeInt(epoch.AddMilliseconds(1_999)));
    }

    /// <summary>
    /// The deciding ratio is height over width against 0.5622189. 720/1280 is 0.5625, just above,
    /// and gives 1; 750/1334 is about 0.5622189, the limit itself, and gives 0; 1080/2160 is 0.5
    /// and gives 0. Portrait 1920/1080 is far above and gives 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(2160, 1080, 0f)]
    [InlineData(1334, 750, 0f)]
    [InlineData(1280, 720, 1f)]
    public void The_canvas_matches_the_height_on_screens_taller_than_the_standard_shape(float w, float h, float match) =>
        Assert.Equal(match, UIAdaptation.MatchFor(w, h, 0.5622189f));

    [Fact]
    public void TextureToSprite_makes_an_opaque_copy_pivoted_at_the_bottom_left()
    {
        var t = new Herdfield.Engine.Rendering.Texture(3, 2, "pic");
        t.SetPixel(1, 1, new Herdfield.Engine.Rendering.Color(0.2f, 0.4f, 0.6f, 0.1f));
        var s = GameUtility.TextureToSprite(t);
        Assert.NotSame(t, s.Texture);
        // The byte index is (y * width + x) * 4, so pixel (1, 1) of a texture 3 wide starts at
        // byte 16 with red and has its alpha at 19. The source alpha of 0.1 must become 255 while
        // red is copied unchanged.
        Assert.Equal(255, s.Texture.Pixels[(1 * 3 + 1) * 4 + 3]);
        Assert.Equal(t.Pixels[(1 * 3 + 1) * 4], s.Texture.Pixels[(1 * 3 + 1) * 4]);
        Assert.Equal(System.Numerics.Vector2.Zero, s.Pivot);
    }

    [Fact]
    public void Delayed_calls_wait_game_time_and_stopAllDelayTime_cancels_only_them()
    {
        var rt = new GameRuntime(new SceneRegistry(), 1, log: new Log(_ => { }));
        var util = rt.CreateObject("GameUtility").AddComponent<GameUtility>();
        Assert.Same(util, GameUtility.GetInstance());
        var calls = new List<string>();
        util.DelayTime(0.5f, () => calls.Add("a"));
        util.DelayTime(0.5f, (string s) => calls.Add(s), "b");
        util.DelayTimeChangeSkin(0.5f, () => calls.Add("skin"));
        rt.Time.TimeScale = 0f;
        // 60 frames of 1/30 second are 2 seconds of unscaled time, four times the delay, yet
        // nothing may fire at time scale 0.
        for (int i = 0; i < 60; i++) rt.Frame(1f / 30f);
        Assert.Empty(calls);
        // Cancelled while all three calls are still waiting. The one from DelayTimeChangeSkin must
        // survive and fire in the second of game time that follows.
        util.stopAllDelayTime();
        rt.Time.TimeScale = 1f;
        for (int i = 0; i < 30; i++) rt.Frame(1f / 30f);
        Assert.Equal(["skin"], calls);
    }
}
