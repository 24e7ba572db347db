using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Hook;

/// <summary>
/// Paints a fighter in its team's colours once the manager has told it its side: a ring under team 1,
/// a star under team 2, and the name label in the same colour, so the sides read by colour and shape.
/// </summary>
public sealed class HookTeamLook : Component
{
    public SceneObject? marker;
    public SceneObject? label;
    public Sprite? side1Shape;
    public Sprite? side2Shape;
    public Color side1 = new(0.24f, 0.55f, 1f);
    public Color side2 = new(1f, 0.3f, 0.37f);

    /// <summary>Called by the fighter's start settings, once its side is known.</summary>
    public void Apply(int team)
    {
        var colour = team == 2 ? side2 : side1;
        if (Runtime.Settings.ColourBlind) colour = team == 2 ? Desktop.ColourBlindPalette.Team2 : Desktop.ColourBlindPalette.Team1;
        var shape = marker?.GetComponent<SpriteRenderer>();
        if (shape != null)
        {
            shape.Sprite = team == 2 ? side2Shape : side1Shape;
            shape.Colour = colour;
        }
        if (label == null) return;
        var t = label.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var text = t.GetChild(i).Object.GetComponent<TextMesh>();
            if (text != null) text.Colour = new Color(0.8f * colour.R + 0.2f, 0.8f * colour.G + 0.2f, 0.8f * colour.B + 0.2f);
        }
    }
}
