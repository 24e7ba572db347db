/*
 * Tests the settings screen by its ways in, over a paused match, as a scene of its own and from
 * the menu, and checks that rebound keys and the pad's buttons act in the matches. Input comes as
 * key or pad presses, or as clicks on a row by name. Results are read in up to three places: the
 * row's text from SettingsMenu, the stored value in Runtime.Settings, and the effect in play, such
 * as onceHook or the hero's yaw.
 */
using Herdfield.Engine.Input;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Content;
using Herdfield.Game.Desktop;
using Herdfield.Game.Tests.Crowd;
using Herdfield.Game.Tests.Hook;

namespace Herdfield.Game.Tests.Desktop;

[Collection(CrowdCollection.Name)]
public class SettingsScreenTests
{
    /// <summary>
    /// Steps once with the key down and once with it up, so that calls in a row count as separate
    /// presses; the walks through the rows depend on it.
    /// </summary>
    private static void Key(GameRuntime rt, Key key)
    {
        rt.Input.SetKey(key, true);
        rt.Frames();
        rt.Input.SetKey(key, false);
        rt.Frames();
    }

    /// <summary>
    /// Needs a match that is not paused, since Escape toggles the pause. The settings panel takes
    /// the pause panel's place, so leaving it leads back there first.
    /// </summary>
    private static SettingsMenu OpenFromPause(GameRuntime rt)
    {
        Key(rt, Engine.Input.Key.Escape);
        rt.Click("b_pauseSettings");
        Assert.NotNull(rt.Find("settingsPanel"));
        Assert.Null(rt.Find("pausePanel"));
        return rt.FindComponent<SettingsMenu>()!;
    }

    [Fact]
    public void A_key_rebound_on_screen_throws_in_the_arena_and_the_old_key_no_longer_does()
    {
        using var m = new HookMatch();
        var menu = OpenFromPause(m.Runtime);
        m.Runtime.Click("s_key_throw");
        Assert.Equal("Throw: " + SettingsMenu.Rebinding, menu.TextOf("s_key_throw"));
        Key(m.Runtime, Engine.Input.Key.F);
        Assert.Equal("F", m.Runtime.Settings.KeyFor("throw"));
        Assert.Equal("Throw: F", menu.TextOf("s_key_throw"));

        // Esc leaves the settings for the pause panel, Esc again the pause.
        Key(m.Runtime, Engine.Input.Key.Escape);
        Assert.NotNull(m.Runtime.Find("pausePanel"));
        Key(m.Runtime, Engine.Input.Key.Escape);
        Assert.False(m.Runtime.Time.Paused);

        var player = m.Clear(new System.Numerics.Vector3(0f, 0f, -20f));
        var input = m.Runtime.Input;
        // The old key is tried first: a throw by F would already have set onceHook, and a Space
        // that still worked could no longer be told apart.
        input.SetKey(Engine.Input.Key.Space, true);
        m.Frame();
        input.SetKey(Engine.Input.Key.Space, false);
        Assert.False(player.onceHook);
        input.SetKey(Engine.Input.Key.F, true);
        m.Frame();
        input.SetKey(Engine.Input.Key.F, false);
        Assert.True(player.onceHook);
    }

    [Fact]
    public void Keys_alone_reach_a_setting_and_rebind_through_the_pause_panel()
    {
        using var m = new HookMatch();
        var rt = m.Runtime;
        Key(rt, Engine.Input.Key.Escape);
        var pauseFocus = rt.Find("pausePanel")!.GetComponent<ButtonFocus>()!;
        Key(rt, Engine.Input.Key.Down);
        // The first Down lands on the top button and the second moves on from it, so reaching the
        // settings takes two.
        Assert.Equal("b_resume", pauseFocus.Focused?.Object.Name);
        Key(rt, Engine.Input.Key.Down);
        Assert.Equal("b_pauseSettings", pauseFocus.Focused?.Object.Name);
        Assert.True(rt.Find("focusFrame")!.IsActiveInHierarchy);
        Key(rt, Engine.Input.Key.Enter);
        var menu = rt.FindComponent<SettingsMenu>()!;
        // The settings panel carries a ButtonFocus of its own, apart from the pause panel's, and
        // it is looked up only once Enter has opened the panel.
        var focus = rt.Find("settingsPanel")!.GetComponent<ButtonFocus>()!;

        Key(rt, Engine.Input.Key.Down);
        Assert.Equal("s_windowMode", focus.Focused?.Object.Name);
        Key(rt, Engine.Input.Key.Down);
        Assert.Equal("s_windowSize", focus.Focused?.Object.Name);
        // Right leaves s_windowSize for s_pauseOnFocus, and four more Downs from there reach
        // s_key_right.
        Key(rt, Engine.Input.Key.Right);
        Assert.Equal("s_pauseOnFocus", focus.Focused?.Object.Name);
        for (int i = 0; i < 4; i++) Key(rt, Engine.Input.Key.Down);
        Assert.Equal("s_key_right", focus.Focused?.Object.Name);

        // Enter starts the wait and is not taken as the key; the arrows then bind rather than move.
        Key(rt, Engine.Input.Key.Enter);
        Assert.Equal("right", menu.WaitingFor);
        Key(rt, Engine.Input.Key.L);
        Assert.Equal("L", rt.Settings.KeyFor("right"));
        // Binding leaves the focus on the row, so the player can go on from there.
        Assert.Equal("s_key_right", focus.Focused?.Object.Name);
    }

