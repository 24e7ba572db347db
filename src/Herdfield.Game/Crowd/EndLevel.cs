using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>The end screen's clean-up of the board when it appears.</summary>
public sealed class EndLevel : Component
{
    protected override void OnCreated()
    {
        var row = Find("numHero");
        if (row == null) return;
        if (Find("Hero") == null || row.Transform.LocalPosition.Y >= 1.5f) Remove(row);
    }
}
