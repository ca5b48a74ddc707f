using Raylib_cs;
using Tumblefen.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The font of every screen text: DejaVu Sans Bold (or another bold sans face) found on the system, rasterised once at a
/// large size with mipmaps so it stays sharp from headlines down to small print; raylib's built-in font when none is found.
/// </summary>
internal sealed class TextFont : IDisposable
{
    /// <summary>Pixel size the atlas is rasterised at; about the largest text the game draws.</summary>
    private const int AtlasSize = 128;

    private static readonly string[] CandidatePaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    private readonly bool _ownsFont;

    private TextFont(Font font, bool ownsFont, string? path)
    {
        Font = font;
        _ownsFont = ownsFont;
        Path = path;
    }

    public Font Font { get; }

    /// <summary>The file the font came from; null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>Extra room between letters, in canvas pixels at <paramref name="fontSize"/>: the built-in bitmap font needs some.</summary>
    public float Spacing(float fontSize) => _ownsFont ? 0f : fontSize / 10f;

    /// <summary>Loads the first font found (<paramref name="preferredPath"/> first); logs once when falling back to the built-in one.</summary>
    public static TextFont Load(string? preferredPath, EngineLog log)
    {
        var codepoints = Codepoints();
        foreach (string path in preferredPath is null ? CandidatePaths : [preferredPath, .. CandidatePaths])
        {
            if (!File.Exists(path)) continue;
            var font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (!IsFontValid(font) || font.Texture.Id == 0) continue;
            var texture = font.Texture;
            GenTextureMipmaps(ref texture);
            SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            return new TextFont(font, ownsFont: true, path);
        }
        log.Info("No DejaVu Sans Bold (or other bold sans) font found on this system; texts use the built-in font.");
        return new TextFont(GetFontDefault(), ownsFont: false, path: null);
    }

    // Printable ASCII, Latin-1 and the few typographic signs a game's texts reach for.
    private static int[] Codepoints()
    {
        ReadOnlySpan<int> extras = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2665, 0x2713, 0x25B6];
        var list = new List<int>(95 + 96 + extras.Length);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        foreach (int c in extras) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_ownsFont) UnloadFont(Font);
    }
}
