namespace Herdfield.Engine.Raylib;

/// <summary>
/// The shaders everything solid is drawn with. Faces are shaded flat: each triangle's last vertex
/// carries its face normal (see <see cref="GpuMeshes"/>), light and fog are worked out per vertex
/// and held flat across the face, so a pixel of a small mesh costs a copy. A software rasterizer
/// spends its time per pixel and per interpolated value, which this keeps to the least. Big meshes
/// (the ground) span the fog's range and fade per pixel; pictures are read per pixel. Each shader
/// comes in two builds: instances (the transform comes per instance) and single draws (the
/// transform is a uniform).
/// </summary>
internal static class Shaders
{
    /// <summary>Where the texture is read: nowhere (untextured), per vertex (palette colours) or per pixel (pictures).</summary>
    public enum Texturing
    {
        None,
        PerVertex,
        PerPixel,
    }

    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float lit;
        flat out vec4 fragColor;

        // The face's colour under the sun and the sky; m turns and scales the mesh (no shear).
        vec4 Shade(mat3 m, vec4 texel)
        {
            vec3 inv = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(inv, vec3(1e-12))));
            vec4 base = texel * colDiffuse * vertexColor;
            float diff = max(dot(n, -lightDir), 0.0);
            vec3 light = ambient * (0.8 + 0.2 * n.y) + lightColor * diff;
            return vec4(mix(base.rgb, base.rgb * light, lit), base.a);
        }

        float Fog(vec3 world)
        {
            return clamp((length(cameraPos - world) - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
        }

        """;

    private const string PixelFogOut = """
        out vec3 fragToCam;
        out vec2 fragUV;

        """;

    // WORLD and MODEL are filled in per build.
    private const string FlatFogBody = """
        void main()
        {
            vec4 world = WORLD;
            vec4 c = Shade(MODEL, TEXEL);
            fragColor = vec4(mix(c.rgb, fogColor, Fog(world.xyz)), c.a);
            gl_Position = mvp * POSITION;
        }
        """;

    private const string PixelFogBody = """
        void main()
        {
            vec4 world = WORLD;
            fragColor = Shade(MODEL, TEXEL);
            fragToCam = cameraPos - world.xyz;
            fragUV = vertexTexCoord;
            gl_Position = mvp * POSITION;
        }
        """;

    /// <summary>How a build gets its vertices into the world.</summary>
    public enum Build
    {
        /// <summary>A transform per instance.</summary>
        Instanced,

        /// <summary>One transform for the draw.</summary>
        Single,

        /// <summary>Already in the world (merged buffers): no transform at all.</summary>
        Merged,
    }

    /// <summary>
    /// The vertex shader of one build; fog per pixel for big meshes and pictures, else per vertex.
    /// On the ground it also hands on the place on the field, where the shadow map is read.
    /// </summary>
    public static string Vertex(Build build, Texturing texturing, bool fogPerPixel, bool ground = false)
    {
        fogPerPixel |= texturing == Texturing.PerPixel;
        var (world, model, position, input) = build switch
        {
            Build.Instanced => ("instanceTransform * vec4(vertexPosition, 1.0)", "mat3(instanceTransform)", "world", "in mat4 instanceTransform;\n"),
            Build.Single => ("matModel * vec4(vertexPosition, 1.0)", "mat3(matModel)", "vec4(vertexPosition, 1.0)", "uniform mat4 matModel;\n"),
            _ => ("vec4(vertexPosition, 1.0)", "mat3(1.0)", "world", ""),
        };
        var body = (fogPerPixel ? PixelFogOut + PixelFogBody : FlatFogBody)
            .Replace("TEXEL", texturing == Texturing.PerVertex ? "textureLod(texture0, vertexTexCoord, 0.0)" : "vec4(1.0)", StringComparison.Ordinal)
            .Replace("WORLD", world, StringComparison.Ordinal)
            .Replace("MODEL", model, StringComparison.Ordinal)
            .Replace("POSITION", position, StringComparison.Ordinal);
        if (ground)
        {
            input += "uniform vec4 shadowRect;\nout vec2 fragGround;\n";
            body = body.Replace("gl_Position = ", "fragGround = (world.xz - shadowRect.xy) * shadowRect.zw;\n    gl_Position = ", StringComparison.Ordinal);
        }
        return VertexHead + input + body;
    }

    public static string Fragment(Texturing texturing, bool fogPerPixel, bool ground = false)
    {
        var source = texturing == Texturing.PerPixel ? FragmentTextured : fogPerPixel ? FragmentFog : FragmentFlat;
        if (!ground) return source;
        // The shadows darken what the ground shows, as their blended squares did over it.
        int end = source.LastIndexOf('}');
        return source[..end].Replace("out vec4 finalColor;", GroundInputs, StringComparison.Ordinal) + GroundShade + source[end..];
    }

    private const string GroundInputs = """
        out vec4 finalColor;
        in vec2 fragGround;
        uniform sampler2D texture1;
        """;

    private const string GroundShade = "    finalColor.rgb *= textureLod(texture1, fragGround, 0.0).r;\n";

    private const string FragmentFlat = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string FragmentHead = """
        #version 330
        flat in vec4 fragColor;
        in vec3 fragToCam;
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        """;

    private const string FragmentFog = FragmentHead + """
        void main()
        {
            float f = clamp((length(fragToCam) - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;

    private const string FragmentTextured = FragmentHead + """
        void main()
        {
            vec4 c = fragColor * texture(texture0, fragUV);
            float f = clamp((length(fragToCam) - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c.rgb, fogColor, f), c.a);
        }
        """;

    private const string ShadowHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;

        """;

    // The share of the blob's width its square covers, as the shaders spell it.
    private const string ShadowTrimText = "0.9";

    /// <summary>
    /// The share of the blob's width its square covers: the outer tenth of the blob is under 2%
    /// dark, and left out it spares a fifth of the pixels blended.
    /// </summary>
    public static readonly float ShadowTrim = float.Parse(ShadowTrimText, System.Globalization.CultureInfo.InvariantCulture);

    public const string ShadowInstanced = ShadowHead + $$"""
        in mat4 instanceTransform;
        void main()
        {
            fragUV = (vertexTexCoord * 2.0 - 1.0) * {{ShadowTrimText}};
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowSingle = ShadowHead + $$"""
        void main()
        {
            fragUV = (vertexTexCoord * 2.0 - 1.0) * {{ShadowTrimText}};
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A square over part of the shadow map, its place in the map as texture places.</summary>
    public const string MapTileVertex = ShadowHead + """
        void main()
        {
            fragUV = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Darkens what lies under it by the shadow map's texel, as the blobs' own squares did.</summary>
    public const string MapTileFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, 1.0 - textureLod(texture0, fragUV, 0.0).r);
        }
        """;

    /// <summary>A soft round shadow: dark in the middle, gone at the rim.</summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 fragUV;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragUV);
            finalColor = vec4(0.0, 0.0, 0.0, colDiffuse.a * (1.0 - smoothstep(0.2, 1.0, d)));
        }
        """;

    /// <summary>
    /// Squares already in the world that show a picture of a far model; fog per square. A square
    /// faces the camera, so its picture is read without the per-pixel perspective divide.
    /// </summary>
    public const string ImpostorVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec3 cameraPos;
        uniform vec2 fogRange;
        noperspective out vec2 fragUV;
        flat out float fragFog;
        void main()
        {
            fragUV = vertexTexCoord;
            fragFog = clamp((length(cameraPos - vertexPosition) - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>One square per call (the slow path): a unit square placed by the model matrix, its picture's rectangle a uniform.</summary>
    public const string ImpostorSingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 cell;
        uniform vec3 cameraPos;
        uniform vec2 fogRange;
        noperspective out vec2 fragUV;
        flat out float fragFog;
        void main()
        {
            fragUV = mix(cell.xy, cell.zw, vertexTexCoord);
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragFog = clamp((length(cameraPos - world) - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Cuts the model out of its picture. The picture is read texel by texel and its texels are
    /// either the model's own colour or clear, so nothing needs undoing of a filter's blend.
    /// </summary>
    public const string ImpostorFragment = """
        #version 330
        noperspective in vec2 fragUV;
        flat in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV);
            if (c.a < 0.5) discard;
            finalColor = vec4(mix(c.rgb, fogColor, fragFog), 1.0);
        }
        """;

    /// <summary>
    /// The cut-out for squares nearer than the fog: the texel goes out as it is read, which a
    /// software rasterizer passes through without the colour maths, a tenth of a square's cost.
    /// </summary>
    public const string ImpostorClearFragment = """
        #version 330
        noperspective in vec2 fragUV;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV);
            if (c.a < 0.5) discard;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    /// <summary>A glyph's pixel is left out where the scene's depth under it is nearer than the text.</summary>
    public const string SharpTextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D sceneDepth;
        uniform vec4 colDiffuse;
        uniform vec2 windowSize;
        out vec4 finalColor;
        void main()
        {
            if (gl_FragCoord.z > texture(sceneDepth, gl_FragCoord.xy / windowSize).r + 0.00001) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
