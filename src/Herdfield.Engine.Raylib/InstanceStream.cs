using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Instanced draws whose transforms go into one buffer kept for the window's life, each draw's
/// after the last one's. Raylib's own instanced draw makes a buffer per call and deletes it after,
/// and a threaded GL front end has the caller wait for every queued call at each new buffer. With
/// <see cref="Mapped"/> the transforms are written into the buffer's mapped storage, with no upload call.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int Matrix = 64;

    private uint _buffer;
    private int _capacity;
    private int _used;
    private Matrix4x4[] _staging = new Matrix4x4[256];
    private byte* _map;

    /// <summary>Writes into the buffer's mapped storage (see <see cref="MappedStorage"/>); set before the first draw.</summary>
    public bool Mapped { get; set; }

    /// <summary>Starts writing at the front again: the draws of the frame before have taken their transforms.</summary>
    public void BeginFrame() => _used = 0;

    /// <summary>
    /// Draws <paramref name="count"/> instances of an uploaded mesh, as Raylib's instanced draw
    /// does: the material's colour, maps and the current view and projection; the transforms are
    /// column-layout (translation in M14, M24, M34) and reach the shader at
    /// <paramref name="attribute"/> (a mat4, four locations).
    /// </summary>
    public void Draw(in Raylib_cs.Mesh mesh, in Raylib_cs.Material material, Matrix4x4[] transforms, int count, int attribute)
    {
        if (count <= 0 || attribute < 0) return;
        int bytes = count * Matrix;
        Reserve(bytes);
        int at = _used;
        _used += bytes;
        // The shader reads each matrix column by column.
        if (_map != null)
        {
            var into = (Matrix4x4*)(_map + at);
            for (int i = 0; i < count; i++) into[i] = Matrix4x4.Transpose(transforms[i]);
        }
        else
        {
            if (_staging.Length < count) _staging = new Matrix4x4[Math.Max(count, _staging.Length * 2)];
            for (int i = 0; i < count; i++) _staging[i] = Matrix4x4.Transpose(transforms[i]);
            fixed (Matrix4x4* m = _staging) GlUpload.Write(_buffer, m, bytes, at);
        }

        var shader = material.Shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        int colour = locs[(int)Raylib_cs.ShaderLocationIndex.ColorDiffuse];
        if (colour != -1)
        {
            var c = material.Maps[0].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colour, &v, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
        }
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        int viewLoc = locs[(int)Raylib_cs.ShaderLocationIndex.MatrixView];
        if (viewLoc != -1) Rlgl.SetUniformMatrix(viewLoc, view);
        int projectionLoc = locs[(int)Raylib_cs.ShaderLocationIndex.MatrixProjection];
        if (projectionLoc != -1) Rlgl.SetUniformMatrix(projectionLoc, projection);

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        for (uint k = 0; k < 4; k++)
        {
            uint loc = (uint)attribute + k;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, Matrix, at + (int)k * 16);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DisableVertexBuffer();

        const int maps = 12;
        for (int i = 0; i < maps; i++)
        {
            uint id = material.Maps[i].Texture.Id;
            if (id == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(id);
            int slot = i;
            Rlgl.SetUniform(locs[(int)Raylib_cs.ShaderLocationIndex.MapAlbedo + i], &slot, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
        }

        var modelView = Raylib_cs.Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view);
        Rlgl.SetUniformMatrix(locs[(int)Raylib_cs.ShaderLocationIndex.MatrixMvp], Raylib_cs.Raymath.MatrixMultiply(modelView, projection));
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);

        for (int i = 0; i < maps; i++)
        {
            if (material.Maps[i].Texture.Id == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private const int GlFloat = 0x1406;

    // Room for the bytes asked for after what this frame wrote; a bigger buffer when they do not fit.
    private void Reserve(int bytes)
    {
        if (_buffer != 0 && _used + bytes <= _capacity) return;
        int want = Math.Max(64 * 1024, _capacity * 2);
        while (want < bytes) want *= 2;
        // Draws already sent keep the old buffer until they have run.
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = Rlgl.LoadVertexBuffer(null, want, true);
        _map = Mapped ? MappedStorage.Map(_buffer, want) : null;
        _capacity = want;
        _used = 0;
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _map = null;
    }
}
