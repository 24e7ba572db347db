using System.Numerics;
using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Quads (sprites, particles, lines, glyphs) written into one vertex buffer kept for the window's
/// life and drawn a run at a time, a run being the quads in a row that share a shader and a
/// texture. Raylib's own batch takes every corner through a call and draws whenever the texture,
/// the shader or a uniform changes; here a label's rim rides in its corners, so labels with
/// different rims share a draw. With <see cref="Mapped"/> the corners go straight into the
/// buffer's mapped storage (see <see cref="MappedStorage"/>), with no upload call.
/// Each frame's runs go after each other in the buffer, none written over before the next frame.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Bytes a corner takes, as the vertex array reads it: place, texture point, colour, rim colour, rim reach.</summary>
    internal const int Stride = 36;

    /// <summary>Where each attribute lies in a corner.</summary>
    internal const int UvAt = 12, ColourAt = 20, RimColourAt = 24, RimOffsetAt = 28;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    /// <summary>The most quads in one draw: its corners are numbered by 16-bit indices.</summary>
    public const int MaxRun = 16384;

    private uint _vao;
    private uint _buffer;
    private uint _indices;
    private byte* _map;
    private int _capacity;

    // The run being laid: its first quad in the buffer, its size, what it is drawn with.
    private int _start;
    private int _count;
    private Raylib_cs.Shader _shader;
    private uint _texture;
    // Where a run's corners wait for their upload when the buffer is not mapped: native, so it holds still.
    private QuadVertex* _staging;
    private int _stagingQuads;

    /// <summary>Writes into the buffer's mapped storage; set before the first quad.</summary>
    public bool Mapped { get; set; }

    /// <summary>Starts writing at the front again: the frame before has drawn all its runs.</summary>
    public void BeginFrame()
    {
        _start = 0;
        _count = 0;
    }

    /// <summary>The quads that follow are drawn with <paramref name="shader"/> and <paramref name="texture"/>; a change ends the run so far.</summary>
    public void Use(Raylib_cs.Shader shader, uint texture)
    {
        if (shader.Id == _shader.Id && texture == _texture) return;
        Flush();
        _shader = shader;
        _texture = texture;
    }

    /// <summary>
    /// Adds a quad by its corners (top left, bottom left, bottom right, top right) and its texture
    /// rectangle (v0 at the top edge), cut into the triangles Raylib's batch cuts a quad into.
    /// </summary>
    public void Add(in Vector3 tl, in Vector3 bl, in Vector3 br, in Vector3 tr, float u0, float v0, float u1, float v1,
        uint colour, uint rimColour = 0, Vector2 rimOffset = default)
    {
        if (_count == MaxRun) Flush();
        QuadVertex* q = Corners();
        q[0] = new QuadVertex { Position = tl, Uv = new Vector2(u0, v0), Colour = colour, RimColour = rimColour, RimOffset = rimOffset };
        q[1] = new QuadVertex { Position = bl, Uv = new Vector2(u0, v1), Colour = colour, RimColour = rimColour, RimOffset = rimOffset };
        q[2] = new QuadVertex { Position = br, Uv = new Vector2(u1, v1), Colour = colour, RimColour = rimColour, RimOffset = rimOffset };
        q[3] = new QuadVertex { Position = tr, Uv = new Vector2(u1, v0), Colour = colour, RimColour = rimColour, RimOffset = rimOffset };
        _count++;
    }

    /// <summary>A colour as the buffer keeps it: red in the lowest byte.</summary>
    public static uint Pack(Raylib_cs.Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    // Where the next quad's four corners go: the mapped buffer itself, or the run's staging.
    private QuadVertex* Corners()
    {
        if (_count == 0) Reserve();
        if (_map != null)
        {
            // A frame that outgrows the buffer moves to a bigger one; its runs drawn so far stay where they were read.
            if (_start + _count == _capacity) Grow();
            return (QuadVertex*)(_map + (long)(_start + _count) * 4 * Stride);
        }
        if (_start + _count == _capacity) Grow();
        if (_count == _stagingQuads)
        {
            _stagingQuads = Math.Max(64, _stagingQuads * 2);
            _staging = (QuadVertex*)NativeMemory.Realloc(_staging, (nuint)(_stagingQuads * 4 * sizeof(QuadVertex)));
        }
        return _staging + _count * 4;
    }

    /// <summary>Draws the run laid so far, in the current view and projection and GL state.</summary>
    public void Flush()
    {
        if (_count == 0) return;
        int count = _count;
        int at = _start * 4 * Stride;
        _count = 0;
        _start += count;
        if (_map == null) GlUpload.Write(_buffer, _staging, count * 4 * Stride, at);

        if (!_bound)
        {
            Rlgl.EnableVertexArray(_vao);
            Rlgl.ActiveTextureSlot(0);
            _bound = true;
        }
        if (_shader.Id != _boundShader)
        {
            Rlgl.EnableShader(_shader.Id);
            _boundShader = _shader.Id;
            SetUniforms();
        }
        if (_texture != _boundTexture)
        {
            Rlgl.EnableTexture(_texture);
            _boundTexture = _texture;
        }
        Rlgl.EnableVertexBuffer(_buffer);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, at);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, at + UvAt);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Stride, at + ColourAt);
        Rlgl.SetVertexAttribute(QuadShaders.RimColourLocation, 4, GlUnsignedByte, true, Stride, at + RimColourAt);
        Rlgl.SetVertexAttribute(QuadShaders.RimOffsetLocation, 2, GlFloat, false, Stride, at + RimOffsetAt);
        Rlgl.DrawVertexArrayElements(0, count * 6, null);
    }

    // A pass's draws follow each other with nothing drawn between: what they share stays bound
    // until End. Each shader is given its matrices once a pass: they do not change within one.
    private bool _bound;
    private uint _boundShader, _boundTexture;
    private readonly uint[] _given = new uint[4];
    private int _givenCount;

    private void SetUniforms()
    {
        for (int i = 0; i < _givenCount; i++)
            if (_given[i] == _shader.Id) return;
        if (_givenCount < _given.Length) _given[_givenCount++] = _shader.Id;
        int* locs = _shader.Locs;
        var mvp = Raylib_cs.Raymath.MatrixMultiply(
            Raylib_cs.Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)Raylib_cs.ShaderLocationIndex.MatrixMvp], mvp);
        int diffuse = locs[(int)Raylib_cs.ShaderLocationIndex.ColorDiffuse];
        if (diffuse != -1)
        {
            var white = Vector4.One;
            Rlgl.SetUniform(diffuse, &white, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
        }
    }

    /// <summary>
    /// Draws what is left and lets go of the GL state the pass's draws shared; call it before
    /// anything else draws, and before the view or projection changes.
    /// </summary>
    public void End()
    {
        Flush();
        if (!_bound) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _bound = false;
        _boundShader = _boundTexture = 0;
        _givenCount = 0;
    }

    // The buffer, its vertex array and the quads' shared indices, made at the first quad.
    private void Reserve()
    {
        if (_vao != 0) return;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        Load(1024);
        var indices = new ushort[MaxRun * 6];
        for (int i = 0; i < MaxRun; i++)
        {
            int k = i * 6, v = i * 4;
            indices[k] = (ushort)v;
            indices[k + 1] = (ushort)(v + 1);
            indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = (ushort)v;
            indices[k + 4] = (ushort)(v + 2);
            indices[k + 5] = (ushort)(v + 3);
        }
        // The vertex array keeps the index buffer bound with it.
        fixed (ushort* p = indices) _indices = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.EnableVertexBuffer(_buffer);
        foreach (uint loc in (ReadOnlySpan<uint>)[0, 1, 3, QuadShaders.RimColourLocation, QuadShaders.RimOffsetLocation])
            Rlgl.EnableVertexAttribute(loc);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void Load(int quads)
    {
        // Draws already made keep the old buffer until they have run.
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = Rlgl.LoadVertexBuffer(null, quads * 4 * Stride, true);
        _map = Mapped ? MappedStorage.Map(_buffer, quads * 4 * Stride) : null;
        _capacity = quads;
    }

    // Twice the room; the run being laid moves to the front of the new buffer.
    private void Grow()
    {
        int keep = _count * 4;
        var staged = _map != null ? new ReadOnlySpan<QuadVertex>(_map + (long)_start * 4 * Stride, keep).ToArray() : null;
        Load(_capacity * 2);
        _start = 0;
        if (_map != null) staged.AsSpan().CopyTo(new Span<QuadVertex>(_map, keep));
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        if (_indices != 0) Rlgl.UnloadVertexBuffer(_indices);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _buffer = _indices = _vao = 0;
        _map = null;
        NativeMemory.Free(_staging);
        _staging = null;
        _stagingQuads = 0;
    }
}
