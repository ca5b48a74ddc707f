using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// Builds the level's course on its first frame: takes the number of pieces and the pieces to draw from out of the
/// course plan's stage for the level, if there is a plan; seeds the game-wide generator with the level index, chains
/// <see cref="amountOfPlatforms"/> random pieces end to start from the world origin inside the hidden container, and appends
/// the finish piece. Until play begins the start piece follows the character; when the state becomes InGame the course is
/// shown and moved so that it begins where the character stands.
/// </summary>
public sealed class LevelGenerator : BaseLevelManager
{
    [Dependency]
    public PlayerController? dPlayerController;

    /// <summary>The course container; its start point is expected at the world origin while the course is built.</summary>
    public Platform? parentTransform;

    public Platform? startPlatform;

    public int amountOfPlatforms = 3;

    public List<Template<Platform>> platformPrefList = new();

    public Template<Platform>? finishPlatformPref;

    /// <summary>Every generated piece in course order: the random pieces, then the finish piece.</summary>
    public List<Platform> generatedPlatformList = new();

    /// <summary>World position of the last random piece's end point.</summary>
    public Vector3 lastPoint;

    /// <summary>Editor values by level: when set, its stage for the level replaces <see cref="amountOfPlatforms"/> and <see cref="platformPrefList"/>.</summary>
    public CoursePlan? coursePlan;

    private GameManager? _subscribedManager;

    protected override void LoadCurrentLevel(int currentLevelIndex)
    {
        if (!parentTransform.IsAlive())
        {
            Host.Log.Error("LevelGenerator has no course container; no course is built.", this);
            return;
        }
        ApplyCoursePlan(currentLevelIndex);
        GeneratePlatforms(currentLevelIndex);
        GenerateFinish();
        if (dGameManager is { } manager)
        {
            manager.OnGameStateChanged += ActivatePlatforms;
            _subscribedManager = manager;
        }
    }

    protected override void Update()
    {
        if (dGameManager is not { } manager) return;
        var state = manager.CurrentGameState;
        if (state != GameState.InGame && state != GameState.GameOver) UntilStartGame();
    }

    // The game manager may outlive this generator (a test or a tool reusing it), so the handler goes with the generator.
    protected override void OnDestroy()
    {
        if (_subscribedManager is not null) _subscribedManager.OnGameStateChanged -= ActivatePlatforms;
        _subscribedManager = null;
    }

    private void ApplyCoursePlan(int currentLevelIndex)
    {
        if (coursePlan?.StageFor(currentLevelIndex) is not { } stage) return;
        amountOfPlatforms = stage.amountOfPlatforms;
        platformPrefList.Clear();
        platformPrefList.AddRange(stage.platformPrefList);
    }

    private void GeneratePlatforms(int currentLevelIndex)
    {
        Host.Random.InitState(currentLevelIndex);
        var container = parentTransform!;
        if (amountOfPlatforms > 0 && platformPrefList.Count == 0)
        {
            Host.Log.Error("LevelGenerator has no piece templates to draw from; the course holds only the finish piece.", this);
        }
        else
        {
            for (int i = 0; i < amountOfPlatforms; i++)
            {
                var platform = platformPrefList.GetRandomElement().Instantiate(container.Transform);
                Vector3 anchor = generatedPlatformList.Count > 0 ? lastPoint : Vector3.Zero;
                platform.AlignPlatform(anchor, useStartPoint: true);
                lastPoint = EndOf(platform);
                generatedPlatformList.Add(platform);
            }
        }
        container.SceneObject.SetActive(false);
    }

    private void GenerateFinish()
    {
        if (finishPlatformPref is null)
        {
            Host.Log.Error("LevelGenerator has no finish piece template; the course has no finish.", this);
            return;
        }
        var finish = finishPlatformPref.Instantiate(parentTransform!.Transform);
        finish.AlignPlatform(lastPoint, useStartPoint: true);
        generatedPlatformList.Add(finish);
    }

    private void UntilStartGame()
    {
        if (!startPlatform.IsAlive() || !dPlayerController.IsAlive()) return;
        Vector3 player = dPlayerController.Transform.Position;
        var start = startPlatform.Transform;
        start.Position = new Vector3(player.X, start.Position.Y, player.Z);
    }

    private void ActivatePlatforms(GameState state)
    {
        if (state != GameState.InGame) return;
        if (!parentTransform.IsAlive() || !startPlatform.IsAlive() || !dPlayerController.IsAlive()) return;
        parentTransform.SceneObject.SetActive(true);
        Vector3 player = dPlayerController.Transform.Position;
        float startHeight = startPlatform.startPoint.IsAlive() ? startPlatform.startPoint.Position.Y : startPlatform.Transform.Position.Y;
        var p = new Vector3(player.X, startHeight, player.Z);
        startPlatform.AlignPlatform(p, useStartPoint: false);
        parentTransform.AlignPlatform(p, useStartPoint: true);
    }

    private static Vector3 EndOf(Platform platform) =>
        platform.endPoint.IsAlive() ? platform.endPoint.Position : platform.Transform.Position;
}
