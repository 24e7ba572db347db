/*
 * Checks that QuadVertex matches the offsets and stride QuadBatch declares, and that packed
 * colours have the byte order the vertex array expects.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Herdfield.Engine.Raylib;

namespace Herdfield.Game.Tests.Content;

/// <summary>The quad batch's corners as the vertex array reads them, worked out without a window.</summary>
public class QuadBatchTests
{
    [Fact]
    public void A_corner_is_laid_out_where_the_vertex_array_reads_each_attribute()
    {
        // Marshal measures the marshalled layout and Unsafe the one in managed memory. Both must
        // equal the stride, as the offsets below come from Marshal alone.
        Assert.Equal(QuadBatch.Stride, Marshal.SizeOf<QuadVertex>());
        Assert.Equal(QuadBatch.Stride, Unsafe.SizeOf<QuadVertex>());
        Assert.Equal(0, (int)Marshal.OffsetOf<QuadVertex>(nameof(QuadVertex.Position)));
        Assert.Equal(QuadBatch.UvAt, (int)Marshal.OffsetOf<QuadVertex>(nameof(QuadVertex.Uv)));
        Assert.Equal(QuadBatch.ColourAt, (int)Marshal.OffsetOf<QuadVertex>(nameof(QuadVertex.Colour)));
        Assert.Equal(QuadBatch.RimColourAt, (int)Marshal.OffsetOf<QuadVertex>(nameof(QuadVertex.RimColour)));
        Assert.Equal(QuadBatch.RimOffsetAt, (int)Marshal.OffsetOf<QuadVertex>(nameof(QuadVertex.RimOffset)));
    }

    [Fact]
    public void A_packed_colour_lies_in_memory_red_first_as_normalised_bytes_are_read()
    {
        uint packed = QuadBatch.Pack(new Raylib_cs.Color(10, 20, 30, 40));
        var bytes = BitConverter.GetBytes(packed);
        // Puts the lowest byte first on any machine, so red must sit in the lowest eight bits: the
        // packed value here is 0x281E140A.
        if (!BitConverter.IsLittleEndian) Array.Reverse(bytes);
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, bytes);
    }
}
