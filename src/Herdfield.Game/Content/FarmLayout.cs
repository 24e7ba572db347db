using System.Numerics;

namespace Herdfield.Game.Content;

/// <summary>
/// Where things stand on the farm field: a square of 120 x 120 units round the origin, fenced at its
/// edges, with six vegetable gardens of four beds, a barn in the north-west corner and an open middle
/// where crowds meet.
/// </summary>
public static class FarmLayout
{
    /// <summary>Half the side of the fenced field.</summary>
    public const float Half = 60f;

    /// <summary>Garden centres; each holds a 2 x 2 block of beds.</summary>
    public static readonly Vector2[] Gardens =
    {
        new(-32f, -30f), new(0f, -40f), new(32f, -30f),
        new(-32f, 28f), new(0f, 38f), new(32f, 28f),
    };

    public const float BedSpacingX = 5f;
    public const float BedSpacingZ = 4.6f;

    /// <summary>The bed with the index: gardens in order, four beds each.</summary>
    public static Vector3 Bed(int index)
    {
        var g = Gardens[index / 4];
        int k = index % 4;
        float x = g.X + (k % 2 == 0 ? -0.5f : 0.5f) * BedSpacingX;
        float z = g.Y + (k / 2 == 0 ? -0.5f : 0.5f) * BedSpacingZ;
        return new Vector3(x, 0f, z);
    }

    /// <summary>Leader spawn points: an outer ring between the gardens and an inner ring.</summary>
    public static readonly Vector3[] Respawns =
    {
        new(-12f, 0f, -14f), new(14f, 0f, -12f), new(12f, 0f, 14f), new(-14f, 0f, 12f),
        new(-46f, 0f, 0f), new(46f, 0f, 2f), new(-18f, 0f, -24f), new(20f, 0f, -22f),
        new(-18f, 0f, 44f), new(18f, 0f, 46f), new(-46f, 0f, -46f), new(46f, 0f, -46f),
        new(-2f, 0f, 24f), new(2f, 0f, -24f),
    };

    /// <summary>The barn's place: the field's north-west corner, its doors toward the middle.</summary>
    public static readonly Vector3 Barn = new(-48f, 0f, 49f);
    public const float BarnYaw = 135f;

    /// <summary>Farmers' homes: by the barn, the gardens and the far fences.</summary>
    public static readonly Vector3[] FarmerHomes =
    {
        new(-40f, 0f, 42f), new(0f, 0f, 46f), new(42f, 0f, 36f),
        new(-42f, 0f, -38f), new(8f, 0f, -48f), new(44f, 0f, -40f),
    };

    /// <summary>
    /// Boost spawn points: a 6 x 6 grid over the field, nudged off the grid lines, less the two
    /// corner cells taken by the barn and the hay yard.
    /// </summary>
    public static Vector3[] ItemRespawns()
    {
        var points = new List<Vector3>(34);
        for (int gx = 0; gx < 6; gx++)
        {
            for (int gz = 0; gz < 6; gz++)
            {
                if ((gx == 0 && gz == 5) || (gx == 5 && gz == 5)) continue;
                float x = -45f + gx * 18f + Nudge(gx, gz) * 3f;
                float z = -45f + gz * 18f + Nudge(gz + 7, gx + 3) * 3f;
                points.Add(new Vector3(x, 0f, z));
            }
        }
        return points.ToArray();
    }

    /// <summary>A fixed pseudo-random value in [-1, 1] for a grid cell, so the layout reads as hand-placed.</summary>
    public static float Nudge(int a, int b)
    {
        uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffff) / 32767.5f - 1f;
    }
}
