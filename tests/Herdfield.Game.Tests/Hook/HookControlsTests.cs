/*
 * Drives the player's fighter and the main camera in a headless match to check the aim, the throw,
 * the run and the zoom. Each test builds its own HookMatch, and those that need the player alone
 * call Clear first. Input is then set on the runtime, or a method is called directly, and fixed
 * 1/60 s frames carry the effect through to the fields and transforms compared.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Input;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Hook;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Hook;

/// <summary>
/// xUnit runs the classes of one collection one after another. HookMatch.Dispose sets static
/// instance fields to null, which would pull the managers from under a match running in parallel.
/// </summary>
[Collection(CrowdCollection.Name)]
public class HookControlsTests
{
    private static readonly Vector3 Open = new(0f, 0f, -20f);

    [Theory]
    [InlineData(1f, 0f, 19.9f, 20f)]    // right: ever closer to 20, never beyond
    [InlineData(-1f, 0f, -20f, -19.9f)] // left: the same toward −20
    [InlineData(0f, 1f, 0f, 0f)]        // straight up leaves the aim alone
    [InlineData(0f, -1f, 0f, 0f)]       // and straight down
    public void Holding_the_stick_swings_the_aim_toward_its_20_degree_limit(float h, float v, float min, float max)
    {
        using var m = new HookMatch();
        var player = m.Clear(Open);
        var input = m.Runtime.Input;
        // The press is never released, so the hold lasts all 1200 frames (20 s), long enough for
        // the aim to come within 0.1 degree of its limit.
        input.PointerPress(new Vector2(640f, 500f));
        input.SetScriptedAxis("Horizontal", h);
        input.SetScriptedAxis("Vertical", v);
        float widest = 0f;
        for (int i = 0; i < 60 * 20; i++)
        {
            m.Frame();
            // The peak is kept too, because the final angle alone would miss an overshoot that
            // settled back.
            widest = MathF.Max(widest, MathF.Abs(player.hookAngle));
        }

        Assert.InRange(player.hookAngle, min, max);
        Assert.True(widest <= 20f);
        // DeltaAngle gives a signed turn from 0, so a left aim reads as about -20 and not 340.
        float aimYaw = MathX.DeltaAngle(0f, player.HookAim!.Transform.Yaw);
        Assert.InRange(aimYaw, min - 0.01f, max + 0.01f);
        Assert.False(player.onceHook, "holding never throws");
    }

    [Fact]
    public void Every_release_throws_along_the_aim_and_the_aim_resets_to_0()
    {
        using var m = new HookMatch();
        var player = m.Clear(Open);
        var aim = player.HookAim!.Transform;
        // Turns the aim without touching hookAngle, so the 12 degrees of the throw must come from
        // the aim's transform.
        aim.Rotation = MathX.Yaw(12f);
        var input = m.Runtime.Input;
        input.PointerPress(new Vector2(640f, 500f));
        m.Frame();
        input.PointerRelease(new Vector2(640f, 500f));
        m.Frame();

        var hook = player.HookCur!.GetComponent<OnHook>()!;
        Assert.Equal(12f, MathX.DeltaAngle(0f, hook.Transform.Yaw), 2);
        Assert.Equal(12f, MathX.DeltaAngle(0f, player.Transform.Yaw), 2);
        Assert.Equal(0f, MathX.DeltaAngle(0f, aim.Yaw), 2);
        Assert.Equal(0f, player.hookAngle);
        Assert.True(aim.Position.Y < -900f, "the aim leaves the view while the hook is out");
        var expected = Open + MathX.DirectionOfYaw(12f) * hook.maxDist;
        Assert.True(Vector3.Distance(expected, hook.targetVector) < 0.01f);

        // Space throws the next hook once this one is home.
        m.Until(() => !player.onceHook, 4f);
        input.SetKey(Key.Space, true);
        m.Frame();
        input.SetKey(Key.Space, false);
        Assert.True(player.onceHook);
        // The second hook flies at 0, not 12, because it takes the aim as the first throw reset
        // it.
        Assert.Equal(0f, MathX.DeltaAngle(0f, player.HookCur!.Transform.Yaw), 2);
    }

    [Fact]
    public void MovePlayer_caps_the_stick_turns_toward_it_and_runs_at_full_speed()
    {
        using var m = new HookMatch();
        var player = m.Clear(Open);
        var t = player.Transform;
        for (int i = 0; i < 120; i++) player.MovePlayer(new Vector2(50f, -200f));
        var before = t.Position;
        player.MovePlayer(new Vector2(50f, -200f));
        var step = t.Position - before;

        // 50 to -200 is the same direction as 0.25 to -1, with stick y becoming world z. The raw
        // stick is about 206 long, yet one call must move just speed * Dt.
        var toward = Vector3.Normalize(new Vector3(0.25f, 0f, -1f));
        Assert.True(Vector3.Distance(toward, t.Forward) < 0.01f, $"facing {t.Forward}");
        Assert.Equal(player.speed * HookMatch.Dt, step.Length(), 3);
        // With no hook out the aim rides along.
        Assert.Equal(t.Position, player.HookAim!.Transform.Position);
    }

    [Fact]
    public void The_keys_drive_the_player_as_the_stick_does()
    {
        using var m = new HookMatch();
        var player = m.Clear(Open);
        var input = m.Runtime.Input;
        input.SetKey(Key.D, true);
        m.Seconds(1f);
        input.SetKey(Key.D, false);
        Assert.True(player.Transform.Position.X > Open.X + 5f, "D runs right");
        Assert.True(player.hookAngle > 0f, "and swings the aim right");
        Assert.True(player.animator!.GetBool(Animator.Run));
    }

    [Theory]
    [InlineData(70f, 1f)]
    [InlineData(50f, -1f)]
    public void SetFieldView_eases_the_zoom_at_7_a_second_and_stops_exactly_there(float view, float correct)
    {
        using var m = new HookMatch();
        var cam = m.Runtime.Find("Main Camera")!;
        var follow = cam.GetComponent<HookCameraMovement>()!;
        var lens = cam.GetComponent<Camera>()!;
        Assert.Equal(60f, lens.OrthographicSize);
        // X is the size to reach and Y the direction of change. From 60, 10 units at 7 a second
        // take about 1.43 s: the size is 67 or 53 after 1 s and has landed by 2.5 s.
        follow.SetFieldView(new Vector2(view, correct));
        m.Seconds(1f);
        Assert.Equal(60f + 7f * correct, lens.OrthographicSize, 1);
        m.Seconds(1.5f);
        Assert.Equal(view, lens.OrthographicSize);
        Assert.False(follow.doview);
        m.Seconds(1f);
        Assert.Equal(view, lens.OrthographicSize);
    }

    [Fact]
    public void The_camera_follows_the_players_fighter_and_holds_while_it_waits()
    {
        using var m = new HookMatch();
        var player = m.Clear(Open);
        var cam = m.Runtime.Find("Main Camera")!;
        var follow = cam.GetComponent<HookCameraMovement>()!;
        Assert.Equal(player.Object, follow.hero);
        m.Seconds(4f);
        Assert.True(Vector3.Distance(cam.Transform.Position, Open + follow.vectorCorrection) < 0.5f);

        m.Runtime.Remove(player.Object);
        m.Frame();
        var held = cam.Transform.Position;
        m.Seconds(1f);
        Assert.Equal(held, cam.Transform.Position);
    }
}
