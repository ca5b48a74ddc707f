using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tumblefen.Shots;

/// <summary>The few picture edits the shots need, on PNG files: halving a frame drawn at twice the size, and laying tiles cut from frames side by side.</summary>
internal static class Pictures
{
    /// <summary>A rectangle of a picture, in its pixels.</summary>
    public readonly record struct Cut(string Path, int X, int Y, int Width, int Height);

    /// <summary>
    /// Halves the picture at <paramref name="source"/> into <paramref name="target"/>. Frames are drawn at twice the size and
    /// halved with a filter: anti-aliasing by supersampling, which the read-back of a multisampled frame does not give.
    /// </summary>
    public static void Halve(string source, string target)
    {
        var image = Load(source);
        try
        {
            ImageResize(ref image, image.Width / 2, image.Height / 2);
            Export(image, target);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Lays the cuts in rows of <paramref name="columns"/>, left to right, with a gap of <paramref name="gap"/> pixels in the colour <paramref name="background"/>.</summary>
    public static void Sheet(IReadOnlyList<Cut> cuts, int columns, int gap, Color background, string target)
    {
        int tileWidth = cuts.Max(c => c.Width);
        int tileHeight = cuts.Max(c => c.Height);
        int rows = (cuts.Count + columns - 1) / columns;
        int across = Math.Min(columns, cuts.Count);
        var sheet = GenImageColor(across * tileWidth + (across + 1) * gap, rows * tileHeight + (rows + 1) * gap, background);
        try
        {
            for (int i = 0; i < cuts.Count; i++)
            {
                var cut = cuts[i];
                var image = Load(cut.Path);
                var at = new Rectangle(gap + i % columns * (tileWidth + gap), gap + i / columns * (tileHeight + gap), cut.Width, cut.Height);
                ImageDraw(ref sheet, image, new Rectangle(cut.X, cut.Y, cut.Width, cut.Height), at, Color.White);
                UnloadImage(image);
            }
            Export(sheet, target);
        }
        finally
        {
            UnloadImage(sheet);
        }
    }

    private static Image Load(string path)
    {
        var image = LoadImage(path);
        if (image.Width == 0) throw new IOException($"{path} could not be read as a picture");
        return image;
    }

    private static void Export(Image image, string path)
    {
        if (!ExportImage(image, path)) throw new IOException($"{path} could not be written");
    }
}