    [Fact]
    public void A_steering_key_rebound_in_the_settings_steers_the_crowd()
    {
        using var m = new CrowdMatch();
        m.Runtime.Settings.Bind("right", "L");
        m.Tap();
        var input = m.Runtime.Input;
        input.SetKey(Engine.Input.Key.D, true);
        m.Frame();
        // D steered right until the rebinding; now it must leave the axis at 0, which shows that
        // Bind replaces the key and does not add a second one.
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        input.SetKey(Engine.Input.Key.D, false);
        input.SetKey(Engine.Input.Key.L, true);
        var before = m.Hero.Transform.Yaw;
        m.Frame(30);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.NotEqual(before, m.Hero.Transform.Yaw);
        // The arrows always steer, whatever the bindings.
        input.SetKey(Engine.Input.Key.L, false);
        input.SetKey(Engine.Input.Key.Right, true);
        m.Frame();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Escape_leaves_a_rebinding_wait_and_binding_a_taken_key_swaps()
    {
        using var m = new HookMatch();
        var menu = OpenFromPause(m.Runtime);
        m.Runtime.Click("s_key_up");
        Key(m.Runtime, Engine.Input.Key.Escape);
        // This Escape ends only the wait: W stays bound and the panel stays open. Without a wait,
        // the same key would leave the settings.
        Assert.Null(menu.WaitingFor);
        Assert.Equal("W", m.Runtime.Settings.KeyFor("up"));
        Assert.NotNull(m.Runtime.Find("settingsPanel"));

        m.Runtime.Click("s_key_up");
        // S belongs to steering down, so giving it to up hands up's old W to down, and neither
        // direction is left without a key.
        Key(m.Runtime, Engine.Input.Key.S);
        Assert.Equal("S", m.Runtime.Settings.KeyFor("up"));
        Assert.Equal("Steer down: W", menu.TextOf("s_key_down"));
    }

    /// <summary>
    /// Each text is one step on from the setting's starting value, so a changed default or order of
    /// steps changes the row expected here.
    /// </summary>
    [Theory]
    [InlineData("s_windowMode", "Window: full screen")]
    [InlineData("s_windowSize", "Size: 1600 x 900")]
    [InlineData("s_vsync", "V-sync: off")]
    [InlineData("s_frameCap", "Frame cap: 30 fps")]
    [InlineData("s_master", "Master volume: 0%")]
    [InlineData("s_language", "Language: English")]
    [InlineData("s_colourBlind", "Colour-blind palette: on")]
    [InlineData("s_pauseOnFocus", "Pause when the window loses focus: on")]
    public void A_click_on_a_row_steps_its_setting_and_shows_it(string row, string shown)
    {
        using var m = new HookMatch();
        var menu = OpenFromPause(m.Runtime);
        int version = m.Runtime.Settings.Version;
        m.Runtime.Click(row);
        Assert.Equal(shown, menu.TextOf(row));
        // The version must move with the value, so that a reader which compares versions notices
        // the change.
        Assert.NotEqual(version, m.Runtime.Settings.Version);
    }

    [Fact]
    public void Ten_volume_steps_come_back_round_through_silence()
    {
        using var m = new HookMatch();
        var menu = OpenFromPause(m.Runtime);
        var seen = new List<string?>();
        // The volume starts at 100%, so the first press wraps to 0% and each later one adds 10:
        // index 5 shows 50% and index 10, the eleventh press, is back at 100%.
        for (int i = 0; i < 11; i++)
        {
            menu.Press("s_music");
            m.Frame();
            seen.Add(menu.TextOf("s_music"));
        }
        Assert.Equal("Music volume: 0%", seen[0]);
        Assert.Equal("Music volume: 50%", seen[5]);
        Assert.Equal("Music volume: 100%", seen[10]);
    }

    [Fact]
    public void The_settings_scene_goes_back_to_the_menu_on_escape()
    {
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        // A bare menu scene whose one object proves that Escape loaded it. No match runs beneath
        // the settings here, so there is no pause panel to go back to.
        scenes.Register("menu", r => r.CreateObject("menuStub"));
        var rt = new GameRuntime(scenes, 1, new Log(_ => { }));
        rt.LoadScene(PauseScreen.SettingsScene);
        rt.Frames();
        Assert.NotNull(rt.FindComponent<SettingsMenu>());
        Key(rt, Engine.Input.Key.Escape);
        Assert.NotNull(rt.Find("menuStub"));
    }

    [Fact]
    public void The_menus_settings_button_opens_the_settings_and_back_returns()
    {
        using var v = new Menu.MenuVisit();
        v.Press("b_settings");
        Assert.Equal(PauseScreen.SettingsScene, v.Scene);
        v.Runtime.Click("b_settingsBack");
        v.Frame();
        Assert.Equal("menu", v.Scene);
    }

    /// <summary>
    /// One frame down and one frame up, so that each call moves the ring as a press of its own.
    /// </summary>
    private static void Pad(Menu.MenuVisit v, PadButton button)
    {
        v.Runtime.Input.SetPadButton(button, true);
        v.Frame();
        v.Runtime.Input.SetPadButton(button, false);
        v.Frame();
    }

    [Fact]
    public void The_d_pad_moves_the_menus_focus_ring_and_a_presses_the_ringed_button()
    {
        using var v = new Menu.MenuVisit();
        var keys = v.Find("GUI")!.GetComponent<Game.Menu.MenuKeys>()!;
        Pad(v, PadButton.DPadRight);
        var first = keys.Focused;
        Assert.NotNull(first);
        // Goes right first and tries up only if that does not reach the button. Both loops stop
        // after 40 presses, so a button out of reach fails the check below and does not hang the
        // test.
        for (int i = 0; i < 40 && keys.Focused?.Name != "b_settings"; i++) Pad(v, PadButton.DPadRight);
        if (keys.Focused?.Name != "b_settings")
            for (int i = 0; i < 40 && keys.Focused?.Name != "b_settings"; i++) Pad(v, PadButton.DPadUp);
        Assert.Equal("b_settings", keys.Focused?.Name);
        v.Runtime.Input.SetPadButton(PadButton.A, true);
        v.Frame();
        v.Runtime.Input.SetPadButton(PadButton.A, false);
        // The scene change gets 0.4 s to come through, where a single frame might not be enough.
        v.Seconds(0.4f);
        Assert.Equal(PauseScreen.SettingsScene, v.Scene);
    }

    [Fact]
    public void The_pads_a_starts_the_crowd_match_and_takes_the_half_time_tap()
    {
        using var m = new CrowdMatch();
        var input = m.Runtime.Input;
        input.SetPadButton(PadButton.A, true);
        m.Frame();
        input.SetPadButton(PadButton.A, false);
        m.Frame();
        Assert.True(m.Hero.StartedGame);
        // The clock counts down, so half time is 0.05 s away. The same button that started the
        // match must now count as the half-time tap, moving ht2 from 0 to 1.
        m.Main.gameTimer = m.Main.halfTime + 0.05f;
        m.Until(() => m.Main.ht == 2, 1f);
        input.SetPadButton(PadButton.A, true);
        m.Frame();
        input.SetPadButton(PadButton.A, false);
        Assert.Equal(1, m.Main.ht2);
    }

    [Fact]
    public void The_pads_a_throws_in_the_arena()
    {
        using var m = new HookMatch();
        var player = m.Clear(new System.Numerics.Vector3(0f, 0f, -20f));
        m.Runtime.Input.SetPadButton(PadButton.A, true);
        m.Frame();
        // Read after a single frame with the button still down, so the throw has to come from the
        // press and not from the release.
        Assert.True(player.onceHook);
    }
}
