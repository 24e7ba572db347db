using System.Numerics;

namespace Herdfield.Engine.Physics;

// Ray casts and overlap queries, answered from the colliders' current shapes between steps or during them.
public sealed partial class PhysicsWorld
{
    // Set by Refresh when it had to work the shape out again.
    private bool _refreshed;

    /// <summary>
    /// The first collider along the ray within <paramref name="maxDistance"/>, on a layer in the mask.
    /// A collider the ray starts inside is not hit (a probe from inside its own body sees past it).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var d = direction / len;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        var end = origin + d * MathF.Min(maxDistance, 1e7f);
        var rayMin = Vector3.Min(origin, end);
        var rayMax = Vector3.Max(origin, end);
        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestNormal = default;
        uint mask = (uint)layerMask;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if ((mask & (1u << c.Object.Layer)) == 0) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            ref var s = ref Refresh(i);
            if (s.Max.X < rayMin.X || s.Min.X > rayMax.X || s.Max.Y < rayMin.Y || s.Min.Y > rayMax.Y || s.Max.Z < rayMin.Z || s.Min.Z > rayMax.Z) continue;
            if (Geometry.Ray(s, origin, d, out float t, out var n) && t <= best)
            {
                if (t == best && bestIndex >= 0) continue;
                best = t;
                bestIndex = i;
                bestNormal = n;
            }
        }
        if (bestIndex < 0) return false;
        hit = new RaycastHit(_colliders[bestIndex], origin + d * best, best, bestNormal);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider on a layer in the mask
    /// that overlaps or touches the sphere; returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = true)
    {
        results.Clear();
        var probe = new ShapeData { Kind = ShapeKind.Sphere, Center = centre, Radius = MathF.Abs(radius) };
        probe.SetRoundBounds();
        uint mask = (uint)layerMask;
        for (int i = 0; i < _colliderCount; i++)
        {
            var c = _colliders[i];
            if ((mask & (1u << c.Object.Layer)) == 0) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            ref var s = ref Refresh(i);
            if (s.Max.X < probe.Min.X || s.Min.X > probe.Max.X || s.Max.Y < probe.Min.Y || s.Min.Y > probe.Max.Y || s.Max.Z < probe.Min.Z || s.Min.Z > probe.Max.Z) continue;
            if (Geometry.Collide(probe, Vector3.Zero, s, Vector3.Zero, c.Stamp, out _, out _) >= 0f) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The collider's world shape, recomputed only when its transform or parameters changed.</summary>
    private ref ShapeData Refresh(int i)
    {
        ref var s = ref _shapes[i];
        var c = _colliders[i];
        int v = _transformOf[i].Version;
        if (s.TransformVersion != v || s.ParamVersion != c.ParamVersion)
        {
            c.ComputeShape(ref s);
            s.TransformVersion = v;
            s.ParamVersion = c.ParamVersion;
            _refreshed = true;
            // Scenery moved between steps: the next step must not take it for still.
            if (c.Body == null) _stillEpoch++;
        }
        return ref s;
    }
}
