/*
 * Checks how a level's course is generated, shown and placed. The nested Level builds a scene
 * whose generator has templates of known size, and the course exists once its constructor returns,
 * because the fixture boots the scene and runs a frame. Tests then read the generated list, or
 * move the character and change the game state to see where the start piece and the course
 * container go. The level index acts as the random seed and also selects the stage of a course
 * plan, so it has to be set before generation.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Scenes;
using Tumblefen.Engine.Timing;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class LevelGeneratorTests
{
    [Fact]
    public void Generate_ChainsPiecesEndToStartFromTheOrigin_AndPutsTheFinishAtTheLastEnd()
    {
        using var level = new Level(levelIndex: 4, amount: 5);
        var pieces = level.Generator.generatedPlatformList;

        Assert.Equal(6, pieces.Count);
        // Five pieces fill indices 0 to 4 and the finish takes index 5. The generator's last point
        // is therefore the end of piece 4, where the finish begins, and not the end of the finish.
        Assert.Equal(Vector3.Zero, pieces[0].startPoint!.Position);
        for (int i = 1; i < pieces.Count; i++) Near(pieces[i - 1].endPoint!.Position, pieces[i].startPoint!.Position);
        Near(pieces[4].endPoint!.Position, level.Generator.lastPoint);
        Assert.Equal("Finish", pieces[5].SceneObject.Name);
        Assert.All(pieces, p => Assert.Same(level.Container.Transform, p.Transform.Parent));
        Assert.False(level.Container.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, level.Container.Transform.Position);
    }

    [Fact]
    public void Generate_RepeatsTheCourseForALevelIndex_AndLaterDrawsContinueFromTheSeed()
    {
        string[] first, again, next;
        float drawAfterCourse;
        // The random value is read before the level is disposed. It is the first draw made after
        // generation, so it reveals how far the course advanced the generator.
        using (var level = new Level(levelIndex: 7, amount: 8)) { first = level.Course(); drawAfterCourse = level.Scene.Host.Random.Value; }
        using (var level = new Level(levelIndex: 7, amount: 8)) again = level.Course();
        using (var level = new Level(levelIndex: 8, amount: 8)) next = level.Course();

        var reference = new GameRandom(7);
        // Replays one draw per piece, eight for eight pieces, from the same seed. An extra draw
        // during generation or in the first frame would shift the sequence and break the
        // comparison below.
        for (int i = 0; i < 8; i++) reference.Range(0, 3);
        Assert.Equal(first, again);
        Assert.NotEqual(first, next);
        Assert.Equal(reference.Value, drawAfterCourse);
    }

    [Fact]
    public void Generate_WithNoRandomPieces_BuildsOnlyTheFinishAtTheOrigin()
    {
        using var level = new Level(levelIndex: 1, amount: 0);

        var finish = Assert.Single(level.Generator.generatedPlatformList);
        Assert.Equal(Vector3.Zero, finish.startPoint!.Position);
        Assert.False(level.Container.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Generate_WithNoTemplates_LogsOnceAndBuildsOnlyTheFinish()
    {
        // Three pieces are requested but no template exists. The error count of 1 shows that the
        // failure is reported once and not per piece.
        using var level = new Level(levelIndex: 1, amount: 3, templates: 0);

        var finish = Assert.Single(level.Generator.generatedPlatformList);
        Assert.Equal(Vector3.Zero, finish.startPoint!.Position);
        Assert.Equal(1, level.Scene.Host.Log.ErrorCount);
        Assert.Contains("no piece templates", level.Scene.Host.Log.Entries.Single(e => e.Level == LogLevel.Error).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 2, "Piece0")]
    [InlineData(4, 2, "Piece0")]
    [InlineData(5, 4, "Piece1 Piece2")]
    [InlineData(40, 4, "Piece1 Piece2")]
    public void Plan_SetsTheNumberOfPiecesAndThePiecesToDrawFrom_ByLevel(int levelIndex, int expectedPieces, string expectedKinds)
    {
        // Index 4 has reached only the stage at 0, giving two pieces, while 5 and 40 both use the
        // stage at 5, giving four. The amount of 9 must be overwritten by the stage, as the last
        // assertion confirms.
        using var level = new Level(levelIndex, amount: 9, plan: (templates) =>
        {
            var plan = new CoursePlan();
            // Out of order on purpose: the stage with the highest first level that the index has reached applies.
            plan.stages.Add(new CourseStage { firstLevel = 5, amountOfPlatforms = 4, platformPrefList = { templates[1], templates[2] } });
            plan.stages.Add(new CourseStage { firstLevel = 0, amountOfPlatforms = 2, platformPrefList = { templates[0] } });
            return plan;
        });
        var course = level.Course();

        Assert.Equal(expectedPieces + 1, course.Length);
        // The finish is cut off before the kinds are compared. For the second stage both kinds
        // must turn up within four draws, so this result depends on the seeds 5 and 40 and on the
        // order of draws.
        Assert.Equal(expectedKinds.Split(' '), course[..^1].Distinct().Order());
        Assert.Equal(expectedPieces, level.Generator.amountOfPlatforms);
    }

    [Fact]
    public void Plan_ThatStartsAfterTheLevel_LeavesTheGeneratorsOwnValues()
    {
        // The sole stage begins at level 2 and the index is 1, so no stage applies: three pieces
        // plus the finish make four, drawn from the generator's own three templates.
        using var level = new Level(levelIndex: 1, amount: 3, plan: templates => new CoursePlan
        {
            stages = { new CourseStage { firstLevel = 2, amountOfPlatforms = 1, platformPrefList = { templates[0] } } },
        });

        Assert.Equal(4, level.Course().Length);
        Assert.Equal(3, level.Generator.platformPrefList.Count);
    }

    [Fact]
    public void StartPiece_FollowsTheCharacterHorizontallyInIntroAndPause_KeepingItsHeight()
    {
        using var level = new Level(levelIndex: 0, amount: 2);
        var start = level.Start.Transform;

        level.Character.Position = new Vector3(3f, 9f, -2f);
        level.Scene.Steps(1);
        Assert.Equal(new Vector3(3f, -1f, -2f), start.Position);

        level.Scene.Manager.StartGame();
        // Read after the game starts, since that call itself moves the start piece under the
        // character. From here on the piece must stay put.
        Vector3 placed = start.Position;
        level.Character.Position = new Vector3(8f, 9f, 1f);
        level.Scene.Steps(1);
        Assert.Equal(placed, start.Position);

        // The state is assigned directly, and one frame later the piece follows again, keeping its
        // height of -1.
        level.Scene.Manager._currentGameState = GameState.Pause;
        level.Scene.Steps(1);
        Assert.Equal(new Vector3(8f, -1f, 1f), start.Position);
    }

    [Fact]
    public void InGame_ShowsTheCourseAndStartsItUnderTheCharacter_AgainOnEveryInGame()
    {
        using var level = new Level(levelIndex: 2, amount: 3);
        level.Character.Position = new Vector3(1f, 6f, 0.5f);
        level.Scene.Steps(1);
        // The height has to be read before the game starts. The piece stands at y = -1 with its
        // start point 0.5 above that, so the course is expected at y = -0.5.
        float startHeight = level.Start.startPoint!.Position.Y;

        level.Character.Position = new Vector3(1.5f, 7f, 0.25f);
        level.Scene.Manager.StartGame();

        // The character's x and z combine with the start piece's height; its own height of 7 plays
        // no part. The end of the start piece, the container's start and the first piece's start
        // must all meet here.
        var p = new Vector3(1.5f, startHeight, 0.25f);
        Assert.True(level.Container.SceneObject.ActiveSelf);
        Near(p, level.Start.endPoint!.Position);
        Near(p, level.Container.startPoint!.Position);
        Near(p, level.Generator.generatedPlatformList[0].startPoint!.Position);

        // Losing must leave the course where it is; the next start moves it to the character's new
        // position.
        level.Scene.Manager.LoseGame();
        Near(p, level.Container.startPoint!.Position);

        level.Character.Position = new Vector3(4f, 7f, 0f);
        level.Scene.Manager.StartGame();
        Near(new Vector3(4f, level.Start.startPoint!.Position.Y, 0f), level.Container.startPoint!.Position);
    }

    [Fact]
    public void Destroy_RemovesTheStateHandler()
    {
        using var level = new Level(levelIndex: 0, amount: 1);

        // The container is a separate object and outlives the generator. If the state handler were
        // still attached, starting the game would activate it.
        level.Scene.Host.DestroyImmediate(level.Generator.SceneObject);
        level.Scene.Manager.StartGame();

        Assert.False(level.Container.SceneObject.ActiveSelf);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A gameplay scene with a character, a start piece, a container whose start point is at the origin, and three templates of
    /// different lengths and slopes, generated for the given persisted level index.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public Level(int levelIndex, int amount, int templates = 3, Func<List<Template<Platform>>, CoursePlan>? plan = null)
        {
            Scene = new GameplayFixture(scene =>
            {
                // The index is stored before the generator is created, so it is in place whenever
                // generation reads it.
                AppData.CurrentLevelIndex = levelIndex;
                Character = scene.CreateObject("Player").Transform;
                Character.Position = new Vector3(0f, 5f, 0f);
                Character.SceneObject.AddComponent<PlayerController>();

                Start = Piece(scene.CreateObject("Start"), new Vector3(-2f, 0.5f, 0f), new Vector3(2f, 0.5f, 0f));
                Start.Transform.Position = new Vector3(0f, -1f, 0f);
                Container = Piece(scene.CreateObject("Course"), new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f));

                var generator = scene.CreateObject("LevelGenerator").AddComponent<LevelGenerator>();
                generator.parentTransform = Container;
                generator.startPlatform = Start;
                generator.amountOfPlatforms = amount;
                for (int i = 0; i < templates; i++)
                {
                    // Gives half lengths 1, 2, 3 and rises -0.5, 0, 0.5. Both locals are declared
                    // inside the loop so that each template's delegate captures its own pair;
                    // capturing i instead would share one variable among them all.
                    float half = i + 1f;
                    float rise = 0.5f * (i - 1);
                    // The z offset of 0.1 keeps the start point off the piece's own centre line,
                    // so pieces must be aligned by their points and not by their transforms.
                    generator.platformPrefList.Add(new Template<Platform>("Piece" + i, o => Piece(o, new Vector3(-half, 0f, 0.1f), new Vector3(half, rise, 0.1f))));
                }
                generator.finishPlatformPref = new Template<Platform>("Finish", o => Piece(o, new Vector3(-3f, 1f, 0f), new Vector3(3f, 1f, 0f)));
                // The plan receives a copy of the list, so building stages cannot alter the
                // generator's own templates.
                if (plan is not null) generator.coursePlan = plan(new List<Template<Platform>>(generator.platformPrefList));
                Generator = generator;
            });
        }

        public GameplayFixture Scene { get; }

        public LevelGenerator Generator { get; private set; } = null!;

        public Transform Character { get; private set; } = null!;

        public Platform Start { get; private set; } = null!;

        public Platform Container { get; private set; } = null!;

        public string[] Course() => Generator.generatedPlatformList.Select(p => p.SceneObject.Name).ToArray();

        public void Dispose() => Scene.Dispose();

        private static Platform Piece(SceneObject obj, Vector3 start, Vector3 end)
        {
            var platform = obj.AddComponent<Platform>();
            // The points are children with local positions, so they move along when the piece or
            // its container is moved.
            platform.startPoint = obj.CreateChild("StartPoint").Transform;
            platform.startPoint.LocalPosition = start;
            platform.endPoint = obj.CreateChild("EndPoint").Transform;
            platform.endPoint.LocalPosition = end;
            return platform;
        }
    }
}
