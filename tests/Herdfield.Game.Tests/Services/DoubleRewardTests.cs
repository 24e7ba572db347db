/*
 * Checks when the hook arena's double-reward button appears and what pressing it pays. Finished
 * makes the services around a match, ends that match and confirms the first payment of 1200 gold.
 * The tests then let frames pass so that a break can load, press the button and compare the gold
 * in the profile.
 */
using Herdfield.Engine.UI;
using Herdfield.Game.Content.Services;
using Herdfield.Game.Services;
using Herdfield.Game.Shell;
using Herdfield.Game.Tests.Crowd;
using Herdfield.Game.Tests.Hook;

namespace Herdfield.Game.Tests.Services;

/// <summary>The hook arena's double-reward button, with the game's local ad service behind it.</summary>
[Collection(CrowdCollection.Name)]
public sealed class DoubleRewardTests : IDisposable
{
    public void Dispose() => AdIronSourcesManager.instance = null;

    private static HookMatch Finished(AdOutcome outcome)
    {
        AdIronSourcesManager.instance = null;
        var m = new HookMatch();
        var settings = m.Runtime.Service(static _ => new ServiceSettings());
        settings.KeepLog = true;
        settings.Ads.Outcome = outcome;
        ServiceObjects.Ensure(m.Runtime);
        m.Manager.SetNewScore(2);
        m.Manager.SetNewScore(0);
        // With 0.001 s left the clock runs out in the next frame, so the three frames below are
        // enough to finish the match and pay it.
        m.Manager.gameTimer = 0.001f;
        m.Frame(3);
        Assert.Equal(1200, m.Profile.GetInt(ProfileKeys.Gold));
        return m;
    }

    [Theory]
    [InlineData(AdOutcome.Normal, 2400)]
    [InlineData(AdOutcome.ClosedEarly, 1200)]
    [InlineData(AdOutcome.ShowFailure, 1200)]
    public void The_button_shows_once_a_break_is_there_and_doubles_only_a_break_watched_to_the_end(AdOutcome outcome, int gold)
    {
        using var m = Finished(outcome);
        var button = m.Runtime.FindIncludingInactive("b_double")!;
        var row = m.Runtime.FindIncludingInactive("finishButtons")!.GetComponent<RectTransform>()!;
        Assert.False(button.IsActiveSelf);

        // The break loads in about a second; the panel asks twice a second.
        m.Frame(TestDriver.FramesIn(1.6f));
        Assert.True(button.IsActiveSelf);
        Assert.Equal(Herdfield.Game.Content.Hook.HookHud.RowBelowDouble, row.AnchoredPosition);

        m.Runtime.Click("b_double");
        // No frame has run since the click, so the button hides and the row moves back at once,
        // before the break has any result.
        Assert.False(button.IsActiveSelf);
        Assert.Equal(Herdfield.Game.Content.Hook.HookHud.RowAlone, row.AnchoredPosition);
        m.Frame(TestDriver.FramesIn(6f));
        // 6 s outlasts the break. Watched to the end it pays the 1200 once more, making 2400;
        // otherwise the first payment stands.
        Assert.Equal(gold, m.Profile.GetInt(ProfileKeys.Gold));
        // One press hides it for good, whatever the break did.
        m.Frame(TestDriver.FramesIn(3f));
        // 3 s is long enough for another break to load, so a hidden button here is not just one
        // waiting for a break.
        Assert.False(button.IsActiveSelf);
    }

    [Fact]
    public void Without_a_break_the_button_never_shows()
    {
        using var m = Finished(AdOutcome.NoFill);
        // 3 s gives the panel about six chances to ask for a break.
        m.Frame(TestDriver.FramesIn(3f));
        Assert.False(m.Runtime.FindIncludingInactive("b_double")!.IsActiveSelf);
    }
}
