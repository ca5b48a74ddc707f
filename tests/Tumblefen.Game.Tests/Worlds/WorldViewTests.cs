using Tumblefen.Engine.Mathematics;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Tests;
using Xunit.Abstractions;

namespace Tumblefen.Game.Tests.Worlds;

/// <summary>
/// Every world as a player sees it, drawn in a hidden window (run under xvfb-run; without a display these are reported as
/// skipped): how much bare sky the camera's start pose shows, and that drawing a world allocates nothing.
/// </summary>
[Collection(nameof(WorldWindowCollection))]
public sealed class WorldViewTests(WorldTestWindow window, ITestOutputHelper output)
{
    // No world shows this colour: the sky is painted with it to find where the sky shows through.
    private static readonly Color SkyKey = new(1f, 0f, 1f);

    private readonly WorldTestWindow _window = window;
    private readonly ITestOutputHelper _output = output;

    // Bare sky is what shows of the sky itself, and of anything fogged so far that it has all but become the sky's colour;
    // the interface is hidden, and what drifts in the sky (clouds, stars) counts as sky, so it is hidden too.
    [DisplayFact]
    public void EveryWorld_FromTheCameraStartPose_ShowsAtMostAQuarterOfTheViewAsBareSky()
    {
        var fractions = _window.Run(platform =>
        {
            using var window = new WorldWindow(platform, _window.Window);
            window.ShowInterface(false);
            var found = new List<(string World, double Sky)>();
            foreach (var (name, _) in EnvironmentScenes.All)
            {
                var scene = window.Show(name);
                var settings = scene.RenderSettings;
                settings.SkyTopColor = settings.SkyColor = settings.FogColor = SkyKey;
                scene.FindRoot(SkyLayer.ObjectName)!.SetActive(false);
                found.Add((name, BareSky(window.Shot())));
            }
            return found;
        });

        _output.WriteLine(string.Join(", ", fractions.Select(f => $"{f.World} {f.Sky:P1}")));
        Assert.All(fractions, f => Assert.True(f.Sky <= 0.25, $"{f.World} shows {f.Sky:P1} of bare sky"));
        // And the view is not all course: every world shows some sky above its horizon.
        Assert.All(fractions, f => Assert.True(f.Sky >= 0.03, $"{f.World} shows only {f.Sky:P1} of sky"));
    }

    [DisplayFact]
    public void EveryWorld_DrawnFrameAfterFrame_AllocatesNothing()
    {
        var allocated = _window.Run(platform =>
        {
            using var window = new WorldWindow(platform, _window.Window);
            var found = new List<(string World, long Bytes)>();
            foreach (var (name, _) in EnvironmentScenes.All)
            {
                window.Show(name);
                // The first frames upload meshes and make caches.
                window.Test.Frames(30);
                long before = GC.GetAllocatedBytesForCurrentThread();
                window.Test.Frames(60);
                found.Add((name, GC.GetAllocatedBytesForCurrentThread() - before));
            }
            return found;
        });

        Assert.All(allocated, a => Assert.True(a.Bytes == 0, $"{a.World}: 60 drawn frames allocated {a.Bytes} bytes"));
    }

    private static double BareSky(Smoke.PngImage image)
    {
        var key = (R: (int)(SkyKey.R * 255), G: (int)(SkyKey.G * 255), B: (int)(SkyKey.B * 255));
        long sky = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                // Within a tenth of the way from the key to anything else.
                if (Math.Abs(r - key.R) <= 24 && Math.Abs(g - key.G) <= 24 && Math.Abs(b - key.B) <= 24) sky++;
            }
        }
        return (double)sky / (image.Width * image.Height);
    }
}
