/*
 * Builds the model recipes for the wearable animals and for the crowd pet out of simple coloured
 * primitives. Initialising the class runs the private factories once, in the order they are
 * listed, and fills All and then Pet. A factory hands SkinRecipe an id, a title, a palette, a
 * callback that draws the body and head into a kit, and separately made legs, wings or tail. The
 * callbacks name palette slots instead of colours, so the shapes do not depend on one palette.
 * They keep no state between runs, and drop small details when the kit's Lod flag is set.
 */
using System.Numerics;
using static Herdfield.Game.Content.Models.AnimalParts;
using static Herdfield.Game.Content.Models.PaletteSlot;
using static Herdfield.Game.Content.Palette;

namespace Herdfield.Game.Content.Models;

/// <summary>
/// The animals a player can wear, in shop order: skin 0 is the one every player owns. Each faces
/// +Z, stands on y = 0 and is about a unit tall, with a big head so it reads from the match camera.
/// </summary>
public static class SkinCatalog
{
    /// <summary>
    /// The position in this array is the skin's number: Chick() is 0, Panda() is 11 and Hedgehog()
    /// is 16. Inserting or reordering entries renumbers those behind them, so a new animal goes at
    /// the end unless that shift is wanted. Static fields initialise in textual order, so a static
    /// field that a factory reads while building its recipe has to be declared above this one.
    /// </summary>
    public static readonly SkinRecipe[] All =
    [
        Chick(), Piglet(), Lamb(), Puppy(), Kitten(), Bunny(), Duck(), Calf(), GoatKid(),
        Frog(), FoxCub(), Panda(), Penguin(), BearCub(), Foal(), Cow(), Hedgehog(),
    ];

    /// <summary>The round little critter that every pet of a crowd is; it wears the leader's palette.</summary>
    public static readonly SkinRecipe Pet = MakePet();

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Degrees about the X axis. A positive angle lowers the +Z end and tips the top forward:
    /// Rx(20f) makes the foal's long head point its nose down.
    /// </summary>
    private static Quaternion Rx(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathF.PI / 180f);

    /// <summary>
    /// Degrees about the Z axis. A positive angle leans the top towards -X, so multiplying the
    /// angle by side gives mirrored tilts for a left and right pair.
    /// </summary>
    private static Quaternion Rz(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathF.PI / 180f);

    /// <summary>
    /// MakePet lists the same five colours, so the two palettes need changing together if they are
    /// to keep matching.
    /// </summary>
    private static SkinRecipe Chick() => new("chick", "Chick",
        new SkinPalette(Hex("FFD83A"), Hex("FFF0A0"), Hex("FF8A1E"), Hex("FF9A2E"), Hex("F5B82A")),
        k =>
        {
            // The face and tuft are placed from this centre and follow when it moves. The body,
            // belly and tail use absolute positions and do not.
            var head = V(0, 0.84f, 0.06f);
            k.Sphere(Main, V(0, 0.42f, 0), V(0.36f, 0.34f, 0.36f), 10, 6);
            // A smaller sphere pushed forward makes the belly patch. It reaches z = 0.13 + 0.26 =
            // 0.39 against the body's 0.36, so it shows by 0.03 in front, while its 0.27
            // half-width stays hidden inside the body's 0.36.
            k.Sphere(Second, V(0, 0.38f, 0.13f), V(0.27f, 0.25f, 0.26f), 8, 5);
            k.Sphere(Main, head, 0.27f, 10, 6);
            // Anchoring at radius 0.25 on a head of 0.27 buries the base of the beak. A coarse
            // sphere is flat between its vertices, so a base set exactly on the ideal surface
            // could leave a gap.
            var beak = ModelKit.OnSurface(head, V(0.25f, 0.25f, 0.25f), 0, -8);
            k.Cone(Accent, beak, beak + V(0, -0.01f, 0.14f), 0.075f, 5);
            Eyes(k, head, 0.27f, 32f, 12f, 0.065f);
            Cheeks(k, head, 0.27f);
            // A tuft of three feathers on top.
            for (int i = -1; i <= 1; i++)
            {
                var root = head + V(i * 0.05f, 0.24f, -0.02f);
                // The middle feather (i = 0) rises 0.14 and the outer two 0.14 - 0.03 = 0.11. The
                // i * 0.06f term spreads the outer tips sideways.
                k.Cone(Pattern, root, root + V(i * 0.06f, 0.14f - MathF.Abs(i) * 0.03f, -0.03f), 0.04f, 4);
            }
            k.Cone(Pattern, V(0, 0.42f, -0.32f), V(0, 0.56f, -0.46f), 0.09f, 5);
        },
        Concat(TwoLegs(0.16f, 0.13f), Wings(0.55f, 0.35f, 0.3f, 0.17f)));

