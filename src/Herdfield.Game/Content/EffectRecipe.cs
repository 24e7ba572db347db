using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content;

/// <summary>A particle burst's look, by name: the game's confetti, puffs and sparkles.</summary>
public sealed record EffectRecipe(string Name, string Title, int Count, float Speed, float Spread, float Lifetime, float Size,
    float EndSize, Color Start, Color End, float Gravity, float Drag)
{
    public static readonly EffectRecipe[] All =
    [
        // A pet pops out of the crowd or is caught.
        new("puff", "Puff", 16, 2.8f, 180f, 0.6f, 0.4f, 1.7f, new Color(1f, 1f, 1f, 0.95f), new Color(1f, 1f, 1f, 0f), -0.5f, 3f),
        // A new pet joins: golden sparkles thrown upward.
        new("sparkle", "Sparkle", 22, 3.6f, 45f, 0.8f, 0.24f, 0.25f, Palette.Gold, new Color(1f, 1f, 0.7f, 0f), 4f, 1.2f),
        // A leader is absorbed or a boost is taken: colourful confetti.
        new("confetti", "Confetti", 40, 6.5f, 35f, 1.4f, 0.24f, 0.8f, Palette.CrowdPink, new Color(0.3f, 0.7f, 1f, 0.1f), 9f, 1.4f),
        // Dust kicked up by a farmer or a crop picked.
        new("dust", "Dust", 12, 1.8f, 70f, 0.8f, 0.38f, 1.8f, new Color(0.8f, 0.64f, 0.42f, 0.9f), new Color(0.8f, 0.64f, 0.42f, 0f), -0.3f, 2.5f),
        // Crop bits when food is eaten.
        new("crumbs", "Crumbs", 14, 3.8f, 50f, 0.7f, 0.2f, 0.5f, Palette.Cabbage, new Color(0.6f, 0.9f, 0.3f, 0f), 12f, 0.6f),
        // Coins spraying out of a reward.
        new("coins", "Coins", 20, 5.5f, 30f, 1.1f, 0.28f, 0.9f, Palette.Gold, Palette.GoldDark.WithAlpha(0.3f), 11f, 0.8f),
        // Hearts over a happy crowd.
        new("hearts", "Hearts", 10, 2f, 35f, 1.2f, 0.32f, 1.1f, Palette.Berry, new Color(1f, 0.5f, 0.7f, 0f), -1.2f, 1.5f),
    ];

    public static EffectRecipe? Find(string name)
    {
        foreach (var e in All) if (e.Name == name) return e;
        return null;
    }

    public void ApplyTo(ParticleBurst p)
    {
        p.Count = Count;
        p.Speed = Speed;
        p.Spread = Spread;
        p.Lifetime = Lifetime;
        p.Size = Size;
        p.EndSize = EndSize;
        p.StartColour = Start;
        p.EndColour = End;
        p.Gravity = Gravity;
        p.Drag = Drag;
    }
}
