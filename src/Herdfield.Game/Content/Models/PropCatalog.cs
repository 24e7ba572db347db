/*
 * Builds the meshes for the farm's crops, scenery, boosts and markers. The table pairs a name and
 * display settings with a builder method, so loading the class stores delegates and makes no
 * geometry. ModelAssets.Prop later runs the chosen builder, hands the same delegate to
 * PropKit.BuildMid for a mid-distance version, applies the recipe's scale and caches the result by
 * name. A builder starts a fresh PropKit, adds coloured primitives around the prop's own origin
 * and ends in ToMesh; AddPost and Pedestal add shared pieces to a kit their caller owns. The
 * builders keep no state between runs, which lets them be run again for the second mesh.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using static Herdfield.Game.Content.Palette;

namespace Herdfield.Game.Content.Models;

/// <summary>
/// Every prop of the farm, built from primitives and painted by vertex. Props stand on y = 0 and
/// face +Z; a unit is about one animal.
/// </summary>
public static class PropCatalog
{
    /// <summary>
    /// Names must be unique, because ModelAssets caches meshes under "prop:" plus the name and Find
    /// stops at the first match. Some names also steer behaviour: ModelFactory tests for "coin" and
    /// "crown" to give them a spinning child. Scale multiplies the finished mesh about the origin,
    /// so y = 0 stays on the ground, but Shadow goes to the blob as it stands. A scale changed from
    /// 1.5 to 3 therefore needs its Shadow doubled by hand.
    /// </summary>
    public static readonly PropRecipe[] All =
    [
        new("cabbage", "Cabbage", PropGroup.Crop, Cabbage) { Shadow = 0.8f, Scale = 1.8f },
        new("pumpkin", "Pumpkin", PropGroup.Crop, Pumpkin) { Shadow = 0.85f, Scale = 1.7f },
        new("carrot", "Carrot", PropGroup.Crop, Carrot) { Shadow = 0.6f, Scale = 1.7f },
        new("corn", "Corn", PropGroup.Crop, Corn) { Shadow = 0.6f, Scale = 1.7f },
        new("watermelon", "Watermelon", PropGroup.Crop, Watermelon) { Shadow = 0.85f, Scale = 1.6f },
        new("tomato", "Tomato", PropGroup.Crop, Tomato) { Shadow = 0.7f, Scale = 1.7f },
        new("gardenBed", "Garden bed", PropGroup.Farm, GardenBed),
        new("fence", "Fence", PropGroup.Farm, Fence),
        new("fencePost", "Fence post", PropGroup.Farm, FencePost),
        new("hayBale", "Hay bale", PropGroup.Farm, HayBale) { Shadow = 0.8f },
        new("hayRoll", "Hay roll", PropGroup.Farm, HayRoll) { Shadow = 0.8f },
        new("barn", "Barn", PropGroup.Farm, Barn),
        new("tree", "Tree", PropGroup.Nature, RoundTree) { Shadow = 1.4f },
        new("pine", "Pine", PropGroup.Nature, Pine) { Shadow = 1.1f },
        new("appleTree", "Apple tree", PropGroup.Nature, AppleTree) { Shadow = 1.4f },
        new("bush", "Bush", PropGroup.Nature, Bush) { Shadow = 1f, Scale = 1.3f },
        new("berryBush", "Berry bush", PropGroup.Nature, BerryBush) { Shadow = 1f, Scale = 1.3f },
        new("rock", "Rock", PropGroup.Nature, Rock) { Shadow = 1f, Scale = 1.5f },
        new("rocks", "Rocks", PropGroup.Nature, Rocks) { Shadow = 1.2f, Scale = 1.5f },
        new("flowers", "Flowers", PropGroup.Nature, Flowers) { Scale = 1.4f },
        new("grassPatch", "Grass patch", PropGroup.Nature, GrassPatch),
        new("dirtPatch", "Dirt patch", PropGroup.Nature, DirtPatch),
        new("boostSpeed", "Speed boost", PropGroup.Pickup, BoostSpeed) { Shadow = 0.7f, Scale = 1.35f },
        new("boostShield", "Shield boost", PropGroup.Pickup, BoostShield) { Shadow = 0.7f, Scale = 1.35f },
        new("boostCrowd", "Crowd boost", PropGroup.Pickup, BoostCrowd) { Shadow = 0.7f, Scale = 1.35f },
        new("crown", "Crown", PropGroup.Marker, Crown) { Scale = 1.6f },
        new("coin", "Coin", PropGroup.Marker, Coin) { Shadow = 0.45f, Scale = 1.5f },
        new("arrow", "Arrow", PropGroup.Marker, Arrow) { Unlit = true, Scale = 1.5f },
        new("hook", "Hook", PropGroup.Marker, Hook) { Scale = 1.6f },
        new("podium", "Podium", PropGroup.Marker, Podium),
    ];

    /// <summary>
    /// Scans the table in order with an exact, case-sensitive match, so "Barn" does not find
    /// "barn". An unknown name gives null, which the caller must handle.
    /// </summary>
    public static PropRecipe? Find(string name)
    {
        foreach (var p in All) if (p.Name == name) return p;
        return null;
    }

    /// <summary>
    /// Shortens the many coordinates below; it serves for positions, full box sizes and sphere
    /// radii alike.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Takes degrees. A positive angle turns +Z toward +X, the same sense as the yaw in
    /// ModelKit.OnSurface, so Ry(90f) carries (0, 0, 1) to (1, 0, 0).
    /// </summary>
    private static Quaternion Ry(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f);

    /// <summary>
    /// Takes degrees. A positive angle tips +Y toward +Z, so a negative one leans a part's top back
    /// and raises its front face.
    /// </summary>
    private static Quaternion Rx(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathF.PI / 180f);

    /// <summary>
    /// Takes degrees. A positive angle turns +X toward +Y, raising the right-hand end of a bar seen
    /// from the front.
    /// </summary>
    private static Quaternion Rz(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathF.PI / 180f);

    // ---- crops ----------------------------------------------------------------------------------

    private static Mesh Cabbage()
    {
        var k = new PropKit();
        // The colour is written Palette.Cabbage because the bare name means the builder method
        // inside this class. Names with no such clash, like CabbageDark, come in through the
        // static using.
        k.Sphere(Palette.Cabbage, V(0, 0.3f, 0), V(0.26f, 0.25f, 0.26f), 9, 6);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f + 15f;
            var dir = Vector3.Transform(V(0, 0, 1), Ry(a));
            // In a quaternion product the right-hand turn is applied first: the thin leaf is
            // tipped 38 degrees, then yawed to its place in the ring. Swapping the factors would
            // tip all six leaves about the same world axis. The negative tilt brings the leaf tops
            // in over the heart.
            k.Sphere(i % 2 == 0 ? CabbageDark : Palette.Cabbage, V(0, 0.24f, 0) + dir * 0.2f, V(0.22f, 0.2f, 0.06f), 7, 4,
                Ry(a) * Rx(-38f));
        }
        k.Sphere(LeafLight, V(0, 0.52f, 0), V(0.1f, 0.06f, 0.1f), 6, 4);
        return k.ToMesh("cabbage");
    }

    private static Mesh Pumpkin()
    {
        var k = new PropKit();
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            var dir = Vector3.Transform(V(0, 0, 1), Ry(a));
            // The ribs sit 0.2 out with a radius of 0.2, so they reach 0.4 from the axis and only
            // just touch it on the inside. Eight is an even count, so the two colours alternate
            // all the way round.
            k.Sphere(i % 2 == 0 ? Palette.Pumpkin : PumpkinDark, V(0, 0.3f, 0) + dir * 0.2f, V(0.2f, 0.28f, 0.2f), 7, 5, Ry(a));
        }
        // Fills the middle. The ribs thin to nothing at the axis, and without this core the
        // pumpkin would have a deep pit at its top and bottom.
        k.Sphere(Palette.Pumpkin, V(0, 0.31f, 0), V(0.34f, 0.27f, 0.34f), 9, 5);
        // Starts at 0.52, below the core's top at 0.58, so the stem's foot is buried and no gap
        // shows.
        k.Tube(Trunk, V(0, 0.52f, 0), V(0.04f, 0.7f, 0.02f), 0.055f, 0.04f, 6);
        k.Sphere(Leaf, V(0.14f, 0.58f, 0.06f), V(0.13f, 0.03f, 0.09f), 6, 3, Ry(30f) * Rz(-15f));
        return k.ToMesh("pumpkin");
    }

    private static Mesh Carrot()
    {
        var k = new PropKit();
        k.Disc(SoilDark, V(0, 0, 0), 0.28f, 0.06f, 9);
        k.Tube(Palette.Carrot, V(0, 0.04f, 0), V(0, 0.42f, 0), 0.15f, 0.17f, 8);
        k.Sphere(Palette.Carrot, V(0, 0.42f, 0), V(0.17f, 0.06f, 0.17f), 8, 4);
        // Three thin slabs make the growth rings. Their half width of 0.175 is a little more than
        // the root's radius (0.15 to 0.17), so the sides stand just proud and the corners reach
        // about 0.25. The 37 degree step keeps those corners from lining up.
        for (int i = 0; i < 3; i++)
            k.Box(Hex("E0651A"), V(0, 0.12f + i * 0.1f, 0), V(0.35f, 0.015f, 0.35f), Ry(i * 37f));
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f;
            var lean = Vector3.Transform(V(0, 0, 0.13f), Ry(a));
            // The leaves all start at 0.46, inside the cap that tops out at 0.48, and spread to
            // 0.13 from the axis at their tips.
            k.Capsule(i % 2 == 0 ? Leaf : LeafLight, V(0, 0.46f, 0), V(0, 0.8f, 0) + lean, 0.045f, 5);
        }
        return k.ToMesh("carrot");
    }

    private static Mesh Corn()
    {
        var k = new PropKit();
        k.Capsule(Palette.Corn, V(0, 0.22f, 0), V(0, 0.6f, 0), 0.15f, 8);
        // Kernel rows read as bumps on the cob.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f;
            var d = Vector3.Transform(V(0, 0, 0.13f), Ry(a));
            // Rows centred 0.13 out with a radius of 0.04 reach 0.17, which leaves 0.02 showing
            // beyond the cob's 0.15. Moving them in by that much would hide them.
            k.Capsule(Hex("FFE36A"), V(0, 0.22f, 0) + d, V(0, 0.62f, 0) + d, 0.04f, 4);
        }
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f + 20f;
            var d = Vector3.Transform(V(0, 0, 1), Ry(a));
            // The tilt is positive here, unlike the cabbage's, so the husk tops fall away from the
            // cob and leave it in view.
            k.Sphere(i % 2 == 0 ? CornHusk : LeafDark, V(0, 0.3f, 0) + d * 0.15f, V(0.1f, 0.32f, 0.04f), 6, 4, Ry(a) * Rx(20f));
        }
        k.Cone(Hex("C9A03A"), V(0, 0.74f, 0), V(0.02f, 0.9f, 0), 0.05f, 5);
        return k.ToMesh("corn");
    }

    private static Mesh Watermelon()
    {
        var k = new PropKit();
        var c = V(0, 0.27f, 0);
        var r = V(0.32f, 0.27f, 0.42f);
        k.Sphere(Palette.Watermelon, c, r, 10, 6);
        // Dark stripes along the length hug the rind.
        for (int i = 0; i < 7; i++)
        {
            float a = -90f + i * 30f;
            var q = Rz(a);
            var up = Vector3.Transform(V(0, 1, 0), q);
            // The stripes run from the +X side over the top to the -X side, leaving the underside
            // plain. Their distance uses the mean of the rind's height and width radii: (0.27 +
            // 0.32) * 0.5 * 0.9 is about 0.266. Adding the stripe's 0.06 gives 0.326, just past
            // the rind's 0.32 at the sides and clearly past its 0.27 on top. Changing the rind's
            // radii moves the stripes with it.
            k.Sphere(WatermelonStripe, c + up * (r.Y + r.X) * 0.5f * 0.9f, V(0.05f, 0.06f, 0.41f), 6, 4, q);
        }
        // A curly stem and a leaf on top.
        k.Tube(Trunk, V(0, 0.52f, -0.3f), V(0.03f, 0.62f, -0.36f), 0.03f, 0.02f, 5);
        k.Sphere(Leaf, V(0.1f, 0.55f, -0.3f), V(0.11f, 0.025f, 0.08f), 6, 3, Ry(30f));
        return k.ToMesh("watermelon");
    }

    private static Mesh Tomato()
    {
        var k = new PropKit();
        // A little staked plant with three ripe tomatoes.
        k.Tube(WoodLight, V(0.05f, 0, -0.05f), V(0.05f, 0.85f, -0.05f), 0.03f, 0.03f, 4);
        k.Sphere(LeafDark, V(0, 0.45f, 0), V(0.3f, 0.32f, 0.3f), 7, 4);
        k.Sphere(Leaf, V(0.05f, 0.7f, -0.02f), V(0.2f, 0.16f, 0.2f), 6, 4);
        // Four parallel lists read by one index, one column per tomato. The loop counts by x, so a
        // new tomato needs an entry in all four; a shorter y, z or r would throw on the index.
        ReadOnlySpan<float> x = [0.2f, -0.18f, 0.02f];
        ReadOnlySpan<float> y = [0.32f, 0.4f, 0.6f];
        ReadOnlySpan<float> z = [0.18f, 0.16f, 0.22f];
        ReadOnlySpan<float> r = [0.17f, 0.15f, 0.13f];
        for (int i = 0; i < x.Length; i++)
        {
            var at = V(x[i], y[i], z[i]);
            k.Sphere(Palette.Tomato, at, V(r[i], r[i] * 0.9f, r[i]), 8, 5);
            // A painted highlight, up and to the left on the front. Its centre is about 0.85 of
            // the tomato's radius out and its own radius is 0.22 of it, so it breaks the surface
            // by a small amount at any tomato size.
            k.Sphere(White.WithAlpha(1f), at + V(-r[i] * 0.4f, r[i] * 0.45f, r[i] * 0.6f), r[i] * 0.22f, 4, 3);
            // The cone's base, at 0.8 of the radius, is sunk below the tomato's top at 0.9, so the
            // green cap has no visible gap under it.
            k.Cone(Leaf, at + V(0, r[i] * 0.8f, 0), at + V(0, r[i] * 1.25f, 0), 0.06f, 5);
        }
        return k.ToMesh("tomato");
    }

    // ---- farm -----------------------------------------------------------------------------------

    private static Mesh GardenBed()
    {
        var k = new PropKit();
        // The soil's top is at 0.2. The furrow ridges are centred on that height, so half their
        // thickness is buried and they rise to 0.225.
        k.Box(Soil, V(0, 0.1f, 0), V(2.2f, 0.2f, 2.2f));
        // Furrows across the soil.
        for (int i = 0; i < 4; i++)
            k.Box(SoilDark, V(0, 0.2f, -0.75f + i * 0.5f), V(2.0f, 0.05f, 0.16f));
        // A plank frame with corner pegs.
        k.Box(Wood, V(0, 0.15f, 1.15f), V(2.5f, 0.3f, 0.14f));
        k.Box(Wood, V(0, 0.15f, -1.15f), V(2.5f, 0.3f, 0.14f));
        k.Box(WoodLight, V(1.15f, 0.15f, 0), V(0.14f, 0.3f, 2.2f));
        k.Box(WoodLight, V(-1.15f, 0.15f, 0), V(0.14f, 0.3f, 2.2f));
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                k.Box(WoodDark, V(x * 1.18f, 0.2f, z * 1.18f), V(0.2f, 0.4f, 0.2f));
        // Sprouts in the furrows make an empty bed look cared for.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
            {
                // The z formula matches the furrows', so the sprouts stay on the ridges; change
                // both together. Odd rows shift by 0.2, giving x from -0.5 to 0.9 instead of -0.7
                // to 0.7, still inside the ridge's half length of 1.0. The foot at 0.22 is just
                // under the ridge top.
                var at = V(-0.7f + j * 0.7f + (i % 2) * 0.2f, 0.22f, -0.75f + i * 0.5f);
                k.Cone(LeafLight, at, at + V(0.04f, 0.14f, 0), 0.04f, 4);
                k.Cone(Leaf, at, at + V(-0.04f, 0.12f, 0.02f), 0.035f, 4);
            }
        return k.ToMesh("gardenBed");
    }

    private static Mesh Fence()
    {
        var k = new PropKit();
        // Posts stand at x = -1 and 1, so panels placed 2 units apart in a row put their end posts
        // on the same spot. The 2.1 long rails end inside the posts.
        for (int i = -1; i <= 1; i += 2) AddPost(k, V(i * 1f, 0, 0));
        k.Box(WoodLight, V(0, 0.62f, 0), V(2.1f, 0.14f, 0.07f));
        k.Box(WoodLight, V(0, 0.32f, 0), V(2.1f, 0.14f, 0.07f));
        // The brace climbs about 0.24 either side of its middle, enough to cross both rails. Moved
        // 0.02 forward, its front lies at 0.045 against the rails' 0.035, so the faces do not
        // share a plane.
        k.Box(Wood, V(0, 0.47f, 0.02f), V(2.0f, 0.1f, 0.05f), Rz(14f));
        return k.ToMesh("fence");
    }

    private static Mesh FencePost()
    {
        var k = new PropKit();
        AddPost(k, Vector3.Zero);
        return k.ToMesh("fencePost");
    }

    /// <summary>
    /// Adds a post to the caller's kit with its foot at the given point. The cap is centred at 0.86
    /// and 0.12 high, so it begins exactly where the 0.8 post ends; a new post height means moving
    /// the cap too.
    /// </summary>
    private static void AddPost(PropKit k, Vector3 at)
    {
        k.Box(Wood, at + V(0, 0.4f, 0), V(0.16f, 0.8f, 0.16f));
        k.Wedge(WoodDark, at + V(0, 0.86f, 0), V(0.16f, 0.12f, 0.16f));
    }

    private static Mesh HayBale()
    {
        var k = new PropKit();
        k.Box(Hay, V(0, 0.35f, 0), V(1.2f, 0.7f, 0.8f));
        // The straps are 0.02 larger than the bale in height and depth, so 0.01 shows on those
        // sides. At equal sizes the faces would coincide and the two colours would fight.
        k.Box(HayDark, V(-0.32f, 0.35f, 0), V(0.06f, 0.72f, 0.82f));
        k.Box(HayDark, V(0.32f, 0.35f, 0), V(0.06f, 0.72f, 0.82f));
        // Straws poking out of the top.
        for (int i = 0; i < 6; i++)
        {
            var at = V(-0.45f + i * 0.18f, 0.7f, -0.2f + (i % 3) * 0.2f);
            // The straws are centred on the bale's top, so half of each is buried. Their tilt runs
            // from -30 to 30 degrees in steps of 12, and the remainder of i by 3 spreads them over
            // three rows.
            k.Box(Hex("FFE08A"), at, V(0.03f, 0.1f, 0.03f), Rz(-30f + i * 12f));
        }
        return k.ToMesh("hayBale");
    }

    private static Mesh HayRoll()
    {
        var k = new PropKit();
        // Lays the cylinders along X. Going inward, each narrower core is 0.03 longer than the
        // last, so its ends stand out by 0.015 and read as the rings of the roll; the last
        // cylinder is a short, slightly wider strap round the middle.
        var axis = Rz(90f);
        k.B.AddCylinder(V(0, 0.55f, 0), 0.55f, 1.0f, Hay, 12, axis);
        k.B.AddCylinder(V(0, 0.55f, 0), 0.4f, 1.03f, HayDark, 10, axis);
        k.B.AddCylinder(V(0, 0.55f, 0), 0.22f, 1.06f, Hay, 8, axis);
        k.B.AddCylinder(V(0, 0.55f, 0), 0.56f, 0.08f, HayDark, 12, axis);
        return k.ToMesh("hayRoll");
    }

    private static Mesh Barn()
    {
        var k = new PropKit();
        const float w = 5f, h = 3.2f, d = 6f;
        k.Box(BarnRed, V(0, h / 2f, 0), V(w, h, d));
        // The quarter turn swaps the footprint's axes, which is why depth is given first: 6 by 5
        // becomes 5 wide and 6 deep, matching the walls. The wedge runs from the wall tops at 3.2
        // up to 5.0.
        k.Wedge(BarnRed, V(0, h + 0.9f, 0), V(d, 1.8f, w), Ry(90f));
        // Roof panels overhang the walls.
        float slope = MathF.Atan2(1.8f, w / 2f) * 180f / MathF.PI;
        // The panel length is the roof's slanted side plus 0.4: the root of 1.8 squared and 2.5
        // squared is about 3.08, giving 3.48. As the panel is centred on the slope, 0.2 goes past
        // each end. The 1.8 is the wedge's height and must change with it here and in the slope
        // angle.
        float len = MathF.Sqrt(1.8f * 1.8f + w * w / 4f) + 0.4f;
        for (int s = -1; s <= 1; s += 2)
            k.Box(Palette.Roof, V(s * w / 4f, h + 0.95f, 0), V(len, 0.14f, d + 0.5f), Rz(-s * slope));
        k.Box(Trim, V(0, h + 1.86f, 0), V(0.2f, 0.16f, d + 0.55f));
        // Front: white trim, a big double door with the X braces, a loft window.
        float fz = d / 2f + 0.02f;
        // The front is built in thin layers, and depth decides what shows. The wall ends at z =
        // 3.0, this trim at 3.06, the door at 3.05, the door's bars at 3.08 and its braces at
        // 3.095. Two overlapping pieces of different colours need different front depths.
        k.Box(Trim, V(0, 0.06f, fz), V(w + 0.1f, 0.12f, 0.08f));
        k.Box(Trim, V(-w / 2f, h / 2f, fz), V(0.16f, h, 0.08f));
        k.Box(Trim, V(w / 2f, h / 2f, fz), V(0.16f, h, 0.08f));
        k.Box(Trim, V(0, h, fz), V(w, 0.16f, 0.08f));
        k.Box(BarnRedDark, V(0, 1.2f, fz), V(2.4f, 2.4f, 0.06f));
        k.Box(Trim, V(0, 1.2f, fz + 0.03f), V(2.5f, 0.14f, 0.06f));
        k.Box(Trim, V(0, 2.4f, fz + 0.03f), V(2.5f, 0.14f, 0.06f));
        k.Box(Trim, V(-1.2f, 1.2f, fz + 0.03f), V(0.14f, 2.4f, 0.06f));
        k.Box(Trim, V(1.2f, 1.2f, fz + 0.03f), V(0.14f, 2.4f, 0.06f));
        k.Box(Trim, V(0, 1.2f, fz + 0.03f), V(0.12f, 2.4f, 0.06f));
        // The angle of a door leaf's diagonal, 2.4 high by 1.2 wide, about 63 degrees. The braces
        // are 2.6 long against a diagonal of 2.68, so they stop just short of the corners.
        float diag = MathF.Atan2(2.4f, 1.2f) * 180f / MathF.PI;
        for (int s = -1; s <= 1; s += 2)
        {
            k.Box(Trim, V(s * 0.6f, 1.2f, fz + 0.05f), V(2.6f, 0.12f, 0.05f), Rz(diag));
            k.Box(Trim, V(s * 0.6f, 1.2f, fz + 0.05f), V(2.6f, 0.12f, 0.05f), Rz(-diag));
        }
        k.Box(Trim, V(0, h + 0.6f, fz), V(1.1f, 0.9f, 0.06f));
        k.Box(Hex("5B3A2A"), V(0, h + 0.6f, fz + 0.02f), V(0.9f, 0.7f, 0.06f));
        // The hay fills the lower part of the loft opening, from 0.275 to 0.625 above the wall
        // tops, and leaves the dark upper part in view.
        k.Box(Hay, V(0, h + 0.45f, fz + 0.04f), V(0.85f, 0.35f, 0.06f));
        // Side windows.
        for (int s = -1; s <= 1; s += 2)
            for (int i = -1; i <= 1; i += 2)
            {
                k.Box(Trim, V(s * (w / 2f + 0.02f), 1.9f, i * 1.5f), V(0.06f, 0.9f, 0.9f));
                // The pane is set 0.02 farther out than its larger frame, so the frame shows only
                // as a border. Multiplying the whole offset by s mirrors it on the opposite wall.
                k.Box(Hex("FFE7A0"), V(s * (w / 2f + 0.04f), 1.9f, i * 1.5f), V(0.06f, 0.7f, 0.7f));
            }
        // A couple of bales by the door.
        k.Box(Hay, V(-2.0f, 0.3f, fz + 0.6f), V(1.0f, 0.6f, 0.7f));
        // These bales reach to about z = 3.98, well past the walls at 3.0, so the barn's mesh
        // extends farther in front of its origin than behind it.
        k.Box(HayDark, V(-2.0f, 0.3f, fz + 0.6f), V(0.06f, 0.62f, 0.72f));
        k.Box(Hay, V(-1.9f, 0.9f, fz + 0.55f), V(0.9f, 0.55f, 0.65f), Ry(10f));
        return k.ToMesh("barn");
    }

    // ---- nature ---------------------------------------------------------------------------------

    private static Mesh RoundTree()
    {
        var k = new PropKit();
        k.Tube(Trunk, V(0, 0, 0), V(0, 1.7f, 0), 0.26f, 0.18f, 7);
        k.Tube(Trunk, V(0, 1.2f, 0), V(0.5f, 1.8f, 0.1f), 0.1f, 0.06f, 5);
        // The main crown reaches down to 1.2, which hides the trunk's top at 1.7 and the end of
        // the side branch at 1.8. Raising the crown would expose them.
        k.Sphere(LeafDark, V(0, 2.2f, 0), V(1.25f, 1.0f, 1.25f), 9, 6);
        k.Sphere(Leaf, V(0.5f, 2.7f, 0.3f), 0.8f, 8, 5);
        k.Sphere(Leaf, V(-0.55f, 2.45f, -0.2f), 0.75f, 8, 5);
        k.Sphere(LeafLight, V(0.05f, 3.15f, -0.05f), 0.62f, 8, 5);
        return k.ToMesh("tree");
    }

    private static Mesh Pine()
    {
        var k = new PropKit();
        k.Tube(Trunk, V(0, 0, 0), V(0, 1.0f, 0), 0.22f, 0.18f, 6);
        // The three tiers overlap: each of the upper cones starts below the tip of the one beneath
        // and is wider there. At y = 1.7 this cone has narrowed to 0.6 while the next starts at
        // 0.95, which makes the stepped edge.
        k.Cone(LeafDark, V(0, 0.8f, 0), V(0, 2.6f, 0), 1.2f, 8);
        k.Cone(Leaf, V(0, 1.7f, 0), V(0, 3.4f, 0), 0.95f, 8);
        k.Cone(LeafLight, V(0, 2.6f, 0), V(0, 4.1f, 0), 0.65f, 8);
        return k.ToMesh("pine");
    }

    private static Mesh AppleTree()
    {
        var k = new PropKit();
        k.Tube(Trunk, V(0, 0, 0), V(0, 1.5f, 0), 0.24f, 0.17f, 7);
        k.Sphere(Leaf, V(0, 2.3f, 0), V(1.35f, 1.1f, 1.35f), 10, 6);
        k.Sphere(LeafLight, V(-0.3f, 2.9f, 0.2f), 0.7f, 8, 5);
        ReadOnlySpan<float> yaw = [10f, 60f, 115f, 170f, 220f, 275f, 320f, 35f, 145f, 250f];
        for (int i = 0; i < yaw.Length; i++)
        {
            // The first seven yaws form a low ring at 5 degrees and the last three a higher one at
            // 40, so where a yaw stands in the list sets its height. The ellipsoid is 0.02 larger
            // than the crown, which leaves the apples about half sunk in the leaves.
            var at = ModelKit.OnSurface(V(0, 2.3f, 0), V(1.37f, 1.12f, 1.37f), yaw[i], i < 7 ? 5f : 40f);
            k.Sphere(Berry, at, 0.13f, 6, 4);
        }
        // A fallen apple beside the trunk; its centre at 0.1 is less than its radius, so it sinks
        // 0.03 into the ground.
        k.Sphere(Berry, V(0.6f, 0.1f, 0.7f), 0.13f, 6, 4);
        return k.ToMesh("appleTree");
    }

    private static Mesh Bush()
    {
        var k = new PropKit();
        k.Sphere(LeafDark, V(0, 0.4f, 0), V(0.7f, 0.5f, 0.6f), 8, 5);
        k.Sphere(Leaf, V(0.35f, 0.55f, 0.15f), 0.42f, 7, 5);
        k.Sphere(Leaf, V(-0.35f, 0.5f, 0.1f), 0.4f, 7, 5);
        k.Sphere(LeafLight, V(0, 0.75f, -0.05f), 0.33f, 7, 4);
        // Odd and even steps set both colour and height: three flowers of one colour at 25 degrees
        // of pitch and two white ones at 45, spaced 70 degrees apart in yaw.
        for (int i = 0; i < 5; i++)
            k.Sphere(i % 2 == 0 ? Blossom : White, ModelKit.OnSurface(V(0, 0.45f, 0), V(0.72f, 0.55f, 0.62f), i * 70f - 20f, 25f + (i % 2) * 20f), 0.08f, 5, 3);
        return k.ToMesh("bush");
    }

    private static Mesh BerryBush()
    {
        var k = new PropKit();
        k.Sphere(Leaf, V(0, 0.45f, 0), V(0.6f, 0.5f, 0.6f), 8, 5);
        k.Sphere(LeafDark, V(0.3f, 0.35f, -0.2f), 0.38f, 7, 4);
        // The index by threes picks the pitch, 15, 33 or 51 degrees, and the colour too, so the
        // differently coloured berries are the ones in the lowest tier. Reordering the yaws moves
        // them.
        ReadOnlySpan<float> yaw = [0f, 50f, 100f, 150f, 200f, 250f, 300f, 330f];
        for (int i = 0; i < yaw.Length; i++)
            k.Sphere(i % 3 == 0 ? Hex("5A4FD8") : Berry, ModelKit.OnSurface(V(0, 0.45f, 0), V(0.62f, 0.52f, 0.62f), yaw[i], 15f + (i % 3) * 18f), 0.075f, 5, 3);
        return k.ToMesh("berryBush");
    }

    private static Mesh Rock()
    {
        var k = new PropKit();
        // The stone's half height of 0.38 exceeds its centre's 0.3, so its base lies below the
        // ground and it looks settled. Low segment counts keep the facets coarse.
        k.Sphere(Stone, V(0, 0.3f, 0), V(0.55f, 0.38f, 0.45f), 6, 4, Ry(20f));
        k.Sphere(StoneDark, V(0.25f, 0.15f, 0.2f), V(0.3f, 0.22f, 0.28f), 5, 3, Ry(-30f));
        k.Sphere(Hex("C4C1BA"), V(-0.1f, 0.5f, -0.05f), V(0.25f, 0.12f, 0.2f), 5, 3);
        return k.ToMesh("rock");
    }

    private static Mesh Rocks()
    {
        var k = new PropKit();
        k.Sphere(Stone, V(-0.35f, 0.2f, 0), V(0.42f, 0.3f, 0.36f), 6, 4, Ry(40f));
        k.Sphere(StoneDark, V(0.35f, 0.14f, 0.15f), V(0.3f, 0.22f, 0.26f), 5, 3);
        k.Sphere(Hex("C4C1BA"), V(0.1f, 0.1f, -0.35f), V(0.2f, 0.14f, 0.18f), 5, 3);
        k.Sphere(LeafLight, V(0.05f, 0.03f, 0.3f), V(0.18f, 0.05f, 0.12f), 5, 3);
        return k.ToMesh("rocks");
    }

    private static Mesh Flowers()
    {
        var k = new PropKit();
        k.Disc(GrassLight, V(0, 0, 0), 0.6f, 0.03f, 10);
        ReadOnlySpan<float> x = [-0.3f, 0.1f, 0.35f, -0.1f, 0.25f, -0.35f];
        ReadOnlySpan<float> z = [0.2f, 0.35f, -0.1f, -0.3f, 0.15f, -0.15f];
        // Six colours to match the six x and z entries; the loop counts by x, so the three lists
        // must grow together. Stem heights cycle through 0.22, 0.28 and 0.34.
        var petals = new[] { Blossom, Gold, White, Hex("B07CFF"), Blossom, Gold };
        for (int i = 0; i < x.Length; i++)
        {
            var at = V(x[i], 0, z[i]);
            float h = 0.22f + (i % 3) * 0.06f;
            k.Tube(Leaf, at, at + V(0, h, 0), 0.02f, 0.02f, 4);
            k.Sphere(petals[i], at + V(0, h, 0), V(0.09f, 0.04f, 0.09f), 6, 3);
            k.Sphere(Gold, at + V(0, h + 0.03f, 0), 0.035f, 4, 3);
        }
        return k.ToMesh("flowers");
    }

    private static Mesh GrassPatch()
    {
        var k = new PropKit();
        k.Disc(GrassDark, V(0, 0, 0), 1f, 0.02f, 10);
        for (int i = 0; i < 9; i++)
        {
            float a = i * 40f;
            // Nine steps of 40 degrees close the circle, while the distance cycles through 0.3,
            // 0.5 and 0.7. Each distance thus gets three blades 120 degrees apart, all within the
            // disc's radius of 1.
            var at = Vector3.Transform(V(0, 0, 0.3f + (i % 3) * 0.2f), Ry(a));
            k.Cone(i % 2 == 0 ? GrassLight : Leaf, at, at + V(0.03f, 0.22f, 0), 0.05f, 3);
        }
        return k.ToMesh("grassPatch");
    }

    private static Mesh DirtPatch()
    {
        var k = new PropKit();
        k.Disc(Palette.Path, V(0, 0, 0), 1f, 0.02f, 10);
        k.Sphere(Hex("C9A46C"), V(0.3f, 0.02f, 0.2f), V(0.12f, 0.04f, 0.1f), 5, 3);
        k.Sphere(Hex("C9A46C"), V(-0.35f, 0.02f, -0.25f), V(0.09f, 0.03f, 0.08f), 5, 3);
        return k.ToMesh("dirtPatch");
    }

    // ---- pickups --------------------------------------------------------------------------------

    // A glowing pedestal ring under each boost makes pickups pop out of the field.
    private static void Pedestal(PropKit k, Color colour)
    {
        k.Disc(colour.Shade(0.8f), V(0, 0, 0), 0.5f, 0.06f, 14);
        // The paler, narrower disc starts at 0.06, the thickness of the one below, so the darker
        // one stays visible as a rim. Both tones derive from the boost's own colour.
        k.Disc(Color.Lerp(colour, White, 0.55f), V(0, 0.06f, 0), 0.38f, 0.03f, 14);
    }

    private static Mesh BoostSpeed()
    {
        var k = new PropKit();
        Pedestal(k, SpeedBlue);
        var c = SpeedBlue;
        var light = Color.Lerp(SpeedBlue, White, 0.5f);
        // A round blue badge with gold chevrons, leaning back toward the camera like the shield.
        var face = new PropKit();
        face.Sphere(light, V(0, 0, 0), V(0.38f, 0.38f, 0.08f), 12, 6);
        face.Sphere(c, V(0, 0, 0.02f), V(0.31f, 0.31f, 0.08f), 12, 6);
        // Two chevrons pointing ahead: "faster".
        for (int i = 0; i < 2; i++)
        {
            // The chevrons sit at heights 0.1 and -0.09. Their two bars slope down and away from
            // the middle, and each inner end passes x = 0 by a little under 0.01, so the bars meet
            // in a point without a gap.
            float y = 0.1f - i * 0.19f;
            for (int sgn = -1; sgn <= 1; sgn += 2)
                face.Box(Gold, V(sgn * 0.075f, y, 0.1f), V(0.21f, 0.08f, 0.08f), Rz(sgn * -38f));
        }
        // The badge is made upright around its own origin in a second kit, then tilted and lifted
        // as one piece, so its parts need no tilt of their own. ModelFactory turns boosts by 180
        // degrees to bring this +Z face toward the match camera.
        k.B.AddMesh(face.ToMesh("speedFace"), V(0, 0.92f, 0), Rx(-35f), Vector3.One);
        return k.ToMesh("boostSpeed");
    }

    private static Mesh BoostShield()
    {
        var k = new PropKit();
        Pedestal(k, ShieldViolet);
        var face = new PropKit();
        face.Sphere(Gold, V(0, 0, 0), V(0.38f, 0.44f, 0.09f), 10, 6);
        face.Sphere(ShieldViolet, V(0, 0.01f, 0.03f), V(0.31f, 0.37f, 0.09f), 10, 6);
        face.Cone(Gold, V(0, -0.33f, 0), V(0, -0.49f, 0), 0.14f, 4);
        // A star on its face.
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f;
            var dir = Vector3.Transform(V(0, 1, 0), Rz(a));
            // Five thin cones share a base at the plate's middle and point outward, the first
            // straight up. That base, at z = 0.11, is just under the plate's front at 0.12; the
            // cones' 0.06 thickness is what lifts the star into view.
            face.Cone(Gold, V(0, 0.03f, 0.11f), V(0, 0.03f, 0.11f) + dir * 0.17f, 0.06f, 3);
        }
        // Leaning back, so the camera above sees the face and not the rim.
        k.B.AddMesh(face.ToMesh("shieldFace"), V(0, 0.95f, 0), Rx(-35f), Vector3.One);
        return k.ToMesh("boostShield");
    }

    private static Mesh BoostCrowd()
    {
        var k = new PropKit();
        Pedestal(k, CrowdPink);
        // Three little heads in a huddle, the crowd it brings.
        ReadOnlySpan<float> x = [-0.22f, 0.22f, 0f];
        // The upper head's centre is about 0.375 from either lower one, less than two radii of
        // 0.2, so it presses into both and the huddle holds together.
        ReadOnlySpan<float> y = [0.72f, 0.72f, 1.02f];
        ReadOnlySpan<float> z = [0f, 0f, -0.05f];
        var cols = new[] { Hex("FFD83A"), Hex("FFB3C1"), Hex("FBF7EE") };
        for (int i = 0; i < 3; i++)
        {
            var at = V(x[i], y[i], z[i]);
            k.Sphere(cols[i], at, 0.2f, 8, 5);
            for (int s = -1; s <= 1; s += 2)
            {
                // The ear's offset is exactly 0.2 long, the head's radius, so it is centred on the
                // surface with half showing. The eyes, at about 0.195, stand out by 0.03.
                k.Sphere(cols[i], at + V(s * 0.12f, 0.16f, 0), 0.07f, 5, 3);
                k.Sphere(Eye, at + V(s * 0.07f, 0.03f, 0.18f), 0.035f, 4, 3);
            }
        }
        // Two crossed bars make a plus sign. Its lower end at 1.27 just clears the top head's
        // ears, which reach 1.25, so raising that head means raising the sign.
        k.Box(CrowdPink, V(0, 1.42f, 0), V(0.3f, 0.09f, 0.09f));
        k.Box(CrowdPink, V(0, 1.42f, 0), V(0.09f, 0.3f, 0.09f));
        return k.ToMesh("boostCrowd");
    }

    // ---- markers --------------------------------------------------------------------------------

    private static Mesh Crown()
    {
        var k = new PropKit();
        k.Band(Gold, V(0, 0.1f, 0), 0.3f, 0.2f, 0.05f, 14);
        k.Band(GoldDark, V(0, 0.015f, 0), 0.31f, 0.05f, 0.06f, 14);
        for (int i = 0; i < 5; i++)
        {
            // In radians, since it feeds Sin and Cos directly and not Ry, which takes degrees. The
            // sine goes to x and the cosine to z, so the angle still runs from +Z toward +X.
            float a = i * 72f * MathF.PI / 180f;
            var at = V(MathF.Sin(a) * 0.3f, 0.2f, MathF.Cos(a) * 0.3f);
            k.Cone(Gold, at, at + V(0, 0.22f, 0), 0.09f, 4);
            // The pearl is centred 0.02 above the spike's tip with a radius of 0.04, so it
            // swallows the point.
            k.Sphere(White, at + V(0, 0.24f, 0), 0.04f, 4, 3);
            var gem = V(MathF.Sin(a) * 0.33f, 0.1f, MathF.Cos(a) * 0.33f);
            k.Sphere(i % 2 == 0 ? Berry : SpeedBlue, gem, 0.05f, 5, 3);
        }
        return k.ToMesh("crown");
    }

    private static Mesh Coin()
    {
        var k = new PropKit();
        // Stands the coin on edge with its faces toward +Z and -Z. The rim, inner disc and bar are
        // 0.08, 0.1 and 0.12 thick, so each shows 0.01 in front of the last on both faces. The
        // lower edge floats 0.05 above the ground.
        var face = Rx(90f);
        k.B.AddCylinder(V(0, 0.35f, 0), 0.3f, 0.08f, GoldDark, 14, face);
        k.B.AddCylinder(V(0, 0.35f, 0), 0.23f, 0.1f, Gold, 14, face);
        k.Box(GoldDark, V(0, 0.35f, 0), V(0.07f, 0.26f, 0.12f));
        return k.ToMesh("coin");
    }

    private static Mesh Arrow()
    {
        var k = new PropKit();
        // A flat arrow lying on the ground, pointing +Z.
        k.Box(White, V(0, 0.03f, -0.15f), V(0.28f, 0.06f, 0.6f));
        // A three-sided tube narrowing to nothing over a height of 0.06 gives a nearly flat
        // triangle for the head. The yaw sets which way its corners point; Rz(0f) adds no turn.
        k.B.AddTube(V(0, 0.03f, 0.3f), 0.36f, 0f, 0.06f, White, 3, Ry(-90f) * Rz(0f));
        return k.ToMesh("arrow");
    }

    // The round wooden stage a skin stands on in the menu.
    private static Mesh Podium()
    {
        var k = new PropKit();
        // The discs are stacked by hand: each height is the sum of the thicknesses below it, 0.14
        // and then 0.26, for a top at 0.28. Changing one thickness means moving the discs above
        // it.
        k.Disc(WoodDark, V(0, 0, 0), 0.95f, 0.14f, 16);
        k.Disc(Wood, V(0, 0.14f, 0), 0.85f, 0.12f, 16);
        k.Disc(Hex("FFE9A8"), V(0, 0.26f, 0), 0.7f, 0.02f, 16);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * MathF.PI / 180f;
            k.Sphere(Gold, V(MathF.Sin(a) * 0.9f, 0.07f, MathF.Cos(a) * 0.9f), 0.05f, 5, 3);
        }
        return k.ToMesh("podium");
    }

    private static Mesh Hook()
    {
        var k = new PropKit();
        var metal = Hex("B8C2CC");
        var dark = Hex("7C8794");
        // The shaft runs from the origin toward +Z, so the object's pivot is at the hook's rear
        // end, under the dark ball, and not at its middle.
        k.Tube(metal, V(0, 0.2f, 0), V(0, 0.2f, 0.5f), 0.06f, 0.06f, 6);
        k.Sphere(dark, V(0, 0.2f, 0), 0.1f, 6, 4);
        // Two barbs curling back from the tip.
        for (int s = -1; s <= 1; s += 2)
        {
            k.Tube(metal, V(0, 0.2f, 0.5f), V(s * 0.22f, 0.2f, 0.42f), 0.05f, 0.04f, 5);
            // Starts where the first barb piece ends and is slightly thicker there, 0.05 against
            // 0.04, so it covers the joint as the barb turns back toward the shaft's rear.
            k.Cone(metal, V(s * 0.22f, 0.2f, 0.42f), V(s * 0.2f, 0.2f, 0.24f), 0.05f, 4);
        }
        k.Cone(dark, V(0, 0.2f, 0.5f), V(0, 0.2f, 0.68f), 0.07f, 5);
        return k.ToMesh("hook");
    }
}
