using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Engine.UI;
using Herdfield.Game.Content;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Shell;

/// <summary>The boot scene makes the long-lived services, whose singletons the match tests share.</summary>
[Collection(Crowd.CrowdCollection.Name)]
public sealed class BootTests : IDisposable
{
    public void Dispose() => Herdfield.Game.Services.AdIronSourcesManager.instance = null;

    private const float Dt = 1f / 60f;

    private sealed class Boot
    {
        public Boot(bool withMenu, int firstStart, string language = "en")
        {
            var scenes = new SceneRegistry();
            GameScenes.Register(scenes);
            // A stand-in menu, so the switch has somewhere to go whatever the game registers.
            if (withMenu) scenes.Register(FirstScene.NextScene, r => r.CreateObject("menuMarker"));
            var profile = new MemoryProfileStore();
            if (firstStart != 0) profile.SetInt(ProfileKeys.FirstStart, firstStart);
            Runtime = new GameRuntime(scenes, 3, new Log(l => { lock (Lines) Lines.Add(l); }));
            Runtime.Profile = profile;
            Runtime.Language = new FixedLanguage(language);
            // The ad wrapper switches the log off at its start; these tests read what is written.
            Runtime.Service(static _ => new Herdfield.Game.Services.ServiceSettings()).KeepLog = true;
            Runtime.LoadScene(BootScene.Name);
        }

        public GameRuntime Runtime { get; }
        public List<string> Lines { get; } = new();

        /// <summary>Runs frames until the menu is in or the limit passes; the seconds it took, or null.</summary>
        public float? SecondsToMenu(float limit, Action? eachFrame = null)
        {
            for (int frame = 1; frame * Dt <= limit; frame++)
            {
                Runtime.Frame(Dt);
                if (Runtime.SceneName == FirstScene.NextScene) return frame * Dt;
                eachFrame?.Invoke();
            }
            return null;
        }
    }

    [Theory]
    [InlineData(0, 2.5f)]
    [InlineData(1, 1.5f)]
    [InlineData(7, 1.5f)]
    public void The_menu_follows_the_wait_the_first_start_marker_picks_and_the_load(int firstStart, float wait)
    {
        var boot = new Boot(withMenu: true, firstStart);
        var first = boot.Runtime.FindComponent<FirstScene>()!;
        Assert.Equal(wait, first.timer);

        var seconds = boot.SecondsToMenu(5f);

        // The wait, 0.1 s before the load, a few frames up to 0.9, one more frame and 0.1 s to activation.
        Assert.NotNull(seconds);
        Assert.InRange(seconds.Value, wait + 0.2f, wait + 0.2f + 8 * Dt);
        Assert.NotNull(boot.Runtime.Find("menuMarker"));
        Assert.Null(boot.Runtime.Find("Boot"));
    }

    [Fact]
    public void The_load_holds_at_nine_tenths_until_activation_and_the_bar_only_grows()
    {
        var boot = new Boot(withMenu: true, firstStart: 1);
        var first = boot.Runtime.FindComponent<FirstScene>()!;
        var bar = boot.Runtime.FindComponent<SplashBar>()!;
        var fill = boot.Runtime.Find("loadingFill")!.GetComponent<Image>()!;
        float last = -1f;
        int heldFrames = 0;
        boot.SecondsToMenu(5f, () =>
        {
            Assert.True(fill.FillAmount >= last, "the bar ran back");
            last = fill.FillAmount;
            if (first.async is { Progress: >= 0.9f, AllowActivation: false }) heldFrames++;
            // Nothing happens before the wait is over.
            if (boot.Runtime.Time.Time < FirstScene.LaterLaunchWait) Assert.Null(first.async);
        });
        Assert.Equal(FirstScene.NextScene, boot.Runtime.SceneName);
        Assert.InRange(heldFrames, 2, 10);
        Assert.True(first.async!.IsDone);
        Assert.InRange(bar.shown, 0.7f, 1f);
    }

    [Fact]
    public void Without_a_menu_the_switch_writes_the_runtimes_error_once_and_the_splash_stays()
    {
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        if (scenes.Contains(FirstScene.NextScene)) return; // the real menu is in: the other cases cover the switch

        var boot = new Boot(withMenu: false, firstStart: 1);
        Assert.Null(boot.SecondsToMenu(4f));
        Assert.Equal(BootScene.Name, boot.Runtime.SceneName);
        Assert.Single(boot.Lines, l => l.Contains("Scene 'menu' couldn't be loaded", StringComparison.Ordinal));
        Assert.NotNull(boot.Runtime.Find("t_title"));
    }

    [Theory]
    [InlineData("en", "Lead the herd. Grow the crowd.", "Loading…")]
    [InlineData("ar", "قد القطيع. كبّر الحشد.", "جار التحميل…")]
    [InlineData("ru", "Веди стадо. Собирай толпу.", "Загрузка…")]
    [InlineData("de", "Lead the herd. Grow the crowd.", "Loading…")]
    public void The_splash_speaks_the_system_language_but_keeps_its_title(string language, string tagline, string loading)
    {
        var boot = new Boot(withMenu: true, firstStart: 1, language);
        Assert.Equal(tagline, boot.Runtime.Find("t_tagline")!.GetComponent<UIText>()!.Text);
        Assert.Equal(loading, boot.Runtime.Find("t_loading")!.GetComponent<UIText>()!.Text);
        Assert.Equal(BootScene.Title, boot.Runtime.Find("t_title")!.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void The_splash_warms_the_shared_content_in_the_background_from_its_first_frame()
    {
        var boot = new Boot(withMenu: true, firstStart: 1);
        var warm = boot.Runtime.FindComponent<SplashWarmup>()!;
        boot.Runtime.Frame(Dt);
        Assert.False(warm.Enabled);
        // A recipe that throws on the worker would otherwise go unseen.
        var task = ContentWarmup.Start();
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(task.IsCompletedSuccessfully);
    }
}
