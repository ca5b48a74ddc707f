using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Input;
using Tumblefen.Game.Content.Character;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Game;

namespace Tumblefen.Shots;

/// <summary>
/// Every picture the tool makes, as scripts: each opens the game as it needs it, plays to its moments and saves them.
/// A moment is found by the game's state (a coin in flight, the wall hit, the buttons showing), then a fixed number of
/// frames on where the picture wants a little more of it. Pictures away from the interface play later levels, which show
/// no jump hint.
/// </summary>
internal static class ShotList
{
    /// <summary>Where the built-in player presses to start: the middle of the play area.</summary>
    private static readonly Vector2 PlayArea = new(540f, 1100f);

    public static IReadOnlyList<Shot> All { get; } =
    [
        new(["ui-intro"], Intro),
        new(["ui-play", "ui-wall", "win-confetti", "ui-win", "ui-finish-count", "ui-finish-panel"], FirstLevel),
        new(["ui-lose"], Lose),
        new(["pause"], Pause),
        new(["shadows-on", "shadows-off"], ShadowsOnAndOff),
        new(["jump-burst"], JumpBurst),
        new(["skins"], Skins),
        .. SceneNames.Environments.Select(name => new Shot([EnvironmentShot(name)], book => Environment(book, name))),
        .. CoursePieces.RandomPieces.Select(piece => new Shot([PieceShot(piece.Name)], book => Piece(book, piece.Name))),
    ];

    private static string EnvironmentShot(string environment) => "env-" + environment.ToLowerInvariant();

    private static string PieceShot(string piece) => "prop-" + piece.ToLowerInvariant();

    // The level text, the start control and the sound switch, once the curtain has lifted.
    private static void Intro(ShotBook book)
    {
        using var game = ShotSession.Open(book, new ShotSetup());
        game.UntilIn(GameState.Intro, seconds: 1);
        game.Save("ui-intro");
    }

    // The first level as the built-in player plays it, from a coin it collects halfway along to the finish panel's buttons.
    private static void FirstLevel(ShotBook book)
    {
        using var game = ShotSession.Open(book, new ShotSetup { Autoplay = true });
        // Halfway along, where the progress bar has lit up a little.
        game.Until("a coin in flight halfway along", () => GameView.CoinInFlight && AppData.CurrentMoney >= 6);
        game.Seconds(0.15);
        game.Save("ui-play");

        // The player jumps into the wall's lowest block just before the finish line: it flashes towards white.
        game.Until("the finish wall hit", () => GameView.WallHit);
        game.Seconds(0.3);
        game.Save("ui-wall");

        game.Until("the win", () => game.State == GameState.GameOver);
        if (GameView.Outcome != GameOutcome.Victory) throw new ShotException("the built-in player lost the first level");
        // The confetti high in the air, just before the finish panel opens over it; a close-up around its middle.
        game.Seconds(0.4);
        if (book.Wants("win-confetti"))
        {
            string path = Path.Combine(book.Scratch, "win-confetti.png");
            game.SaveFrame(path);
            SaveSheet(book, "win-confetti", [Around(path, game.OnFrame(GameView.ConfettiMiddle), width: 720, height: 720, above: 360)], columns: 1, gap: 0);
        }
        game.Save("ui-win");

        game.Until("the finish panel", () => GameView.Shows(GameView.Ui?.finishUiHolder));
        game.Seconds(0.5);
        game.Save("ui-finish-count");
        game.Until("the finish panel's buttons", () => GameView.Shows(GameView.Ui?.nextLevelButton));
        game.Save("ui-finish-panel");
    }

    // Nobody taps after the start: the character tumbles off the course.
    private static void Lose(ShotBook book)
    {
        using var game = ShotSession.Open(book, new ShotSetup());
        game.UntilIn(GameState.Intro, seconds: 0.5);
        game.Tap(PlayArea);
        game.Until("the lose panel's retry", () => GameView.Shows(GameView.Ui?.retryLevelButton));
        game.Save("ui-lose");
    }

    private static void Pause(ShotBook book)
    {
        using var game = ShotSession.Open(book, new ShotSetup { Autoplay = true });
        game.UntilIn(GameState.InGame, seconds: 3);
        game.Press(Key.Escape);
        game.Seconds(0.5);
        game.Save("pause");
    }

    // The same moment twice, the second time without the shadow pass: the character in the air, its shadow below it.
    private static void ShadowsOnAndOff(ShotBook book)
    {
        foreach (bool shadows in new[] { true, false })
        {
            string name = shadows ? "shadows-on" : "shadows-off";
            if (!book.Wants(name)) continue;
            using var game = ShotSession.Open(book, new ShotSetup { Autoplay = true, Level = 1, Shadows = shadows });
            UntilFirstJump(game);
            game.Seconds(0.25);
            game.Save(name);
        }
    }

