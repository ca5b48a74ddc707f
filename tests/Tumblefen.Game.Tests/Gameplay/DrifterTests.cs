using System.Numerics;
using Tumblefen.Engine.Timing;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Tests.Gameplay;

/// <summary>Drifters move at their velocity in their parent's space, start again after their distance, swell and fade at the ends.</summary>
public sealed class DrifterTests
{
    // 4 m/s over a way of 10 m from x = 2 (under a parent at x = 100): positions the given seconds after it started.
    [Theory]
    [InlineData(0f, 0.5f, 4f)]
    [InlineData(0f, 1.9f, 9.6f)]
    [InlineData(0f, 2.6f, 2.4f)]
    [InlineData(0.5f, 0.5f, 9f)]
    [InlineData(0.5f, 1.5f, 3f)]
    public void Drifter_TravelsItsWay_AndStartsAgainAfterItsDistance(float phase, float seconds, float expectedX)
    {
        using var rig = new Rig(d =>
        {
            d.velocity = new Vector3(4f, 0f, 0f);
            d.distance = 10f;
            d.phase = phase;
        });

        rig.Run(seconds);

        Assert.Equal(expectedX, rig.Drifter.Transform.LocalPosition.X, 3);
        Assert.Equal(100f + expectedX, rig.Drifter.Transform.Position.X, 3);
        Assert.Equal(5f, rig.Drifter.Transform.LocalPosition.Y, 5);
    }

    // 1 m/s over 10 m, growth 3 and a fade over the first and last fifth of the way, from a scale of 2: half grown a tenth
    // of the way in, full a fifth in, and shrinking again at nine tenths, where it would have swollen to 2 x 2.8.
    [Theory]
    [InlineData(1f, 2f * 1.2f * 0.5f)]
    [InlineData(2f, 2f * 1.4f)]
    [InlineData(5f, 2f * 2f)]
    [InlineData(9f, 2f * 2.8f * 0.5f)]
    public void Drifter_SwellsAlongItsWay_AndGrowsAndShrinksAtTheEnds(float seconds, float expectedScale)
    {
        using var rig = new Rig(d =>
        {
            d.velocity = new Vector3(0f, 1f, 0f);
            d.distance = 10f;
            d.growth = 3f;
            d.fade = 0.2f;
        });

        rig.Run(seconds);

        Assert.Equal(expectedScale, rig.Drifter.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Drifter_StandsStill_WhenTheGameClockDoes()
    {
        using var rig = new Rig(d => d.velocity = new Vector3(1f, 0f, 0f));
        rig.Fixture.Seconds(1f);
        var before = rig.Drifter.Transform.LocalPosition;

        rig.Fixture.Host.Time.TimeScale = 0f;
        rig.Fixture.Seconds(1f);

        Assert.Equal(before, rig.Drifter.Transform.LocalPosition);
    }

    [Fact]
    public void Drifter_Frames_AllocateNothing()
    {
        using var rig = new Rig(d =>
        {
            d.velocity = new Vector3(3f, 1f, 0f);
            d.distance = 7f;
            d.growth = 2f;
            d.fade = 0.1f;
        });
        rig.Fixture.Seconds(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Fixture.Seconds(5f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Rig : IDisposable
    {
        public Rig(Action<Drifter> setUp)
        {
            Fixture = new GameplayFixture(scene =>
            {
                var parent = scene.CreateObject("Sky");
                parent.Transform.Position = new Vector3(100f, 0f, 0f);
                var cloud = parent.CreateChild("Cloud");
                cloud.Transform.LocalPosition = new Vector3(2f, 5f, -3f);
                cloud.Transform.LocalScale = new Vector3(2f);
                Drifter = cloud.AddComponent<Drifter>();
                setUp(Drifter);
            }, withGameManager: false);
        }

        public GameplayFixture Fixture { get; }

        /// <summary>Runs until <paramref name="seconds"/> of game time have passed since the drifter started, in the fixture's first frame.</summary>
        public void Run(float seconds) => Fixture.Seconds(seconds - Time.FixedDeltaTime);

        public Drifter Drifter { get; private set; } = null!;

        public void Dispose() => Fixture.Dispose();
    }
}
