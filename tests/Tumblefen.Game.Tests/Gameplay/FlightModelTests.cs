using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Content.Character;
using Tumblefen.Game.Devtools;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Tests.Gameplay;

/// <summary>The built-in player's model of the character's flight, read from the character, against the character's real flight.</summary>
public sealed class FlightModelTests
{
    [Theory]
    [InlineData(3f, 7f, 75)]
    [InlineData(9f, 6f, 60)]
    [InlineData(-2f, 0f, 50)]
    public void Model_FliesTheArcTheCharacterFlies(float vx, float vy, int steps)
    {
        using var flight = new Flight();
        var model = FlightModel.Of(flight.Player, flight.Scene.Host.Physics);
        Vector3 p = flight.Body.Position, v = new(vx, vy, 0f);
        Vector3 gravityOnly = p, gravityOnlyVelocity = v;
        flight.Body.Velocity = v;

        for (int i = 0; i < steps; i++)
        {
            flight.Scene.Steps(1);
            model.Advance(ref p, ref v);
            gravityOnlyVelocity += model.Gravity * model.Step;
            gravityOnly += gravityOnlyVelocity * model.Step;
        }

        Assert.True(Vector3.Distance(p, flight.Body.Position) < 1e-3f, $"model {p}, character {flight.Body.Position}");
        // The character's drag and speed cap matter: an arc flown with gravity alone misses by a good part of a metre.
        Assert.True(Vector3.Distance(gravityOnly, flight.Body.Position) > 0.1f);
    }

    [Fact]
    public void JumpKick_FollowsTheJumpRule_WeakeningWithEveryJumpSinceTheLastLanding()
    {
        using var flight = new Flight();
        var up = Vector3.Normalize(new Vector3(0.3f, 1f, 0f));

        Assert.Equal(up * flight.Player.jumpForce, FlightModel.JumpKick(flight.Player, up));
        flight.Player.jumpModifier = 0.5f;
        Assert.Equal(up * flight.Player.jumpForce * 0.5f, FlightModel.JumpKick(flight.Player, up));
    }

    /// <summary>The shipped character high in the air, in play, with nothing around it.</summary>
    private sealed class Flight : IDisposable
    {
        public Flight()
        {
            Scene = new GameplayFixture(scene =>
            {
                var wall = scene.CreateObject("BackWall").AddComponent<BackWallController>();
                var character = scene.CreateObject("Player");
                character.Transform.Position = new Vector3(0f, 60f, 0f);
                Player = CharacterBuilder.Build(character, wall);
            });
            Scene.Manager.StartGame();
        }

        public GameplayFixture Scene { get; }

        public PlayerController Player { get; private set; } = null!;

        public Engine.Physics.RigidBody Body => Player.rb!;

        public void Dispose() => Scene.Dispose();
    }
}
