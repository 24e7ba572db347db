using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Menu;

namespace Herdfield.Game.Content.Menu;

/// <summary>
/// Dresses a calendar day for the state its <see cref="WeekReward"/> gave it: the day to take wears a
/// "tap to take" ribbon, a day taken a tick, and the texts keep readable on each plate colour.
/// </summary>
public sealed class GiftDayLook : Component
{
    public SceneObject? check;
    public Vector3 checkAt;
    public SceneObject? ribbon;
    public Vector3 ribbonAt;
    public TextMesh[] texts = [];
    public SpriteRenderer? icon;

    protected override void OnStart()
    {
        var plate = GetComponent<SpriteRenderer>();
        if (plate == null) return;
        var colour = plate.Colour;
        if (colour == WeekReward.Current)
        {
            if (ribbon != null) ribbon.Transform.LocalPosition = ribbonAt;
            // Gold on the bright green plate would not read: everything goes white there.
            Tint(Color.White, gold: false);
        }
        else if (colour == WeekReward.Taken)
        {
            if (check != null) check.Transform.LocalPosition = checkAt;
            Tint(new Color(1f, 1f, 1f, 0.75f), gold: true);
            if (icon != null) icon.Colour = new Color(1f, 1f, 1f, 0.45f);
        }
        else
        {
            Tint(Palette.Ink.WithAlpha(0.8f), gold: true);
            if (icon != null) icon.Colour = new Color(1f, 1f, 1f, 0.8f);
        }
    }

    private void Tint(Color c, bool gold)
    {
        foreach (var t in texts)
        {
            // Gold amounts stay gold where it reads, outlined so they read on the light and the dark plates alike.
            bool keep = gold && t.Colour == Palette.GoldDark;
            t.Colour = keep ? Palette.Gold.WithAlpha(c.A) : c;
            t.OutlineColour = keep || c.R + c.G + c.B > 1.8f ? Palette.Ink.WithAlpha(0.8f * c.A) : Color.Clear;
        }
    }
}