    private static SkinRecipe Piglet() => new("piglet", "Piglet",
        new SkinPalette(Hex("FFB3C1"), Hex("FF95AA"), Hex("FF7F98"), Hex("C9707F"), Hex("FFA0B3"), cheek: Hex("FF6F8E")),
        k =>
        {
            var head = V(0, 0.8f, 0.36f);
            k.Sphere(Main, V(0, 0.5f, -0.02f), V(0.33f, 0.29f, 0.43f), 10, 6);
            k.Sphere(Main, head, 0.29f, 10, 6);
            var snout = ModelKit.OnSurface(head, V(0.25f, 0.25f, 0.25f), 0, -12);
            k.Tube(Second, snout, snout + V(0, 0, 0.12f), 0.12f, 0.12f, 8);
            // The nostrils sit at z + 0.12, the front end of the snout tube, so they have to move
            // with the tube's length. Stepping side from -1 to 1 by 2 visits just the two mirrored
            // sides, here x = -0.045 and 0.045.
            if (!k.Lod)
                for (int side = -1; side <= 1; side += 2)
                    k.Sphere(Dark, snout + V(side * 0.045f, 0.005f, 0.12f), V(0.025f, 0.035f, 0.015f), 4, 3);
            Eyes(k, head, 0.29f, 30f, 18f, 0.06f);
            Cheeks(k, head, 0.29f, 55f);
            PointedEars(k, head, 0.29f, 0.17f, 0.1f, 40f, 0.55f);
        },
        Concat(FourLegs(0.3f, 0.17f, 0.2f, -0.22f, 0.08f), Tail("piglet", V(0, 0.62f, -0.43f), k =>
        {
            // Tail shapes are drawn around their own origin, and the attachment point is passed to
            // Tail separately. Here that point is z = -0.43, just inside the body's rear at -0.02
            // - 0.43 = -0.45. The second capsule starts where this one ends, which keeps the curl
            // joined.
            k.Capsule(Accent, V(0, 0, 0), V(0.05f, 0.08f, -0.07f), 0.035f, 4);
            k.Capsule(Accent, V(0.05f, 0.08f, -0.07f), V(-0.01f, 0.13f, -0.07f), 0.03f, 4);
        })));

    private static SkinRecipe Lamb() => new("lamb", "Lamb",
        new SkinPalette(Hex("FBF7EE"), Hex("F2D3BC"), Hex("FFA3B1"), Hex("5A4A44"), Hex("ECE4D4")),
        k =>
        {
            var body = V(0, 0.53f, -0.02f);
            k.Sphere(Main, body, V(0.33f, 0.29f, 0.41f), 10, 6);
            if (!k.Lod)
            {
                // Wool puffs around the back and sides.
                ReadOnlySpan<float> yaw = [0f, 60f, 120f, 180f, 240f, 300f, 30f, 150f, 210f, 330f];
                // The first six yaws form a low ring at pitch 25, 60 degrees apart, and the last
                // four a higher ring at pitch 62. The test i < 6 depends on that layout, so adding
                // a yaw to the low ring means raising the limit too.
                for (int i = 0; i < yaw.Length; i++)
                {
                    float pitch = i < 6 ? 25f : 62f;
                    // The anchor radii are 0.03 smaller than the body's, which sinks the puffs
                    // into it so they merge into one fleece. Odd indices take the Pattern slot, so
                    // the colours alternate around a ring.
                    k.Sphere(i % 2 == 0 ? Main : Pattern, ModelKit.OnSurface(body, V(0.3f, 0.26f, 0.38f), yaw[i], pitch), 0.16f, 6, 4);
                }
            }
            var head = V(0, 0.82f, 0.4f);
            k.Sphere(Second, head, V(0.2f, 0.22f, 0.22f), 9, 6);
            // The wool cap is a second sphere shifted up and back. It tops out at 0.16 + 0.12 =
            // 0.28 above the head centre against the head's own 0.22, and the backward shift keeps
            // the face clear.
            k.Sphere(Main, head + V(0, 0.16f, -0.04f), V(0.17f, 0.12f, 0.15f), 7, 4);
            Eyes(k, head, 0.21f, 34f, 10f, 0.055f);
            Cheeks(k, head, 0.2f, 55f);
            k.Sphere(Accent, ModelKit.OnSurface(head, V(0.21f, 0.21f, 0.21f), 0, -20), V(0.05f, 0.03f, 0.03f), 5, 3);
            SideEars(k, head, 0.2f, 0.17f, 0.07f, Second, 15f);
        },
        FourLegs(0.3f, 0.17f, 0.2f, -0.22f, 0.07f, Second));

    private static SkinRecipe Puppy() => new("puppy", "Puppy",
        new SkinPalette(Hex("E6A65A"), Hex("FFEBCB"), Hex("FF6F86"), Hex("FFEBCB"), Hex("8A5530")),
        k =>
        {
            var head = V(0, 0.8f, 0.33f);
            k.Sphere(Main, V(0, 0.48f, -0.03f), V(0.28f, 0.26f, 0.39f), 10, 6);
            k.Sphere(Second, V(0, 0.46f, 0.16f), V(0.2f, 0.2f, 0.2f), 7, 4);
            k.Sphere(Main, head, 0.28f, 10, 6);
            Muzzle(k, head, 0.28f, V(0.15f, 0.11f, 0.13f), -16f, Second, 0.05f);
            Eyes(k, head, 0.28f, 30f, 14f, 0.065f);
            // Floppy ears hanging by the cheeks, and a patch over one eye.
            for (int side = -1; side <= 1; side += 2)
            {
                var root = ModelKit.OnSurface(head, V(0.27f, 0.27f, 0.27f), 72f * side, 30f);
                // Rz(side * 12f) swings the lower end of the ear outward on both sides, away from
                // the cheek.
                k.Sphere(Pattern, root + V(side * 0.04f, -0.11f, -0.02f), V(0.07f, 0.17f, 0.11f), 6, 4, Rz(side * 12f));
            }
            // Yaw -30 is on the -X side and matches the 30 degree spread given to Eyes, so the
            // patch lies around that one eye. It is only 0.05 thick in z, so it bulges slightly
            // instead of covering the eye.
            if (!k.Lod) k.Sphere(Pattern, ModelKit.OnSurface(head, V(0.26f, 0.26f, 0.26f), -30f, 18f), V(0.1f, 0.1f, 0.05f), 6, 4);
            if (!k.Lod) k.Sphere(Accent, ModelKit.OnSurface(head, V(0.27f, 0.27f, 0.27f), 0, -40) + V(0, 0, 0.07f), V(0.04f, 0.02f, 0.04f), 4, 3);
        },
        Concat(FourLegs(0.28f, 0.15f, 0.18f, -0.2f, 0.075f),
            Tail("puppy", V(0, 0.58f, -0.38f), k => k.Capsule(Main, V(0, 0, 0), V(0, 0.22f, -0.1f), 0.045f, 5))));

