using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>
/// The colours and light of one environment: sky, sun, fog, ground bands and vegetation.
/// Environment 1 is a pine forest on a clear morning, 2 an autumn valley in the late afternoon,
/// 3 a snowy mountain forest at dusk; each has a night version.
/// </summary>
public sealed class Palette
{
    public required int EnvId { get; init; }
    public required bool Night { get; init; }
    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    public required Color SkyBottom { get; init; }
    public required Color Ambient { get; init; }
    public required Color SunColor { get; init; }
    public required float SunIntensity { get; init; }

    /// <summary>Sun (or moon) height above the horizon in degrees.</summary>
    public required float SunElevation { get; init; }

    /// <summary>Compass direction the light comes from, degrees (0 = from +Z).</summary>
    public required float SunAzimuth { get; init; }

    public required Color FogColor { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }
    public required float Wind { get; init; }

    /// <summary>Low ground and valley floor.</summary>
    public required Color GroundLow { get; init; }

    /// <summary>Main ground colour.</summary>
    public required Color Ground { get; init; }

    /// <summary>Patches of lighter ground (meadow, dry grass, fresh snow).</summary>
    public required Color GroundPatch { get; init; }

    /// <summary>Bare earth on banks and steep ground.</summary>
    public required Color Dirt { get; init; }

    /// <summary>Rock faces and high ground.</summary>
    public required Color Rock { get; init; }

    /// <summary>Colour of the hill tops (snow caps in the mountains).</summary>
    public required Color Peak { get; init; }

    public required Color Water { get; init; }
    public required Color Bark { get; init; }

    /// <summary>Pine needle greens, one picked per tree.</summary>
    public required Color[] PineColors { get; init; }

    /// <summary>Broadleaf crown colours, one picked per tree.</summary>
    public required Color[] LeafColors { get; init; }

    /// <summary>Grass tuft colours.</summary>
    public required Color[] GrassColors { get; init; }

    /// <summary>Share of broadleaf trees among all trees, 0 to 1.</summary>
    public required float BroadleafShare { get; init; }

    /// <summary>Whether snow sits on branches and rocks.</summary>
    public required bool Snow { get; init; }

    /// <summary>Height of the rim hills in metres.</summary>
    public required float RimHeight { get; init; }

    /// <summary>The palette of an environment (1 to 3; others fall back to 1).</summary>
    public static Palette For(int envId, bool night = false)
    {
        var day = envId switch
        {
            2 => Autumn(),
            3 => Mountain(),
            _ => Pine(),
        };
        return night ? ToNight(day) : day;
    }

    private static Color C(string hex) => Color.FromHex(hex);

    private static Palette Pine() => new()
    {
        EnvId = 1,
        Night = false,
        SkyTop = C("4a86d0"),
        SkyHorizon = C("f2dca0"),
        SkyBottom = C("8a9a6a"),
        Ambient = C("7a8a78"),
        SunColor = C("fff0c8"),
        SunIntensity = 1.15f,
        SunElevation = 28f,
        SunAzimuth = 120f,
        FogColor = C("d6dcc4"),
        FogStart = 70f,
        FogEnd = 420f,
        Wind = 0.45f,
        GroundLow = C("55773a"),
        Ground = C("5f8c34"),
        GroundPatch = C("a8a448"),
        Dirt = C("7a6240"),
        Rock = C("7f8080"),
        Peak = C("8a9a6c"),
        Water = new Color(0.22f, 0.42f, 0.52f, 0.82f),
        Bark = C("5a3f2a"),
        PineColors = new[] { C("2f5a2c"), C("355f2a"), C("2a4f30"), C("3e6a2e"), C("46702f") },
        LeafColors = new[] { C("4f8a2e"), C("6a9a30"), C("8aa33a"), C("5d8c35") },
        GrassColors = new[] { C("7aaa3c"), C("94b444"), C("c2b854"), C("6a9a38") },
        BroadleafShare = 0.18f,
        Snow = false,
        RimHeight = 45f,
    };

