using System.Numerics;
using Herdfield.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

// Far models drawn as pictures: each model and material baked from a few headings into a sheet, drawn as squares facing the camera.
internal sealed unsafe partial class SceneDrawer
{
    private readonly Dictionary<BatchKey, ImpostorSheet> _sheets = new();
    private readonly List<ImpostorSheet> _sheetsUsed = new();
    private Raylib_cs.Mesh _unitSquare;

    /// <summary>Pictures are taken again when the heading turns this far (degrees) from theirs.</summary>
    private const float HeadingSlack = 8f;

    // Corners counter-clockwise from the top left, as the merged squares are.
    private static Raylib_cs.Mesh UnitSquare()
    {
        var m = new Raylib_cs.Mesh(4, 2);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocIndices();
        float[] pos = { -0.5f, 0.5f, 0f, -0.5f, -0.5f, 0f, 0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f };
        float[] uv = { 0f, 1f, 0f, 0f, 1f, 0f, 1f, 1f };
        ushort[] idx = { 0, 1, 2, 0, 2, 3 };
        for (int i = 0; i < pos.Length; i++) m.Vertices[i] = pos[i];
        for (int i = 0; i < uv.Length; i++) m.TexCoords[i] = uv[i];
        for (int i = 0; i < idx.Length; i++) m.Indices[i] = idx[i];
        Rl.UploadMesh(ref m, false);
        return m;
    }

    private void AddImpostor(MeshRenderer mr, Mesh lod, Material mat, in Matrix4x4 m)
    {
        // Like batches, a far renderer keeps its sheet; a lookup only when mesh or material changed.
        ref var kept = ref _drawnWith[mr.Slot];
        var sheet = kept as ImpostorSheet;
        if (sheet == null || !ReferenceEquals(sheet.Mesh, lod) || !ReferenceEquals(sheet.Material, mat))
        {
            var key = new BatchKey(lod, mat);
            if (!_sheets.TryGetValue(key, out sheet))
            {
                sheet = new ImpostorSheet(lod, mat);
                _sheets[key] = sheet;
            }
            kept = sheet;
        }
        if (!sheet.Listed)
        {
            sheet.Listed = true;
            _sheetsUsed.Add(sheet);
        }
        sheet.Add(m);
    }

    private bool NeedsBaking(RenderWorld world)
    {
        if (_sheetsUsed.Count == 0) return false;
        var (dir, colour, ambient) = Lighting(world);
        for (int i = 0; i < _sheetsUsed.Count; i++)
        {
            var s = _sheetsUsed[i];
            if (!s.Baked || s.BakedVersion != s.Mesh.Version || MathF.Abs(MathX.DeltaAngle(s.BakedHeading, _heading)) > HeadingSlack
                || Vector3.Dot(s.BakedLight, dir) < 0.9995f || s.BakedLightColour != colour || s.BakedAmbient != ambient)
                return true;
        }
        return false;
    }

