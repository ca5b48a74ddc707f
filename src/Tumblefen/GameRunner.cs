using System.Diagnostics;
using System.Runtime.InteropServices;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Preferences;
using Tumblefen.Engine.Raylib;
using Tumblefen.Game;

namespace Tumblefen;

/// <summary>Builds the host (a window, or headless), installs the game, runs it, and writes the screenshot and report at exit.</summary>
internal static class GameRunner
{
    public static int Run(RunSettings settings, TextWriter output, TextWriter error)
    {
        var started = Stopwatch.StartNew();
        var timeline = new StartupTimeline(Program.MainTimestamp);
        timeline.Step("commandLine");
        TumblefenGame.BuildAssetsAhead();
        if (!TryChooseDataDirectory(settings, error, out string? dataDirectory, out string? notSavingNotice))
        {
            return CommandLine.ExitBadArguments;
        }

        IPlatform? platform = null;
        Task<RaylibAudioDevice>? audio = null;
        Task? hostWarmUp = null;
        if (!settings.Headless)
        {
            // While the window opens: the sound device is looked for, and a host is made and thrown away. The first host a
            // process makes pays for loading the physics engine and the host's own types, a few tens of milliseconds that
            // the window's opening hides; the game's own host, made once the window is open, then costs a few.
            audio = RaylibAudioDevice.OpenAhead();
            hostWarmUp = Task.Run(static () =>
            {
                using var warm = new GameHost(new HostOptions { DataDirectory = null, EchoLog = false });
            });
            if (!RaylibPlatform.TryCreate(new RaylibPlatformOptions { WindowSettingsPath = WindowSettingsFile.DefaultPath(), Shadows = settings.Shadows }, out var window, out string? problem))
            {
                audio.GetAwaiter().GetResult().Dispose();
                error.WriteLine($"tumblefen: {problem}");
                return CommandLine.ExitFailed;
            }
            platform = window;
            timeline.Step("platform");
            timeline.Note("window", window!.WindowOpenTime);
            timeline.Note("shaders", window.ShaderCompileTime);
            timeline.Note("renderer", window.RendererSetupTime);
        }

        // One host at a time: the throwaway one is gone before the game's is made.
        hostWarmUp?.GetAwaiter().GetResult();
        using var host = new GameHost(new HostOptions { DataDirectory = dataDirectory }, platform);
        timeline.Step("host");
        if (notSavingNotice is not null) host.Log.Warning(notSavingNotice);
        if (platform is RaylibPlatform raylib)
        {
            RaylibLog.RouteTo(host.Log);
            raylib.Log = host.Log;
            raylib.Audio = RaylibAudioDevice.Adopt(audio!, host.Log);
            timeline.Step("audio");
        }

        var game = TumblefenGame.Install(host, new GameOptions { Autoplay = settings.Autoplay, DeveloperTools = settings.DeveloperTools });
        using var stop = new StopSignals();
        host.Boot(TumblefenGame.FirstSceneName);
        timeline.Step("boot");
        double coldStartSeconds = 0;
        var uploadsBefore = RaylibPlatform.UploadTime;
        bool timed = StartupTimeline.IsWanted;
        host.Run(settings.Frames, () =>
        {
            // Asked before every frame: before the third, the second has just ended.
            if (timed && host.Time.FrameCount == 2) timeline.SecondFrameEnded(error);
            return stop.Requested;
        }, () =>
        {
            coldStartSeconds = started.Elapsed.TotalSeconds;
            if (!timed) return;
            timeline.FirstFrameEnded();
            var drawing = host.Phases.Total(FramePhase.Drawing);
            var uploads = RaylibPlatform.UploadTime - uploadsBefore;
            var update = TimeSpan.Zero;
            for (int i = 0; i < FramePhaseTimer.PhaseCount; i++) update += (FramePhase)i == FramePhase.Drawing ? TimeSpan.Zero : host.Phases.Total((FramePhase)i);
            timeline.Note("frameUpdate", update);
            timeline.Note("uploads", uploads);
            timeline.Note("draw", drawing - uploads);
        });
        // A run of two frames ends right after the second.
        if (timed && host.Time.FrameCount == 2) timeline.SecondFrameEnded(error);
        if (timed) timeline.Print(error);

        int exitCode = CommandLine.ExitOk;
        if (settings.ScreenshotPath is { } shot && platform is RaylibPlatform shooter)
        {
            string full = Path.GetFullPath(shot);
            if (!shooter.SaveScreenshot(full))
            {
                error.WriteLine($"tumblefen: the screenshot could not be saved to '{full}': {Clause(shooter.ScreenshotProblem ?? "no frame could be captured")}.");
                exitCode = CommandLine.ExitFailed;
            }
        }
        if (settings.ReportPath is { } reportPath)
        {
            try
            {
                RunReport.Write(reportPath, host, game, started.Elapsed.TotalSeconds, coldStartSeconds);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"tumblefen: the report could not be written to '{reportPath}': {Clause(e.Message)}.");
                exitCode = CommandLine.ExitFailed;
            }
        }
        return exitCode;
    }

    // The data folder: the one asked for with --data-dir, which must be usable (a bad one is a bad argument), or the
    // default one. When the default one cannot be used the game still plays, without saving, and says so once.
    private static bool TryChooseDataDirectory(RunSettings settings, TextWriter error, out string? dataDirectory, out string? notSavingNotice)
    {
        notSavingNotice = null;
        string? problem;
        if (settings.DataDirectory is { } asked)
        {
            dataDirectory = Path.GetFullPath(asked);
            if (PreferenceStore.TryCreateDirectory(dataDirectory, out problem)) return true;
            error.WriteLine($"tumblefen: --data-dir '{asked}' cannot be used: {Clause(problem)}.");
            return false;
        }
        dataDirectory = PreferenceStore.ResolveDataDirectory(null);
        if (dataDirectory is null)
        {
            notSavingNotice = $"No data folder: neither XDG_DATA_HOME ({Described("XDG_DATA_HOME")}) nor HOME ({Described("HOME")}) names an absolute path,"
                + " so progress is not saved in this run. Choose a folder with --data-dir DIR.";
        }
        else if (!PreferenceStore.TryCreateDirectory(dataDirectory, out problem))
        {
            notSavingNotice = $"The data folder {dataDirectory} cannot be used ({Clause(problem)}), so progress is not saved in this run."
                + " Choose another folder with --data-dir DIR.";
            dataDirectory = null;
        }
        return true;
    }

    private static string Described(string variable) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value ? $"'{value}'" : "unset";

    // A system message as a clause of our own sentence, without its closing full stop.
    private static string Clause(string message) => message.TrimEnd().TrimEnd('.');

    /// <summary>
    /// Turns Ctrl+C, SIGTERM and SIGHUP into a clean stop: the frame in progress finishes, the game saves and the report
    /// is written before exiting. A second signal while that stop is under way ends the process at once, as usual.
    /// </summary>
    private sealed class StopSignals : IDisposable
    {
        private readonly PosixSignalRegistration[] _registrations;
        private volatile bool _requested;

        public StopSignals()
        {
            _registrations =
            [
                PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
            ];
        }

        public bool Requested => _requested;

        private void OnSignal(PosixSignalContext context)
        {
            if (_requested) return;
            context.Cancel = true;
            _requested = true;
        }

        public void Dispose()
        {
            foreach (var registration in _registrations) registration.Dispose();
        }
    }
}
