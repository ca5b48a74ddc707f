using System.Numerics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>One level: the game state machine, the level manager and the camera. Reloaded on every restart.</summary>
public static class GameplayScene
{
    public static SceneDefinition Definition { get; } = new(SceneNames.Gameplay, Build);

    private static void Build(Scene scene)
    {
        scene.CreateObject("GameManager").AddComponent<GameManager>();
        scene.CreateObject("LevelManager").AddComponent<ProceduralLevelManager>();

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(3f, 4f, 17f);
        camera.Transform.LookAt(new Vector3(3f, 1.5f, 0f), Vector3.UnitY);
        camera.AddComponent<Camera>().FieldOfView = 55f;
    }
}
