/*
 * Collects pairs in an array that doubles when full; only the first Count items are valid, and Add
 * puts each pair in index order.
 */
namespace Herdfield.Engine.Physics;

/// <summary>The broad phase's output: pairs of collider indices, the lower index first; pooled.</summary>
internal sealed class PairList
{
    public CandidatePair[] Items = new CandidatePair[1024];
    public int Count;

    public void Reserve(int capacity)
    {
        if (Items.Length >= capacity) return;
        int n = Items.Length;
        while (n < capacity) n <<= 1;
        Array.Resize(ref Items, n);
    }

    public void Add(int a, int b)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        // Taken after the resize, which replaces the array; an earlier reference would write into
        // the old one.
        ref var p = ref Items[Count++];
        if (a < b)
        {
            p.A = a;
            p.B = b;
        }
        else
        {
            p.A = b;
            p.B = a;
        }
    }
}
