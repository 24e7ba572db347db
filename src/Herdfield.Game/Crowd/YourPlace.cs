using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>The end screen's place text, read once off the height of the player's row on the board.</summary>
public sealed class YourPlace : Component
{
    public string ss = "-";

    protected override void OnFrame()
    {
        var row = Find("numHero");
        float y = row != null ? row.Transform.LocalPosition.Y : -100f;
        ss = "-";
        if (Find("Hero") != null)
        {
            // Rows sit at exact multiples of -0.5, so exact comparison is what the board promises.
            if (y == -2.5f) ss = "6th";
            else if (y == -2.0f) ss = "5th";
            else if (y == -1.5f) ss = "4th";
            else if (y == -1.0f) ss = "3rd";
            else if (y == -0.5f) ss = "2nd";
            else if (y == 0f) ss = "1st";
        }
        CrowdView.SetText(Object, ss);
        Runtime.RemoveComponent(this);
    }
}