    /// <summary>Tiles in the jump's strip, and frames between them.</summary>
    private const int JumpTiles = 8;

    private const int FramesPerJumpTile = 7;

    // The first jump of the second level, a tile every few frames, each cut around the character: its shadow stays on the
    // ground below it.
    private static void JumpBurst(ShotBook book)
    {
        if (!book.Wants("jump-burst")) return;
        using var game = ShotSession.Open(book, new ShotSetup { Autoplay = true, Level = 1 });
        UntilFirstJump(game);
        // Every tile's band ends a little below the ground the jump left, wherever the camera has risen to.
        float takeOff = GameView.Player!.Transform.Position.Y;
        var cuts = new List<Pictures.Cut>();
        for (int tile = 0; tile < JumpTiles; tile++)
        {
            string path = Path.Combine(book.Scratch, $"jump-{tile}.png");
            game.SaveFrame(path);
            var character = GameView.Player!.Transform.Position;
            var at = game.OnFrame(character);
            float ground = game.OnFrame(character with { Y = takeOff }).Y;
            // A little behind the character: the sun stands behind the course, so the shadow falls there.
            cuts.Add(Around(path, new Vector2(at.X - 60f, ground), width: 360, height: 720, above: 560));
            game.Frames(FramesPerJumpTile);
        }
        SaveSheet(book, "jump-burst", cuts, columns: JumpTiles);
    }

    private static void UntilFirstJump(ShotSession game)
    {
        game.UntilIn(GameState.InGame);
        bool jumped = false;
        GameView.Player!.OnJumped += () => jumped = true;
        game.Until("the first jump", () => jumped);
    }

    // Every skin in its world, a tile cut around the character as it sets off, still upright.
    private static void Skins(ShotBook book)
    {
        if (!book.Wants("skins")) return;
        var cuts = new List<Pictures.Cut>();
        for (int skin = 0; skin < SkinCatalogue.Looks.Count; skin++)
        {
            using var game = ShotSession.Open(book, new ShotSetup { Level = 1, Skin = skin });
            game.UntilIn(GameState.Intro, seconds: 1);
            string path = Path.Combine(book.Scratch, $"skin-{skin}.png");
            game.SaveFrame(path);
            cuts.Add(Around(path, game.OnFrame(GameView.Player!.Transform.Position), width: 360, height: 440, above: 280));
        }
        SaveSheet(book, "skins", cuts, columns: 4);
    }

    // A moment into the third level in the world, worn by the first skin that lives there.
    private static void Environment(ShotBook book, string environment)
    {
        int skin = Enumerable.Range(0, SkinCatalogue.Looks.Count).First(i => SkinCatalogue.Looks[i].Environment == environment);
        using var game = ShotSession.Open(book, new ShotSetup { Autoplay = true, Level = 2, Skin = skin });
        game.UntilIn(GameState.InGame, seconds: 4);
        game.Save(EnvironmentShot(environment));
    }

    // The piece alone before the finish, the character at its middle less the camera's lead, so the view is centred on it.
    private static void Piece(ShotBook book, string piece)
    {
        using var game = ShotSession.Open(book, new ShotSetup { Autoplay = true, Level = 1, Course = piece });
        game.UntilIn(GameState.InGame);
        var platform = GameView.Course!.generatedPlatformList[0];
        float middle = (platform.startPoint!.Position.X + platform.endPoint!.Position.X) / 2f;
        float lead = GameView.Camera!.Transform.Position.X - GameView.Player!.Transform.Position.X;
        game.Until($"the character on the {piece}", () => GameView.Player!.Transform.Position.X + lead >= middle);
        game.Save(PieceShot(piece));
    }

    private static void SaveSheet(ShotBook book, string name, List<Pictures.Cut> cuts, int columns, int gap = 6)
    {
        Pictures.Sheet(cuts, columns, gap, Color.White, book.PathOf(name));
        book.Saved(book.PathOf(name));
    }

    // A cut of a frame around a point of it, clamped to the frame.
    private static Pictures.Cut Around(string path, Vector2 point, int width, int height, int above)
    {
        int x = Math.Clamp((int)point.X - width / 2, 0, ShotSession.FrameWidth - width);
        int y = Math.Clamp((int)point.Y - above, 0, ShotSession.FrameHeight - height);
        return new Pictures.Cut(path, x, y, width, height);
    }
}

/// <summary>A script and the names of the pictures it saves.</summary>
internal sealed record Shot(string[] Names, Action<ShotBook> Take);
