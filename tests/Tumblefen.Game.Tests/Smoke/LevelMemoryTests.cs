using System.Runtime.CompilerServices;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Content.Scenes;
using Xunit.Abstractions;

namespace Tumblefen.Game.Tests.Smoke;

/// <summary>Many levels played headless by the built-in player: an unloaded level is collected, and the heap stays flat.</summary>
public sealed class LevelMemoryTests : IDisposable
{
    private const int FrameLimitPerLevel = 6000;

    private readonly TestHost _test = new();
    private readonly ITestOutputHelper _output;

    public LevelMemoryTests(ITestOutputHelper output)
    {
        _output = output;
        SoundController.ResetForTests();
    }

    public void Dispose()
    {
        SoundController.ResetForTests();
        _test.Dispose();
    }

    [Fact]
    public void PlayedLevels_AreCollected_AndTheHeapStaysFlat()
    {
        var game = TumblefenGame.Install(_test.Host, new GameOptions { Autoplay = true });
        _test.Boot(TumblefenGame.FirstSceneName);
        PlayUntilLevelsFinished(game, 1);
        List<WeakReference> firstLevel = WatchGameplayScene();

        PlayUntilLevelsFinished(game, 3);
        long heapAtThree = LiveHeapBytes();
        PlayUntilLevelsFinished(game, 9);
        long heapAtNine = LiveHeapBytes();

        int alive = firstLevel.Count(w => w.IsAlive);
        _output.WriteLine($"{firstLevel.Count} objects of the first played level, {alive} still alive; heap {heapAtThree} B after 3 levels, {heapAtNine} B after 9");
        Assert.Equal(0, alive);
        // The registry used to keep every level: about 55 KB each, so 330 KB over these six.
        Assert.True(heapAtNine - heapAtThree < 128 * 1024, $"the heap grew by {heapAtNine - heapAtThree} B over six levels");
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

    private static long LiveHeapBytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
