using Herdfield.Engine.Physics;

namespace Herdfield.Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Theory]
    [InlineData(0.6f, 20f, 0)]      // a dense crowd of small bodies on the field
    [InlineData(0.6f, 20f, 40)]     // with big scenery among them
    [InlineData(0.6f, 5000f, 10)]   // stragglers far too wide apart for the dense grid
    public void Finds_exactly_the_overlapping_pairs_once(float size, float spread, int big)
    {
        // Guards against pairs lost at cell borders, reported twice, or lost when the grid changes kind.
        var rng = new Random(3);
        int n = 600 + big;
        var bounds = new ColliderBounds[n];
        var role = new byte[n];
        for (int i = 0; i < n; i++)
        {
            float w = i < 600 ? size * (0.8f + 0.4f * (float)rng.NextDouble()) : 1f + 6f * (float)rng.NextDouble();
            float d = i < 600 ? w : 0.3f + (float)rng.NextDouble();
            float reach = i % 10 == 0 ? spread : 20f; // a few stragglers far out widen the field
            float x = (float)rng.NextDouble() * reach, z = (float)rng.NextDouble() * reach, y = (float)rng.NextDouble();
            bounds[i] = new ColliderBounds { MinX = x, MaxX = x + w, MinZ = z, MaxZ = z + d, MinY = y, MaxY = y + 1f };
            role[i] = i % 7 == 0 ? (byte)1 : (byte)2;
        }
        role[5] = 0;
        const float margin = 0.03f;
        var broad = new BroadPhase();
        broad.Run(bounds, role, n, size * 1.25f + 2f * margin, margin);

        var found = new HashSet<(int, int)>();
        for (int k = 0; k < broad.Pairs.Count; k++)
        {
            var p = broad.Pairs.Items[k];
            Assert.True(p.A < p.B);
            Assert.True(found.Add((p.A, p.B)), $"pair {p.A}-{p.B} reported twice");
        }
        int expected = 0;
        for (int a = 0; a < n; a++)
        {
            for (int b = a + 1; b < n; b++)
            {
                if (role[a] == 0 || role[b] == 0 || (role[a] == 1 && role[b] == 1)) continue;
                if (!bounds[a].Overlaps(bounds[b], margin)) continue;
                expected++;
                Assert.Contains((a, b), found);
            }
        }
        Assert.Equal(expected, found.Count);
        Assert.True(expected > 50);
    }

    [Theory]
    [InlineData(20f, 0u)]      // crowds on four layers crossing each other, no two layers colliding
    [InlineData(20f, 0b0110u)] // layers 1 and 2 push each other as well
    [InlineData(5000f, 0u)]    // layer 3 spread far too wide for a dense grid of its own
    public void Finds_every_pair_that_matters_once_across_layers_and_bands(float spread3, uint collideWithOne)
    {
        // Guards against pairs lost between bands, at band borders, or when a band falls back to the hashed grid.
        var rng = new Random(5);
        const int balls = 800, smallOthers = 60, big = 30;
        int n = balls + smallOthers + big;
        var bounds = new ColliderBounds[n];
        var role = new byte[n];
        var layerBit = new uint[n];
        var collides = new uint[n];
        var bodyOf = new int[n];
        var stamp = new int[n];
        var inverseMass = new float[n + 1];
        // Each layer collides with itself and, when asked, layers 1 and 2 with each other; layer 4 with everything.
        uint Mask(int layer) => (1u << layer) | (1u << 4) | (layer == 4 ? ~0u : 0u) | ((collideWithOne >> layer & 1u) != 0 ? collideWithOne : 0u);
        for (int i = 0; i < n; i++)
        {
            int layer = i < balls ? i % 4 : 4;
            float reach = i < balls && layer == 3 && i % 5 == 0 ? spread3 : 20f;
            float w = i < balls + smallOthers ? 0.6f : 1f + 4f * (float)rng.NextDouble();
            float x = (float)rng.NextDouble() * reach, z = (float)rng.NextDouble() * reach, y = 0.05f * (float)rng.NextDouble();
            bounds[i] = new ColliderBounds { MinX = x, MaxX = x + w, MinZ = z, MaxZ = z + w, MinY = y, MaxY = y + 0.6f };
            role[i] = i < balls ? (byte)3 : i % 3 == 0 ? (byte)1 : (byte)2;
            layerBit[i] = 1u << layer;
            collides[i] = Mask(layer);
            bodyOf[i] = i < balls ? 1 + i / 2 % 300 : 0; // a few balls share a body
            stamp[i] = i + 1;
            inverseMass[Math.Min(i, n)] = 1f;
        }
        const float margin = 0.03f, ballReach = 0.09f;
        var broad = new BroadPhase
        {
            LayerBit = layerBit,
            CollidesWith = collides,
            BodyOf = bodyOf,
            Stamp = stamp,
            InverseMass = inverseMass,
            BallReach = ballReach,
        };
        broad.Run(bounds, role, n, 0.6f * 1.25f + 2f * margin, margin);

        var found = new HashSet<(int, int)>();
        void Found(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            Assert.True(found.Add(key), $"pair {key} reported twice");
        }
        for (int k = 0; k < broad.Pairs.Count; k++) Found(broad.Pairs.Items[k].A, broad.Pairs.Items[k].B);
        for (int k = 0; k < broad.BallPairs.Count; k++)
            Found(broad.Entries[broad.BallPairs.Items[k].A].Index, broad.Entries[broad.BallPairs.Items[k].B].Index);
        int needed = 0, across = 0;
        for (int a = 0; a < n; a++)
        {
            for (int b = a + 1; b < n; b++)
            {
                if ((role[a] == 1 && role[b] == 1) || (collides[a] & layerBit[b]) == 0) continue;
                bool need;
                if (role[a] == 3 && role[b] == 3)
                {
                    if (bodyOf[a] == bodyOf[b]) continue;
                    float ra = 0.3f, rb = 0.3f;
                    float dx = bounds[a].MinX - bounds[b].MinX, dy = bounds[a].MinY - bounds[b].MinY, dz = bounds[a].MinZ - bounds[b].MinZ;
                    // Touching balls at least; the dense grid also hands on ones a little further apart.
                    need = bounds[a].Overlaps(bounds[b], margin) && MathF.Sqrt(dx * dx + dy * dy + dz * dz) <= ra + rb + margin;
                }
                else
                {
                    need = bounds[a].Overlaps(bounds[b], margin);
                }
                if (!need) continue;
                needed++;
                if (layerBit[a] != layerBit[b] && role[a] == 3 && role[b] == 3) across++;
                Assert.Contains((a, b), found);
            }
        }
        Assert.True(needed > 200, $"only {needed} pairs to find");
        if (collideWithOne != 0) Assert.True(across > 10, $"only {across} pairs across layers");
    }
}
