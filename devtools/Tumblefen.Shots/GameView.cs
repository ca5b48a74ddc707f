using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Ui;

namespace Tumblefen.Shots;

/// <summary>What the scripts look at to find their moments: the game's state as its own components hold it.</summary>
internal static class GameView
{
    public static GameManager? Manager => DependencyManager.GetGameManagerInstance;

    public static UiManager? Ui => DependencyManager.GetDependency<UiManager>();

    public static PlayerController? Player => DependencyManager.GetDependency<PlayerController>();

    public static LevelGenerator? Course => DependencyManager.GetDependency<BaseLevelManager>() as LevelGenerator;

    public static Camera? Camera => GameHost.Current?.Render.MainCamera;

    public static bool Loading => SceneHandler.GetInstance?.IsLoading ?? true;

    public static GameOutcome? Outcome => Manager?.CurrentGameOutcome;

    /// <summary>True while the object is there and shows.</summary>
    public static bool Shows(SceneObject? thing) => thing.IsAlive() && thing.ActiveInHierarchy;

    /// <summary>True while a collected coin flies to the counter: it flies as a child of the camera.</summary>
    public static bool CoinInFlight
    {
        get
        {
            if (Camera is not { } camera) return false;
            var children = camera.Transform;
            for (int i = 0; i < children.ChildCount; i++)
            {
                if (children.GetChild(i).SceneObject.GetComponent<CoinScript>() is not null) return true;
            }
            return false;
        }
    }

    /// <summary>The middle of the win's confetti in the air, or the character's place while there is none.</summary>
    public static Vector3 ConfettiMiddle
    {
        get
        {
            var sum = Vector3.Zero;
            int count = 0;
            foreach (var system in CourseEffects.Instance?.confetti ?? [])
            {
                foreach (var particle in system.Particles)
                {
                    sum += particle.Position;
                    count++;
                }
            }
            return count > 0 ? sum / count : Player?.Transform.Position ?? Vector3.Zero;
        }
    }

    /// <summary>True once the character has touched the finish wall: its first block flashes.</summary>
    public static bool WallHit => Course?.generatedPlatformList is { Count: > 0 } pieces
        && pieces[^1].GetComponentInChildren<FinishWall>() is { isToiletPaperHit: true };
}
