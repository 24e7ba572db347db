namespace Herdfield.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture, lit or unlit. Renderers share materials;
/// changing a shared material's colour recolours every renderer that uses it (copy it first with
/// <see cref="Clone"/> to recolour one).
/// </summary>
public sealed class Material
{
    public Material(Color colour, string name = "material")
    {
        Colour = colour;
        Name = name;
    }

    public Material(string name = "material")
        : this(Color.White, name)
    {
    }

    public string Name { get; set; }

    public Color Colour { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Drawn at full colour, ignoring the light (glowing things, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn after the solid surfaces, blended by alpha.</summary>
    public bool Transparent => Colour.A < 0.999f;

    public Material Clone(string? name = null) => new(Colour, name ?? Name) { Texture = Texture, Unlit = Unlit };

    public override string ToString() => $"Material '{Name}'";
}