    private static SkinRecipe Kitten() => new("kitten", "Kitten",
        new SkinPalette(Hex("F79A3A"), Hex("FFF2DE"), Hex("FF8FA3"), Hex("FFF2DE"), Hex("C8621C")),
        k =>
        {
            var head = V(0, 0.78f, 0.32f);
            k.Sphere(Main, V(0, 0.46f, -0.03f), V(0.26f, 0.24f, 0.38f), 10, 6);
            k.Sphere(Second, V(0, 0.42f, 0.12f), V(0.18f, 0.17f, 0.22f), 7, 4);
            // Three stripes run backwards at z = 0.12, -0.04 and -0.20, narrowing from 0.34 to
            // 0.28 with the body. Their tops are at about 0.71 and the back peaks at 0.46 + 0.24 =
            // 0.70, so a change in body height has to be repeated here.
            if (!k.Lod)
                for (int i = 0; i < 3; i++)
                    k.Box(Pattern, V(0, 0.69f, 0.12f - i * 0.16f), V(0.34f - i * 0.03f, 0.04f, 0.06f), Rx(-8f));
            k.Sphere(Main, head, 0.28f, 10, 6);
            if (!k.Lod)
                for (int i = -1; i <= 1; i++)
                    k.Box(Pattern, head + V(i * 0.07f, 0.25f, 0.06f), V(0.035f, 0.05f, 0.12f), Rx(-35f));
            PointedEars(k, head, 0.28f, 0.2f, 0.1f, 36f, 0.3f);
            Muzzle(k, head, 0.28f, V(0.13f, 0.08f, 0.08f), -16f, Second, 0.035f, Accent);
            Eyes(k, head, 0.28f, 28f, 12f, 0.068f);
            Cheeks(k, head, 0.28f);
        },
        Concat(FourLegs(0.26f, 0.14f, 0.17f, -0.2f, 0.065f), Tail("kitten", V(0, 0.52f, -0.36f), k =>
        {
            k.Capsule(Main, V(0, 0, 0), V(0, 0.24f, -0.14f), 0.05f, 5);
            // Starts at the end of the first capsule with the same 0.05 radius, so the tail
            // changes colour at the joint without a step.
            k.Capsule(Pattern, V(0, 0.24f, -0.14f), V(0.02f, 0.4f, -0.08f), 0.05f, 5);
        })));

    private static SkinRecipe Bunny() => new("bunny", "Bunny",
        new SkinPalette(Hex("FAF6F6"), Hex("FFFFFF"), Hex("FF9FB2"), Hex("F2E4E4"), Hex("E6DCDC")),
        k =>
        {
            var head = V(0, 0.76f, 0.24f);
            k.Sphere(Main, V(0, 0.42f, -0.05f), V(0.28f, 0.3f, 0.34f), 10, 6);
            k.Sphere(Main, head, 0.26f, 10, 6);
            for (int side = -1; side <= 1; side += 2)
            {
                var root = head + V(side * 0.1f, 0.2f, -0.04f);
                // The tips end at y = 0.76 + 0.2 + 0.36 = 1.32, and the Height of 1.35 set on this
                // recipe goes with them. Other recipes that set Height likewise give it roughly
                // the top of the model, so change both together.
                var tip = root + V(side * 0.07f, 0.36f, -0.06f);
                k.Capsule(Main, root, tip, 0.065f, 6);
                // The inner ear is thinner than the ear but shifted forward: 0.04 + 0.035 = 0.075
                // reaches past the outer radius of 0.065, so a narrow strip shows from the front
                // only.
                if (!k.Lod) k.Capsule(Accent, root + V(0, 0.05f, 0.04f), tip + V(0, -0.03f, 0.035f), 0.035f, 4);
            }
            Muzzle(k, head, 0.26f, V(0.12f, 0.09f, 0.08f), -18f, Second, 0.035f, Accent);
            Eyes(k, head, 0.26f, 32f, 14f, 0.065f);
            Cheeks(k, head, 0.26f);
            if (!k.Lod) k.Box(Light, ModelKit.OnSurface(head, V(0.26f, 0.26f, 0.26f), 0, -36) + V(0, 0, 0.05f), V(0.06f, 0.05f, 0.02f));
            // The tail ball is drawn into the body itself, so the legs are the only separate parts
            // this skin passes on.
            k.Sphere(Second, V(0, 0.42f, -0.4f), 0.11f, 6, 4);
        },
        FourLegs(0.22f, 0.14f, 0.17f, -0.16f, 0.07f))
    { Height = 1.35f };

