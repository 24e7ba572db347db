using System.Numerics;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content.Models;

/// <summary>Eight colours, one per <see cref="PaletteSlot"/>, and the texture and material that carry them.</summary>
public sealed class SkinPalette
{
    public const int SlotCount = 8;

    private readonly Color[] _colours = new Color[SlotCount];

    public SkinPalette(Color main, Color second, Color accent, Color feet, Color pattern,
        Color? dark = null, Color? light = null, Color? cheek = null)
    {
        _colours[(int)PaletteSlot.Main] = main;
        _colours[(int)PaletteSlot.Second] = second;
        _colours[(int)PaletteSlot.Accent] = accent;
        _colours[(int)PaletteSlot.Dark] = dark ?? Palette.Eye;
        _colours[(int)PaletteSlot.Feet] = feet;
        _colours[(int)PaletteSlot.Light] = light ?? Palette.White;
        _colours[(int)PaletteSlot.Pattern] = pattern;
        _colours[(int)PaletteSlot.Cheek] = cheek ?? Palette.Blush;
    }

    public Color this[PaletteSlot slot] => _colours[(int)slot];

    /// <summary>The texture coordinate that samples a slot: the middle of its texel, so smoothing never blends neighbours.</summary>
    public static Vector2 Uv(PaletteSlot slot) => new(((int)slot + 0.5f) / SlotCount, 0.5f);

    public Texture ToTexture(string name)
    {
        var t = new Texture(SlotCount, 1, name) { Smooth = false };
        for (int i = 0; i < SlotCount; i++) t.SetPixel(i, 0, _colours[i]);
        return t;
    }

    public Material ToMaterial(string name) => new(Color.White, name) { Texture = ToTexture(name) };
}
