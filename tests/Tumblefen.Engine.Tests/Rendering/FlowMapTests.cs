using Tumblefen.Engine.Raylib;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class FlowMapTests
{
    // Moving surfaces repeat the map across the world: the step from its last column (or row) to its first is no bigger
    // than any step between neighbours inside it, for the smooth channels (the cell's random value jumps at every border).
    [Fact]
    public void Paint_TilesWithoutASeam_InItsSmoothChannels()
    {
        var pixels = FlowMap.Paint();
        const int n = FlowMap.Size;
        int At(int x, int y, int channel) => pixels[(y * n + x) * 4 + channel];

        foreach (int channel in new[] { 0, 1, 3 })
        {
            int inside = 0, seam = 0;
            for (int a = 0; a < n; a++)
            {
                for (int b = 0; b + 1 < n; b++)
                {
                    inside = Math.Max(inside, Math.Abs(At(b, a, channel) - At(b + 1, a, channel)));
                    inside = Math.Max(inside, Math.Abs(At(a, b, channel) - At(a, b + 1, channel)));
                }
                seam = Math.Max(seam, Math.Abs(At(n - 1, a, channel) - At(0, a, channel)));
                seam = Math.Max(seam, Math.Abs(At(a, n - 1, channel) - At(a, 0, channel)));
            }
            Assert.True(seam <= inside, $"channel {channel}: a step of {seam} across the seam, at most {inside} inside");
        }
    }

    [Fact]
    public void Paint_DrawsEveryCellsBorderAndPoint()
    {
        var pixels = FlowMap.Paint();
        int borders = 0, points = 0;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i] < 8) borders++;
            if (pixels[i + 1] < 8) points++;
        }
        int cellArea = FlowMap.Size * FlowMap.Size / (FlowMap.Cells * FlowMap.Cells);
        // Borders are long thin lines, points are small dots, one to a cell.
        Assert.InRange(borders, cellArea / 4, cellArea * 40);
        Assert.InRange(points, FlowMap.Cells * FlowMap.Cells, cellArea * 4);
    }
}
