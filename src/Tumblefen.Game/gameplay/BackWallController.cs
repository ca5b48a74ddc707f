using Tumblefen.Engine.Core;

namespace Tumblefen.Game.Gameplay;

/// <summary>Marks the back wall that the character drags along behind itself; the character moves its transform.</summary>
public sealed class BackWallController : Behaviour
{
}
