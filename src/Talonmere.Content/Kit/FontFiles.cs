namespace Talonmere.Content.Kit;

/// <summary>
/// The bundled typefaces (DejaVu, under the Bitstream Vera licence with DejaVu's changes in the
/// public domain; the licence text lies beside them). The build copies them to Assets/Fonts.
/// </summary>
public static class FontFiles
{
    /// <summary>Body text.</summary>
    public const string Regular = "DejaVuSans.ttf";

    /// <summary>Bold text: buttons, counters.</summary>
    public const string Bold = "DejaVuSans-Bold.ttf";

    /// <summary>Titles: a narrow, heavy face.</summary>
    public const string Display = "DejaVuSansCondensed-Bold.ttf";

    /// <summary>The licence file.</summary>
    public const string Licence = "LICENSE-DejaVu.txt";

    /// <summary>The folder the fonts are copied to, beside the application.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>Full path of a bundled font file.</summary>
    public static string PathOf(string file) => Path.Combine(Folder, file);
}
