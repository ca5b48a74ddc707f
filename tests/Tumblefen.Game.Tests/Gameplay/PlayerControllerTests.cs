/*
 * Checks the player character's rules: when a tap jumps and how hard, what a physics step does to
 * speed, spin, arrow and back wall, and how a level is won or lost. Level builds the scene through
 * GameplayFixture, which adds the game manager and runs one frame. The state is then Intro, so
 * tests that need jumps call StartGame first. Contacts and triggers mostly come from Send, while
 * velocities are set directly and read back after one step of one frame.
 */
using System.Globalization;
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using static Tumblefen.Game.Tests.Gameplay.GameplayFixture;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class PlayerControllerTests
{
    // L/E: a "Platform" contact begins/ends; O/X: the same with an untagged collider; T: a tap.
    // Expected: the factor of each tap's jump, "-" where the tap does not jump.
    [Theory]
    [InlineData("L T T T T", "1 0.5 0 -0.5")]
    [InlineData("L T E T T", "1 0.5 -")]
    [InlineData("T T T", "1 0.5 -")]
    [InlineData("L T E T L T", "1 0.5 1")]
    [InlineData("L T L T", "1 0.5")]
    [InlineData("L T E T O T", "1 0.5 -")]
    [InlineData("L T X T T", "1 0.5 0")]
    [InlineData("L E L T", "1")]
    public void Tap_JumpsByGroundingAndCount_InGame(string actions, string expectedFactors)
    {
        using var level = new Level();
        level.Scene.Manager.StartGame();
        var factors = new List<string>();

        // The rows show that a jump loses half a unit of factor each time and may even turn
        // downwards (1, 0.5, 0, -0.5) while the character stays grounded. Off the ground the third
        // tap is refused. Landing after leaving restores the factor to 1, but a second "L" without
        // an "E" between does not, and untagged contacts neither ground nor unground.
        foreach (string action in actions.Split(' '))
        {
            switch (action)
            {
                case "L": Send(level.Player, "OnContactBegin", level.Platform); break;
                case "E": Send(level.Player, "OnContactEnd", level.Platform); break;
                case "O": Send(level.Player, "OnContactBegin", level.Wall); break;
                case "X": Send(level.Player, "OnContactEnd", level.Wall); break;
                case "T":
                    int before = level.Player.jumpCount;
                    float vy = level.Tap();
                    // The count decides, not the velocity: a jump with factor 0 also gives vy = 0,
                    // but must be listed as "0" and not as "-".
                    bool jumped = level.Player.jumpCount == before + 1;
                    Assert.True(jumped || vy == 0f);
                    // The invariant culture keeps "0.5" from becoming "0,5" on machines with
                    // another locale.
                    factors.Add(jumped ? (vy / level.Player.jumpForce).ToString(CultureInfo.InvariantCulture) : "-");
                    break;
            }
        }

        Assert.Equal(expectedFactors, string.Join(' ', factors));
    }

    [Theory]
    [InlineData(GameState.Intro)]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.GameOver)]
    public void Tap_DoesNotJump_OutsideInGame(GameState state)
    {
        using var level = new Level();
        // A lost game is reached through the manager, the other states by setting its field
        // directly.
        if (state == GameState.GameOver) level.Scene.Manager.LoseGame();
        else level.Scene.Manager._currentGameState = state;
        // Grounding the character first leaves the game state as the reason for the refused jump.
        Send(level.Player, "OnContactBegin", level.Platform);

        Assert.Equal(0f, level.Tap());
        Assert.Equal(0, level.Player.jumpCount);
        Assert.Equal(1f, level.Player.jumpModifier);
    }

    /// <summary>
    /// With a tilt of -30 degrees and a jump force of 10 the push is about (5, 8.66, 0). Its length
    /// is exactly the speed cap, so the cap does not shorten it.
    /// </summary>
    [Fact]
    public void Jump_PushesAlongTheCharactersUpAxis_AndPlaysParticlesAndSquash()
    {
        using var level = new Level(tiltDegrees: -30f);
        level.Scene.Manager.StartGame();

        // Level.Tap is not used here because it returns the vertical part alone and clears the
        // velocity afterwards.
        level.Body.Velocity = Vector3.Zero;
        level.Scene.Host.Pointer.SimulateTap();
        level.Scene.Steps(1);

        var expected = Vector3.Transform(Vector3.UnitY, Rotations.AngleAxis(-30f, Vector3.UnitZ)) * 10f;
        Assert.InRange(Vector3.Distance(expected, level.Body.Velocity), 0f, 1e-4f);
        Assert.True(level.Particles.ParticleCount > 0);

        // The squash is near its full weight of 100 about half a second after the tap and back at
        // exactly 0 by about 1.05 seconds.
        level.Scene.Seconds(0.5f);
        Assert.InRange(level.Skin.GetBlendShapeWeight(0), 95f, 100f);
        level.Scene.Seconds(0.55f);
        Assert.Equal(0f, level.Skin.GetBlendShapeWeight(0));
    }

    /// <summary>
    /// Here the contact comes from the simulation itself: the body drops a short way onto the
    /// platform instead of being told by Send.
    /// </summary>
    [Fact]
    public void Landing_OnARealPlatform_GroundsTheCharacter()
    {
        using var level = new Level(gravity: true);

        level.Scene.Seconds(1.5f);

        Assert.True(level.Player.isGrounded);
        Assert.Equal(0, level.Player.jumpCount);
    }

    /// <summary>
    /// A velocity of (6.3, 8.4, 0) has length 10.5 and is scaled to (6, 8, 0); 10 itself and
    /// anything slower pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 0f, 0f, 10f)]
    [InlineData(6.3f, 8.4f, 0f, 10f)]
    [InlineData(10f, 0f, 0f, 10f)]
    [InlineData(0f, -3f, 4f, 5f)]
    public void PhysicsStep_CapsSpeedAtTen_KeepingDirection(float x, float y, float z, float expectedSpeed)
    {
        using var level = new Level();
        var velocity = new Vector3(x, y, z);

        level.Body.Velocity = velocity;
        level.Scene.Steps(1);

        Assert.Equal(expectedSpeed, level.Body.Velocity.Length(), 4);
        Assert.InRange(Vector3.Distance(Vector3.Normalize(velocity), Vector3.Normalize(level.Body.Velocity)), 0f, 1e-5f);
    }

    /// <summary>
    /// The comparison is signed and strict: a spin above -3 gets the whole -10 in one step, so -2.9
    /// becomes -12.9 and 2 becomes -8, while -3 itself is left alone. The result may therefore go
    /// far past -3.
    /// </summary>
    [Theory]
    [InlineData(-2.9f, -12.9f)]
    [InlineData(-3f, -3f)]
    [InlineData(-3.5f, -3.5f)]
    [InlineData(2f, -8f)]
    public void PhysicsStep_TopsUpTurningBelowMaxRotationSpeed(float spinZ, float expectedZ)
    {
        using var level = new Level(rotationForce: 10f);

        level.Body.AngularVelocity = new Vector3(0f, 0f, spinZ);
        level.Scene.Steps(1);

        Assert.Equal(expectedZ, level.Body.AngularVelocity.Z, 3);
    }

    /// <summary>
    /// The x component alone decides: (0.5, 3) is stopped completely, although its speed is above
    /// 3, and x = 1 is just enough to keep moving. The spin of -1 must stay, where a step before
    /// the end would have topped it up to -11.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0f, 0f)]
    [InlineData(0.5f, 3f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(4f, 0f, 4f)]
    public void PhysicsStep_AfterTheGame_StopsBodiesSlowerThanOneForward(float x, float y, float expectedX)
    {
        using var level = new Level(rotationForce: 10f);
        level.Scene.Manager.LoseGame();

        level.Body.Velocity = new Vector3(x, y, 0f);
        level.Body.AngularVelocity = new Vector3(0f, 0f, -1f);
        level.Scene.Steps(1);

        Assert.Equal(expectedX, level.Body.Velocity.X, 4);
        Assert.Equal(expectedX == 0f ? 0f : y, level.Body.Velocity.Y, 4);
        Assert.Equal(-1f, level.Body.AngularVelocity.Z, 4);
    }

    /// <summary>
    /// The threshold is compared with the dot product of the world's up and the character's up, not
    /// with an angle: a tilt of -60 degrees gives 0.5, which passes 0.4 but not 0.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.999f, true)]
    [InlineData(-60f, 0.4f, true)]
    [InlineData(-60f, 0.6f, false)]
    [InlineData(-120f, 0f, false)]
    public void PhysicsStep_ShowsArrowOnlyAboveTheThreshold(float tiltDegrees, float threshold, bool shown)
    {
        using var level = new Level(tiltDegrees: tiltDegrees);

        level.Player.arrowVisibilityAngle = threshold;
        level.Scene.Steps(1);

        Assert.Equal(shown, level.Arrow.ActiveSelf);
    }

    [Fact]
    public void PhysicsStep_HidesArrow_WhenTheDotProductEqualsTheThreshold()
    {
        using var level = new Level(tiltDegrees: -60f);

        // Computed from the live transform, because a typed 0.5 could differ from the rounded dot
        // product and miss the equal case.
        level.Player.arrowVisibilityAngle = Vector3.Dot(Vector3.UnitY, level.Player.Transform.Up);
        level.Scene.Steps(1);

        Assert.False(level.Arrow.ActiveSelf);
    }

    /// <summary>
    /// The wall goes to x = 2, ignores 1 and 1.5, and moves again at 3. Its height waits as well:
    /// at x = 1 and 1.5 it keeps the y it took at x = 2.
    /// </summary>
    [Fact]
    public void MoveBackWall_FollowsOnlyTheFurthestX_KeepingTheOffset()
    {
        using var level = new Level();
        var backWall = level.Player.backWallController!.Transform;
        Vector3 offset = level.Body.Position - backWall.Position;

        var walls = new List<Vector3>();
        foreach (var x in new[] { 2f, 1f, 1.5f, 3f })
        {
            level.Body.Position = new Vector3(x, x + 4f, 0f);
            level.Scene.Steps(1);
            walls.Add(backWall.Position);
        }

        Vector3 at2 = new Vector3(2f, 6f, 0f) - offset;
        Assert.Equal([at2, at2, at2, new Vector3(3f, 7f, 0f) - offset], walls);
    }

    /// <summary>
    /// The game is never started, so the finish wins from Intro too, and a second entry raises the
    /// event again.
    /// </summary>
    [Fact]
    public void FinishTrigger_WinsEveryTimeItIsEntered_OtherTriggersDoNothing()
    {
        using var level = new Level();
        int finishes = 0;
        level.Scene.Manager.OnGameFinishEnded += () => finishes++;

        Send(level.Player, "OnTriggerEnter", level.Wall);
        Assert.Equal(GameState.Intro, level.Scene.Manager.CurrentGameState);

        Send(level.Player, "OnTriggerEnter", level.Finish);
        Send(level.Player, "OnTriggerEnter", level.Finish);

        Assert.Equal(GameOutcome.Victory, level.Scene.Manager.CurrentGameOutcome);
        Assert.Equal(2, finishes);
    }

    /// <summary>
    /// A weightless character (no turning unless asked) far above a "Platform", an untagged wall and a "Finish" trigger,
    /// dressed with a squash shape and a particle system.
    /// </summary>
    // The physics giving the character up (its pose kept breaking down however often it was put back) loses the level, as a
    // fall onto the death floor would: the level must not go on for ever with a character that cannot move.
    [Fact]
    public void SimulationGivingUp_LosesTheLevelOnce()
    {
        using var level = new Level();
        var manager = level.Scene.Manager;
        manager.StartGame();
        int finishes = 0;
        manager.OnGameFinishEnded += () => finishes++;

        // The velocity is spoiled anew before each step, since one bad value could be recovered
        // from. The rounds go on past the point of giving up, so a single finish shows that the
        // loss is not repeated.
        for (int i = 0; i < 10; i++)
        {
            level.Body.Velocity = new Vector3(float.NaN, 0f, 0f);
            level.Scene.Steps(1);
        }

        Assert.Equal(GameOutcome.Defeat, manager.CurrentGameOutcome);
        Assert.Equal(1, finishes);
        Assert.Equal(Vector3.Zero, level.Body.Transform.Position);
    }

    private sealed class Level : IDisposable
    {
        public Level(float rotationForce = 0f, float tiltDegrees = 0f, bool gravity = false)
        {
            // The callback fills the properties below while the fixture is being constructed, so
            // they are set once the constructor returns.
            Scene = new GameplayFixture(scene =>
            {
                Platform = Box(scene, "Ground", "Platform", new Vector3(0f, -20f, 0f));
                Wall = Box(scene, "Wall", SceneObject.Untagged, new Vector3(0f, 50f, 50f));
                Finish = Box(scene, "Finish", "Finish", new Vector3(50f, 50f, 0f), trigger: true);
                Arrow = scene.CreateObject("Arrow");
                var backWall = scene.CreateObject("BackWall");
                backWall.Transform.Position = new Vector3(-4f, -1f, 1f);

                // With gravity the body starts 1.1 above the platform's centre for a short fall;
                // otherwise it floats 20 above it, out of reach.
                Body = GameplayFixture.Body(scene, "Player", "Player", new Vector3(0f, gravity ? -18.9f : 0f, 0f));
                Body.UseGravity = gravity;
                Body.Transform.Rotation = Rotations.AngleAxis(tiltDegrees, Vector3.UnitZ);
                if (gravity) Body.Constraints = RigidbodyConstraints.FreezeRotation;
                var visual = Body.SceneObject.CreateChild("Visual");
                Skin = visual.AddComponent<SkinnedMeshRenderer>();
                var mesh = MeshFactory.Box(Vector3.One);
                Skin.Mesh = mesh;
                // The offsets are zero because the tests read the weight and not the shape.
                Skin.AddBlendShape("Squash", new Vector3[mesh.VertexCount], new Vector3[mesh.VertexCount]);
                Particles = visual.AddComponent<ParticleSystem>();

                Player = Body.SceneObject.AddComponent<PlayerController>();
                Player.arrowObject = Arrow;
                Player.backWallController = backWall.AddComponent<BackWallController>();
                Player.rotationForce = rotationForce;
                Player.skinnedMeshRenderer = Skin;
                Player.fartParticle = Particles;
            });
        }

        public GameplayFixture Scene { get; }

        public PlayerController Player { get; private set; } = null!;

        public RigidBody Body { get; private set; } = null!;

        public BoxCollider Platform { get; private set; } = null!;

        public BoxCollider Wall { get; private set; } = null!;

        public BoxCollider Finish { get; private set; } = null!;

        public SceneObject Arrow { get; private set; } = null!;

        public SkinnedMeshRenderer Skin { get; private set; } = null!;

        public ParticleSystem Particles { get; private set; } = null!;

        /// <summary>Taps from rest and returns the vertical velocity the tap gave (0: no jump); releases in the frame after.</summary>
        public float Tap()
        {
            // Starting from rest makes the velocity after the step the jump's own; left-over speed
            // would add to it or run into the cap.
            Body.Velocity = Vector3.Zero;
            Scene.Host.Pointer.SimulateTap();
            Scene.Steps(1);
            float vy = Body.Velocity.Y;
            Body.Velocity = Vector3.Zero;
            Scene.Steps(1);
            return vy;
        }

        public void Dispose() => Scene.Dispose();
    }
}
