/*
 * Drives crowd and hook matches through the pause and checks that it holds the match still and
 * hands back what it found. The shorter tests open and close it by key, pad, panel button or focus
 * loss, then read MatchPause, the time scale and the match clocks. PlayCrowd and PlayHook play a
 * seeded match with or without pauses and boil the end state down to a string, so a frame, input
 * or random draw that leaks out of a pause shows as a difference. Tests that bring in an ads
 * object must clear the static AdIronSourcesManager.instance afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Herdfield.Engine.Input;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;
using Herdfield.Game.Desktop;
using Herdfield.Game.Services;
using Herdfield.Game.Tests.Crowd;
using Herdfield.Game.Tests.Hook;

namespace Herdfield.Game.Tests.Desktop;

[Collection(CrowdCollection.Name)]
public class PauseTests
{
    /// <summary>
    /// The release is set but not stepped here, so the caller's next step is the first to run with
    /// the key up.
    /// </summary>
    private static void Key(GameRuntime rt, Key key)
    {
        rt.Input.SetKey(key, true);
        rt.Frames();
        rt.Input.SetKey(key, false);
    }

    private static MatchPause PauseOf(GameRuntime rt) => rt.FindComponent<MatchPause>()!;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Pause_and_resume_put_back_the_exact_time_scale(float scale)
    {
        using var m = new CrowdMatch();
        m.Tap();
        // Set after the tap, so this is the scale in force when the pause opens. The cases 0 and
        // 0.5 show that resuming restores the saved value and does not simply write 1.
        m.Runtime.Time.TimeScale = scale;
        Key(m.Runtime, Engine.Input.Key.Escape);
        var pause = PauseOf(m.Runtime);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        Assert.True(m.Find("pausePanel")!.IsActiveInHierarchy);

        m.Frame(30);
        Key(m.Runtime, Engine.Input.Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(scale, m.Runtime.Time.TimeScale);
        Assert.Null(m.Find("pausePanel"));
    }

    [Fact]
    public void The_pads_start_pauses_and_resumes_too()
    {
        using var m = new HookMatch();
        var input = m.Runtime.Input;
        input.SetPadButton(PadButton.Start, true);
        m.Frame();
        input.SetPadButton(PadButton.Start, false);
        Assert.True(PauseOf(m.Runtime).IsPaused);
        // Frames with the button up come between, so the second press counts as a new one and not
        // as the first still held.
        m.Frame(3);
        input.SetPadButton(PadButton.Start, true);
        m.Frame();
        Assert.False(PauseOf(m.Runtime).IsPaused);
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_paused_half_time_waits_for_no_tap_and_a_resumed_app_moves_nothing()
    {
        using var m = new CrowdMatch();
        m.Tap();
        var main = m.Main;
        // The clock counts down, so this leaves 0.05 s to half time and ht reaches 2 well inside
        // the second allowed.
        main.gameTimer = main.halfTime + 0.05f;
        m.Until(() => main.ht == 2, 1f);
        float clock = main.gameTimer;
        var hero = m.Hero.Transform.Position;

        Key(m.Runtime, Engine.Input.Key.Escape);
        for (int i = 0; i < 20; i++)
        {
            // What an ad wrapper's resume does between frames; the open panel holds the match still.
            m.Runtime.Time.TimeScale = 1f;
            m.Tap(new Vector2(200f, 150f));
        }
        // ht2 still at 0 means that none of the twenty taps was taken as the one half time waits
        // for.
        Assert.Equal(0, main.ht2);
        Assert.Equal(clock, main.gameTimer);
        Assert.Equal(hero, m.Hero.Transform.Position);

        Key(m.Runtime, Engine.Input.Key.Escape);
        // Half time holds the match at scale 0 by itself. The pause must give that 0 back, not the
        // 1 written over it on each paused frame, and only then may a tap count.
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        m.Tap();
        Assert.Equal(1, main.ht2);
    }

    [Fact]
    public void The_ad_wrappers_resume_after_a_minimised_window_leaves_the_open_pause_holding()
    {
        using var m = new CrowdMatch();
        var ads = m.Runtime.CreateObject("ads").AddComponent<AdIronSourcesManager>();
        ads.network = new Services.FakeAdNetwork();
        try
        {
            m.Tap();
            Key(m.Runtime, Engine.Input.Key.Escape);
            float clock = m.Main.gameTimer;
            // What the window host does around a minimise and a restore.
            ads.OnApplicationPause(true);
            m.Frame(10);
            ads.OnApplicationPause(false);
            // The wrapper writes 1 between frames, and the pause puts 0 back during the next one.
            // The clock check below shows that no match time slipped through in between.
            Assert.Equal(1f, m.Runtime.Time.TimeScale);
            m.Frame();
            Assert.Equal(0f, m.Runtime.Time.TimeScale);
            m.Frame(10);
            Assert.Equal(clock, m.Main.gameTimer);
            Assert.True(PauseOf(m.Runtime).IsPaused);
            Key(m.Runtime, Engine.Input.Key.Escape);
            Assert.Equal(1f, m.Runtime.Time.TimeScale);
        }
        finally
        {
            // The instance is static and outlives the match, so it is cleared even when an
            // assertion fails; otherwise a later test would meet this match's ads object.
            AdIronSourcesManager.instance = null;
        }
    }

    [Fact]
    public void The_extra_time_countdown_stands_still_while_paused()
    {
        using var m = new CrowdMatch();
        var ads = m.Runtime.CreateObject("ads").AddComponent<LoadedAds>();
        AdIronSourcesManager.instance = ads;
        try
        {
            m.ClearField();
            m.Tap();
            m.Main.stepGame = 1;
            // Leaves a tenth of a second on the clock, so that the match runs out and the
            // ExtraTime offer opens within the second allowed.
            m.Main.gameTimer = 0.1f;
            m.Until(() => m.Find("ExtraTime") != null, 1f);
            m.Seconds(1f);
            Key(m.Runtime, Engine.Input.Key.Escape);
            float left = m.Main.timer;
            // Ten paused seconds are more than the 4.5 s that suffice to finish the countdown
            // below, so one that ran on would already have moved stepGame off 1.
            m.Seconds(10f);
            Assert.Equal(1, m.Main.stepGame);
            Key(m.Runtime, Engine.Input.Key.Escape);
            Assert.Equal(left, m.Main.timer, 3);
            // The offer itself keeps the scale at 0 while its countdown runs, so the pause cannot
            // stop that countdown through the time scale alone.
            Assert.Equal(0f, m.Runtime.Time.TimeScale);
            m.Until(() => m.Main.stepGame == 3, 4.5f);
        }
        finally
        {
            AdIronSourcesManager.instance = null;
        }
    }

    /// <summary>
    /// A seeded match through half time with the same steering, taps and offer answers on the same
    /// match frames; with <paramref name="pauses"/>, pauses full of taps, throw keys and time scale
    /// writes come between them, at half time and with the crowd offer open among others.
    /// </summary>
    internal static string PlayCrowd(bool pauses, ulong seed)
    {
        using var m = new CrowdMatch(seed: seed);
        var rt = m.Runtime;
        var input = rt.Input;
        var main = m.Main;
        m.Tap();
        int played = 0;
        bool pausedAtHalf = false, pausedAtOffer = false, tapping = false;
        while (played < 60 * 68)
        {
            // Regular pauses fall at 250, 750, 1250 and so on. The flags are set only after this
            // line has read them, so the first sight of each state asks for one pause and later
            // frames in that state do not.
            bool pauseNow = pauses && (played % 500 == 250
                || (!pausedAtHalf && main.ht == 2)
                || (!pausedAtOffer && main.ht2 == 1));
            if (main.ht == 2) pausedAtHalf = true;
            if (main.ht2 == 1) pausedAtOffer = true;
            // Steering depends on played alone, which leaves paused frames out, so both runs get
            // the same axes at the same count.
            if (played % 120 == 0)
            {
                float a = played * 0.37f;
                input.SetScriptedAxis("Horizontal", MathF.Sin(a));
                input.SetScriptedAxis("Vertical", MathF.Cos(a * 0.7f));
            }
            if (main.ht2 == 1 && !tapping)
            {
                if (pauseNow) Pause(rt, 25);
                m.Press("b_nocrowd");
                // The count rises by two with or without a pause before the answer, which keeps
                // the two runs in step.
                played += 2;
                continue;
            }
            // The tap takes two passes, a press and then a release, with a frame after each. The
            // tapping flag keeps the offer's answer from falling between them.
            if (main.ht == 2 && main.ht2 == 0 && !tapping)
            {
                input.PointerPress(new Vector2(640f, 200f));
                tapping = true;
            }
            else if (tapping)
            {
                input.PointerRelease(new Vector2(640f, 200f));
                tapping = false;
            }
            // Pause stands in for m.Frame(): the step that carries its first Escape is the match
            // frame, so played rises by one either way. A pass that has just pressed never pauses,
            // so the release follows on the next match frame.
            if (pauseNow && !tapping) Pause(rt, 25);
            else m.Frame();
            played++;
        }

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"clock {main.gameTimer:F4} ht {main.ht} {main.ht2} step {main.stepGame} scale {rt.Time.TimeScale}\n");
        foreach (var c in rt.FindComponents<Controll>())
        {
            var p = c.Transform.Position;
            sb.Append(CultureInfo.InvariantCulture, $"{c.Object.Name} {c.countPet} {c.scoreAll} {p.X:F4} {p.Z:F4}\n");
        }
        // Taken last, this draw tells whether both runs used up the same amount of randomness; one
        // extra draw during a pause would shift it.
        sb.Append(CultureInfo.InvariantCulture, $"next draw {rt.Random.Range(0, 1_000_000)}");
        return sb.ToString();
    }

    // The pause key on a match frame (which runs whole), paused frames full of input, the key again.
    private static void Pause(GameRuntime rt, int frames)
    {
        var input = rt.Input;
        input.SetKey(Engine.Input.Key.Escape, true);
        rt.Frames();
        input.SetKey(Engine.Input.Key.Escape, false);
        Assert.True(PauseOf(rt).IsPaused);
        for (int i = 0; i < frames; i++)
        {
            // The scale writes land at i = 0, 5, 10 and so on, and each must be undone without the
            // match moving.
            if (i % 5 == 0) rt.Time.TimeScale = 1f;
            if (i % 3 == 0) input.PointerPress(new Vector2(300f + i, 200f));
            else input.PointerRelease(new Vector2(300f + i, 200f));
            input.SetKey(Engine.Input.Key.Space, i % 2 == 0);
            rt.Frames();
        }
        // Input is let go before the resuming key, or it would run on into the match. With 25
        // frames the last i is 24, which leaves both the pointer and Space down.
        input.PointerRelease(new Vector2(300f, 200f));
        input.SetKey(Engine.Input.Key.Space, false);
        input.SetKey(Engine.Input.Key.Escape, true);
        rt.Frames();
        input.SetKey(Engine.Input.Key.Escape, false);
        Assert.False(PauseOf(rt).IsPaused);
    }

    // Some seeds reach half time and the offer, others lose the player first. 10 once lost its
    // stick's place in the frame order to the pause, which turned its leader a frame late ever
    // after; in 11 a pet that joined just before a pause took its leader's heading during it and so
    // walked a new way after.
    [Theory]
    [InlineData(2UL, false)]
    [InlineData(6UL, false)]
    [InlineData(7UL, false)]
    [InlineData(9UL, true)]
    [InlineData(10UL, true)]
    [InlineData(11UL, false)]
    [InlineData(12UL, true)]
    public void A_seeded_crowd_match_ends_the_same_with_and_without_pauses(ulong seed, bool reachesHalfTime)
    {
        var plain = PlayCrowd(pauses: false, seed);
        // This text means that half time is over, the offer is answered and the match is still in
        // step 1. It keeps the seeds honest: one marked true must really pass through those
        // states, or the comparison would cover less than it seems to.
        Assert.Equal(reachesHalfTime, plain.Contains("ht 2 2 step 1", StringComparison.Ordinal));
        Assert.Equal(plain, PlayCrowd(pauses: true, seed));
    }

    private static string PlayHook(bool pauses)
    {
        using var m = new HookMatch(seed: 9);
        var rt = m.Runtime;
        var input = rt.Input;
        for (int played = 0; played < 60 * 40; played++)
        {
            if (played % 90 == 0) input.SetScriptedAxis("Horizontal", MathF.Sin(played * 0.21f));
            input.SetKey(Engine.Input.Key.Space, played % 150 == 0);
            // Pauses fall at 200, 600, 1000 and so on up to 2200. At 600 and 1800 the throw key
            // goes down on the very frame that pauses, and that throw must still count as in the
            // plain run.
            if (pauses && played % 400 == 200) Pause(rt, 30);
            else m.Frame();
        }
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"clock {m.Manager.gameTimer:F4}\n");
        foreach (var c in rt.FindComponents<Herdfield.Game.Hook.HookControll>())
        {
            var p = c.Transform.Position;
            sb.Append(CultureInfo.InvariantCulture, $"{c.Object.Name} {c.team} {c.onceHook} {p.X:F4} {p.Z:F4}\n");
        }
        sb.Append(CultureInfo.InvariantCulture, $"{m.Text("t_yourScore")} {m.Text("t_bestScore")} next draw {rt.Random.Range(0, 1_000_000)}");
        return sb.ToString();
    }

    [Fact]
    public void A_seeded_hook_match_ends_the_same_with_and_without_pauses() =>
        Assert.Equal(PlayHook(pauses: false), PlayHook(pauses: true));

    [Fact]
    public void Restart_from_the_pause_panel_starts_the_arena_afresh_and_unpaused()
    {
        using var m = new HookMatch();
        // Lets the clock run down first, so that a restart which kept the old clock would fail the
        // check below.
        m.Seconds(2f);
        Key(m.Runtime, Engine.Input.Key.Escape);
        m.Runtime.Click("b_pauseRestart");
        m.Frame();
        Assert.False(m.Runtime.Time.Paused);
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        Assert.False(PauseOf(m.Runtime).IsPaused);
        // Compared to the whole second, since the fresh match may already have played a frame.
        Assert.Equal(Herdfield.Game.Content.Hook.HookScene.MatchLength, m.Manager.gameTimer, 0);
    }

    [Fact]
    public void Menu_from_the_pause_panel_leaves_unpaused_at_full_speed()
    {
        using var m = new HookMatch();
        Key(m.Runtime, Engine.Input.Key.Escape);
        m.Runtime.Click("b_pauseMenu");
        m.Frame();
        Assert.NotNull(m.Runtime.Find("menuStub"));
        Assert.False(m.Runtime.Time.Paused);
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_crowd_match_has_no_restart_and_losing_focus_pauses_only_when_asked()
    {
        using var m = new CrowdMatch();
        m.Tap();
        Key(m.Runtime, Engine.Input.Key.Escape);
        Assert.Null(m.Find("b_pauseRestart"));
        Assert.NotNull(m.Find("b_pauseMenu"));
        Key(m.Runtime, Engine.Input.Key.Escape);

        var input = m.Runtime.Input;
        input.SetFocused(false);
        m.Frame(2);
        Assert.False(PauseOf(m.Runtime).IsPaused);
        input.SetFocused(true);
        // Turned on while the window has focus, so the next loss is the first one it applies to.
        m.Runtime.Settings.PauseOnFocusLoss = true;
        input.SetFocused(false);
        m.Frame(2);
        Assert.True(PauseOf(m.Runtime).IsPaused);
        // Getting the focus back must not resume the match; the pause stays until the player ends
        // it.
        input.SetFocused(true);
        m.Frame(2);
        Assert.True(PauseOf(m.Runtime).IsPaused);
    }
}
