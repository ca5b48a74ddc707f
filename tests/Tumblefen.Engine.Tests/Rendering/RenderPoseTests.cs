/*
 * Checks where RenderPose draws a transform between physics steps: swept from its pose before the
 * last step to its present one, or at its present pose when it moved by other means, jumped or was
 * new. Cases plays out each situation in a booted host, Expected holds the answer under the same
 * name, and the first theory joins the two by that name. LastStep and Moving supply the shared
 * motion, with Mover turning plain delegates into step and frame callbacks. Two further tests
 * cover children turning with a parent and the bytes allocated over many frames.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Engine.Tweens;
using static Tumblefen.Engine.Tests.Physics.PhysicsFixture;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class RenderPoseTests
{
    private const float Alpha = 0.25f;

    /// <summary>
    /// Has to stay shorter than RenderPose.TeleportDistance, or the cases expecting Swept would
    /// count as jumps, and longer than the 1e-3 that the theory demands as proof of movement.
    /// </summary>
    private static readonly Vector3 StepMove = new(0.1f, 0f, 0f);

    public enum Drawn
    {
        /// <summary>Alpha of the way from where the last move under test found it to where it is.</summary>
        Swept,

        /// <summary>Where it is.</summary>
        WhereItIs,
    }

    // Each case builds its objects in a booted host, plays it up to the move under test, and gives the transform to watch and
    // its world position before that move. Time only moves through whole frames of 1/60 s, each running 0 or 1 steps.
    private static readonly Dictionary<string, Func<GameHost, Scene, (Transform Watched, Vector3 Before)>> Cases = new()
    {
        ["carried by a body"] = (host, scene) =>
        {
            var body = DynamicBox(scene, "Body", Vector3.Zero, gravity: false);
            var visual = body.SceneObject.CreateChild("Visual").Transform;
            visual.LocalPosition = Vector3.UnitY;
            // At 3 units a second, one step of 1/60 s carries the body about 0.05; the visual's
            // own local position stays put, so its sweep can only come from the body.
            body.Velocity = new Vector3(3f, 0f, 0f);
            return LastStep(host, visual);
        },
        ["moved by a script's physics step"] = (host, scene) =>
            LastStep(host, Moving(scene, inStep: t => t.Position += StepMove)),
        ["moved by a physics-step tween"] = (host, scene) =>
        {
            var o = scene.CreateObject("Tweened").Transform;
            // Covers 2.5 units a second, about 0.04 a step, and is far from its 2 s end when
            // LastStep finishes, so the last step still moves it.
            o.TweenPosition(new Vector3(5f, 0f, 0f), 2f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Physics);
            return LastStep(host, o);
        },
        ["child of a parent moved in a step"] = (host, scene) =>
        {
            var child = Moving(scene, inStep: t => t.Position += StepMove).SceneObject.CreateChild("Child").Transform;
            child.LocalPosition = new Vector3(0f, 2f, 0f);
            return LastStep(host, child);
        },
        ["let go by a moving parent in the step"] = (host, scene) =>
        {
            var carrier = Moving(scene, inStep: t => t.Position += StepMove);
            var rider = carrier.SceneObject.CreateChild("Rider").AddComponent<Mover>();
            // After three steps the rider is at (0.3, 1, 0); the fourth takes it to (0.4, 1, 0)
            // and detaches it. Changing parent must not lose the earlier world pose, so it is
            // drawn at x = 0.325.
            rider.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            // The carrier's step runs first: the rider leaves it where the carrier has just taken it, keeping that world pose.
            return LastStep(host, rider.Transform, () => rider.InStep = t => t.SetParent(null, keepWorldPose: true));
        },
        ["first step after being made between frames"] = (host, scene) =>
        {
            // The host is already stepping when the object appears, so its start pose comes from
            // between frames. LastStep would not do here, as its three warm-up steps would use up
            // the first one.
            host.RunSteps(2);
            var o = Moving(scene, inStep: t => t.Position += StepMove, at: new Vector3(0f, 0f, 4f));
            var before = o.Position;
            host.RunSteps(1);
            return (o, before);
        },
        ["moved per frame"] = (host, scene) =>
            LastStep(host, Moving(scene, perFrame: t => t.Position += StepMove)),
        ["moved in a step, then per frame"] = (host, scene) =>
            LastStep(host, Moving(scene, inStep: t => t.Position += StepMove, perFrame: t => t.Position += Vector3.UnitY * 0.01f)),
        ["moved in the step before the last only"] = (host, scene) =>
        {
            var mover = Moving(scene).SceneObject.GetComponent<Mover>()!;
            var moved = LastStep(host, mover.Transform, () => mover.InStep = t => t.Position += StepMove);
            mover.InStep = null;
            // One more step passes with nothing moving, so the 0.1 move is no longer the last
            // step's. The earlier position is still returned, which keeps the theory's movement
            // check meaningful.
            host.RunSteps(1);
            return moved;
        },
        ["jumped further than the teleport distance"] = (host, scene) =>
        {
            var mover = Moving(scene, inStep: t => t.Position += StepMove).SceneObject.GetComponent<Mover>()!;
            // Replaces the steady 0.1 move for the final step only, so a transform that has been
            // sweeping normally makes one jump of 0.5 past the limit.
            return LastStep(host, mover.Transform, () => mover.InStep = t => t.Position += new Vector3(RenderPose.TeleportDistance + 0.5f, 0f, 0f));
        },
        ["child of a parent that turned past the teleport angle"] = (host, scene) =>
        {
            var mover = Moving(scene, inStep: t => t.Rotate(Vector3.UnitZ, 5f)).SceneObject.GetComponent<Mover>()!;
            var child = mover.SceneObject.CreateChild("Arm").Transform;
            child.LocalPosition = new Vector3(0f, 2f, 0f);
            // The arm's local pose never changes; it is the parent's turn, 30 degrees past the
            // limit, that has to stop the child from being swept too.
            return LastStep(host, child, () => mover.InStep = t => t.Rotate(Vector3.UnitZ, RenderPose.TeleportAngleDegrees + 30f));
        },
        ["flagged as teleported in the step"] = (host, scene) =>
            LastStep(host, Moving(scene, inStep: t =>
            {
                t.Position += StepMove;
                // The same 0.1 move without this call is swept, as the script case above shows, so
                // the flag alone decides the result.
                t.MarkTeleported();
            })),
        ["a body teleported in the step"] = (host, scene) =>
        {
            var body = DynamicBox(scene, "Body", Vector3.Zero, gravity: false);
            body.Velocity = new Vector3(3f, 0f, 0f);
            var mover = body.SceneObject.AddComponent<Mover>();
            // The body keeps its velocity, so this step mixes ordinary travel with a direct write
            // to Position, and the write has to win.
            return LastStep(host, body.Transform, () => mover.InStep = _ => body.Position += new Vector3(0f, 0.5f, 0f));
        },
        ["made in the step"] = (host, scene) =>
        {
            Transform made = null!;
            var spawner = scene.CreateObject("Spawner").AddComponent<Mover>();
            host.RunSteps(2);
            spawner.InStep = _ =>
            {
                made = scene.CreateObject("Made").Transform;
                made.Position = new Vector3(1f, 0f, 0f);
                // Clearing the callback from inside itself limits the spawner to one object, so
                // the captured variable cannot be replaced by a later step.
                spawner.InStep = null;
            };
            host.RunSteps(1);
            // The object had no pose before this step, so the origin stands in. A wrong sweep from
            // there would draw it at x = 0.25 instead of 1.
            return (made, Vector3.Zero);
        },
        ["switched on again after a step moved it"] = (host, scene) =>
        {
            var moved = LastStep(host, Moving(scene, inStep: t => t.Position += StepMove));
            // No step runs after the toggle, so the position is still the one the last step gave;
            // only the switching off and on separates this from a swept case.
            moved.Watched.SceneObject.SetActive(false);
            moved.Watched.SceneObject.SetActive(true);
            return moved;
        },
    };

    /// <summary>
    /// Needs an entry for each key in Cases, since the lookup throws on a missing name. An entry
    /// without a matching case is never tested.
    /// </summary>
    private static readonly Dictionary<string, Drawn> Expected = new()
    {
        ["carried by a body"] = Drawn.Swept,
        ["moved by a script's physics step"] = Drawn.Swept,
        ["moved by a physics-step tween"] = Drawn.Swept,
        ["child of a parent moved in a step"] = Drawn.Swept,
        ["let go by a moving parent in the step"] = Drawn.Swept,
        ["first step after being made between frames"] = Drawn.Swept,
        ["moved per frame"] = Drawn.WhereItIs,
        ["moved in a step, then per frame"] = Drawn.WhereItIs,
        ["moved in the step before the last only"] = Drawn.WhereItIs,
        ["jumped further than the teleport distance"] = Drawn.WhereItIs,
        ["child of a parent that turned past the teleport angle"] = Drawn.WhereItIs,
        ["flagged as teleported in the step"] = Drawn.WhereItIs,
        ["a body teleported in the step"] = Drawn.WhereItIs,
        ["made in the step"] = Drawn.WhereItIs,
        ["switched on again after a step moved it"] = Drawn.WhereItIs,
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void WorldMatrix_SweepsWhatTheLastStepMoved_AndDrawsTheRestWhereItIs(string name)
    {
        using var host = TestHosts.Boot(_ => { });
        var (watched, before) = Cases[name](host, host.Scenes.GetSceneAt(0));
        var now = watched.Position;
        // Without movement the swept and present positions would be equal, and the test would pass
        // whichever one was drawn.
        Assert.True(Vector3.Distance(before, now) > 1e-3f, "the case moved what it watches");

        // With x going from 0.3 to 0.4, a swept transform is expected at 0.325 and any other at
        // 0.4.
        var expected = Expected[name] == Drawn.Swept ? Vector3.Lerp(before, now, Alpha) : now;

        NumericAssert.Near(expected, RenderPose.WorldMatrix(watched, Alpha).Translation);
        NumericAssert.Near(expected, RenderPose.PositionAndRotation(watched, Alpha).Position);
        // Game logic sees the step pose, however the transform is drawn.
        Assert.Equal(now, watched.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void WorldMatrix_TurnsChildrenWithTheirParentAsDrawn(float alpha)
    {
        RigidBody body = null!;
        Transform spinner = null!;
        using var host = TestHosts.Boot(scene =>
        {
            var o = scene.CreateObject("Body");
            o.AddComponent<SphereCollider>();
            body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            // Without drag the spin holds at 2 radians a second, about 1.9 degrees a step.
            body.AngularDrag = 0f;
            spinner = Moving(scene, inStep: t => t.Rotate(Vector3.UnitZ, 10f), at: new Vector3(4f, 0f, 0f));
        });
        var visual = body.SceneObject.CreateChild("Visual").Transform;
        visual.LocalPosition = Vector3.UnitY;
        var blade = spinner.SceneObject.CreateChild("Blade").Transform;
        blade.LocalPosition = Vector3.UnitY;
        body.Velocity = new Vector3(3f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 0f, 2f);
        host.RunSteps(4);
        // Poses are read on both sides of the fifth step, the one being drawn: alpha 0 gives the
        // first set and alpha 1 the second. The spinner's position is left out because it only
        // turns.
        var (p0, q0, s0) = (body.Position, body.Rotation, spinner.Rotation);
        host.RunSteps(1);
        var (p1, q1, s1) = (body.Position, body.Rotation, spinner.Rotation);

        var rotation = Quaternion.Slerp(q0, q1, alpha);
        var visualMatrix = RenderPose.WorldMatrix(visual, alpha);
        // The child's offset is turned by the parent's interpolated rotation and added to its
        // interpolated position. Interpolating the child's own two end positions would follow the
        // chord and cut inside the arc.
        NumericAssert.Near(Vector3.Lerp(p0, p1, alpha) + Vector3.Transform(Vector3.UnitY, rotation), visualMatrix.Translation);
        Assert.True(Matrix4x4.Decompose(visualMatrix, out _, out var drawnRotation, out _));
        NumericAssert.SameRotation(rotation, drawnRotation);

        // The spinner goes from 40 to 50 degrees in the last step, so alpha 0.25 puts the blade at
        // 42.5.
        var bladeTurn = Quaternion.Slerp(s0, s1, alpha);
        var (bladePosition, bladeRotation) = RenderPose.PositionAndRotation(blade, alpha);
        NumericAssert.Near(spinner.Position + Vector3.Transform(Vector3.UnitY, bladeTurn), bladePosition);
        NumericAssert.SameRotation(bladeTurn, bladeRotation);
    }

    // Bodies, step scripts and physics-step tweens move a few hundred transforms with children, and every one is asked for
    // its drawn pose each frame, as the renderer does. The fewest bytes of a few stretches is judged: with test classes
    // running in parallel, a one-off allocation of the runtime's own can land in any one of them.
    [Fact]
    public void Frames_WithManyMovingTransforms_AllocateNothing()
    {
        var drawn = new List<Transform>();
        using var host = TestHosts.Boot(scene =>
        {
            for (int i = 0; i < 100; i++)
            {
                var position = new Vector3(i * 2f, 0f, 0f);
                var scripted = Moving(scene, inStep: t => t.Rotate(Vector3.UnitY, 3f), at: position);
                var tweened = scene.CreateObject("Tweened").Transform;
                tweened.Position = position + Vector3.UnitY * 3f;
                // One pass lasts 1 s while the whole run is 300 frames, or 5 s, so the tween has
                // to loop to be still moving while bytes are counted.
                tweened.TweenPosition(tweened.Position + Vector3.UnitX, 1f).SetUpdate(TweenUpdate.Physics).SetLoops(-1, LoopType.Yoyo);
                var body = DynamicBox(scene, "Body", position + Vector3.UnitY * 6f, gravity: false);
                body.AngularVelocity = new Vector3(0f, 0f, 1f);
                foreach (var parent in (ReadOnlySpan<Transform>)[scripted, tweened, body.Transform])
                {
                    var child = parent.SceneObject.CreateChild("Child").Transform;
                    child.LocalPosition = Vector3.UnitZ;
                    drawn.Add(parent);
                    drawn.Add(child);
                }
            }
        });
        // Warm-up, so that one-time work in the frame loop happens before counting starts.
        // RenderPose is first called in the first stretch, and taking the minimum leaves out what
        // that costs once.
        host.RunFrames(120);

        long bytes = long.MaxValue;
        var sum = Vector3.Zero;
        for (int stretch = 0; stretch < 3; stretch++)
        {
            // This counter covers the current thread only, so allocations made on other threads do
            // not show up in the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 60; frame++)
            {
                host.RunFrame();
                float alpha = host.Time.PhysicsInterpolation;
                for (int i = 0; i < drawn.Count; i++) sum += RenderPose.WorldMatrix(drawn[i], alpha).Translation;
            }
            // Stretches of 0, 4096 and 0 bytes give 0, while an allocation repeated in each
            // stretch keeps the minimum above zero and fails the test.
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(float.IsFinite(sum.X));
        Assert.Equal(0, bytes);
    }

    // A few steps of the case's steady motion, then one step with the move under test.
    private static (Transform Watched, Vector3 Before) LastStep(GameHost host, Transform watched, Action? lastStep = null)
    {
        host.RunSteps(3);
        // Runs before the position is read and before the final step, so it should swap callbacks
        // rather than move anything itself.
        lastStep?.Invoke();
        var before = watched.Position;
        host.RunSteps(1);
        return (watched, before);
    }

    /// <summary>
    /// Returns the transform, so callers that change callbacks later fetch the Mover from its scene
    /// object. With neither callback given, the object stays at its start position.
    /// </summary>
    private static Transform Moving(Scene scene, Action<Transform>? inStep = null, Action<Transform>? perFrame = null, Vector3 at = default)
    {
        var mover = scene.CreateObject("Mover").AddComponent<Mover>();
        mover.Transform.Position = at;
        mover.InStep = inStep;
        mover.PerFrame = perFrame;
        return mover.Transform;
    }

    private sealed class Mover : Behaviour
    {
        public Action<Transform>? InStep { get; set; }

        public Action<Transform>? PerFrame { get; set; }

        /// <summary>
        /// The delegate is looked up anew on each step, so a test can replace it between steps, and
        /// a running callback can set it to null without disturbing its own call.
        /// </summary>
        protected internal override void PhysicsStep() => InStep?.Invoke(Transform);

        protected internal override void Update() => PerFrame?.Invoke(Transform);
    }
}