    private static Palette Autumn() => new()
    {
        EnvId = 2,
        Night = false,
        SkyTop = C("6a88b8"),
        SkyHorizon = C("f6b676"),
        SkyBottom = C("9a7a52"),
        Ambient = C("8a7662"),
        SunColor = C("ffc28a"),
        SunIntensity = 1.05f,
        SunElevation = 16f,
        SunAzimuth = 250f,
        FogColor = C("e2b890"),
        FogStart = 35f,
        FogEnd = 300f,
        Wind = 0.6f,
        GroundLow = C("7a7034"),
        Ground = C("9c8238"),
        GroundPatch = C("c8903c"),
        Dirt = C("6e4a2a"),
        Rock = C("857a6e"),
        Peak = C("8e7c62"),
        Water = new Color(0.25f, 0.36f, 0.42f, 0.85f),
        Bark = C("4e3626"),
        PineColors = new[] { C("2e4a2a"), C("3a5430"), C("4a5a2c") },
        LeafColors = new[] { C("d2641e"), C("e0902a"), C("b8401c"), C("e8b838"), C("9a4a1e"), C("c87a28") },
        GrassColors = new[] { C("a88a3a"), C("c09a44"), C("8a7a34"), C("b0702c") },
        BroadleafShare = 0.7f,
        Snow = false,
        RimHeight = 55f,
    };

    private static Palette Mountain() => new()
    {
        EnvId = 3,
        Night = false,
        SkyTop = C("27335e"),
        SkyHorizon = C("a6a2c6"),
        SkyBottom = C("6a7090"),
        Ambient = C("6c7898"),
        SunColor = C("c8b8e0"),
        SunIntensity = 0.7f,
        SunElevation = 7f,
        SunAzimuth = 290f,
        FogColor = C("8890ac"),
        FogStart = 18f,
        FogEnd = 230f,
        Wind = 0.7f,
        GroundLow = C("c4cad8"),
        Ground = C("dce2ee"),
        GroundPatch = C("eef2fa"),
        Dirt = C("5e5a60"),
        Rock = C("5a6070"),
        Peak = C("f4f6fc"),
        Water = new Color(0.45f, 0.55f, 0.66f, 0.9f),
        Bark = C("3e3030"),
        PineColors = new[] { C("1e3a34"), C("24423a"), C("2a4638"), C("1a3230") },
        LeafColors = new[] { C("6e6460"), C("7a706a") },
        GrassColors = new[] { C("d8d0b0"), C("c8c0a0"), C("e0dcc8") },
        BroadleafShare = 0.06f,
        Snow = true,
        RimHeight = 85f,
    };

    private static Color Dim(Color c, float f, Color tint) => new(c.R * f * tint.R, c.G * f * tint.G, c.B * f * tint.B, c.A);

    private static Palette ToNight(Palette d)
    {
        var moon = C("a8b8e8");
        return new Palette
        {
            EnvId = d.EnvId,
            Night = true,
            SkyTop = C("03050e"),
            SkyHorizon = C("141c34"),
            SkyBottom = C("0a0e18"),
            Ambient = C("28304a"),
            SunColor = moon,
            SunIntensity = 0.4f,
            SunElevation = 38f,
            SunAzimuth = d.SunAzimuth + 140f,
            FogColor = C("0c1220"),
            FogStart = d.FogStart * 0.5f,
            FogEnd = d.FogEnd * 0.55f,
            Wind = d.Wind,
            GroundLow = d.GroundLow,
            Ground = d.Ground,
            GroundPatch = d.GroundPatch,
            Dirt = d.Dirt,
            Rock = d.Rock,
            Peak = d.Peak,
            Water = Dim(d.Water, 0.6f, moon),
            Bark = d.Bark,
            PineColors = d.PineColors,
            LeafColors = d.LeafColors,
            GrassColors = d.GrassColors,
            BroadleafShare = d.BroadleafShare,
            Snow = d.Snow,
            RimHeight = d.RimHeight,
        };
    }
}
