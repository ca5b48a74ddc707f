using System.Runtime.CompilerServices;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Content.Scenes;
using Xunit.Abstractions;

namespace Tumblefen.Game.Tests.Smoke;

/// <summary>Many levels played headless by the built-in player: an unloaded level is collected, and the heap stays flat.</summary>
[Collection(nameof(HeapCollection))]
public sealed class LevelMemoryTests : IDisposable
{
    private const int FrameLimitPerLevel = 6000;

    private readonly TestHost _test = new();
    private readonly ITestOutputHelper _output;

    public LevelMemoryTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _test.Dispose();

    [Fact]
    public void PlayedLevels_AreCollected_AndTheHeapStaysFlat()
    {
        var game = TumblefenGame.Install(_test.Host, new GameOptions { Autoplay = true });
        _test.Boot(TumblefenGame.FirstSceneName);
        PlayUntilLevelsFinished(game, 1);
        List<WeakReference> firstLevel = WatchGameplayScene();

        var heap = new List<long>();
        // From the eighth level on every piece has been met (the first levels draw from fewer), so the runtime has seen them all.
        for (int levels = 8; levels <= 16; levels++)
        {
            PlayUntilLevelsFinished(game, levels);
            heap.Add(LiveHeapBytes());
        }

        int alive = firstLevel.Count(w => w.IsAlive);
        double growth = SlopePerLevel(heap);
        _output.WriteLine($"{firstLevel.Count} objects of the first played level, {alive} still alive; heap after levels 8 to 16: {string.Join(", ", heap)}");
        Assert.Equal(0, alive);
        // A level kept alive costs about 55 KB, and every level would add it. The heap is the process's, shared with the
        // tests running beside this one, and the runtime's own caches grow now and then, so single levels jump by tens of
        // KB either way; the trend over all the levels is judged.
        Assert.True(growth < 16 * 1024, $"the heap grew by {growth:F0} B a level");
        Assert.Equal(0, _test.Log.ErrorCount);
    }

    private void PlayUntilLevelsFinished(TumblefenGame game, int levels)
    {
        for (int frame = 0; frame < FrameLimitPerLevel * levels; frame++)
        {
            var status = game.ReadStatus();
            if (status.Wins + status.Losses >= levels && !status.Loading && status.GameState == "Intro") return;
            _test.Host.RunFrame();
        }
        Assert.Fail($"the built-in player did not finish {levels} levels");
    }

    // In a method of its own, so that no local of the test keeps the level reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> WatchGameplayScene()
    {
        var watched = new List<WeakReference>();
        var scene = _test.Host.Scenes.GetSceneByName(SceneNames.Gameplay)!;
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        var components = new List<Component>();
        foreach (var root in roots)
        {
            watched.Add(new WeakReference(root));
            root.GetComponentsInChildren(components, includeInactive: true);
            foreach (var component in components) watched.Add(new WeakReference(component));
        }
        return watched;
    }

    // The least-squares slope of the heap over the levels, in bytes per level.
    private static double SlopePerLevel(List<long> heap)
    {
        double meanX = (heap.Count - 1) / 2.0, meanY = heap.Average(h => (double)h);
        double covariance = 0, variance = 0;
        for (int i = 0; i < heap.Count; i++)
        {
            covariance += (i - meanX) * (heap[i] - meanY);
            variance += (i - meanX) * (i - meanX);
        }
        return covariance / variance;
    }

    private static long LiveHeapBytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
