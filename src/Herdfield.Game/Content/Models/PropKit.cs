using System.Numerics;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content.Models;

/// <summary>Colour-painted primitives for props (crops, fences, trees): the colour sits on the vertices.</summary>
public sealed class PropKit
{
    public MeshBuilder B { get; } = new();

    // Recipes make their own kit; the mid-distance build is asked for around them, on the building thread.
    [ThreadStatic]
    private static bool _buildingMid;

    [ThreadStatic]
    private static float _largestCut;

    /// <summary>The mid-distance model: the same parts, round ones with fewer facets (see <see cref="ModelKit.Mid"/>).</summary>
    public bool Mid { get; } = _buildingMid;

    /// <summary>
    /// Runs a recipe with every kit it makes building the mid-distance model, and gives the radius
    /// of the biggest part drawn with fewer facets (see <see cref="ModelKit.MidDistanceFor"/>).
    /// </summary>
    public static Mesh BuildMid(Func<Mesh> recipe, out float largestCut)
    {
        _buildingMid = true;
        _largestCut = 0f;
        try
        {
            var mesh = recipe();
            largestCut = _largestCut;
            return mesh;
        }
        finally
        {
            _buildingMid = false;
        }
    }

    private int Seg(int near, float radius) => Mid ? Cut(near, ModelKit.MidSegments(near, radius), radius) : near;

    private int Rings(int near, float radius) => Mid ? Cut(near, ModelKit.MidRings(near, radius), radius) : near;

    private static int Cut(int near, int mid, float radius)
    {
        if (mid < near) _largestCut = MathF.Max(_largestCut, radius);
        return mid;
    }

    public PropKit Box(Color c, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        B.AddBox(center, size, c, rotation);
        return this;
    }

    public PropKit Sphere(Color c, Vector3 center, Vector3 radii, int segments = 8, int rings = 5, Quaternion? rotation = null)
    {
        float radius = MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z));
        B.AddSphere(center, radii, c, Seg(segments, radius), Rings(rings, radius), rotation);
        return this;
    }

    public PropKit Sphere(Color c, Vector3 center, float radius, int segments = 8, int rings = 5) =>
        Sphere(c, center, new Vector3(radius), segments, rings);

    public PropKit Tube(Color c, Vector3 from, Vector3 to, float fromRadius, float toRadius, int segments = 8)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return this;
        B.AddTube((from + to) * 0.5f, fromRadius, toRadius, len, c, Seg(segments, MathF.Max(fromRadius, toRadius)), ModelKit.AlignUp(d / len));
        return this;
    }

    public PropKit Cone(Color c, Vector3 baseCenter, Vector3 tip, float radius, int segments = 8) =>
        Tube(c, baseCenter, tip, radius, 0f, segments);

    public PropKit Capsule(Color c, Vector3 from, Vector3 to, float radius, int segments = 6)
    {
        var d = to - from;
        float len = d.Length();
        B.AddCapsule((from + to) * 0.5f, radius, len + 2f * radius, c, Seg(segments, radius), len < 1e-5f ? Quaternion.Identity : ModelKit.AlignUp(d / len));
        return this;
    }

    public PropKit Wedge(Color c, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        B.AddWedge(center, size, c, rotation);
        return this;
    }

    /// <summary>A flat disc lying on the ground (patches, pedestals).</summary>
    public PropKit Disc(Color c, Vector3 center, float radius, float height, int segments = 12) =>
        Tube(c, center, center + new Vector3(0, height, 0), radius, radius, segments);

    /// <summary>A ring of boxes around the vertical axis: an open band (a crown, a rim) without a lid.</summary>
    public PropKit Band(Color c, Vector3 center, float radius, float height, float thickness, int pieces = 12)
    {
        float w = 2f * MathF.PI * radius / pieces * 1.08f;
        for (int i = 0; i < pieces; i++)
        {
            float a = 2f * MathF.PI * i / pieces;
            var at = center + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            B.AddBox(at, new Vector3(w, height, thickness), c, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
        }
        return this;
    }

    public Mesh ToMesh(string name) => B.ToMesh(name);
}
