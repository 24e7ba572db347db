/*
 * Checks the promotion catalogue, icons and clips as raw resources, then the widgets that show
 * them inside running scenes. Scene builds a runtime with an in-memory profile and a recording
 * link opener, installs the promotion over a temporary folder and loads the named scene; Run then
 * steps it frame by frame. The scene tests read what the widgets show and which store links
 * reached the recorder. Event bus, manager instance and package manager are static state shared
 * between runtimes, so the order is set up, play, then restore in Dispose.
 */
using System.Text.Json;
using Herdfield.Engine.Input;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Engine.UI;
using Herdfield.Game.Content.Promotion;
using VexoFramework.Events;
using VexoFramework.Services.Promotion;
using VexoFramework.Utilities;

namespace Herdfield.Game.Tests.Promotion;

// The framework's singletons are static: these run apart from the other game tests.
[Collection(Crowd.CrowdCollection.Name)]
public sealed class PromotionContentTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("herdfield-promo").FullName;
    private readonly RecordingLinkOpener _links = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs after each one. Without it,
    /// subscribers on the static bus and the emptied folder list set in Scene would carry over into
    /// the next test of the collection.
    /// </summary>
    public void Dispose()
    {
        EventDispatcher.Bus.Clear();
        PromotionGameManager.instance = null;
        PackageManager.EntryFolders = PackageManager.DesktopEntryFolders;
        PackageManager.Reset();
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// The package manager is reset and given an empty folder list before Install, so no
    /// application folder of the machine running the tests can affect which titles are offered. The
    /// link opener also has to be in place before the scene loads, because the widgets' clicks are
    /// checked through it.
    /// </summary>
    private GameRuntime Scene(string name = PromotionScene.Name)
    {
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        var rt = new GameRuntime(scenes, 5, new Log(_ => { }));
        rt.Profile = new MemoryProfileStore();
        rt.SetService<ILinkOpener>(_links);
        PackageManager.Reset();
        PackageManager.EntryFolders = () => [];
        PromotionSetup.Install(rt, _data);
        rt.LoadScene(name);
        return rt;
    }

    /// <summary>
    /// Frames are run while the summed time is below the limit, so asking for 1/60 s gives exactly
    /// one frame: t = 0 runs, then t = 1/60 stops the loop. Zero or less runs none.
    /// </summary>
    private static void Run(GameRuntime rt, float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f) rt.Frame(1f / 60f);
    }

    [Theory]
    [InlineData("CommmonPromotionLocalJsons", false)]
    [InlineData("HighlyPromotionLocalJsons", true)]
    public void Every_catalogue_entry_is_a_studio_title_with_a_painted_icon(string resource, bool weighted)
    {
        var resources = new PromotionResources();
        using var doc = JsonDocument.Parse(resources.LoadText(resource)!);
        var icons = resources.LoadTextures(weighted ? "HighlyPromotionIcon/" : "CommonPromotionIcon/").Select(t => t.Name).ToHashSet();
        var entries = doc.RootElement.GetProperty("AdContent").EnumerateArray().ToList();
        // The catalogue has to list the game itself, which gives the scene test below something
        // real to leave out.
        Assert.Contains(entries, e => e.GetProperty("GamePackageId").GetString() == PromotionSetup.SelfPackageId);
        // At least one title must keep a character above ASCII, such as the é (233) in "Prés
        // Fleuris"; a catalogue stripped to plain letters fails here.
        Assert.Contains(entries, e => e.GetProperty("GameName").GetString()!.Any(c => c > 127));
        foreach (var e in entries)
        {
            Assert.StartsWith("com.pinewick.", e.GetProperty("GamePackageId").GetString());
            Assert.True(StoreLink.IsPackageId(e.GetProperty("GamePackageId").GetString()));
            // The last four characters are cut off, the length of an extension such as .png,
            // because the loaded textures are matched by bare name.
            Assert.Contains(e.GetProperty("GameTextureName").GetString()![..^4], icons);
            // The weighted list must carry DisplayWeight on every entry and the common list on
            // none, so a stray weight fails as surely as a missing one.
            Assert.Equal(weighted, e.TryGetProperty("DisplayWeight", out _));
        }
    }

    [Fact]
    public void Clips_are_found_only_by_plain_names_among_the_shipped_files()
    {
        var resources = new PromotionResources();
        foreach (var v in PromotionWidgets.Videos) Assert.NotNull(resources.VideoClipPath("Video/" + v.Clip));
        // The dotted path leads back into the Video folder itself, so a null here shows that the
        // name is refused and not merely that a file is missing. The next two try a rooted path
        // after the prefix and a name with no prefix.
        Assert.Null(resources.VideoClipPath("Video/../Video/coopkeeper"));
        Assert.Null(resources.VideoClipPath("Video//etc/passwd"));
        Assert.Null(resources.VideoClipPath("coopkeeper"));
        Assert.True(resources.LoadSprites("BlingBling/").Count >= 2);
    }

    [Fact]
    public void In_the_promotion_scene_the_widgets_show_the_catalogue_without_the_game_itself()
    {
        var rt = Scene();
        Run(rt, 1.3f);
        var icon = rt.FindComponent<AdsPromotionIcon>()!;
        Assert.Equal("Coop Keeper", icon.Showing!.gameName);
        Assert.True(BlingGif.instance!.IsAnimating);

        rt.Find("b_moreGames")!.GetComponent<Button>()!.Click();
        var panel = MoreGamePlane.Insatance!;
        Assert.True(panel.Object.IsActiveSelf);
        var names = panel.Items.Where(i => i.Object.IsActiveSelf).Select(i => i.Entry!.gameName).ToList();
        // The comparison is exact in content and order. Rows that are switched off are skipped
        // first, so spare rows in the panel do not count.
        Assert.Equal(["Coop Keeper", "Orchard Rush", "Prés Fleuris", "Tractor Trails", "Hive & Honey", "Pond Paddlers", "Sheep Shuffle"], names);
        // Index 2 is the third row, "Prés Fleuris". Assert.Single also proves that nothing before
        // this click opened a link.
        panel.Items[2].Transform.Find("Button_Install")!.Object.GetComponent<Button>()!.Click();
        Assert.Equal("market://details?id=com.pinewick.presfleuris", Assert.Single(_links.Opened));

        rt.Input.SetKey(Key.Space, true);
        Run(rt, 0.05f);
        var window = rt.FindComponent<AdHighlyRecommented>()!;
        Assert.True(window.IsShown);
        // The pick is checked only for not being the game itself, so changing the weights does not
        // break this test.
        Assert.NotEqual(PromotionSetup.SelfPackageId, window.Showing!.highlyGamePackageId);
    }

    [Fact]
    public void Both_promotion_videos_play_a_shipped_clip_a_second_after_the_scene_starts()
    {
        var rt = Scene();
        // The two runs bracket the one-second start: at 0.9 s the screen video is still hidden,
        // and at 0.9 + 0.3 = 1.2 s both players must be running.
        Run(rt, 0.9f);
        var screen = rt.FindComponent<PromotionGameVideo>()!;
        var world = rt.FindComponent<PromotionGameVideo_3D>()!;
        Assert.False(screen.rawImageVideo!.IsActiveSelf);
        Run(rt, 0.3f);
        Assert.Equal("Coop Keeper", screen.gameNameTxt!.Text);
        Assert.Equal("Coop Keeper", world.gameNameTxt!.Text);
        Assert.True(screen.videoPlayer!.isPlaying && world.videoPlayer!.isPlaying);
        // Both players are still running at this point and Dispose does not stop them, so the test
        // has to.
        screen.videoPlayer.Stop();
        world.videoPlayer.Stop();
    }

    [Fact]
    public void In_the_menu_the_icon_rotates_and_a_press_on_the_video_board_moves_it_on_and_opens_that_app()
    {
        var rt = Scene(Game.Content.Menu.MenuScene.Name);
        Run(rt, 1.3f);
        Assert.Equal("Coop Keeper", rt.FindComponent<AdsPromotionIcon>()!.Showing!.gameName);
        var board = rt.FindComponent<PromotionGameVideo_3D>()!;
        Assert.Equal("Coop Keeper", board.gameNameTxt!.Text);

        var camera = Engine.Rendering.Camera.Main(rt)!;
        // The board stands in the 3D world, so its click target is projected through the main
        // camera to find where the pointer must press.
        var p = camera.WorldToScreen(board.targetClickBtnName!.Transform.Position);
        rt.Input.PointerPress(new System.Numerics.Vector2(p.X, p.Y));
        // One frame runs after the press and one after the release, so the game meets them in
        // separate frames.
        Run(rt, 1f / 60f);
        rt.Input.PointerRelease(new System.Numerics.Vector2(p.X, p.Y));
        Run(rt, 1f / 60f);
        // The board steps from "Coop Keeper" to "Orchard Rush", and the link opened is that of the
        // new title, not of the one showing when the pointer went down.
        Assert.Equal("Orchard Rush", board.gameNameTxt.Text);
        Assert.Contains("market://details?id=com.pinewick.orchardrush", _links.Opened);
        board.videoPlayer!.Stop();
        rt.FindComponent<PromotionGameVideo>()!.videoPlayer!.Stop();
    }
}
