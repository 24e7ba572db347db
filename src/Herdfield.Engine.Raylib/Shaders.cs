namespace Herdfield.Engine.Raylib;

/// <summary>
/// The one lit shader everything solid is drawn with, in two builds: instances (the transform comes
/// per instance) and single draws (the transform is a uniform). Faces are shaded flat from screen
/// derivatives, so meshes can share vertices.
/// </summary>
internal static class Shaders
{
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec2 fragUV;
        out vec4 fragColor;
        """;

    public const string VertexInstanced = VertexCommon + """

        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string VertexSingle = VertexCommon + """

        uniform mat4 matModel;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int mode;
        out vec4 finalColor;
        void main()
        {
            if (mode == 2)
            {
                // A soft round shadow: dark in the middle, gone at the rim.
                float d = length(fragUV * 2.0 - 1.0);
                finalColor = vec4(0.0, 0.0, 0.0, colDiffuse.a * (1.0 - smoothstep(0.2, 1.0, d)));
                return;
            }
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 col = base.rgb;
            vec3 toCam = cameraPos - fragWorld;
            if (mode == 0)
            {
                vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
                if (dot(n, toCam) < 0.0) n = -n;
                float diff = max(dot(n, -lightDir), 0.0);
                float hemi = 0.8 + 0.2 * n.y;
                col = base.rgb * (ambient * hemi + lightColor * diff);
            }
            float f = clamp((length(toCam) - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor, f), base.a);
        }
        """;
}
