using System.Numerics;
using static Herdfield.Game.Content.Models.PaletteSlot;
using static Herdfield.Game.Content.Palette;

namespace Herdfield.Game.Content.Models;

/// <summary>
/// The farmer who chases crowds: straw hat, red shirt, blue overalls, a pitchfork in the right hand.
/// Painted with a palette like the animals, so a second farmer is only another palette away.
/// </summary>
public static class FarmerRecipe
{
    // Slots as the farmer uses them: Main shirt, Second overalls, Accent straw, Feet boots and
    // moustache, Pattern skin, Cheek steel.
    public static readonly SkinPalette Palette = new(Shirt, Denim, StrawHat, Boot, Skin, cheek: Hex("AEB6C0"));

    public static readonly SkinPalette PaletteGreen = new(Hex("4FAE5C"), Hex("8A5A36"), StrawHat, Boot, Hex("F2B98E"), cheek: Hex("AEB6C0"));

    public static readonly SkinRecipe Recipe = new("farmer", "Farmer", Palette, Body, Limbs()) { Height = 2.05f };

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static void Body(ModelKit k)
    {
        var head = V(0, 1.68f, 0.02f);
        // Overalls below, shirt above, the bib and straps over it.
        k.Sphere(Second, V(0, 1.0f, 0), V(0.3f, 0.26f, 0.22f), 9, 5);
        k.Sphere(Main, V(0, 1.3f, 0), V(0.32f, 0.24f, 0.24f), 9, 5);
        k.Box(Second, V(0, 1.22f, 0.17f), V(0.34f, 0.3f, 0.1f));
        for (int s = -1; s <= 1; s += 2)
        {
            k.Box(Second, V(s * 0.13f, 1.4f, 0.15f), V(0.06f, 0.26f, 0.12f));
            if (!k.Lod) k.Sphere(Light, V(s * 0.13f, 1.3f, 0.23f), 0.028f, 4, 3);
        }
        k.Tube(Pattern, V(0, 1.45f, 0), V(0, 1.55f, 0.01f), 0.1f, 0.1f, 6);
        k.Sphere(Pattern, head, 0.24f, 10, 6);
        k.Sphere(Pattern, head + V(0, -0.04f, 0.23f), V(0.07f, 0.06f, 0.07f), 6, 4);
        k.Sphere(Feet, head + V(0, -0.1f, 0.2f), V(0.13f, 0.04f, 0.06f), 6, 3);
        AnimalParts.Eyes(k, head, 0.24f, 24f, 10f, 0.045f);
        AnimalParts.Cheeks(k, head, 0.24f, 45f);
        for (int s = -1; s <= 1; s += 2)
            k.Sphere(Pattern, head + V(s * 0.23f, 0, 0), V(0.04f, 0.07f, 0.05f), 5, 3);
        // Straw hat with a red band.
        k.Tube(Accent, head + V(0, 0.15f, 0), head + V(0, 0.19f, 0), 0.44f, 0.42f, 12);
        k.Tube(Accent, head + V(0, 0.18f, 0), head + V(0, 0.38f, 0), 0.22f, 0.2f, 10);
        k.Tube(Main, head + V(0, 0.19f, 0), head + V(0, 0.25f, 0), 0.225f, 0.225f, 10);
    }

    private static LimbSpec[] Limbs()
    {
        void Leg(ModelKit k)
        {
            k.Tube(Second, V(0, 0.05f, 0), V(0, -0.62f, 0), 0.1f, 0.09f, 6);
            k.Box(Feet, V(0, -0.72f, 0.05f), V(0.17f, 0.16f, 0.3f));
        }
        void Arm(ModelKit k, float side, bool fork)
        {
            k.Sphere(Main, V(0, -0.02f, 0), 0.1f, 6, 4);
            k.Tube(Main, V(0, 0, 0), V(side * 0.04f, -0.42f, 0.02f), 0.08f, 0.07f, 6);
            k.Sphere(Pattern, V(side * 0.05f, -0.5f, 0.03f), 0.08f, 6, 4);
            if (!fork) return;
            // The pitchfork, held upright.
            var hand = V(side * 0.05f, -0.5f, 0.06f);
            k.Tube(Feet, hand + V(0, -0.45f, 0.02f), hand + V(0, 0.75f, 0.02f), 0.03f, 0.03f, 5);
            var top = hand + V(0, 0.75f, 0.02f);
            k.Box(Cheek, top, V(0.28f, 0.04f, 0.04f));
            for (int i = -1; i <= 1; i++)
                k.Cone(Cheek, top + V(i * 0.12f, 0, 0), top + V(i * 0.12f, 0.3f, 0), 0.025f, 4);
        }
        return
        [
            new LimbSpec("legL", LimbKind.LeftLeg, V(-0.14f, 0.8f, 0), "farmer:leg", Leg),
            new LimbSpec("legR", LimbKind.RightLeg, V(0.14f, 0.8f, 0), "farmer:leg", Leg),
            new LimbSpec("armL", LimbKind.LeftArm, V(-0.36f, 1.42f, 0), "farmer:armL", k => Arm(k, -1f, false)),
            new LimbSpec("armR", LimbKind.RightArm, V(0.36f, 1.42f, 0), "farmer:armR", k => Arm(k, 1f, true)),
        ];
    }
}
