using System.Numerics;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Input;
using Herdfield.Game.Menu;

namespace Herdfield.Game.Tests.Crowd;

/// <summary>The match played from input scripts, as `--input` feeds it: the pointer only, no axes set by hand.</summary>
[Collection(CrowdCollection.Name)]
public class ScriptedInputTests
{
    private static void Play(CrowdMatch m, string script, double seconds) =>
        new HeadlessHost(m.Runtime, new HeadlessOptions { Script = InputScript.Parse(script), Seconds = seconds }).Run();

    [Theory]
    [InlineData(120, 0, 1f, 0f)]
    [InlineData(-120, 0, -1f, 0f)]
    [InlineData(0, -120, 0f, 1f)]
    [InlineData(0, 120, 0f, -1f)]
    public void Dragging_the_on_screen_stick_steers_the_hero_that_way(int dx, int dy, float x, float z)
    {
        using var m = new CrowdMatch();
        m.ClearField();
        var start = m.Hero.Transform.Position;
        // The press is also the first tap: the hero sets off and the stick's base jumps under the thumb.
        Play(m, $$"""
            [ {"t": 0.1, "pointer": "down", "x": 640, "y": 450},
              {"t": 0.2, "pointer": "move", "x": {{640 + dx / 2}}, "y": {{450 + dy / 2}}},
              {"t": 0.3, "pointer": "move", "x": {{640 + dx}}, "y": {{450 + dy}}},
              {"t": 2.0, "pointer": "up", "x": {{640 + dx}}, "y": {{450 + dy}}} ]
            """, 2.1);

        var hero = m.Hero;
        Assert.True(hero.StartedGame);
        var facing = hero.Transform.Forward;
        Assert.True(Vector3.Dot(facing, new Vector3(x, 0f, z)) > 0.99f, $"facing {facing}");
        var walked = hero.Transform.Position - start;
        Assert.True(Vector3.Dot(walked, new Vector3(x, 0f, z)) > 3f, $"walked {walked}");

        // Let go: the stick is hidden and its axes are back at rest.
        Assert.Equal(0f, m.Runtime.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, m.Runtime.Input.GetAxis("Vertical"));
        Assert.False(m.Runtime.FindIncludingInactive("stickBase")!.IsActiveSelf);
    }

    [Fact]
    public void A_click_event_presses_the_in_world_button_of_that_name()
    {
        using var m = new CrowdMatch();
        m.ClearField();
        m.Tap();
        var main = m.Main;
        main.gameTimer = main.halfTime + 0.02f;
        // A tap opens the crowd offer; the click declines it through the camera's ray like a finger would.
        Play(m, """
            [ {"t": 0.2, "pointer": "down", "x": 640, "y": 200},
              {"t": 0.25, "pointer": "up", "x": 640, "y": 200},
              {"t": 0.5, "click": "b_nocrowd"} ]
            """, 0.7);

        Assert.Equal(2, main.ht2);
        Assert.Equal(1, main.stepGame);
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        Assert.Null(m.Find("rewardCrowdGame"));
        Assert.DoesNotContain(m.Lines, l => l.Contains("cannot click", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pressed_button_clicks_and_pulses()
    {
        using var m = new CrowdMatch();
        m.ClearField();
        m.Tap();
        m.Main.GameFinished();
        m.Frame();
        var button = m.Find("b_toMainMenu")!;
        // Without a video the doubling button does nothing but answer the press.
        var pressed = m.Find("b_receivex2")!;
        var scale = pressed.Transform.LocalScale;
        var click = m.Find("_MainSystem")!.GetComponent<AudioSource>()!;
        Assert.False(click.IsPlaying);

        Play(m, """[ {"t": 0, "click": "b_receivex2"} ]""", 2 * TestDriver.Dt);
        Assert.True(click.IsPlaying);
        var pulse = pressed.GetComponent<ButtonClickEffect>();
        Assert.NotNull(pulse);
        Assert.Equal(scale, pulse.startedPos);
        Assert.Null(button.GetComponent<ButtonClickEffect>());

        m.Seconds(1f);
        Assert.Null(pressed.GetComponent<ButtonClickEffect>());
        Assert.Equal(scale, pressed.Transform.LocalScale);
    }
}
