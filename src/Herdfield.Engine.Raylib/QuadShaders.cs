namespace Herdfield.Engine.Raylib;

/// <summary>The shaders of <see cref="QuadBatch"/>'s draws: pictures as they are, and labels with their rim.</summary>
internal static class QuadShaders
{
    /// <summary>Where the rim's colour and reach come in; above the locations Raylib binds by name.</summary>
    public const int RimColourLocation = 8;

    public const int RimOffsetLocation = 9;

    /// <summary>
    /// A corner as Raylib's batch and ours both lay it (place, texture point, colour, at Raylib's
    /// attribute locations): the quads' plain and flat draws and the texts drawn sharp over a scaled-up scene.
    /// </summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The texel times the corner's colour, as Raylib's own batch draws it.</summary>
    public const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>The corner's colour alone, for a picture's plain middle: no texel to filter.</summary>
    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string RimVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        layout(location = 8) in vec4 vertexRimColour;
        layout(location = 9) in vec2 vertexRimOffset;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragRimColour;
        flat out vec2 fragRimOffset;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragRimColour = vertexRimColour;
            fragRimOffset = vertexRimOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A label and its dark rim in one pass: the rim is the glyph's coverage a few texels away on the
    /// four diagonals, as four offset copies would lay it, and the letter goes over it. Each label
    /// brings its rim in its corners, so labels of different rims share a draw.
    /// </summary>
    public const string RimFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragRimColour;
        flat in vec2 fragRimOffset;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            float fill = texture(texture0, fragTexCoord).a * fragColor.a;
            vec2 o = fragRimOffset;
            float a0 = texture(texture0, fragTexCoord + vec2(-o.x, -o.y)).a;
            float a1 = texture(texture0, fragTexCoord + vec2(o.x, -o.y)).a;
            float a2 = texture(texture0, fragTexCoord + vec2(-o.x, o.y)).a;
            float a3 = texture(texture0, fragTexCoord + vec2(o.x, o.y)).a;
            float k = fragRimColour.a;
            float rim = 1.0 - (1.0 - a0 * k) * (1.0 - a1 * k) * (1.0 - a2 * k) * (1.0 - a3 * k);
            float a = 1.0 - (1.0 - rim) * (1.0 - fill);
            if (a <= 0.0) discard;
            finalColor = vec4((fragColor.rgb * fill + fragRimColour.rgb * rim * (1.0 - fill)) / a, a);
        }
        """;
}
