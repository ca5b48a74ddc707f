/*
 * Checks that a static HostSlot keeps a separate value for each GameHost. Value goes through
 * GameHost.Current, while Get names the host. The slots are shared by all tests here, which works
 * because the values belong to the hosts the tests create and dispose.
 */
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Tests.Hosting;

public sealed class HostSlotTests
{
    private static readonly HostSlot<Marker> MarkerSlot = new("marker");
    /// <summary>
    /// Two slots of the same type, so that storage keyed by type alone would show up as a mix-up.
    /// </summary>
    private static readonly HostSlot<string> TextSlot = new("text");
    private static readonly HostSlot<string> OtherTextSlot = new("other text");

    private sealed class Marker : Behaviour
    {
    }

    private sealed class CurrentReader : Behaviour
    {
        public Action<GameHost?>? Seen;

        protected internal override void Update() => Seen?.Invoke(GameHost.Current);
    }

    [Fact]
    public void Value_IsPerHost_AndEverySlotHasAPlaceOfItsOwn()
    {
        using var first = TestHosts.Create();
        TextSlot.Value = "first";
        // Creating a host makes it the current one, so from here Value refers to the second host
        // and starts out null.
        using var second = TestHosts.Create();

        Assert.Null(TextSlot.Value);
        TextSlot.Value = "second";
        Assert.Equal("first", TextSlot.Get(first));
        Assert.Equal("second", TextSlot.Get(second));
        Assert.Null(OtherTextSlot.Get(first));
        Assert.Null(MarkerSlot.Get(second));
    }

    [Fact]
    public void Value_OfADestroyedComponent_ReadsAsAbsentOnceTheDestroyTakesEffect()
    {
        Marker? marker = null;
        using var host = TestHosts.Boot(scene => marker = scene.CreateObject("m").AddComponent<Marker>());
        MarkerSlot.Value = marker;

        host.Destroy(marker!);
        // Destroy is deferred: the component still reads as present until the next frame has run.
        Assert.Same(marker, MarkerSlot.Value);
        host.RunFrame();

        Assert.Null(MarkerSlot.Value);
    }

    [Fact]
    public void Current_IsTheHostRunningAFrameOnThisThread_AndADisposedHostTakesItsValuesWithIt()
    {
        GameHost? seenDuringFrame = null;
        using var first = TestHosts.Boot(scene => scene.CreateObject("o").AddComponent<CurrentReader>().Seen = h => seenDuringFrame = h);
        var second = TestHosts.Create();

        // The second host is current at this point. Running the first one switches Current for the
        // length of the frame, then puts the second back.
        first.RunFrame();
        Assert.Same(first, seenDuringFrame);
        Assert.Same(second, GameHost.Current);

        TextSlot.Value = "gone with its host";
        second.Dispose();
        // The first host is still alive, yet Current does not fall back to it.
        Assert.Null(GameHost.Current);
        Assert.Null(TextSlot.Get(second));
        Assert.Null(TextSlot.Value);
    }
}
