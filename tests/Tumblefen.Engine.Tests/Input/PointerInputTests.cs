/*
 * Checks that a simulated tap waits for the next frame, is down and held there, and comes up one
 * frame later.
 */
namespace Tumblefen.Engine.Tests.Input;

public sealed class PointerInputTests
{
    [Fact]
    public void SimulateTap_IsDownAndHeldInTheNextFrame_AndUpInTheOneAfter()
    {
        using var host = TestHosts.Boot(_ => { });
        var pointer = host.Pointer;
        var seen = new List<string>();

        pointer.SimulateTap();
        Assert.False(pointer.Down);
        // The third frame shows that Up lasts for a single frame.
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
            seen.Add($"down {pointer.Down}, held {pointer.Held}, up {pointer.Up}");
        }

        Assert.Equal(
        [
            "down True, held True, up False",
            "down False, held False, up True",
            "down False, held False, up False",
        ], seen);
    }
}
