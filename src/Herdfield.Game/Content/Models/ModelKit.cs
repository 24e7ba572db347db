using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content.Models;

/// <summary>
/// A mesh builder for palette-painted models: each primitive is given a colour role instead of a
/// colour, written as a texture coordinate into the skin's palette. With <see cref="Lod"/> set the
/// recipes leave out small features and use fewer segments (the far-away stand-in); with
/// <see cref="Mid"/> they keep every feature with fewer segments (the mid-distance model).
/// </summary>
public sealed class ModelKit
{
    private readonly MeshBuilder _builder = new();
    private readonly List<(int Start, PaletteSlot Slot)> _runs = new();

    public ModelKit(bool lod = false, bool mid = false)
    {
        Lod = lod;
        Mid = mid && !lod;
    }

    public bool Lod { get; }

    /// <summary>
    /// The mid-distance model: the near one's parts, round ones with fewer facets. From there an
    /// animal is a few dozen pixels tall and a facet more or less does not show, while its
    /// triangles are what the software rasterizer's main thread pays for.
    /// </summary>
    public bool Mid { get; }

    /// <summary>Segments around a round primitive: fewer for the far stand-in.</summary>
    public int Seg(int near) => Lod ? Math.Max(4, near / 2 + 1) : near;

    /// <summary>Segments around a round primitive of a given radius: fewer for the mid-distance model and fewer still for the far stand-in.</summary>
    public int Seg(int near, float radius)
    {
        if (!Mid) return Seg(near);
        int n = MidSegments(near, radius);
        if (n < near) LargestCut = MathF.Max(LargestCut, radius);
        return n;
    }

    /// <summary>The radius of the biggest part the mid-distance model drew with fewer facets.</summary>
    public float LargestCut { get; private set; }

    /// <summary>Where the mid-distance model takes over.</summary>
    public const float MidDistance = 20f;

    /// <summary>
    /// Where a mid-distance model takes over: with only small parts cut from
    /// <see cref="MidDistance"/>, with a big part cut as much farther as the part is bigger, so it
    /// switches when it looks no bigger than a small part does at the switch (a tree's crown in
    /// the menu or along the hook arena stays near).
    /// </summary>
    public static float MidDistanceFor(float largestCut) => MidDistance * MathF.Max(1f, largestCut / MidBigRadius);

    /// <summary>Parts at least this wide keep their outline in the mid-distance model; smaller ones are a few pixels across.</summary>
    internal const float MidBigRadius = 0.2f;

    /// <summary>
    /// Segments of the mid-distance model. A big part loses two of many (keeping the count's parity,
    /// so it keeps its mirror symmetry) and keeps a few; a small part, a few pixels wide, needs three.
    /// </summary>
    internal static int MidSegments(int near, float radius) =>
        radius >= MidBigRadius ? (near >= 8 ? near - 2 : near) : Math.Max(3, near - 2);

    /// <summary>Rings of a sphere in the mid-distance model: a big part keeps its equator, a small one loses a ring.</summary>
    internal static int MidRings(int near, float radius) =>
        radius >= MidBigRadius ? (near >= 6 ? near - 2 : near) : Math.Max(3, near - 1);

    private int Rings(int near, float radius)
    {
        if (!Mid) return Lod ? Math.Max(3, near - 1) : near;
        int n = MidRings(near, radius);
        if (n < near) LargestCut = MathF.Max(LargestCut, radius);
        return n;
    }

    private ModelKit Mark(PaletteSlot slot)
    {
        _runs.Add((_builder.VertexCount, slot));
        return this;
    }

    public ModelKit Box(PaletteSlot slot, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        Mark(slot);
        _builder.AddBox(center, size, Color.White, rotation);
        return this;
    }

    public ModelKit Sphere(PaletteSlot slot, Vector3 center, Vector3 radii, int segments = 8, int rings = 5, Quaternion? rotation = null)
    {
        Mark(slot);
        float radius = MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z));
        _builder.AddSphere(center, radii, Color.White, Seg(segments, radius), Rings(rings, radius), rotation);
        return this;
    }

    public ModelKit Sphere(PaletteSlot slot, Vector3 center, float radius, int segments = 8, int rings = 5) =>
        Sphere(slot, center, new Vector3(radius), segments, rings);

    /// <summary>A tube from one point to another (a leg, a neck, a horn when <paramref name="toRadius"/> is 0).</summary>
    public ModelKit Tube(PaletteSlot slot, Vector3 from, Vector3 to, float fromRadius, float toRadius, int segments = 6)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return this;
        Mark(slot);
        _builder.AddTube((from + to) * 0.5f, fromRadius, toRadius, len, Color.White, Seg(segments, MathF.Max(fromRadius, toRadius)), AlignUp(d / len));
        return this;
    }

    public ModelKit Cone(PaletteSlot slot, Vector3 baseCenter, Vector3 tip, float radius, int segments = 6) =>
        Tube(slot, baseCenter, tip, radius, 0f, segments);

    public ModelKit Capsule(PaletteSlot slot, Vector3 from, Vector3 to, float radius, int segments = 6)
    {
        var d = to - from;
        float len = d.Length();
        Mark(slot);
        _builder.AddCapsule((from + to) * 0.5f, radius, len + 2f * radius, Color.White, Seg(segments, radius),
            len < 1e-5f ? Quaternion.Identity : AlignUp(d / len));
        return this;
    }

    public ModelKit Wedge(PaletteSlot slot, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        Mark(slot);
        _builder.AddWedge(center, size, Color.White, rotation);
        return this;
    }

    /// <summary>The same part on both sides: the given point and its mirror across x = 0.</summary>
    public ModelKit Pair(Action<ModelKit, float> part)
    {
        part(this, 1f);
        part(this, -1f);
        return this;
    }

    public int VertexCount => _builder.VertexCount;

    public Mesh ToMesh(string name)
    {
        var mesh = _builder.ToMesh(name);
        var uv = new Vector2[mesh.VertexCount];
        for (int r = 0; r < _runs.Count; r++)
        {
            int end = r + 1 < _runs.Count ? _runs[r + 1].Start : uv.Length;
            var at = SkinPalette.Uv(_runs[r].Slot);
            for (int i = _runs[r].Start; i < end; i++) uv[i] = at;
        }
        mesh.TexCoords = uv;
        return mesh;
    }

    /// <summary>The rotation that turns the local up axis onto a direction.</summary>
    public static Quaternion AlignUp(Vector3 dir)
    {
        var up = Vector3.UnitY;
        float dot = Vector3.Dot(up, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A point on an ellipsoid's surface: yaw from +Z toward +X, pitch up from the horizon, in degrees.</summary>
    public static Vector3 OnSurface(Vector3 center, Vector3 radii, float yaw, float pitch)
    {
        float y = yaw * MathX.Deg2Rad, p = pitch * MathX.Deg2Rad;
        var dir = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
        return center + dir * radii;
    }
}
