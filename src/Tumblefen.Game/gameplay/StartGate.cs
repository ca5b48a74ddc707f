using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// Two chocks that hold the character still at the start while the game waits for the first tap, and drop away when play
/// begins. Without them the character tumbles on the spot, and the tap that starts the level finds it at whatever point of
/// its turn the wait left it; held, every start is the same start, so a player can learn a level's rhythm.
/// </summary>
public sealed class StartGate : Behaviour
{
    protected override void Update()
    {
        var manager = DependencyManager.GetGameManagerInstance;
        if (manager.IsAlive() && manager.CurrentGameState != GameState.Intro) SceneObject.SetActive(false);
    }
}
