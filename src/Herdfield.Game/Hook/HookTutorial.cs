/*
 * Counts matches in the profile each time it is enabled, and while the count is low shows the
 * overlay and schedules its hiding.
 */
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Hook;

/// <summary>Shows the hint overlay for 3 s in each of the first three hook matches.</summary>
public sealed class HookTutorial : Component
{
    public const string CounterKey = ProfileKeys.ShowTutorialNum;

    public SceneObject? tutorialObj;

    protected override void OnEnabled()
    {
        int n = Runtime.Profile.GetInt(CounterKey, 0);
        // The count is read before this match is added: 0, 1 and 2 show the hint, and the third
        // showing stores 3.
        if (n > 2)
        {
            CheckShowTutorial(false);
            return;
        }
        Runtime.Profile.SetInt(CounterKey, n + 1);
        CheckShowTutorial(true);
        CallLater(nameof(HideTutorial), 3f);
    }

    public void CheckShowTutorial(bool show) => tutorialObj?.SetActive(show);

    public void HideTutorial() => CheckShowTutorial(false);
}
