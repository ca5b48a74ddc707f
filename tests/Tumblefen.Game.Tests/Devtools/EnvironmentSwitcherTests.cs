/*
 * Checks that the switcher shows one environment at a time and steps through its list in a circle.
 * Boot builds a scene with the switcher and a number of active environments and runs one frame,
 * and Shown turns the active ones into a string of indices. A string with more than one number
 * therefore means that an environment was left on.
 */
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Game.Devtools;

namespace Tumblefen.Game.Tests.Devtools;

public sealed class EnvironmentSwitcherTests
{
    /// <summary>
    /// With three environments the third call wraps from 2 to 0; with one, each call shows the same
    /// environment again.
    /// </summary>
    [Theory]
    [InlineData(3, "0", "1 2 0 1")]
    [InlineData(1, "0", "0 0")]
    public void Switcher_ShowsOnlyTheFirstFromItsFirstFrame_ThenCyclesThroughTheList(int count, string shownAtStart, string shownAfterEachCall)
    {
        using var test = new TestHost();
        var switcher = Boot(test, count);

        Assert.Equal(shownAtStart, Shown(switcher));
        var seen = new List<string>();
        for (int i = 0; i < shownAfterEachCall.Split(' ').Length; i++)
        {
            switcher.ShowNextEnvironment();
            seen.Add(Shown(switcher));
        }

        Assert.Equal(shownAfterEachCall, string.Join(' ', seen));
    }

    [Fact]
    public void EmptyList_ShowsNothing_AndWarnsOnce()
    {
        using var test = new TestHost();
        var switcher = Boot(test, 0);

        switcher.ShowNextEnvironment();
        switcher.ShowNextEnvironment();

        // Two calls on an empty list must leave exactly one warning, so the message is not
        // repeated with each call.
        Assert.Single(test.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == EnvironmentSwitcher.EmptyMessage);
        Assert.Equal(0, test.Log.ErrorCount);
    }

    // Every environment starts active in the scene, as authored; the switcher is created before them and still finds them all.
    private static EnvironmentSwitcher Boot(TestHost test, int count)
    {
        EnvironmentSwitcher switcher = null!;
        test.Scene("Main", scene =>
        {
            switcher = scene.CreateObject("Switcher").AddComponent<EnvironmentSwitcher>();
            for (int i = 0; i < count; i++) switcher.envs.Add(scene.CreateObject($"Env{i}"));
        });
        test.Boot("Main");
        test.Frames(1);
        return switcher;
    }

    private static string Shown(EnvironmentSwitcher switcher) =>
        string.Join(' ', switcher.envs.Select((env, i) => (env, i)).Where(e => e.env.ActiveSelf).Select(e => e.i));
}
