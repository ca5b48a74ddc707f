using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Ui;

/// <summary>Shows the UI manager's "+1" pop-up where a coin is first touched by the character.</summary>
public sealed class CoinPopUpTrigger : Behaviour
{
    private bool _shown;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_shown || !other.CompareTag(Tags.Player)) return;
        _shown = true;
        DependencyManager.GetDependency<UiManager>()?.CollectCoin(Transform.Position, 1);
    }
}
