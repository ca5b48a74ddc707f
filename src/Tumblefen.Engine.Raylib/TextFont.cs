using System.Diagnostics;
using Raylib_cs;
using Tumblefen.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The font of every screen text: DejaVu Sans Bold (or another bold sans face) found on the system, rasterised once at a
/// large size with mipmaps so it stays sharp from headlines down to small print; raylib's built-in font when none is found.
/// The glyphs, the atlas and its mipmaps are made on a worker thread while the game boots (<see cref="Prepare"/>); only
/// the texture upload waits for the first frame, on the window's thread.
/// </summary>
internal sealed class TextFont : IDisposable
{
    /// <summary>
    /// Pixel size the atlas is rasterised at: the largest text the game draws, at the canvas's full size. Its cost grows with
    /// the square of this (at 128 the atlas was 2048 x 2048).
    /// </summary>
    private const int AtlasSize = 96;

    private const int GlyphPadding = 4;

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

    /// <summary>Starts rasterising the first font found (<paramref name="preferredPath"/> first) on a worker thread.</summary>
    public static Task<Atlas?> Prepare(string? preferredPath) => Task.Run(() => Rasterise(preferredPath));

    /// <summary>
    /// Uploads a prepared atlas (waiting for it if need be; window thread only); logs once and uses the built-in font when
    /// no font file could be read.
    /// </summary>
    public static TextFont Load(Task<Atlas?> prepared, EngineLog log)
    {
        Atlas? atlas = null;
        try
        {
            atlas = prepared.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"The font could not be rasterised ({e.GetType().Name}: {e.Message}).");
        }
        if (atlas is not null)
        {
            long start = Stopwatch.GetTimestamp();
            var font = atlas.Upload();
            DeviceUploadClock.AddSince(start);
            if (font.Texture.Id != 0) return new TextFont(font, ownsFont: true, atlas.Path);
        }
        log.Info("No DejaVu Sans Bold (or other bold sans) font found on this system; texts use the built-in font.");
        return new TextFont(GetFontDefault(), ownsFont: false, path: null);
    }

    private static Atlas? Rasterise(string? preferredPath)
    {
        var codepoints = Codepoints();
        foreach (string path in preferredPath is null ? CandidatePaths : [preferredPath, .. CandidatePaths])
        {
            byte[] data;
            try
            {
                if (!File.Exists(path)) continue;
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (Atlas.TryMake(path, data, codepoints) is { } atlas) return atlas;
        }
        return null;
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

    /// <summary>Releases an atlas that was prepared but never uploaded (the window closed before its first frame).</summary>
    public static void Discard(Task<Atlas?> prepared)
    {
        try
        {
            prepared.Wait();
        }
        catch (AggregateException)
        {
            return;
        }
        prepared.Result?.Free();
    }

    public void Dispose()
    {
        if (_ownsFont) UnloadFont(Font);
    }

    /// <summary>
    /// Glyphs and their atlas image with its mipmaps, in raylib's memory, made without the window (no GL call): the mipmaps
    /// are made here rather than by the driver, whose first mipmap generation costs a tenth of a second under a software
    /// renderer. Uploaded once, then owned by the font.
    /// </summary>
    internal sealed unsafe class Atlas
    {
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _image;
        private readonly int _count;

        private Atlas(string path, GlyphInfo* glyphs, Rectangle* recs, Image image, int count)
        {
            Path = path;
            _glyphs = glyphs;
            _recs = recs;
            _image = image;
            _count = count;
        }

        public string Path { get; }

        public static Atlas? TryMake(string path, byte[] data, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* file = data)
            fixed (int* points = codepoints)
            {
                glyphs = LoadFontData(file, data.Length, AtlasSize, points, codepoints.Length, FontType.Default);
            }
            if (glyphs is null) return null;
            Rectangle* recs = null;
            var image = GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
            if (image.Data is null || recs is null)
            {
                UnloadFontData(glyphs, codepoints.Length);
                if (recs is not null) MemFree(recs);
                return null;
            }
            ImageMipmaps(ref image);
            return new Atlas(path, glyphs, recs, image, codepoints.Length);
        }

        /// <summary>The font, its texture uploaded with every mipmap; the atlas image is freed, the glyphs go to the font.</summary>
        public Font Upload()
        {
            var texture = LoadTextureFromImage(_image);
            UnloadImage(_image);
            _image = default;
            if (texture.Id == 0)
            {
                Free();
                return default;
            }
            SetTextureFilter(texture, TextureFilter.Trilinear);
            var font = new Font { BaseSize = AtlasSize, GlyphCount = _count, GlyphPadding = GlyphPadding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
            _glyphs = null;
            _recs = null;
            return font;
        }

        public void Free()
        {
            if (_image.Data is not null) UnloadImage(_image);
            if (_glyphs is not null) UnloadFontData(_glyphs, _count);
            if (_recs is not null) MemFree(_recs);
            _image = default;
            _glyphs = null;
            _recs = null;
        }
    }
}
