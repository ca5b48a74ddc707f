/*
 * Boots a small host, runs a known number of frames and checks what its phase timer recorded about
 * allocations and about the collections requested through SettleMemory.
 */
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;

namespace Tumblefen.Engine.Tests.Hosting;

public sealed class FramePhaseTimerTests
{
    [Fact]
    public void Phases_ChargeBytesToThePhaseThatAllocated_AndCountAllocatingFrames()
    {
        Allocator? allocator = null;
        using var host = TestHosts.Boot(scene => allocator = scene.CreateObject("Allocator").AddComponent<Allocator>());
        host.RunFrames(3);
        // Drops what booting and the first three frames recorded, so the counts below cover only 4
        // + 2 = 6 frames, the last two allocating.
        host.Phases.Reset();

        host.RunFrames(4);
        allocator!.Bytes = 4096;
        host.RunFrames(2);

        Assert.Equal(6, host.Phases.FrameCount);
        Assert.Equal(2, host.Phases.AllocatingFrameCount);
        Assert.InRange(host.Phases.AllocatedBytes(FramePhase.Updates), 2 * 4096, 2 * 4096 + 200);
        Assert.InRange(host.Phases.LastFrameBytes, 4096, 4096 + 100);
        for (int i = 0; i < FramePhaseTimer.PhaseCount; i++)
        {
            if ((FramePhase)i != FramePhase.Updates) Assert.Equal(0, host.Phases.AllocatedBytes((FramePhase)i));
        }
    }

    [Fact]
    public void SettleMemory_IsCountedApart_WithItsLongestPause()
    {
        using var host = TestHosts.Boot(_ => { });
        host.RunFrames(2);

        host.SettleMemory(full: true);
        host.RunFrames(1);
        host.SettleMemory(full: false);
        host.RunFrames(2);

        Assert.Equal(2, host.Phases.SettleCount);
        Assert.True(host.Phases.MaxSettlePauseMilliseconds > 0);
    }

    private sealed class Allocator : Behaviour
    {
        public int Bytes;

        public byte[]? Last;

        protected internal override void Update()
        {
            // On a 64-bit runtime a byte array carries 24 bytes of overhead, so 4096 asks for 4072
            // elements and takes 4096 bytes in all. Values from 1 to 23 would give a negative
            // length and throw.
            if (Bytes > 0) Last = new byte[Bytes - 24];
        }
    }
}