    private static SkinRecipe Duck() => new("duck", "Duckling",
        new SkinPalette(Hex("FFFFFF"), Hex("E6E0D2"), Hex("FF9A1E"), Hex("FF8A1E"), Hex("5FB0FF")),
        k =>
        {
            var head = V(0, 0.82f, 0.2f);
            k.Sphere(Main, V(0, 0.4f, -0.05f), V(0.3f, 0.26f, 0.4f), 10, 6);
            k.Cone(Main, V(0, 0.46f, -0.36f), V(0, 0.64f, -0.52f), 0.13f, 5);
            // The neck runs from inside the chest to the centre of the head, so both open or flat
            // ends are hidden in the spheres.
            k.Tube(Main, V(0, 0.5f, 0.16f), head, 0.13f, 0.14f, 7);
            k.Sphere(Main, head, 0.23f, 10, 6);
            // The bill's centre is moved 0.08 forward, less than its half-length of 0.14, so its
            // back end stays embedded in the head.
            var bill = ModelKit.OnSurface(head, V(0.2f, 0.2f, 0.2f), 0, -12) + V(0, 0, 0.08f);
            k.Sphere(Accent, bill, V(0.11f, 0.045f, 0.14f), 7, 4);
            Eyes(k, head, 0.23f, 38f, 14f, 0.058f);
            Cheeks(k, head, 0.23f, 58f);
            if (!k.Lod) k.Cone(Main, head + V(0, 0.2f, -0.02f), head + V(0, 0.3f, -0.06f), 0.05f, 4);
        },
        Concat(TwoLegs(0.16f, 0.12f, 0.2f), Wings(0.5f, 0.31f, 0.32f, 0.19f, Second)))
    { Height = 1.1f };

    private static SkinRecipe Calf() => new("calf", "Calf",
        new SkinPalette(Hex("C98A55"), Hex("F7CBAA"), Hex("F2A4A0"), Hex("4A3428"), Hex("FFF6EA"), light: Hex("F6E7C1")),
        k =>
        {
            var body = V(0, 0.54f, -0.02f);
            var head = V(0, 0.84f, 0.38f);
            k.Sphere(Main, body, V(0.32f, 0.28f, 0.43f), 10, 6);
            // The patches are unrotated ellipsoids, so the thin axis has to match the side they
            // lie on: x = 0.06 for the flanks at yaw 90 and -100, y = 0.08 for the one on top of
            // the rump at pitch 60. Anchoring 0.02 under the skin leaves a shallow bulge.
            k.Sphere(Pattern, ModelKit.OnSurface(body, V(0.3f, 0.26f, 0.41f), 90f, 20f), V(0.06f, 0.14f, 0.17f), 6, 4);
            k.Sphere(Pattern, ModelKit.OnSurface(body, V(0.3f, 0.26f, 0.41f), -100f, 10f), V(0.06f, 0.12f, 0.14f), 6, 4);
            k.Sphere(Pattern, ModelKit.OnSurface(body, V(0.3f, 0.26f, 0.41f), 180f, 60f), V(0.16f, 0.08f, 0.12f), 6, 4);
            k.Sphere(Main, head, 0.26f, 10, 6);
            k.Sphere(Pattern, ModelKit.OnSurface(head, V(0.25f, 0.25f, 0.25f), 0, 40), V(0.1f, 0.08f, 0.06f), 5, 3);
            Muzzle(k, head, 0.26f, V(0.18f, 0.12f, 0.12f), -20f, Second, 0f);
            if (!k.Lod)
                for (int side = -1; side <= 1; side += 2)
                    k.Sphere(Dark, ModelKit.OnSurface(head, V(0.26f, 0.26f, 0.26f), 0, -20) + V(side * 0.06f, 0.02f, 0.1f), 0.022f, 4, 3);
            Eyes(k, head, 0.26f, 34f, 14f, 0.06f);
            SideEars(k, head, 0.26f, 0.16f, 0.04f);
            for (int side = -1; side <= 1; side += 2)
            {
                var root = ModelKit.OnSurface(head, V(0.24f, 0.24f, 0.24f), 40f * side, 60f);
                k.Cone(Light, root, root + V(side * 0.05f, 0.08f, 0), 0.035f, 4);
            }
        },
        Concat(FourLegs(0.32f, 0.17f, 0.2f, -0.23f, 0.075f), Tail("calf", V(0, 0.68f, -0.44f), k =>
        {
            // This tail drops from its attachment point and is passed with hanging: true, as are
            // the foal's and the cow's. Tails that rise or stretch backwards, such as the kitten's
            // and the fox's, leave that argument out.
            k.Capsule(Main, V(0, 0, 0), V(0, -0.24f, -0.06f), 0.025f, 4);
            k.Sphere(Pattern, V(0, -0.28f, -0.07f), 0.045f, 4, 3);
        }, hanging: true)))
    { Height = 1.15f };

