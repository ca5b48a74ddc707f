using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Gameplay;

/// <summary>The level-manager service: builds the level for the persisted index on its first frame and asks for restarts.</summary>
public class BaseLevelManager : ServiceDependencyBehaviour
{
    /// <summary>Reloads the gameplay and environment scenes; the new gameplay scene builds the level then persisted.</summary>
    public void RestartGame()
    {
        var handler = SceneHandler.GetInstance;
        if (handler is null)
        {
            Host.Log.Error("No SceneHandler is loaded; the level cannot restart.", this);
            return;
        }
        handler.definition.RestartGame();
    }

    protected override void PostStart() => LoadCurrentLevel(AppData.CurrentLevelIndex);

    /// <summary>Builds the level; nothing in the base class.</summary>
    protected virtual void LoadCurrentLevel(int currentLevelIndex)
    {
    }
}