    private void Bake(RenderWorld world)
    {
        var (dir, colour, ambient) = Lighting(world);
        for (int i = 0; i < _sheetsUsed.Count; i++)
        {
            var s = _sheetsUsed[i];
            if (s.Baked && s.BakedVersion == s.Mesh.Version && MathF.Abs(MathX.DeltaAngle(s.BakedHeading, _heading)) <= HeadingSlack
                && Vector3.Dot(s.BakedLight, dir) >= 0.9995f && s.BakedLightColour == colour && s.BakedAmbient == ambient)
                continue;
            s.Baked = true;
            s.BakedVersion = s.Mesh.Version;
            s.BakedHeading = _heading;
            s.BakedLight = dir;
            s.BakedLightColour = colour;
            s.BakedAmbient = ambient;
            if (!_meshes.TryGet(s.Mesh, out var gpu, out bool perPixel)) continue;
            var program = SetFor(s.Material, perPixel, big: false).Single;
            program.Use(s.Material, _textures);
            // No fog on the pictures: the squares get it where they stand.
            Rl.SetShaderValue(program.Shader, program.FogRange, new Vector2(1e6f, 2e6f), Raylib_cs.ShaderUniformDataType.Vec2);

            Rl.BeginTextureMode(s.Target);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.EnableDepthTest();
            float r = s.Radius;
            var proj = new Matrix4x4(
                1f / r, 0, 0, 0,
                0, 1f / r, 0, 0,
                0, 0, 2f / (4f * r), 0,
                0, 0, -1f, 1);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            for (int row = 0; row < ImpostorSheet.Pitches.Length; row++)
            {
                var look = MathX.Euler(ImpostorSheet.Pitches[row], _heading, 0f);
                var forward = Vector3.Transform(Vector3.UnitZ, look);
                var eyeView = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(look));
                for (int col = 0; col < ImpostorSheet.Turns; col++)
                {
                    var turn = MathX.Yaw(_heading - ImpostorSheet.TurnOf(col));
                    var eye = Vector3.Transform(s.Centre, turn) - forward * (2f * r);
                    Rlgl.Viewport(col * ImpostorSheet.CellPixels, row * ImpostorSheet.CellPixels, ImpostorSheet.CellPixels, ImpostorSheet.CellPixels);
                    Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-eye) * eyeView));
                    Rl.DrawMesh(gpu, program.Material, Convert.Gpu(Vector3.Zero, turn, Vector3.One));
                }
            }
            Rlgl.DisableDepthTest();
            Rl.EndTextureMode();
            var shot = Rl.LoadImageFromTexture(s.Target.Texture);
            if (shot.Format == Raylib_cs.PixelFormat.UncompressedR8G8B8A8 && shot.Data != null && shot.Width == s.Target.Texture.Width)
                s.Measure((byte*)shot.Data, shot.Width);
            else
                s.WholeSquares();
            Rl.UnloadImage(shot);
        }
    }

    // The far squares built for this frame, each buffer with the sheet whose picture it shows.
    private readonly List<(ImpostorSheet Sheet, MergedBuffer Buffer, bool Fogged)> _farBuffers = new();
    private bool _farBuilt;

    /// <summary>
    /// Writes every far model's square into buffers, one sheet after another, without drawing (the
    /// one-call-per-square path draws as it goes, in <see cref="DrawImpostors"/>).
    /// </summary>
    private void BuildImpostors()
    {
        _farBuilt = true;
        if (Mode == DrawMode.PerPrimitive) return;
        for (int i = 0; i < _sheetsUsed.Count; i++)
        {
            var s = _sheetsUsed[i];
            if (s.Count == 0) continue;
            // Squares wholly nearer than the fog go in buffers of their own, drawn without its colour maths.
            MergedBuffer? clear = null, fogged = null;
            for (int k = 0; k < s.Count; k++)
            {
                if (!Square(s, k, out var c, out var left, out var right, out var bottom, out var top, out var uv)) continue;
                // No corner is farther from the middle than its sides' lengths added up. A view
                // that sees nothing as far as the fog needs no distance at all.
                bool inFog = !_fogFree
                    && Vector3.Distance(c, _cameraPos) + (left.Length() + right.Length() + bottom.Length() + top.Length()) > _fogStart;
                ref var buf = ref inFog ? ref fogged : ref clear;
                if (buf == null || !buf.Fits(4, 6))
                {
                    buf = _spare.Count > 0 ? _spare.Pop() : new MergedBuffer(MapBuffers);
                    _farBuffers.Add((s, buf, inFog));
                }
                buf.AddQuad(c + left + top, c + left + bottom, c + right + bottom, c + right + top, uv);
            }
            Stats.Instances += s.Count;
            Stats.Vertices += s.Count * 4;
            Stats.Batches++;
        }
    }

    /// <summary>The square of far model <paramref name="k"/> of a sheet: its middle, its sides from there, and its picture's rectangle; false when nothing shows.</summary>
    private bool Square(ImpostorSheet s, int k, out Vector3 c, out Vector3 left, out Vector3 right, out Vector3 bottom, out Vector3 top, out Vector4 uv)
    {
        ref readonly var m = ref s.Transforms[k];
        c = Vector3.Transform(s.Centre, m);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        float r = s.Radius * scale;
        int cell = ImpostorSheet.CellFor(MathF.Atan2(m.M31, m.M33) * MathX.Rad2Deg, c - _cameraPos);
        var e = s.Extents[cell];
        uv = s.Uvs[cell];
        left = _cameraRight * (r * e.X);
        right = _cameraRight * (r * e.Z);
        bottom = _cameraUp * (r * e.Y);
        top = _cameraUp * (r * e.W);
        return e.Z > e.X;
    }

    private void DrawImpostors()
    {
        if (!_farBuilt) BuildImpostors();
        _farBuilt = false;
        var identity = Matrix4x4.Identity;
        _impostor.Material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        _impostorClear.Material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        // Every pixel a picture keeps is opaque: blending would only read back what it covers.
        Blending(false);
        for (int i = 0; i < _farBuffers.Count; i++)
        {
            var (sheet, buf, fogged) = _farBuffers[i];
            var program = fogged ? _impostor : _impostorClear;
            program.Material.Maps[0].Texture = sheet.Target.Texture;
            DrawBuffer(buf, program, identity);
        }
        _farBuffers.Clear();
        if (Mode != DrawMode.PerPrimitive) return;

        // One call per square on the slow path, as for every other primitive there.
        for (int i = 0; i < _sheetsUsed.Count; i++)
        {
            var s = _sheetsUsed[i];
            if (s.Count == 0) continue;
            _impostorSingle.Material.Maps[0].Texture = s.Target.Texture;
            for (int k = 0; k < s.Count; k++)
            {
                if (!Square(s, k, out var c, out var left, out var right, out var bottom, out var top, out var uv)) continue;
                var across = right - left;
                var along = top - bottom;
                var mid = c + (left + right + bottom + top) * 0.5f;
                var fwd = Vector3.Cross(_cameraRight, _cameraUp);
                var place = new Matrix4x4(
                    across.X, along.X, fwd.X, mid.X,
                    across.Y, along.Y, fwd.Y, mid.Y,
                    across.Z, along.Z, fwd.Z, mid.Z,
                    0f, 0f, 0f, 1f);
                Rl.SetShaderValue(_impostorSingle.Shader, _cellLoc, uv, Raylib_cs.ShaderUniformDataType.Vec4);
                Rl.DrawMesh(_unitSquare, _impostorSingle.Material, place);
                Stats.DrawCalls++;
            }
            Stats.Instances += s.Count;
            Stats.Vertices += s.Count * 4;
            Stats.Triangles += s.Count * 2;
            Stats.Batches++;
        }
    }
}
