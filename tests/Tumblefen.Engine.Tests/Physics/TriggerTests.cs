/*
 * Checks when trigger colliders report enter, stay and exit for dynamic, kinematic and static
 * partners. A test boots a host with a callback that builds the scene and attaches recorders,
 * advances the simulation, and then compares what the recorders noted. The variables filled inside
 * the callback start as null! and are read once Boot has returned. RunSteps advances by a number
 * of steps; the tests that push a kinematic body move its transform by hand and call RunFrame
 * after each move, so they know its position per frame, not per step.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using static Tumblefen.Engine.Tests.Physics.PhysicsFixture;

namespace Tumblefen.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void Trigger_EntersStaysAndExits_ForAFallingBody_WithoutSlowingIt()
    {
        Recorder zone = null!, ball = null!;
        RigidBody body = null!;
        using var host = TestHosts.Boot(scene =>
        {
            // The zone fills y = -3 to -1 and the ball starts at y = 2, so 60 steps of 0.02, or
            // 1.2 seconds of falling, take it about 7 units down and out below the zone.
            zone = StaticBox(scene, "Zone", new Vector3(0f, -2f, 0f), new Vector3(2f, 2f, 2f), trigger: true).Record();
            body = DynamicBox(scene, "Ball", new Vector3(0f, 2f, 0f));
            ball = body.SceneObject.Record();
        });

        host.RunSteps(60);

        Assert.Matches(@"^Enter Ball, Stay Ball x\d+, Exit Ball$", zone.Summary);
        // Both sides must hear the same sequence; each one names the other, so swapping the name
        // turns one summary into the other.
        Assert.Equal(zone.Summary.Replace("Ball", "Zone", StringComparison.Ordinal), ball.Summary);
        // The first stay belongs to the step of the enter, and the exit to the step right after
        // the last stay, so no step is missing at either end.
        Assert.Equal(zone.Events[0].Step, zone.Events[1].Step);
        Assert.Equal(zone.Events[^2].Step + 1, zone.Events[^1].Step);
        // Free fall from rest over 60 steps, gravity acting from the second step: v = -9.81 * 59 * 0.02.
        Assert.Equal(-9.81f * 59 * 0.02f, body.Velocity.Y, 0.01f);
    }

    [Fact]
    public void Trigger_SeesAKinematicBodyMovedThroughIt_ButNotAStaticCollider()
    {
        Recorder zone = null!;
        SceneObject mover = null!;
        using var host = TestHosts.Boot(scene =>
        {
            zone = StaticBox(scene, "Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).Record();
            // The wall lies inside the zone from the start, so an event between the static trigger
            // and a static collider would show up in the summary and break the match below.
            StaticBox(scene, "Wall", new Vector3(0.5f, 0f, 0f), Vector3.One);
            mover = scene.CreateObject("Crate");
            mover.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
            mover.AddComponent<BoxCollider>();
            mover.AddComponent<RigidBody>().IsKinematic = true;
        });

        var entered = new List<float>();
        var exited = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            // Events past this count were recorded during the coming frame, so they are paired
            // with the crate's position after the move that led to them.
            int before = zone.Events.Count;
            mover.Transform.Position += new Vector3(0.05f, 0f, 0f);
            host.RunFrame();
            for (int e = before; e < zone.Events.Count; e++)
            {
                if (zone.Events[e].Event.StartsWith("Enter", StringComparison.Ordinal)) entered.Add(mover.Transform.Position.X);
                if (zone.Events[e].Event.StartsWith("Exit", StringComparison.Ordinal)) exited.Add(mover.Transform.Position.X);
            }
        }

        Assert.Matches(@"^Enter Crate, Stay Crate x\d+, Exit Crate$", zone.Summary);
        // Half sizes 1 and 0.5 meet at |x| = 1.5; the crate moves 0.05 a frame, and a step sees up to two frames of it.
        Assert.InRange(Assert.Single(entered), -1.5f, -1.35f);
        Assert.InRange(Assert.Single(exited), 1.5f, 1.65f);
    }

    // Static triggers along a kinematic crate's way: narrow ones in a row (one added late, one laid across the way once the
    // crate has set off), a wide floor under the whole way, one off to the side and one removed before the crate gets there.
    [Fact]
    public void Trigger_AlongAKinematicWay_EachOneMetIsEnteredAndLeftOnce()
    {
        var zones = new List<Recorder>();
        Recorder floor = null!, aside = null!, removed = null!, moved = null!;
        SceneObject mover = null!;
        using var host = TestHosts.Boot(scene =>
        {
            for (int i = 0; i < 6; i++) zones.Add(StaticBox(scene, $"Zone{i}", new Vector3(3f * i, 0f, 0f), Vector3.One, trigger: true).Record());
            // Spans x = -12 to 28 and y = -0.65 to -0.15. The crate's underside is at y = -0.25
            // and its way ends at x = -3 + 500 * 0.05 = 22, so it overlaps this trigger throughout
            // and no exit is due.
            floor = StaticBox(scene, "Floor", new Vector3(8f, -0.4f, 0f), new Vector3(40f, 0.5f, 4f), trigger: true).Record();
            aside = StaticBox(scene, "Aside", new Vector3(6f, 0f, 5f), Vector3.One, trigger: true).Record();
            removed = StaticBox(scene, "Removed", new Vector3(13.5f, 0f, 0f), Vector3.One, trigger: true).Record();
            moved = StaticBox(scene, "Moved", new Vector3(30f, 10f, 0f), Vector3.One, trigger: true).Record();
            mover = scene.CreateObject("Crate");
            mover.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
            mover.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            mover.AddComponent<RigidBody>().IsKinematic = true;
        });
        // One step runs first, so that the late zone joins a world that has already been
        // simulated. It fills x = 7 to 8, between the zones at 6 and 9.
        host.RunSteps(1);
        zones.Add(StaticBox(host.Scenes.GetSceneAt(0), "Late", new Vector3(7.5f, 0f, 0f), Vector3.One, trigger: true).Record());

        for (int i = 0; i < 500; i++)
        {
            mover.Transform.Position += new Vector3(0.05f, 0f, 0f);
            if (i == 50) moved.Transform.Position = new Vector3(10.5f, 0f, 0f);
            // The crate is at x = 2.05 here and would first touch this trigger at 12.75, so
            // neither an enter nor an exit may be recorded for it.
            if (i == 100) removed.SceneObject.Destroy();
            host.RunFrame();
        }

        Assert.All(zones.Append(moved), zone => Assert.Matches(@"^Enter Crate, Stay Crate x\d+, Exit Crate$", zone.Summary));
        Assert.Matches(@"^Enter Crate, Stay Crate x\d+$", floor.Summary);
        Assert.Empty(aside.Events);
        Assert.Empty(removed.Events);
    }

    // A trigger on a kinematic body meets static and kinematic colliders, whichever of the two kinematic bodies moves.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicTrigger_MeetsStaticAndKinematicColliders_WhicheverMoves(bool triggerMoves)
    {
        Recorder zone = null!;
        SceneObject sweeper = null!, crate = null!;
        using var host = TestHosts.Boot(scene =>
        {
            sweeper = scene.CreateObject("Sweeper");
            sweeper.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
            var volume = sweeper.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            sweeper.AddComponent<RigidBody>().IsKinematic = true;
            zone = sweeper.Record();
            // With the trigger moving, it sweeps from x = -4 to 11, past the wall at 2 and the
            // crate at 5. With the crate moving, the wall sits on the resting trigger at -4, so it
            // is entered and never left, while the crate travels from 4 to -11 and passes through.
            StaticBox(scene, "Wall", new Vector3(triggerMoves ? 2f : -4f, 0f, 0f), Vector3.One);
            crate = scene.CreateObject("Crate");
            crate.Transform.LocalPosition = new Vector3(triggerMoves ? 5f : 4f, 0f, 0f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>().IsKinematic = true;
        });

        var mover = triggerMoves ? sweeper : crate;
        for (int i = 0; i < 300; i++)
        {
            mover.Transform.Position += new Vector3(triggerMoves ? 0.05f : -0.05f, 0f, 0f);
            host.RunFrame();
        }

        int Count(string name) => zone.Names.Count(n => n == name);
        Assert.Equal((1, triggerMoves ? 1 : 0, 1, 1), (Count("Enter Wall"), Count("Exit Wall"), Count("Enter Crate"), Count("Exit Crate")));
        Assert.True(Count("Stay Crate") > 10, zone.Summary);
    }

    // A body inside a static trigger that changes between kinematic and dynamic without moving stays inside it: the broad
    // phase keeps different pairs for the two kinds, and the body's are found again at the change.
    [Fact]
    public void Trigger_KeepsABodyThatChangesKindInside_WithoutAnExit()
    {
        Recorder zone = null!;
        RigidBody body = null!;
        using var host = TestHosts.Boot(scene =>
        {
            zone = StaticBox(scene, "Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).Record();
            body = DynamicBox(scene, "Crate", Vector3.Zero, gravity: false);
            body.IsKinematic = true;
        });
        host.RunSteps(5);

        body.IsKinematic = false;
        host.RunSteps(5);
        body.IsKinematic = true;
        host.RunSteps(5);
        body.IsKinematic = false;
        host.RunSteps(5);

        Assert.Matches(@"^Enter Crate, Stay Crate x\d+$", zone.Summary);
        // Four spells of 5 steps give 20 stays, one a step: a change of kind neither loses a stay
        // nor adds a second one.
        Assert.Equal(20, zone.Names.Count(n => n == "Stay Crate"));
    }

    // The removed side's own behaviours hear the exit only while they are still enabled.
    [Theory]
    [InlineData("disable the trigger", "Enter Zone, Stay Zone x3, Exit Zone", "Enter Ball, Stay Ball x3, Exit Ball")]
    [InlineData("destroy the body", "Enter Zone, Stay Zone x3", "Enter Ball, Stay Ball x3, Exit Ball")]
    [InlineData("deactivate the trigger", "Enter Zone, Stay Zone x3, Exit Zone", "Enter Ball, Stay Ball x3")]
    public void Trigger_Exits_WhenASideIsRemovedWhileOverlapping(string removal, string ballEvents, string zoneEvents)
    {
        Recorder zone = null!, ball = null!;
        RigidBody body = null!;
        using var host = TestHosts.Boot(scene =>
        {
            zone = StaticBox(scene, "Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).Record();
            body = DynamicBox(scene, "Ball", Vector3.Zero, gravity: false);
            ball = body.SceneObject.Record();
        });
        host.RunSteps(3);

        switch (removal)
        {
            case "disable the trigger":
                // Only the collider goes; the recorder on the zone stays enabled and hears the
                // exit, unlike in the two cases below, where one side's recorder goes with its
                // object.
                zone.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "destroy the body":
                host.DestroyImmediate(body.SceneObject);
                break;
            default:
                zone.SceneObject.SetActive(false);
                break;
        }
        // Further steps must add nothing: the stay count remains at the 3 from before the removal.
        host.RunSteps(3);

        Assert.Equal(ballEvents, ball.Summary);
        Assert.Equal(zoneEvents, zone.Summary);
        // One body is left whichever side went: the ball in the two cases that take the zone out,
        // the zone when the ball is destroyed.
        Assert.Equal(1, host.Physics.BodyCount);
    }
}
