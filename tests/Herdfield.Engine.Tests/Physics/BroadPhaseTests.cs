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
}
