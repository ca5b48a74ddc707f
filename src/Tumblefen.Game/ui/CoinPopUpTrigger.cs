using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Ui;

/// <summary>Where a coin is first touched by the character: sparkles, and the UI manager's "+1" pop-up.</summary>
public sealed class CoinPopUpTrigger : Behaviour
{
    private bool _shown;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_shown || !other.CompareTag(Tags.Player)) return;
        _shown = true;
        CourseEffects.Instance?.Sparkle(Transform.Position);
        DependencyManager.GetDependency<UiManager>()?.CollectCoin(Transform.Position, 1);
    }
}
