namespace Talonmere.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the far-tree cards. The card's pixels and the fading trees are lit by the
/// world's own lit fragment shader (<see cref="Shaders.LitFragment"/>), composed here with a
/// short prelude, so a card is lit exactly as the mesh it stands for.
/// </summary>
internal static class ImpostorShaders
{
    /// <summary>Bakes a tree into its atlas cells: its vertex colour, or its normal packed into 0..1.</summary>
    public const string BakeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 bakeNormal;
        out vec4 bakeColor;

        void main()
        {
            bakeNormal = vertexNormal;
            bakeColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BakeFragment = """
        #version 330
        in vec3 bakeNormal;
        in vec4 bakeColor;
        uniform float uNormals;
        out vec4 finalColor;

        void main()
        {
            finalColor = uNormals > 0.5 ? vec4(normalize(bakeNormal) * 0.5 + 0.5, 1.0) : vec4(bakeColor.rgb, 1.0);
        }
        """;

    /// <summary>
    /// Turns each card about the vertical to face the camera and picks the two baked views either
    /// side of the direction it is seen from; fog as the lit shader has it.
    /// </summary>
    public const string CardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 uViewProjection;
        uniform vec3 uCameraPos;
        uniform vec3 uFog;
        uniform vec2 uAtlasCells;
        uniform float uCullNearer;

        // The tint, the blend of the two nearest views and the tree's heading are the same at every
        // corner of a card (they all carry the tree's foot), so they are not interpolated.
        flat out vec4 cardTint;
        out vec2 cardUvA;
        out vec2 cardUvB;
        flat out float cardBlend;
        flat out vec2 cardTurn;
        out float fragFog;
        out vec3 fragWorld;

        void main()
        {
            vec2 toCamera = uCameraPos.xz - vertexPosition.xz;
            float len = length(toCamera);
            vec2 d = len > 0.0001 ? toCamera / len : vec2(0.0, 1.0);
            // The same side axis the atlas was baked with, for the view from d.
            vec3 side = vec3(d.y, 0.0, -d.x);
            float scale = vertexNormal.x;
            float heading = vertexNormal.y;
            vec3 world = vertexPosition + side * (vertexTexCoord.x * scale) + vec3(0.0, vertexTexCoord.y * scale, 0.0);
            float view = fract((atan(d.x, d.y) - heading) / 6.2831853) * uAtlasCells.x;
            float first = floor(view);
            cardBlend = view - first;
            float second = mod(first + 1.0, uAtlasCells.x);
            float v = (vertexNormal.z + vertexTexCoord2.y) / uAtlasCells.y;
            cardUvA = vec2((first + vertexTexCoord2.x) / uAtlasCells.x, v);
            cardUvB = vec2((second + vertexTexCoord2.x) / uAtlasCells.x, v);
            cardTurn = vec2(cos(heading), sin(heading));
            cardTint = vertexColor;
            float dist = length(world - uCameraPos);
            float f = clamp((dist - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0) * uFog.z;
            fragFog = f * f * (3.0 - 2.0 * f);
            fragWorld = world;
            gl_Position = uViewProjection * vec4(world, 1.0);
            // All four corners carry the tree's foot: a card wholly nearer than the band, whose
            // pixels would all go to the mesh, is sent out of view before it is set up.
            if (distance(vertexPosition, uCameraPos) < uCullNearer)
            {
                gl_Position = vec4(0.0, 0.0, -2.0, 1.0);
            }
        }
        """;

    /// <summary>
    /// Goes before the lit fragment shader's main. The band's fade is an ordered pattern on the
    /// screen: across the band the card takes the pixels where the pattern is under the fade and
    /// the mesh keeps the others, so the two together cover the tree once, with nothing popping.
    /// The card's picture is stored as colour times coverage (its filtered edges average with the
    /// empty background), so colour and normal are divided by the coverage.
    /// </summary>
    public const string FadePrelude = """
        uniform vec2 uFade;
        uniform vec3 uCameraPos;

        float impostorPattern()
        {
            return fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
        }

        float impostorFade()
        {
            float d = length(fragWorld - uCameraPos);
            return clamp((d - uFade.x) / max(uFade.y - uFade.x, 0.001), 0.0, 1.0);
        }

        """;

    /// <summary>What the fading mesh adds before lighting: it gives up the pixels the card takes.</summary>
    public const string MeshFade = """
        void impostorBegin()
        {
            if (fract(impostorPattern() + 0.5) < impostorFade()) discard;
        }

        """;

    /// <summary>What the card adds before lighting: its colour and normal from the atlas.</summary>
    public const string CardFade = """
        flat in vec4 cardTint;
        in vec2 cardUvA;
        in vec2 cardUvB;
        flat in float cardBlend;
        flat in vec2 cardTurn;
        uniform sampler2D uNormalAtlas;

        void impostorBegin()
        {
            float t = impostorPattern();
            vec2 uv = t < cardBlend ? cardUvB : cardUvA;
            // The mipmap from the smooth coordinates: neighbours that picked the other view would
            // otherwise look like a jump across the atlas and ask for the smallest level.
            vec2 dx = dFdx(cardUvA), dy = dFdy(cardUvA);
            vec4 albedo = textureGrad(texture0, uv, dx, dy);
            if (albedo.a < 0.5 || fract(t + 0.5) >= impostorFade()) discard;
            vec3 n = textureGrad(uNormalAtlas, uv, dx, dy).rgb / albedo.a * 2.0 - 1.0;
            fragNormal = vec3(n.x * cardTurn.x + n.z * cardTurn.y, n.y, n.z * cardTurn.x - n.x * cardTurn.y);
            fragColor = vec4(albedo.rgb / albedo.a, 1.0) * cardTint;
            fragFaceColor = fragColor;
        }

        """;

    /// <summary>
    /// The lit fragment shader with <paramref name="prelude"/> before its main and a call to
    /// <c>impostorBegin</c> at its start; with <paramref name="fromAtlas"/> its colour and normal
    /// become values the prelude sets instead of inputs. Null when the source no longer has the
    /// shape this expects.
    /// </summary>
    public static string? ComposeLit(string prelude, bool fromAtlas)
    {
        string src = Shaders.LitFragment.Replace("\r\n", "\n", StringComparison.Ordinal);
        const string Main = "void main()\n{\n";
        if (!src.Contains(Main, StringComparison.Ordinal) || !src.Contains("texture0", StringComparison.Ordinal))
        {
            return null;
        }
        if (fromAtlas)
        {
            const string Normal = "flat in vec3 fragNormal;", Colour = "in vec4 fragColor;", FaceColour = "flat in vec4 fragFaceColor;";
            if (!src.Contains(Normal, StringComparison.Ordinal) || !src.Contains(Colour, StringComparison.Ordinal) || !src.Contains(FaceColour, StringComparison.Ordinal))
            {
                return null;
            }
            src = src.Replace(Normal, "vec3 fragNormal;", StringComparison.Ordinal)
                .Replace(FaceColour, "vec4 fragFaceColor;", StringComparison.Ordinal)
                .Replace(Colour, "vec4 fragColor;", StringComparison.Ordinal);
        }
        return src.Replace(Main, FadePrelude + prelude + Main + "    impostorBegin();\n", StringComparison.Ordinal);
    }
}
