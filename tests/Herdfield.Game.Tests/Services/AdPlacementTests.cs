/*
 * Plays the crowd match up to its bonus breaks and checks what they pay: pets at half time, extra
 * time on the clock, and doubled gold at the end. Match prepares a runtime with the chosen break
 * outcome, and Play feeds it scripted input through a headless host. Between two Play calls the
 * tests write the match's own fields to jump to the moment they need instead of playing it out.
 * The wrapper and the match system are static instances, so Dispose clears both.
 */
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Content.Services;
using Herdfield.Game.Crowd;
using Herdfield.Game.Services;
using Herdfield.Game.Shell;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Services;

/// <summary>The crowd match played through bonus breaks, with the services made before the match as a run makes them.</summary>
[Collection(CrowdCollection.Name)]
public sealed class AdPlacementTests : IDisposable
{
    public void Dispose()
    {
        AdIronSourcesManager.instance = null;
        MainSystem.instance = null;
    }

    /// <summary>
    /// The order matters: the stale wrapper instance is cleared first, the outcome is set before
    /// Ensure makes the services, and the services exist before the "game" scene loads. KeepLog
    /// keeps log output on after the wrapper has started.
    /// </summary>
    private static GameRuntime Match(AdOutcome outcome = AdOutcome.Normal)
    {
        AdIronSourcesManager.instance = null;
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        var rt = new GameRuntime(scenes, 11, new Log(_ => { }));
        rt.Profile = new MemoryProfileStore();
        var settings = rt.Service(static _ => new ServiceSettings());
        settings.KeepLog = true;
        settings.Ads.Outcome = outcome;
        ServiceObjects.Ensure(rt);
        rt.LoadScene("game");
        rt.Frames();
        return rt;
    }

    /// <summary>
    /// A new host is made for each call, so script times count from the start of that call and not
    /// from the start of the match.
    /// </summary>
    private static void Play(GameRuntime rt, string script, double seconds) =>
        new HeadlessHost(rt, new HeadlessOptions { Script = InputScript.Parse(script), Seconds = seconds }).Run();

    [Theory]
    [InlineData(AdOutcome.Normal, 21)]
    [InlineData(AdOutcome.ClosedEarly, 21)]
    [InlineData(AdOutcome.NoFill, 1)]
    public void The_half_time_offer_taken_through_a_break_grants_20_pets_whatever_the_flag(AdOutcome outcome, int pets)
    {
        var rt = Match(outcome);
        var main = MainSystem.instance!;
        Play(rt, """[ {"t": 0.1, "pointer": "down", "x": 640, "y": 450}, {"t": 0.15, "pointer": "up", "x": 640, "y": 450} ]""", 0.3);
        // The clock counts down, so placing it 0.05 s above half time makes it cross that point
        // within the first few frames of the next Play.
        main.gameTimer = main.halfTime + 0.05f;
        Play(rt, """
            [ {"t": 0.5, "pointer": "down", "x": 640, "y": 200}, {"t": 0.55, "pointer": "up", "x": 640, "y": 200},
              {"t": 1.0, "click": "b_crowd"} ]
            """, 7.5);
        var hero = rt.Find("Hero")!.GetComponent<Controll>()!;
        // The hero counts 1 without a break and 1 + 20 = 21 with one.
        Assert.Equal(pets, hero.countPet);
        // After a break the clock runs at scale 1 again; with no break to show, the scale is still
        // 0 when the run ends.
        Assert.Equal(outcome == AdOutcome.NoFill ? 0f : 1f, rt.Time.TimeScale);
    }

    [Fact]
    public void The_extra_time_break_adds_half_a_match_to_the_clock()
    {
        var rt = Match();
        var main = MainSystem.instance!;
        Play(rt, """[ {"t": 0.1, "pointer": "down", "x": 640, "y": 450}, {"t": 0.15, "pointer": "up", "x": 640, "y": 450} ]""", 2);
        // These fields put the match 0.05 s before its clock runs out, so the extra-time offer is
        // up by the time the script clicks b_getit at 1.0 s.
        main.stepGame = 1;
        main.ht2 = 2;
        main.gameTimer = 0.05f;
        Play(rt, """[ {"t": 1.0, "click": "b_getit"} ]""", 7.5);
        Assert.Equal(2, main.stepGame);
        // The break took 5 s at time scale 0; the clock then ran on from half a match.
        Assert.InRange(main.gameTimer, main.halfTime - 2.5f, main.halfTime - 0.5f);
        // Of the 7.5 s played, 1 s passes before the click and 5 s in the break, leaving about 1.5
        // s of running clock, which is the middle of the range above.
        Assert.Equal(1f, rt.Time.TimeScale);
    }

    [Theory]
    [InlineData(AdOutcome.Normal, 2)]
    [InlineData(AdOutcome.ShowFailure, 2)]
    public void The_doubled_gold_is_paid_again_after_the_break(AdOutcome outcome, int times)
    {
        var rt = Match(outcome);
        var main = MainSystem.instance!;
        Play(rt, """[ {"t": 0.1, "pointer": "down", "x": 640, "y": 450}, {"t": 0.15, "pointer": "up", "x": 640, "y": 450} ]""", 2);
        var hero = rt.Find("Hero")!.GetComponent<Controll>()!;
        // The profile starts empty, so a score of 400 yields exactly the 100 gold asserted below,
        // before any break is shown.
        hero.scoreAll = 400;
        main.GameFinished();
        rt.Frames(2);
        int once = rt.Profile.GetInt(ProfileKeys.Gold);
        Assert.Equal(100, once);
        Play(rt, """[ {"t": 0.5, "click": "b_receivex2"} ]""", 7);
        // The expected sum is built from the first payment: 2 × 100 = 200, also when the break
        // fails to show.
        Assert.Equal(times * once, rt.Profile.GetInt(ProfileKeys.Gold));
    }
}