    private static SkinRecipe GoatKid() => new("goat", "Goat kid",
        new SkinPalette(Hex("EDE2D2"), Hex("FFFFFF"), Hex("F2A8A0"), Hex("4A3A30"), Hex("9C7A5B"), light: Hex("CFC3B0")),
        k =>
        {
            var body = V(0, 0.56f, -0.02f);
            var head = V(0, 0.9f, 0.36f);
            k.Sphere(Main, body, V(0.28f, 0.26f, 0.4f), 10, 6);
            // The saddle is raised by 0.12, so it tops out at 0.28 above the body centre against
            // the body's 0.26. Lower down it falls inside the body, which leaves the belly in the
            // main colour.
            k.Sphere(Pattern, body + V(0, 0.12f, -0.05f), V(0.27f, 0.16f, 0.3f), 8, 4);
            k.Sphere(Main, head, V(0.22f, 0.24f, 0.25f), 9, 6);
            Muzzle(k, head, 0.23f, V(0.13f, 0.1f, 0.11f), -26f, Second, 0.035f);
            Eyes(k, head, 0.23f, 36f, 12f, 0.058f);
            SideEars(k, head, 0.23f, 0.18f, 0.06f);
            k.Cone(Pattern, head + V(0, -0.2f, 0.14f), head + V(0, -0.36f, 0.12f), 0.05f, 4);
            for (int side = -1; side <= 1; side += 2)
            {
                var root = head + V(side * 0.08f, 0.2f, 0.02f);
                // The horn bends here: the tube ends at mid with radius 0.03 and the cone starts
                // at mid with the same radius. Changing one without the other leaves a step or a
                // gap.
                var mid = root + V(side * 0.03f, 0.1f, -0.06f);
                k.Tube(Light, root, mid, 0.04f, 0.03f, 5);
                k.Cone(Light, mid, mid + V(side * 0.02f, 0.02f, -0.1f), 0.03f, 4);
            }
            k.Cone(Main, V(0, 0.7f, -0.4f), V(0, 0.84f, -0.46f), 0.05f, 4);
        },
        FourLegs(0.36f, 0.15f, 0.2f, -0.22f, 0.065f))
    { Height = 1.25f };

    private static SkinRecipe Frog() => new("frog", "Frog",
        new SkinPalette(Hex("6CC94A"), Hex("E2F59A"), Hex("FF6F86"), Hex("4FA63A"), Hex("3E8A2E")),
        k =>
        {
            k.Sphere(Main, V(0, 0.34f, -0.04f), V(0.36f, 0.25f, 0.36f), 10, 6);
            var head = V(0, 0.48f, 0.2f);
            k.Sphere(Main, head, V(0.34f, 0.22f, 0.27f), 10, 6);
            k.Sphere(Second, V(0, 0.3f, 0.16f), V(0.27f, 0.14f, 0.26f), 8, 4);
            BulgingEyes(k, head, 0.24f, 0.1f);
            // The mouth is a very flat ellipsoid, 0.18 wide to each side but only 0.018 high,
            // anchored 0.01 under the head's surface so it reads as a line.
            k.Sphere(Accent, ModelKit.OnSurface(head, V(0.33f, 0.21f, 0.26f), 0, -14), V(0.18f, 0.018f, 0.03f), 6, 3);
            Cheeks(k, head, 0.3f, 45f);
            if (!k.Lod)
            {
                // These heights are set by hand, not taken from OnSurface. At x = 0.14, z = -0.1
                // the back is at about y = 0.57 and this spot reaches 0.58, so reshaping the body
                // means setting them again.
                k.Sphere(Pattern, V(0.14f, 0.55f, -0.1f), V(0.07f, 0.03f, 0.07f), 5, 3);
                k.Sphere(Pattern, V(-0.12f, 0.53f, -0.2f), V(0.06f, 0.03f, 0.06f), 5, 3);
                k.Sphere(Pattern, V(0.02f, 0.56f, -0.02f), V(0.05f, 0.025f, 0.05f), 5, 3);
            }
        },
        FourLegs(0.2f, 0.27f, 0.15f, -0.18f, 0.08f))
    { Height = 0.85f };

    private static SkinRecipe FoxCub() => new("fox", "Fox cub",
        new SkinPalette(Hex("F57A2C"), Hex("FFF4E8"), Hex("3A2A26"), Hex("3A2A26"), Hex("FFFFFF")),
        k =>
        {
            var head = V(0, 0.78f, 0.32f);
            k.Sphere(Main, V(0, 0.46f, -0.03f), V(0.26f, 0.24f, 0.38f), 10, 6);
            k.Sphere(Second, V(0, 0.46f, 0.16f), V(0.18f, 0.18f, 0.18f), 7, 4);
            k.Sphere(Main, head, 0.26f, 10, 6);
            for (int side = -1; side <= 1; side += 2)
                k.Cone(Second, ModelKit.OnSurface(head, V(0.2f, 0.2f, 0.2f), 70f * side, -18f), ModelKit.OnSurface(head, V(0.36f, 0.36f, 0.36f), 85f * side, -28f), 0.09f, 5);
            // The anchor is 0.06 inside the head to hide the wide base of the snout. The nose ball
            // repeats the cone's length of 0.19, so the two values have to change together.
            var snout = ModelKit.OnSurface(head, V(0.2f, 0.2f, 0.2f), 0, -16);
            k.Cone(Second, snout, snout + V(0, -0.01f, 0.19f), 0.12f, 6);
            k.Sphere(Dark, snout + V(0, 0, 0.19f), 0.04f, 5, 3);
            Eyes(k, head, 0.26f, 32f, 14f, 0.062f);
            PointedEars(k, head, 0.26f, 0.24f, 0.11f, 38f, 0.35f);
        },
        Concat(FourLegs(0.26f, 0.14f, 0.17f, -0.2f, 0.065f), Tail("fox", V(0, 0.46f, -0.34f), k =>
        {
            k.Sphere(Main, V(0, -0.02f, -0.22f), V(0.13f, 0.13f, 0.24f), 8, 5, Rx(-12f));
            k.Sphere(Pattern, V(0, 0.04f, -0.44f), V(0.09f, 0.09f, 0.1f), 6, 4);
        })));

