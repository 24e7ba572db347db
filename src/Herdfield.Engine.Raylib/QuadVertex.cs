using System.Numerics;
using System.Runtime.InteropServices;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// One corner of a quad in <see cref="QuadBatch"/>: place, texture point, colour, and the rim a
/// label's glyph is drawn with (colour and reach in atlas coordinates; clear for everything else).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct QuadVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public uint Colour;
    public uint RimColour;
    public Vector2 RimOffset;
}
