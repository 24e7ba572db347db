using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content.Models;

/// <summary>A prop: a name the scenes ask for, the row of the gallery it belongs to, and how to build its mesh.</summary>
public sealed record PropRecipe(string Name, string Title, PropGroup Group, Func<Mesh> Build)
{
    /// <summary>Radius of the soft shadow under it; 0 for none (flat things, buildings).</summary>
    public float Shadow { get; init; }

    /// <summary>Uniform scale applied to the built mesh (crops are modelled small and shown at pet size).</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Drawn at full brightness (markers that must stand out).</summary>
    public bool Unlit { get; init; }
}
