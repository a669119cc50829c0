namespace Talonmere.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
internal static class Shaders
{
    /// <summary>Lit geometry: vertex colours, texture, wind sway.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 matModel;
        uniform mat4 uViewProjection;
        uniform vec3 uCameraPos;
        uniform vec3 uFog;
        uniform float uTime;
        uniform float uWind;
        uniform float uSwayScale;
        #ifdef CULL_FAR_PLACEMENTS
        uniform float uCullBeyond;
        #endif

        // A face is lit flat: its normal and colour come from its last corner. Corners are shared
        // between faces, so a face whose colour is blended across it marks its normal twice as
        // long and takes the blended corner colours instead.
        flat out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec4 fragFaceColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out float fragFog;
        out vec3 fragWorld;

        // A smooth wave from -1 to 1 without trigonometry (cheaper per vertex than sin).
        float wave(float x)
        {
            float t = abs(fract(x) * 2.0 - 1.0);
            return t * t * (3.0 - 2.0 * t) * 2.0 - 1.0;
        }

        void main()
        {
        #ifdef WORLD_SPACE
            vec4 world = vec4(vertexPosition, 1.0);
            fragNormal = vertexNormal;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = mat3(matModel) * vertexNormal;
        #endif
            float sway = vertexTexCoord2.x * vertexTexCoord2.y * uSwayScale * uWind;
            if (sway > 0.0)
            {
                float phase = world.x * 0.059 + world.z * 0.037;
                world.x += sway * wave(uTime * 0.3 + phase);
                world.z += sway * 0.6 * wave(uTime * 0.23 + phase * 1.3);
            }
            fragColor = vertexColor;
            fragFaceColor = vertexColor;
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            float d = length(world.xyz - uCameraPos);
            float f = clamp((d - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0) * uFog.z;
            fragFog = f * f * (3.0 - 2.0 * f);
            fragWorld = world.xyz;
            gl_Position = uViewProjection * world;
        #ifdef CULL_FAR_PLACEMENTS
            // Every corner of a piece carries where the piece stands: one standing wholly past the
            // distance is sent out of view, all its corners alike, and its triangles are dropped
            // before they are set up.
            if (distance(vertexTexCoord, uCameraPos.xz) > uCullBeyond)
            {
                gl_Position = vec4(0.0, 0.0, -2.0, 1.0);
            }
        #endif
        }
        """;


    /// <summary>Sun, hemisphere ambient and distance fog.</summary>
    public const string LitFragment = """
        #version 330
        flat in vec3 fragNormal;
        in vec4 fragColor;
        flat in vec4 fragFaceColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        #endif
        in float fragFog;
        in vec3 fragWorld;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uSkyTint;
        uniform vec3 uGroundTint;
        uniform vec3 uFogColor;
        uniform float uUnlit;
        uniform vec3 uLampPos;
        uniform vec3 uLampDir;
        uniform vec3 uLampColor;
        uniform vec3 uLampCone;
        uniform vec4 uPoint;
        uniform vec3 uPointColor;

        out vec4 finalColor;

        #ifdef LAMP
        // One spot light (a lamp): a soft-edged cone from uLampCone.x (outer cosine) to .y (inner),
        // fading to nothing at the range in .z.
        vec3 lamp(vec3 n)
        {
            vec3 toFrag = fragWorld - uLampPos;
            float dist = length(toFrag);
            vec3 l = toFrag / max(dist, 0.0001);
            float cone = smoothstep(uLampCone.x, uLampCone.y, dot(l, uLampDir));
            float fall = clamp(1.0 - dist / max(uLampCone.z, 0.001), 0.0, 1.0);
            float facing = clamp(dot(n, -l) * 0.7 + 0.3, 0.0, 1.0);
            return uLampColor * (cone * fall * fall * facing);
        }
        #endif

        void main()
        {
            // No discard here: opaque geometry keeps the early depth test.
            vec4 surface = dot(fragNormal, fragNormal) > 2.0 ? fragColor : fragFaceColor;
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * surface * colDiffuse;
        #else
            vec4 base = surface * colDiffuse;
        #endif
            vec3 colour = base.rgb;
            if (uUnlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Wrapped diffuse keeps the shadow side readable in a low-poly world.
                float diffuse = clamp(dot(n, uSunDir) * 0.8 + 0.2, 0.0, 1.0);
                vec3 ambient = uAmbient * mix(uGroundTint, uSkyTint, n.y * 0.5 + 0.5);
                vec3 light = ambient + uSunColor * diffuse;
        #ifdef BOUNCE
                // Sunlight bounced off the ground lights faces that look down (crown undersides,
                // bellies), so they read as lit foliage and fur rather than black slabs.
                light += uSunColor * uGroundTint * (max(-n.y, 0.0) * max(uSunDir.y, 0.0) * 0.8);
        #endif
        #ifdef LAMP
                light += lamp(n);
        #endif
        #ifdef GLOW
                // The glow of a shot: soft falloff to its range.
                vec3 toGlow = uPoint.xyz - fragWorld;
                float near = max(1.0 - dot(toGlow, toGlow) / (uPoint.w * uPoint.w), 0.0);
                light += uPointColor * (near * near * (0.35 + 0.65 * max(dot(n, normalize(toGlow)), 0.0)));
        #endif
                colour *= light;
            }
            finalColor = vec4(mix(colour, uFogColor, fragFog), base.a);
        }
        """;


    /// <summary>A full-screen rectangle pushed to the far plane, so the sky fills only what geometry left empty.</summary>
    public const string SkyVertex = """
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
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy / p.w, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The sky gradient, from the view direction of each pixel; built with or without the clouds
    /// (CLOUDS) and the night's stars and moon (NIGHT), so a pixel pays only for what shows.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform vec3 uCamRight;
        uniform vec3 uCamUp;
        uniform vec3 uCamForward;
        uniform vec2 uTan;
        uniform vec2 uResolution;
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        uniform vec3 uBottom;
        uniform vec3 uFogColor;
        uniform float uFogOn;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec2 uDrift;
        uniform float uDark;

        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(0.1031, 0.1030));
            p += dot(p, p.yx + 33.33);
            return fract((p.x + p.y) * p.x);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }

        // Two layers of soft clouds on flat decks above the world, drifting with the wind: big puffy
        // banks low down, thin streaks higher up, lit on the sun's side and grey on the other.
        vec3 clouds(vec3 c, vec3 d)
        {
            vec2 deck = d.xz / (d.y + 0.06);
            vec2 p = deck * 0.55 + uDrift;
            float banks = noise(p) * 0.55 + noise(p * 2.1 + 3.7) * 0.3 + noise(p * 4.3 + 7.1) * 0.15;
            float cover = smoothstep(0.56, 0.8, banks);
            vec2 q = deck * vec2(0.25, 1.1) + uDrift * 1.6 + 11.0;
            float streaks = smoothstep(0.6, 0.85, noise(q) * 0.7 + noise(q * 2.7) * 0.3) * 0.45;
            // Thin towards the horizon, where the decks are seen edge on.
            float fade = smoothstep(0.02, 0.22, d.y);
            float sunward = max(dot(d, uSunDir), 0.0);
            vec3 lit = mix(uHorizon, vec3(1.0), 0.4) + uSunColor * (0.12 + 0.4 * pow(sunward, 6.0));
            vec3 shade = mix(uHorizon, uTop, 0.4) * 0.82;
            vec3 bank = mix(lit, shade, smoothstep(0.55, 0.95, banks) * 0.6);
            c = mix(c, lit, streaks * fade * 0.8);
            return mix(c, bank, cover * fade * 0.7);
        }

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / uResolution * 2.0 - 1.0;
            vec3 d = normalize(uCamForward + ndc.x * uTan.x * uCamRight + ndc.y * uTan.y * uCamUp);
            float y = d.y;
            vec3 c;
            if (y >= 0.0)
            {
                c = mix(uHorizon, uTop, pow(y, 0.55));
        #ifdef CLOUDS
                c = clouds(c, d);
        #endif
            }
            else
            {
                c = mix(uHorizon, uBottom, pow(min(-y * 4.0, 1.0), 0.7));
            }
            // The haze near the horizon matches the fog, so distant hills melt into the sky.
            if (uFogOn > 0.5)
            {
                float haze = 1.0 - smoothstep(0.0, 0.12, abs(y));
                c = mix(c, uFogColor, haze * 0.85);
            }
            float s = max(dot(d, uSunDir), 0.0);
        #ifdef NIGHT
            // A dark sky shows stars: sparse points on a fixed grid of directions, fading toward the horizon.
            if (y > 0.04)
            {
                vec3 cell = floor(d * 260.0);
                float h = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                float star = step(0.9965, h) * (0.45 + 0.55 * fract(h * 97.0));
                c += vec3(0.85, 0.88, 1.0) * star * uDark * smoothstep(0.04, 0.25, y);
            }
            // Under a dark sky the light is the moon: a crisp pale disc about three degrees across.
            c = mix(c, vec3(0.86, 0.89, 0.96), uDark * smoothstep(0.99955, 0.99968, s));
        #endif
            // The sun's disc and its glow, the wide powers by repeated squaring.
            float s2 = s * s;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            c += uSunColor * (pow(s, 900.0) * 1.5 + s8 * s8 * s8 * 0.18 + s4 * 0.05);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Camera-facing particle quads: colour and a soft round falloff.</summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float r = dot(p, p);
            if (r > 1.0) discard;
            finalColor = vec4(fragColor.rgb, fragColor.a * (1.0 - r * r));
        }
        """;
}
