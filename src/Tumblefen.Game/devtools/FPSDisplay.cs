using Tumblefen.Engine.Core;

namespace Tumblefen.Game.Devtools;

/// <summary>A frame-rate readout that is not shown: on its first frame it removes its own object.</summary>
public sealed class FPSDisplay : Behaviour
{
    protected override void Start() => SceneObject.Destroy();
}