    private static SkinRecipe Panda() => new("panda", "Panda",
        new SkinPalette(Hex("FFFFFF"), Hex("FFFFFF"), Hex("2C2C32"), Hex("2C2C32"), Hex("2C2C32"), dark: Hex("18181C")),
        k =>
        {
            var head = V(0, 0.86f, 0.34f);
            k.Sphere(Main, V(0, 0.52f, -0.02f), V(0.33f, 0.3f, 0.41f), 10, 6);
            // Makes the dark band over the shoulders: slightly wider than the body (0.345 against
            // 0.33) but only 0.17 deep in z, so the white body shows in front of and behind it.
            k.Sphere(Pattern, V(0, 0.56f, 0.14f), V(0.345f, 0.26f, 0.17f), 10, 5);
            k.Sphere(Main, head, 0.3f, 10, 6);
            for (int side = -1; side <= 1; side += 2)
            {
                var patch = ModelKit.OnSurface(head, V(0.27f, 0.27f, 0.27f), 30f * side, 10f);
                k.Sphere(Pattern, patch, V(0.085f, 0.1f, 0.06f), 6, 4, Rz(-side * 25f));
            }
            // The eyes share the patches' 30 degree yaw so that they land on them. They use the
            // Light slot because the dark one would barely show against the near-black patch.
            Eyes(k, head, 0.3f, 30f, 14f, 0.032f, Light);
            Muzzle(k, head, 0.3f, V(0.12f, 0.09f, 0.09f), -18f, Second, 0.05f);
            RoundEars(k, head, 0.3f, 0.1f, Pattern);
            k.Sphere(Main, V(0, 0.56f, -0.43f), 0.06f, 5, 3);
        },
        FourLegs(0.3f, 0.18f, 0.2f, -0.22f, 0.09f, Pattern));

    private static SkinRecipe Penguin() => new("penguin", "Penguin",
        new SkinPalette(Hex("2E3A4C"), Hex("FFFFFF"), Hex("FF9A1E"), Hex("FF9A1E"), Hex("FFD23A")),
        k =>
        {
            var head = V(0, 0.95f, 0.04f);
            k.Sphere(Main, V(0, 0.5f, 0), V(0.3f, 0.42f, 0.3f), 10, 6);
            k.Sphere(Second, V(0, 0.46f, 0.1f), V(0.24f, 0.36f, 0.24f), 9, 6);
            k.Sphere(Main, head, 0.24f, 10, 6);
            // The face mask reaches 0.1 + 0.15 = 0.25 in front of the head centre, just past the
            // head's 0.24, and stays inside it at the sides, which leaves a dark hood around the
            // white face.
            k.Sphere(Second, head + V(0, -0.02f, 0.1f), V(0.17f, 0.15f, 0.15f), 8, 5);
            for (int side = -1; side <= 1; side += 2)
                k.Sphere(Pattern, head + V(side * 0.17f, -0.1f, 0.04f), V(0.04f, 0.07f, 0.06f), 5, 3);
            var beak = ModelKit.OnSurface(head, V(0.22f, 0.22f, 0.22f), 0, -10);
            k.Cone(Accent, beak, beak + V(0, -0.02f, 0.13f), 0.05f, 5);
            // A radius of 0.22 around a centre moved 0.02 forward still reaches 0.24 in front, but
            // draws the eyes in at the sides.
            Eyes(k, head + V(0, 0, 0.02f), 0.22f, 28f, 16f, 0.05f);
            Cheeks(k, head, 0.22f, 45f);
        },
        Concat(TwoLegs(0.1f, 0.11f, 0.17f), Wings(0.72f, 0.3f, 0.38f, 0.14f)))
    { Height = 1.2f };

    private static SkinRecipe BearCub() => new("bear", "Bear cub",
        new SkinPalette(Hex("9C6238"), Hex("E6C59C"), Hex("D99A78"), Hex("5E3A22"), Hex("7A4A2A")),
        k =>
        {
            var head = V(0, 0.86f, 0.33f);
            k.Sphere(Main, V(0, 0.52f, -0.02f), V(0.33f, 0.3f, 0.4f), 10, 6);
            k.Sphere(Second, V(0, 0.48f, 0.16f), V(0.22f, 0.22f, 0.22f), 7, 4);
            k.Sphere(Main, head, 0.3f, 10, 6);
            Muzzle(k, head, 0.3f, V(0.15f, 0.11f, 0.12f), -18f, Second, 0.06f);
            Eyes(k, head, 0.3f, 30f, 16f, 0.065f);
            RoundEars(k, head, 0.3f, 0.11f);
            k.Sphere(Main, V(0, 0.56f, -0.42f), 0.07f, 5, 3);
        },
        FourLegs(0.3f, 0.18f, 0.2f, -0.22f, 0.09f));

