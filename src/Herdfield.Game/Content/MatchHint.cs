using Herdfield.Engine.Objects;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>A hint on the match screen that steps aside once the match is over, so the end screen reads clearly.</summary>
public sealed class MatchHint : Component
{
    protected override void OnFrame()
    {
        var main = MainSystem.instance;
        if (main != null && !main.isCanMove) Object.SetActive(false);
    }
}
