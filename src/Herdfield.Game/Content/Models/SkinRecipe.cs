namespace Herdfield.Game.Content.Models;

/// <summary>One animal skin: its palette, its body (head included) and its limbs.</summary>
public sealed record SkinRecipe(string Id, string Title, SkinPalette Palette, Action<ModelKit> Body, LimbSpec[] Limbs)
{
    /// <summary>Height of the top of the head, for placing labels and count boxes above it.</summary>
    public float Height { get; init; } = 1.15f;
}