    private static SkinRecipe Foal() => new("foal", "Foal",
        new SkinPalette(Hex("B96B3A"), Hex("F0D8BA"), Hex("E8A48A"), Hex("3A2A22"), Hex("4A2E1E")),
        k =>
        {
            var head = V(0, 1.12f, 0.46f);
            k.Sphere(Main, V(0, 0.7f, -0.02f), V(0.27f, 0.26f, 0.44f), 10, 6);
            k.Tube(Main, V(0, 0.82f, 0.26f), head + V(0, -0.05f, -0.08f), 0.15f, 0.12f, 7);
            k.Sphere(Main, head, V(0.16f, 0.18f, 0.26f), 9, 6, Rx(20f));
            // The head is a long ellipsoid (0.16, 0.18, 0.26), while these helpers take a single
            // radius. So the muzzle, eyes and ears get different values, 0.23, 0.18 and 0.17, and
            // resizing the head means adjusting all three.
            Muzzle(k, head, 0.23f, V(0.12f, 0.11f, 0.11f), -28f, Second, 0f);
            if (!k.Lod) k.Box(Light, head + V(0, 0.1f, 0.12f), V(0.05f, 0.02f, 0.16f), Rx(35f));
            Eyes(k, head, 0.18f, 50f, 12f, 0.055f);
            PointedEars(k, head + V(0, 0, -0.08f), 0.17f, 0.12f, 0.055f, 30f, 0.2f);
            // Mane down the neck and a forelock, tail behind.
            for (int i = 0; i < 4; i++)
                k.Box(Pattern, V(0, 0.98f + i * 0.07f, 0.22f + i * 0.055f), V(0.08f, 0.14f, 0.09f), Rx(-30f));
        },
        Concat(FourLegs(0.46f, 0.15f, 0.24f, -0.26f, 0.065f),
            Tail("foal", V(0, 0.8f, -0.44f), k => k.Capsule(Pattern, V(0, 0, 0), V(0, -0.3f, -0.12f), 0.06f, 5), hanging: true)))
    { Height = 1.4f };

    private static SkinRecipe Cow() => new("cow", "Cow",
        new SkinPalette(Hex("FAFAF6"), Hex("FFB0B8"), Hex("FF9BAA"), Hex("3A302C"), Hex("2E2A2A"), light: Hex("F4E3B5")),
        k =>
        {
            var body = V(0, 0.62f, -0.02f);
            var head = V(0, 0.96f, 0.48f);
            k.Sphere(Main, body, V(0.38f, 0.33f, 0.52f), 10, 6);
            // Body radii less 0.02, shared by the four patches so they sit equally deep in the
            // hide. Keep it in step with the body sphere above.
            var r = V(0.36f, 0.31f, 0.5f);
            k.Sphere(Pattern, ModelKit.OnSurface(body, r, 70f, 20f), V(0.09f, 0.17f, 0.2f), 6, 4, Rz(15f));
            k.Sphere(Pattern, ModelKit.OnSurface(body, r, -120f, 15f), V(0.09f, 0.15f, 0.17f), 6, 4);
            k.Sphere(Pattern, ModelKit.OnSurface(body, r, 150f, 55f), V(0.17f, 0.09f, 0.14f), 6, 4);
            k.Sphere(Pattern, ModelKit.OnSurface(body, r, -40f, 60f), V(0.14f, 0.08f, 0.13f), 6, 4);
            // The udder spans y = 0.22 to 0.38 and the body's underside is at 0.62 - 0.33 = 0.29,
            // so only the lower 0.07 hangs out.
            k.Sphere(Accent, V(0, 0.3f, -0.12f), V(0.11f, 0.08f, 0.1f), 6, 4);
            k.Sphere(Main, head, 0.28f, 10, 6);
            k.Sphere(Pattern, ModelKit.OnSurface(head, V(0.27f, 0.27f, 0.27f), -40f, 30f), V(0.1f, 0.1f, 0.06f), 5, 3);
            Muzzle(k, head, 0.28f, V(0.2f, 0.14f, 0.13f), -20f, Second, 0f);
            if (!k.Lod)
                for (int side = -1; side <= 1; side += 2)
                    k.Sphere(Dark, ModelKit.OnSurface(head, V(0.28f, 0.28f, 0.28f), 0, -20) + V(side * 0.07f, 0.03f, 0.11f), 0.025f, 4, 3);
            Eyes(k, head, 0.28f, 34f, 14f, 0.062f);
            SideEars(k, head, 0.28f, 0.17f, 0.04f, Main, 15f);
            for (int side = -1; side <= 1; side += 2)
            {
                var root = ModelKit.OnSurface(head, V(0.26f, 0.26f, 0.26f), 45f * side, 50f);
                var mid = root + V(side * 0.1f, 0.04f, 0);
                k.Tube(Light, root, mid, 0.04f, 0.035f, 5);
                k.Cone(Light, mid, mid + V(side * 0.03f, 0.1f, 0.01f), 0.035f, 4);
            }
        },
        Concat(FourLegs(0.36f, 0.21f, 0.26f, -0.3f, 0.09f), Tail("cow", V(0, 0.8f, -0.54f), k =>
        {
            k.Capsule(Main, V(0, 0, 0), V(0, -0.35f, -0.06f), 0.03f, 4);
            k.Sphere(Pattern, V(0, -0.4f, -0.07f), 0.055f, 4, 3);
        }, hanging: true)))
    { Height = 1.3f };

