using System.Numerics;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Raylib;
using Tumblefen.Game;
using Tumblefen.Game.Content.Character;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Game;

namespace Tumblefen.Shots;

/// <summary>
/// One run of the real game in a hidden window, from a fresh data folder, at fixed 1/60 s frames: the same script gives
/// the same frames, and so the same pictures, every time. The script moves it on frame by frame or until a moment of
/// the game's state, taps and presses keys as a player would, and saves the frame it stands at.
/// </summary>
internal sealed class ShotSession : IDisposable
{
    /// <summary>The size of a saved picture, in pixels; frames are drawn at twice that and halved.</summary>
    public const int Width = 540;

    public const int Height = 960;

    /// <summary>The size frames are drawn at, in pixels: the canvas's own, so the interface is drawn one to one.</summary>
    public const int FrameWidth = Width * 2;

    public const int FrameHeight = Height * 2;

    public const float FrameSeconds = 1f / 60f;

    /// <summary>Game time a moment may take to come before the script gives up, in seconds.</summary>
    private const double PatienceSeconds = 240;

    private readonly string _data;
    private readonly ShotPlatform _platform;
    private readonly ShotBook _book;
    private readonly FixedDeals _deals = new();
    private GameState? _state;
    private long _stateSinceFrame;

    private ShotSession(ShotBook book, string data, ShotPlatform platform, GameHost host)
    {
        _book = book;
        _data = data;
        _platform = platform;
        Host = host;
    }

    public GameHost Host { get; }

    /// <summary>Opens the window, installs the game with the saved game <paramref name="setup"/> describes, and boots it.</summary>
    public static ShotSession Open(ShotBook book, ShotSetup setup)
    {
        var options = new RaylibPlatformOptions
        {
            Width = FrameWidth,
            Height = FrameHeight,
            Hidden = true,
            Antialiasing = false,
            Shadows = setup.Shadows,
            Title = "Tumblefen shots",
        };
        if (!RaylibPlatform.TryCreate(options, out var window, out string? error)) throw new ShotException(error ?? "the window could not be opened");
        string data = Directory.CreateTempSubdirectory("tumblefen-shots-").FullName;
        var platform = new ShotPlatform(window!);
        var host = new GameHost(new HostOptions { DataDirectory = data, EchoLog = false }, platform);
        var session = new ShotSession(book, data, platform, host);
        TumblefenGame.Install(host, new GameOptions { Autoplay = setup.Autoplay });
        if (setup.Course is { } course) host.Scenes.Register(GameplayScene.WithPlan(() => PiecePlan.For(course)));
        // The saved game as a player at this level, wearing this skin, would have it: the skin's world is the one shown.
        host.Preferences.SetInt("CurrentLevelIndex", setup.Level);
        host.Preferences.SetInt("CharacterSkinID", setup.Skin);
        host.Preferences.SetInt("SelectedEnvironment", Array.IndexOf(SceneNames.Environments, SkinCatalogue.Looks[setup.Skin].Environment));
        host.Boot(TumblefenGame.FirstSceneName);
        return session;
    }

    /// <summary>The game state now, and how long it has held, in seconds of game time.</summary>
    public GameState? State => _state;

    public double StateSeconds => (Host.Time.FrameCount - _stateSinceFrame) * (double)FrameSeconds;

    public void Frame()
    {
        Host.RunFrame(FrameSeconds);
        _deals.AfterFrame();
        var state = GameView.Manager?.CurrentGameState;
        if (state == _state) return;
        _state = state;
        _stateSinceFrame = Host.Time.FrameCount;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Runs frames until <paramref name="reached"/> holds (at once, if it holds now); fails, naming <paramref name="moment"/>, when it does not come.</summary>
    public void Until(string moment, Func<bool> reached)
    {
        long limit = Host.Time.FrameCount + (long)(PatienceSeconds / FrameSeconds);
        while (!reached())
        {
            if (Host.Time.FrameCount >= limit) throw new ShotException($"{moment} did not come within {PatienceSeconds} s of play");
            Frame();
        }
    }

    /// <summary>Runs frames until the level is in <paramref name="state"/>, loaded, and has been for <paramref name="seconds"/>.</summary>
    public void UntilIn(GameState state, double seconds = 0) =>
        Until($"{seconds} s of {state}", () => _state == state && !GameView.Loading && StateSeconds >= seconds);

    /// <summary>A tap at a point of the canvas (1080x1920, origin top left), pressed in the next frame and released in the one after.</summary>
    public void Tap(Vector2 canvasPoint) => Host.Pointer.SimulateTap(canvasPoint);

    /// <summary>A key pressed in the next frame and released in the one after.</summary>
    public void Press(Key key) => Host.Keyboard.SimulatePress(key);

    /// <summary>Saves this frame as <paramref name="name"/>.png in the book's folder, when the book wants it.</summary>
    public void Save(string name)
    {
        if (_book.Wants(name)) SaveTo(_book.PathOf(name));
    }

    /// <summary>Saves this frame at <paramref name="path"/>, at <see cref="Width"/> x <see cref="Height"/>.</summary>
    public void SaveTo(string path)
    {
        string drawn = Path.Combine(_book.Scratch, "drawn.png");
        SaveFrame(drawn);
        Pictures.Halve(drawn, path);
        _book.Saved(path);
    }

    /// <summary>Saves this frame at <paramref name="path"/> as it is drawn, at <see cref="FrameWidth"/> x <see cref="FrameHeight"/>, to cut tiles from.</summary>
    public void SaveFrame(string path)
    {
        if (!_platform.SaveScreenshot(path)) throw new ShotException($"{Path.GetFileName(path)} could not be drawn: {_platform.Problem}");
    }

    /// <summary>Where <paramref name="world"/> is seen in a frame as drawn, in its pixels.</summary>
    public Vector2 OnFrame(Vector3 world)
    {
        var camera = GameView.Camera ?? throw new ShotException("the level has no camera");
        var seen = camera.WorldToScreenPoint(world);
        return new Vector2(seen.X, seen.Y);
    }

    public void Dispose()
    {
        if (Host.Log.ErrorCount > 0)
        {
            var first = Host.Log.Entries.First(e => e.Level == LogLevel.Error);
            _book.Problem($"the game logged {Host.Log.ErrorCount} errors, the first: {first.Message}");
        }
        Host.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
