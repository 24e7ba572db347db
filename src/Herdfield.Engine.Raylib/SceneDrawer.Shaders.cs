/*
 * Compiles the lit shaders in several builds and gives them their light, fog and material values.
 * A set shares one fragment shader between instanced, single and merged vertex builds, and may
 * hold a second set for the ground. For a draw, SetFor picks the set from the material, the caller
 * takes the build it needs, and Use loads the material's colour, texture and lit flag into it.
 * SetFrameUniforms writes light, camera and fog into each build; these stay in the shader until
 * overwritten, so they must be set before drawing.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

// The lit shaders, each built for instanced, single and merged draws, and the light and fog they are given each frame.
internal sealed unsafe partial class SceneDrawer
{
    private readonly ShaderSet _plain;
    private readonly ShaderSet _plainBig;
    private readonly ShaderSet _palette;
    private readonly ShaderSet _paletteBig;
    private readonly ShaderSet _textured;
    private readonly ShaderSet _shadow;
    private readonly CompiledShader _impostor;
    private readonly CompiledShader _impostorClear;
    private readonly CompiledShader _impostorSingle;
    /// <summary>
    /// Where _impostorSingle takes a square's picture rectangle, written again before each square's
    /// draw.
    /// </summary>
    private readonly int _cellLoc;
    private readonly CompiledShader _sharpText;
    private readonly int _sharpTextSize;
    private readonly Raylib_cs.Shader _quadPlain;
    private readonly Raylib_cs.Shader _quadRim;
    private readonly Raylib_cs.Shader _quadFlat;

    /// <summary>One shader in its instanced and its single-draw build, with the uniforms set per frame.</summary>
    private sealed class ShaderSet
    {
        public readonly CompiledShader Instanced;
        public readonly CompiledShader Single;
        public readonly CompiledShader Merged;

        /// <summary>The same shader for the ground and what lies flat on it: darkened by the shadow map.</summary>
        public readonly ShaderSet? OnGround;

        /// <summary>
        /// Builds the ground twin too: the inner call passes ground as true, so it makes no twin of
        /// its own and the recursion stops after one step.
        /// </summary>
        public ShaderSet(Shaders.Texturing texturing, bool fogPerPixel, bool ground = false)
            : this(
                Shaders.Vertex(Shaders.Build.Instanced, texturing, fogPerPixel, ground),
                Shaders.Vertex(Shaders.Build.Single, texturing, fogPerPixel, ground),
                Shaders.Vertex(Shaders.Build.Merged, texturing, fogPerPixel, ground),
                Shaders.Fragment(texturing, fogPerPixel, ground))
        {
            if (!ground) OnGround = new ShaderSet(texturing, fogPerPixel, ground: true);
        }

        public ShaderSet(string instancedVertex, string singleVertex, string mergedVertex, string fragment)
        {
            Instanced = new CompiledShader(instancedVertex, fragment, instanced: true);
            Single = new CompiledShader(singleVertex, fragment, instanced: false);
            Merged = new CompiledShader(mergedVertex, fragment, instanced: false);
        }
    }

    private sealed class CompiledShader
    {
        public readonly Raylib_cs.Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int LightDir, LightColor, Ambient, CameraPos, FogColor, FogRange, Lit, ShadowRect;
        /// <summary>
        /// The value last sent to the shader; -1 matches neither 0 nor 1, so the first SetLit gets
        /// through.
        /// </summary>
        private float _lit = -1f;

        public CompiledShader(string vertex, string fragment, bool instanced)
        {
            Shader = Rl.LoadShaderFromMemory(vertex, fragment);
            // Instanced drawing feeds its per-instance matrices to the attribute found in this
            // slot, so the slot must hold an attribute's location and not a uniform's.
            if (instanced)
                Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(Shader, "instanceTransform");
            // A name the build doesn't have gives -1, and writes to that location are ignored, so
            // builds with and without fog or shadow share this code.
            LightDir = Rl.GetShaderLocation(Shader, "lightDir");
            LightColor = Rl.GetShaderLocation(Shader, "lightColor");
            Ambient = Rl.GetShaderLocation(Shader, "ambient");
            CameraPos = Rl.GetShaderLocation(Shader, "cameraPos");
            FogColor = Rl.GetShaderLocation(Shader, "fogColor");
            FogRange = Rl.GetShaderLocation(Shader, "fogRange");
            Lit = Rl.GetShaderLocation(Shader, "lit");
            ShadowRect = Rl.GetShaderLocation(Shader, "shadowRect");
            Material = Rl.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        /// <summary>
        /// Skips repeated uploads; this holds only while nothing else writes the lit uniform of
        /// this shader.
        /// </summary>
        public void SetLit(bool lit)
        {
            float v = lit ? 1f : 0f;
            if (Lit < 0 || v == _lit) return;
            _lit = v;
            Rl.SetShaderValue(Shader, Lit, v, Raylib_cs.ShaderUniformDataType.Float);
        }

        /// <summary>
        /// Overwrites the one material this shader owns, so it must be called again before drawing
        /// with another material.
        /// </summary>
        public void Use(Material material, GpuTextures textures)
        {
            var maps = Material.Maps;
            maps[0].Color = Convert.ToRl(material.Colour);
            maps[0].Texture = material.Texture != null ? textures.Get(material.Texture) : default;
            // Id 0 is no texture at all; the default one is plain white, which leaves the
            // material's colour as it is.
            if (maps[0].Texture.Id == 0) maps[0].Texture.Id = Rlgl.GetTextureIdDefault();
            SetLit(!material.Unlit);
        }
    }

    private void SetFrameUniforms(ShaderSet set, RenderWorld world)
    {
        SetFrameUniforms(set.Instanced, world);
        SetFrameUniforms(set.Single, world);
        SetFrameUniforms(set.Merged, world);
        if (set.OnGround is { } ground) SetFrameUniforms(ground, world);
    }

    /// <summary>
    /// Bake draws with the light left here but puts its own fog range into the Single build, so the
    /// scene's range must be written again after baking.
    /// </summary>
    private void SetFrameUniforms(CompiledShader s, RenderWorld world)
    {
        var light = world.Light;
        var dir = light != null ? light.Transform.Forward : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var lc = light != null ? Convert.Rgb(light.Colour) * light.Intensity : new Vector3(0.85f);
        var sky = world.Sky;
        var amb = sky != null ? Convert.Rgb(sky.Ambient) : new Vector3(0.45f, 0.47f, 0.55f);
        var fog = sky != null ? Convert.Rgb(sky.HorizonColour) : new Vector3(0.78f, 0.9f, 0.98f);
        // A view without fog gets a range starting a million units away, so the same shader yields
        // none.
        var range = _fogFree ? new Vector2(1e6f, 2e6f) : sky != null ? new Vector2(sky.FogStart, sky.FogEnd) : new Vector2(90f, 260f);
        Rl.SetShaderValue(s.Shader, s.LightDir, dir, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.LightColor, lc, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.Ambient, amb, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.CameraPos, _cameraPos, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.FogColor, fog, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.FogRange, range, Raylib_cs.ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Without a texture perPixel is ignored; with one it wins over big, so a big per-pixel mesh
    /// still gets _textured.
    /// </summary>
    private ShaderSet SetFor(Material material, bool perPixel, bool big) =>
        material.Texture == null ? (big ? _plainBig : _plain)
        : perPixel ? _textured
        : big ? _paletteBig : _palette;

    /// <summary>
    /// Must give the same values as SetFrameUniforms, fallbacks included: the far pictures compare
    /// these with those they were baked under to tell when to bake again.
    /// </summary>
    private static (Vector3 Dir, Vector3 Colour, Vector3 Ambient) Lighting(RenderWorld world)
    {
        var light = world.Light;
        var dir = light != null ? light.Transform.Forward : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var lc = light != null ? Convert.Rgb(light.Colour) * light.Intensity : new Vector3(0.85f);
        var sky = world.Sky;
        var amb = sky != null ? Convert.Rgb(sky.Ambient) : new Vector3(0.45f, 0.47f, 0.55f);
        return (dir, lc, amb);
    }
}
