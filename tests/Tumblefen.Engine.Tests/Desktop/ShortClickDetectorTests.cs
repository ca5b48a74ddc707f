using Tumblefen.Engine.Raylib;

namespace Tumblefen.Engine.Tests.Desktop;

public sealed class ShortClickDetectorTests
{
    // One frame per group: raw events as the second source reports them in that frame (P press in the window, p press
    // outside it, R release), then raylib's view of the frame (D its press edge, H held). Expect the frames, counted
    // from 0, in which a missed click comes out.
    [Theory]
    [InlineData("PR|", "0")] // the whole click between two polls: raylib never saw it
    [InlineData("P|R", "1")] // pressed before one drain, released before the next, both between raylib's polls
    [InlineData("PR:DH|R:", "")] // raylib saw the press in the same frame: no second click
    [InlineData("P:DH|:H|R:", "")] // an ordinary held click
    [InlineData(":DH|PR:|", "")] // raylib saw the press a frame before the raw events reported it
    [InlineData("pR|", "")] // a click outside the window
    [InlineData("PR|PR|", "0,1")] // two quick clicks in a row
    [InlineData("P|:DH|R:", "")] // raylib saw the press a frame after the raw events reported it
    public void Races_BetweenTheTwoSources_NeitherLoseNorDoubleAClick(string script, string expectedFrames)
    {
        var detector = new ShortClickDetector();
        var found = new List<int>();
        string[] frames = script.Split('|');
        for (int frame = 0; frame < frames.Length; frame++)
        {
            string[] parts = frames[frame].Split(':');
            foreach (char e in parts[0])
            {
                if (e == 'P') detector.Press(counts: true);
                else if (e == 'p') detector.Press(counts: false);
                else if (e == 'R') detector.Release();
            }
            string ray = parts.Length > 1 ? parts[1] : "";
            if (detector.TakeMissedClick(ray.Contains('D'), ray.Contains('H'))) found.Add(frame);
        }

        Assert.Equal(expectedFrames, string.Join(",", found));
    }
}
