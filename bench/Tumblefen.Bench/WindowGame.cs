using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Raylib;
using Tumblefen.Game;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Bench;

/// <summary>
/// The game in a hidden window, for the window benchmark; runs in a process of its own. The built-in player plays level 11
/// to its end and level 12 up to the moment (<see cref="DefaultMomentFrame"/> frames of play in): the course and its coins in
/// view, the character's shadow, particles, the interface. There the game is held: its last frame is drawn again and again,
/// the world unchanged, which is the frame a bare replay can draw too; then it plays on. Every frame is a step of the fixed
/// 1/60 s, so every run comes to the same moment (but for the finish wall, which deals its multipliers at random), and the
/// window draws unpaced, whatever frame rate the game asks for.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    /// <summary>
    /// Frames of play into level 12 (counted from the frame play starts in) at which the game is held, unless told
    /// otherwise: the character in the air over a row of coins, two "+1" pop-ups and their sparkles (36 particles) in view;
    /// early in a level of some 1,960 frames of play, so that the frames measured playing on stay in it.
    /// </summary>
    public const int DefaultMomentFrame = 112;

    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    private const int FirstLevelIndex = 10;
    private const int MomentLevelIndex = 11;
    private const int FrameLimit = 20000;

    private readonly string _dataDirectory;
    private readonly FrameRecorder _recorder = new();
    private readonly HoldingPlatform _platform;
    private readonly GameHost _host;

    private readonly int _momentFrame;

    public WindowGame(int momentFrame)
    {
        _momentFrame = momentFrame;
        _dataDirectory = Directory.CreateTempSubdirectory("tumblefen-bench-window-").FullName;
        File.WriteAllText(Path.Combine(_dataDirectory, "preferences.json"), $$"""
            {
              "version": 1,
              "entries": {
                "CurrentLevelIndex": { "type": "int", "value": {{FirstLevelIndex}} },
                "FirstJumpHintDone": { "type": "int", "value": 1 }
              }
            }
            """);
        // The recorder hears every shader compiled, from the window's opening on; a frame's calls only when it records one.
        _recorder.Listen();
        if (!RaylibPlatform.TryCreate(new RaylibPlatformOptions { Width = WindowWidth, Height = WindowHeight, Hidden = true }, out var window, out string? problem))
        {
            throw new InvalidOperationException($"The window could not be opened: {problem}");
        }
        _platform = new HoldingPlatform(window!);
        _host = new GameHost(new HostOptions { DataDirectory = _dataDirectory, EchoLog = false }, _platform);
        TumblefenGame.Install(_host, new GameOptions { Autoplay = true });
        _host.Boot(TumblefenGame.FirstSceneName);
    }

    /// <summary>Frames the game played before the moment (level 11 and the change to level 12 included).</summary>
    public int FramesBeforeMoment { get; private set; }

    private static bool InPlay => DependencyManager.GetGameManagerInstance?.CurrentGameState == GameState.InGame;

    /// <summary>Plays up to the moment.</summary>
    public void PlayToMoment()
    {
        int inPlay = 0;
        while (inPlay < _momentFrame)
        {
            if (FramesBeforeMoment++ > FrameLimit) throw new InvalidOperationException($"Level {MomentLevelIndex + 1} was not reached in {FrameLimit} frames.");
            _host.RunFrame();
            inPlay = AppData.CurrentLevelIndex == MomentLevelIndex && InPlay ? inPlay + 1 : 0;
        }
    }

    /// <summary>
    /// For choosing a moment: plays level 12 from its start for <paramref name="frames"/> frames, printing every frame's
    /// count of live particles and saving a screenshot every 30 frames into <paramref name="folder"/>.
    /// </summary>
    public void Survey(string folder, int frames)
    {
        Directory.CreateDirectory(folder);
        int inPlay = 0;
        for (int frame = 0; inPlay < frames && frame < FrameLimit; frame++)
        {
            _host.RunFrame();
            inPlay = AppData.CurrentLevelIndex == MomentLevelIndex && InPlay ? inPlay + 1 : 0;
            if (inPlay == 0) continue;
            int particles = 0;
            foreach (var system in _host.Render.ParticleSystems) particles += system.IsActiveAndEnabled ? system.ParticleCount : 0;
            Console.WriteLine($"{inPlay} {particles}");
            if (inPlay % 30 == 0) _platform.SaveScreenshot(Path.Combine(folder, $"moment-{inPlay:D4}.png"));
        }
    }

    /// <summary>Draws the moment once more, recording what the backend hands raylib into <paramref name="capture"/>; then saves it as a PNG.</summary>
    public CapturedFrame Capture(string capture, string? screenshot)
    {
        _recorder.Record(capture);
        _platform.Hold();
        if (screenshot is not null && !_platform.SaveScreenshot(screenshot))
        {
            throw new InvalidOperationException($"The screenshot could not be saved: {_platform.Window.ScreenshotProblem}");
        }
        return _recorder.LastFrame ?? throw new InvalidOperationException("No frame was recorded.");
    }

    /// <summary>The held frame: warmed up, measured, then measured dry (<see cref="MeasureDry"/>).</summary>
    public void MeasureHeld(Figures figures, int warmupFrames, int frames, int dryFrames)
    {
        for (int i = 0; i < warmupFrames; i++) _platform.Hold();
        FrameMeter.Measure(frames, _platform.Hold, figures, "held");
        MeasureDry(dryFrames, _platform.Hold, figures, "held");
    }

    /// <summary>Frames of play from the moment on, measured, then dry; how many were in play is counted.</summary>
    public void MeasurePlaying(Figures figures, int frames, int dryFrames)
    {
        int inPlay = 0;
        _host.Phases.Reset();
        FrameMeter.Measure(frames, () =>
        {
            _host.RunFrame();
            if (InPlay) inPlay++;
        }, figures, "playing");
        figures["playing.framesInPlay"] = inPlay;
        // The game's logic: every phase of the frame but the drawing, which is raylib's and ours together (wall time).
        double drawingUs = _host.Phases.Total(FramePhase.Drawing).TotalMicroseconds / _host.Phases.FrameCount;
        double allUs = 0;
        for (int p = 0; p < FramePhaseTimer.PhaseCount; p++) allUs += _host.Phases.Total((FramePhase)p).TotalMicroseconds;
        figures["playing.logicUsPerFrame"] = allUs / _host.Phases.FrameCount - drawingUs;
        figures["playing.drawingUsPerFrame"] = drawingUs;
        MeasureDry(dryFrames, () => _host.RunFrame(), figures, "playing");
    }

    // Further frames with raylib's per-frame calls held back (RaylibCalls.Dry): the game does all its own work, logic and
    // draw submission, and nothing is drawn, so the main thread's CPU time is the game's own. These frames run with
    // warmer caches than drawn ones (raylib's work no longer comes between), so they rather understate it.
    private static void MeasureDry(int frames, Action frame, Figures figures, string prefix)
    {
        var dry = new Figures();
        RaylibCalls.Dry = true;
        try
        {
            FrameMeter.Measure(frames, frame, dry, "dry");
        }
        finally
        {
            RaylibCalls.Dry = false;
        }
        figures[$"{prefix}.dry.frames"] = frames;
        figures[$"{prefix}.dry.ownCpuUsPerFrame"] = dry["dry.mainThreadCpuUsPerFrame"];
        figures[$"{prefix}.dry.insideRaylibCpuUsPerFrame"] = figures[$"{prefix}.mainThreadCpuUsPerFrame"] - dry["dry.mainThreadCpuUsPerFrame"];
        figures[$"{prefix}.dry.bytesPerFrame"] = dry["dry.bytesPerFrame"];
    }

    /// <summary>What the frame holds, counted from its calls.</summary>
    public static void Describe(CapturedFrame frame, Figures figures)
    {
        int draws = 0, casters = 0;
        bool inShadowPass = false;
        foreach (var call in frame.Calls)
        {
            switch (call.Op)
            {
                case CapturedOp.EnableFramebuffer: inShadowPass = true; break;
                case CapturedOp.DisableFramebuffer: inShadowPass = false; break;
                case CapturedOp.DrawMesh when inShadowPass: casters++; break;
                case CapturedOp.DrawMesh: draws++; break;
            }
        }
        figures["frame.meshDraws"] = draws;
        figures["frame.shadowCasters"] = casters;
        figures["frame.particles"] = frame.Count(CapturedOp.DrawBillboardPro);
        figures["frame.worldQuads"] = frame.Count(CapturedOp.Begin);
        figures["frame.interfaceShapes"] = frame.Count(CapturedOp.DrawRectangleRec) + frame.Count(CapturedOp.DrawRectangleRounded)
            + frame.Count(CapturedOp.DrawRectangleRoundedLinesEx) + frame.Count(CapturedOp.DrawRectangleLinesEx);
        figures["frame.interfaceTextures"] = frame.Count(CapturedOp.DrawTexturePro);
        figures["frame.interfaceTexts"] = frame.Count(CapturedOp.DrawTextEx);
        int glyphs = 0;
        foreach (var call in frame.Calls)
        {
            if (call.Op == CapturedOp.DrawTextEx) glyphs += call.Bytes.Count(b => b != (byte)' ');
        }
        figures["frame.interfaceGlyphs"] = glyphs;
        figures["frame.uniformWrites"] = frame.Count(CapturedOp.SetShaderValue) + frame.Count(CapturedOp.SetShaderValueMatrix);
        figures["frame.calls"] = frame.Calls.Count;
        figures["frame.pixels"] = frame.Width * frame.Height;
        figures["frame.meshes"] = frame.Meshes.Count;
        figures["frame.textures"] = frame.Textures.Count;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    /// <summary>
    /// The child process's work: <c>capture</c> records the moment and saves its screenshot; <c>measure</c> measures the
    /// held frame and the play after it, and saves the held frame's screenshot too, so that the parent can check every run
    /// held the same moment; <c>survey</c> shows the frames of level 12 up to the moment frame, to choose another moment by.
    /// </summary>
    public static Figures Run(string mode, int momentFrame, string capture, string? screenshot, int warmupFrames, int frames)
    {
        var figures = new Figures();
        using var game = new WindowGame(momentFrame);
        if (mode == "survey")
        {
            game.Survey(screenshot ?? "moments", momentFrame);
            return figures;
        }
        game.PlayToMoment();
        figures["framesBeforeMoment"] = game.FramesBeforeMoment;
        if (mode == "measure")
        {
            game.MeasureHeld(figures, warmupFrames, frames, frames / 4);
        }
        else
        {
            // A frame or two for everything drawn lazily (text textures, uploads) to be made.
            for (int i = 0; i < 3; i++) game._platform.Hold();
        }
        Describe(game.Capture(capture, screenshot), figures);
        if (mode == "measure") game.MeasurePlaying(figures, frames, frames / 4);
        figures["errorsLogged"] = game._host.Log.ErrorCount;
        return figures;
    }
}