    private static SkinRecipe Hedgehog() => new("hedgehog", "Hedgehog",
        new SkinPalette(Hex("7A5236"), Hex("F4D6AE"), Hex("2E2420"), Hex("E0BC92"), Hex("5A3A26"), cheek: Hex("FF9BA0")),
        k =>
        {
            var back = V(0, 0.36f, -0.06f);
            var radii = V(0.32f, 0.28f, 0.38f);
            k.Sphere(Main, back, radii, 10, 6);
            if (!k.Lod)
            {
                // Spines all over the back, pointing outward and a little backward.
                for (int ring = 0; ring < 3; ring++)
                {
                    float pitch = 15f + ring * 25f;
                    // The rings at pitch 15, 40 and 65 get 8, 6 and 4 spines, fewer as the circle
                    // around the back shrinks.
                    int count = 8 - ring * 2;
                    for (int i = 0; i < count; i++)
                    {
                        // Spreads the ring over 160 degrees, starting at yaw 100. Yaw 180 is
                        // straight back, so the face side stays free of spines. The lowest ring
                        // steps by 160 / 7, about 22.9 degrees, and ring * 7f offsets the upper
                        // rings so the spines do not line up. Math.Max guards against dividing by
                        // zero should a ring ever hold one spine.
                        float yaw = 100f + 160f * i / Math.Max(1, count - 1) + ring * 7f;
                        var root = ModelKit.OnSurface(back, radii * 0.92f, yaw, pitch);
                        // The direction is the line from the centre through the root, bent up and
                        // back by the added vector. Normalising it makes the spine exactly 0.17
                        // long, however far the root is from the centre.
                        var tipDir = Vector3.Normalize(root - back + V(0, 0.05f, -0.15f));
                        k.Cone(i % 2 == 0 ? Pattern : Main, root, root + tipDir * 0.17f, 0.06f, 4);
                    }
                }
                k.Cone(Pattern, back + V(0, 0.26f, 0), back + V(0, 0.42f, -0.06f), 0.06f, 4);
            }
            var face = V(0, 0.34f, 0.24f);
            // The face sphere stands in for a separate head, partly sunk into the front of the
            // body, and the eyes, cheeks and ears are placed from its centre.
            k.Sphere(Second, face, V(0.22f, 0.2f, 0.2f), 9, 5);
            var snout = face + V(0, -0.03f, 0.14f);
            k.Cone(Second, snout, snout + V(0, 0, 0.14f), 0.1f, 6);
            k.Sphere(Accent, snout + V(0, 0, 0.14f), 0.045f, 5, 3);
            Eyes(k, face, 0.2f, 38f, 18f, 0.055f);
            Cheeks(k, face, 0.2f, 55f);
            RoundEars(k, face, 0.2f, 0.06f, Second, 55f);
        },
        FourLegs(0.14f, 0.15f, 0.15f, -0.18f, 0.06f, Second))
    { Height = 0.8f };

    // Thousands of these share the field, so every primitive is as coarse as still reads as round.
    private static SkinRecipe MakePet() => new("pet", "Pet",
        new SkinPalette(Hex("FFD83A"), Hex("FFF0A0"), Hex("FF8A1E"), Hex("FF9A2E"), Hex("F5B82A")),
        k =>
        {
            var head = V(0, 0.72f, 0.2f);
            k.Sphere(Main, V(0, 0.42f, -0.04f), V(0.27f, 0.26f, 0.32f), 7, 4);
            k.Sphere(Main, head, 0.25f, 7, 4);
            var muzzle = ModelKit.OnSurface(head, V(0.2f, 0.2f, 0.2f), 0, -16);
            k.Sphere(Second, muzzle, V(0.11f, 0.08f, 0.08f), 6, 3);
            // With Lod set the body callback stops here, leaving the body, head and muzzle
            // spheres; the legs are passed separately. Anything that must still be visible in that
            // version has to be drawn above this line.
            if (k.Lod) return;
            k.Sphere(Accent, muzzle + V(0, 0.04f, 0.07f), V(0.045f, 0.035f, 0.03f), 4, 3);
            Eyes(k, head, 0.25f, 30f, 14f, 0.064f, Dark, shine: false);
            for (int side = -1; side <= 1; side += 2)
                k.Sphere(Pattern, ModelKit.OnSurface(head, V(0.23f, 0.23f, 0.23f), 42f * side, 50f), V(0.08f, 0.08f, 0.045f), 6, 3);
            k.Sphere(Pattern, V(0, 0.5f, -0.36f), 0.07f, 4, 3);
        },
        FourLegs(0.22f, 0.14f, 0.14f, -0.16f, 0.07f, Main, 5))
    { Height = 1f };
}
