using System.Numerics;
using static Herdfield.Game.Content.Models.PaletteSlot;

namespace Herdfield.Game.Content.Models;

/// <summary>
/// The features animals share: eyes, ears, snouts, legs. Sizes are generous on purpose: from the
/// match camera an animal is about thirty pixels tall, so a feature smaller than a twentieth of a
/// unit disappears.
/// </summary>
public static class AnimalParts
{
    /// <summary>Two dark eyes on the front of a head, with a fleck of light when close.</summary>
    public static void Eyes(ModelKit k, Vector3 head, float headRadius, float spread = 30f, float pitch = 12f, float size = 0.07f,
        PaletteSlot slot = Dark, bool shine = true)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var at = ModelKit.OnSurface(head, new Vector3(headRadius - size * 0.35f), spread * side, pitch);
            k.Sphere(slot, at, new Vector3(size, size * 1.15f, size * 0.8f), shine ? 6 : 5, shine ? 4 : 3);
            if (shine && !k.Lod)
            {
                var fleck = ModelKit.OnSurface(head, new Vector3(headRadius + size * 0.35f), spread * side - 6f * side, pitch + 9f);
                k.Sphere(Light, fleck, size * 0.32f, 4, 3);
            }
        }
    }

    /// <summary>Big round eyes that sit on top of the head (frog), white with a dark pupil.</summary>
    public static void BulgingEyes(ModelKit k, Vector3 head, float headRadius, float size)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var at = ModelKit.OnSurface(head, new Vector3(headRadius), 35f * side, 48f);
            k.Sphere(Main, at, size, 7, 5);
            var white = ModelKit.OnSurface(at, new Vector3(size * 0.55f), 20f * side, 10f);
            k.Sphere(Light, white, size * 0.62f, 6, 4);
            var pupil = ModelKit.OnSurface(at, new Vector3(size * 0.95f), 20f * side, 10f);
            k.Sphere(Dark, pupil, size * 0.36f, 5, 3);
        }
    }

    /// <summary>Pink cheeks below the eyes.</summary>
    public static void Cheeks(ModelKit k, Vector3 head, float headRadius, float spread = 50f)
    {
        if (k.Lod) return;
        for (int side = -1; side <= 1; side += 2)
        {
            var at = ModelKit.OnSurface(head, new Vector3(headRadius - 0.02f), spread * side, -12f);
            k.Sphere(Cheek, at, new Vector3(0.055f, 0.035f, 0.03f), 5, 3);
        }
    }

    /// <summary>Pointed ears standing up (cat, fox), with the inner ear in the accent colour.</summary>
    public static void PointedEars(ModelKit k, Vector3 head, float headRadius, float height, float width, float spread = 34f, float tilt = 0.35f, PaletteSlot outer = Main)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var root = ModelKit.OnSurface(head, new Vector3(headRadius * 0.85f), spread * side, 55f);
            var dir = Vector3.Normalize(new Vector3(side * tilt, 1f, -0.1f));
            k.Cone(outer, root, root + dir * height, width, 5);
            if (!k.Lod) k.Cone(Accent, root + new Vector3(0, 0.02f, 0.035f), root + dir * height * 0.72f + new Vector3(0, 0, 0.035f), width * 0.55f, 4);
        }
    }

    /// <summary>Round ears (bear, panda, mouse).</summary>
    public static void RoundEars(ModelKit k, Vector3 head, float headRadius, float size, PaletteSlot slot = Main, float spread = 40f)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var at = ModelKit.OnSurface(head, new Vector3(headRadius * 0.92f), spread * side, 50f);
            k.Sphere(slot, at, new Vector3(size, size, size * 0.55f), 7, 4);
            if (!k.Lod && slot == Main) k.Sphere(Accent, at + new Vector3(0, 0, size * 0.3f), new Vector3(size * 0.55f, size * 0.55f, size * 0.3f), 5, 3);
        }
    }

    /// <summary>Flat ears sticking out to the sides (calf, goat, lamb, pig).</summary>
    public static void SideEars(ModelKit k, Vector3 head, float headRadius, float length, float droop, PaletteSlot slot = Main, float pitch = 25f)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var root = ModelKit.OnSurface(head, new Vector3(headRadius * 0.9f), 80f * side, pitch);
            var tip = root + new Vector3(side * length, -droop, -0.02f);
            var mid = (root + tip) * 0.5f;
            var dir = Vector3.Normalize(tip - root);
            k.Sphere(slot, mid, new Vector3(length * 0.55f, 0.045f, 0.09f), 6, 4, ModelKit.AlignUp(dir) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        }
    }

    /// <summary>A snout or muzzle: a short rounded bulge on the front of the head with a dark nose.</summary>
    public static Vector3 Muzzle(ModelKit k, Vector3 head, float headRadius, Vector3 size, float pitch = -14f, PaletteSlot slot = Second,
        float noseSize = 0.05f, PaletteSlot nose = Dark)
    {
        var at = ModelKit.OnSurface(head, new Vector3(headRadius * 0.82f), 0f, pitch);
        k.Sphere(slot, at, size, 7, 4);
        var tip = at + new Vector3(0, size.Y * 0.45f, size.Z * 0.85f);
        if (noseSize > 0f) k.Sphere(nose, tip, new Vector3(noseSize * 1.3f, noseSize, noseSize * 0.8f), 5, 3);
        return at;
    }

    /// <summary>A little tail at the back.</summary>
    public static void Tail(ModelKit k, Vector3 root, Vector3 tip, float radius, PaletteSlot slot = Main)
    {
        k.Capsule(slot, root, tip, radius, 5);
    }

    // ---- limbs -------------------------------------------------------------------------------

    /// <summary>
    /// Four legs hung from hips at the given height: the upper part in the body colour, the foot
    /// in the feet colour. The same sizes share one mesh across all skins.
    /// </summary>
    public static LimbSpec[] FourLegs(float hipHeight, float halfWidth, float front, float back, float radius = 0.075f, PaletteSlot upper = Main,
        int segments = 6)
    {
        string key = $"leg4:{hipHeight:0.###}:{radius:0.###}:{upper}:{segments}";
        void Build(ModelKit k)
        {
            float foot = MathF.Min(0.1f, hipHeight * 0.35f);
            if (k.Lod)
            {
                // Far away a leg is one stick in the feet colour.
                k.Tube(Feet, new Vector3(0, 0.04f, 0), new Vector3(0, -hipHeight, 0), radius * 1.1f, radius, 4);
                return;
            }
            k.Tube(upper, new Vector3(0, 0.04f, 0), new Vector3(0, -hipHeight + foot, 0), radius * 1.1f, radius, segments);
            k.Tube(Feet, new Vector3(0, -hipHeight + foot, 0), new Vector3(0, -hipHeight, 0.01f), radius * 1.02f, radius * 1.12f, segments);
        }
        return
        [
            new LimbSpec("legFL", LimbKind.FrontLeftLeg, new Vector3(-halfWidth, hipHeight, front), key, Build),
            new LimbSpec("legFR", LimbKind.FrontRightLeg, new Vector3(halfWidth, hipHeight, front), key, Build),
            new LimbSpec("legBL", LimbKind.BackLeftLeg, new Vector3(-halfWidth, hipHeight, back), key, Build),
            new LimbSpec("legBR", LimbKind.BackRightLeg, new Vector3(halfWidth, hipHeight, back), key, Build),
        ];
    }

    /// <summary>Two bird legs with webbed or clawed feet pointing forward.</summary>
    public static LimbSpec[] TwoLegs(float hipHeight, float halfWidth, float footLength = 0.16f)
    {
        string key = $"leg2:{hipHeight:0.###}:{footLength:0.###}";
        void Build(ModelKit k)
        {
            k.Tube(Feet, Vector3.Zero, new Vector3(0, -hipHeight + 0.03f, 0), 0.035f, 0.035f, 5);
            k.Sphere(Feet, new Vector3(0, -hipHeight + 0.025f, footLength * 0.35f), new Vector3(0.07f, 0.025f, footLength * 0.55f), 6, 3);
        }
        return
        [
            new LimbSpec("legL", LimbKind.LeftLeg, new Vector3(-halfWidth, hipHeight, 0f), key, Build),
            new LimbSpec("legR", LimbKind.RightLeg, new Vector3(halfWidth, hipHeight, 0f), key, Build),
        ];
    }

    /// <summary>Two wings or flippers hung from the shoulders.</summary>
    public static LimbSpec[] Wings(float shoulderHeight, float halfWidth, float length, float width, PaletteSlot slot = Main)
    {
        string key = $"wing:{length:0.###}:{width:0.###}:{slot}";
        LimbSpec Wing(string name, LimbKind kind, float side) => new(name, kind, new Vector3(side * halfWidth, shoulderHeight, 0f),
            key + ":" + side, k => k.Sphere(slot, new Vector3(side * 0.02f, -length * 0.45f, -0.02f),
                new Vector3(width * 0.4f, length * 0.55f, width), 6, 4,
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.25f)));
        return [Wing("armL", LimbKind.LeftArm, -1f), Wing("armR", LimbKind.RightArm, 1f)];
    }

    /// <summary>A tail hung from its root on the rump; <paramref name="build"/> works relative to the root.</summary>
    public static LimbSpec[] Tail(string id, Vector3 root, Action<ModelKit> build, bool hanging = false) =>
        [new LimbSpec("tail", hanging ? LimbKind.HangingTail : LimbKind.Tail, root, "tail:" + id, build)];

    public static LimbSpec[] Concat(params LimbSpec[][] sets)
    {
        int n = 0;
        foreach (var s in sets) n += s.Length;
        var all = new LimbSpec[n];
        n = 0;
        foreach (var s in sets)
        {
            s.CopyTo(all, n);
            n += s.Length;
        }
        return all;
    }
}
