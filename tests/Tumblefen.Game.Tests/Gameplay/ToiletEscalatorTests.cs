/*
 * Runs an escalator with three riders over a bent path in fixed physics steps, and checks first
 * when each rider becomes active and then where each one is, twice, one ride apart.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class ToiletEscalatorTests
{
    [Fact]
    public void Riders_SetOffStaggeredByTimeOverCount_ThenRideForeverWithThePeriodOfOneRide()
    {
        var riders = new List<SceneObject>();
        using var level = new GameplayFixture(scene =>
        {
            var obj = scene.CreateObject("Escalator");
            var escalator = obj.AddComponent<ToiletEscalator>();
            escalator.toiletMoveTime = 3f;
            escalator.escalatorPoints =
            [
                obj.CreateChild("P0").Transform,
                obj.CreateChild("P1").Transform,
                obj.CreateChild("P2").Transform,
            ];
            // P0 stays at the origin, so the path is two legs of 3 units, covered in 3 s at 2
            // units per second.
            escalator.escalatorPoints[1].Position = new Vector3(3f, 0f, 0f);
            escalator.escalatorPoints[2].Position = new Vector3(3f, 3f, 0f);
            for (int i = 0; i < 3; i++)
            {
                var rider = obj.CreateChild("Rider" + i);
                rider.Transform.Position = new Vector3(-5f, -5f, -5f);
                rider.SetActive(false);
                riders.Add(rider);
                escalator.toiletList.Add(rider);
            }
        }, withGameManager: false);

        // The first frame has run one physics step already: after `step` more, 0.02 × (step + 1) s have passed.
        var setOff = new int[3];
        // Ends at 0.02 × 225 = 4.5 s, the moment the positions below are worked out for. Steps
        // count from 1, so 0 in setOff can mean "not yet active".
        for (int step = 1; step <= 224; step++)
        {
            level.Steps(1);
            for (int i = 0; i < 3; i++)
            {
                if (setOff[i] == 0 && riders[i].ActiveSelf) setOff[i] = step;
            }
        }

        // The stagger is 3 s / 3 riders = 1 s, or 50 steps, and the first rider waits one stagger
        // too: about steps 50, 100 and 150.
        for (int i = 0; i < 3; i++) Assert.InRange(setOff[i], 50 * (i + 1) - 1, 50 * (i + 1) + 1);

        // At 4.5 s the riders are 1/6, 5/6 and 1/2 along the 6-unit path; a ride later they are there again.
        for (int ride = 0; ride < 2; ride++)
        {
            Near(new Vector3(1f, 0f, 0f), riders[0].Transform.Position);
            Near(new Vector3(3f, 2f, 0f), riders[1].Transform.Position);
            Near(new Vector3(3f, 0f, 0f), riders[2].Transform.Position);
            // 150 steps × 0.02 s = 3 s, the length of one ride.
            level.Steps(150);
        }
    }

    /// <summary>
    /// A rider covers 0.04 units a step, so the tolerance allows about two and a half steps of
    /// drift.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.1f, $"expected {expected}, got {actual}");
}
