using System.Diagnostics;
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
        if (!TryChooseDataDirectory(settings, error, out string? dataDirectory, out string? notSavingNotice))
        {
            return CommandLine.ExitBadArguments;
        }

        IPlatform? platform = null;
        if (!settings.Headless)
        {
            if (!RaylibPlatform.TryCreate(new RaylibPlatformOptions(), out var window, out string? problem))
            {
                error.WriteLine($"tumblefen: {problem}");
                return CommandLine.ExitFailed;
            }
            platform = window;
        }
        else if (settings.ScreenshotPath is not null)
        {
            error.WriteLine("tumblefen: --screenshot needs a window; no screenshot is taken in a headless run.");
        }

        using var host = new GameHost(new HostOptions { DataDirectory = dataDirectory }, platform);
        if (notSavingNotice is not null) host.Log.Warning(notSavingNotice);
        if (platform is RaylibPlatform raylib) raylib.Audio = RaylibAudioDevice.Create(host.Log);

        var game = TumblefenGame.Install(host, new GameOptions { Autoplay = settings.Autoplay });
        using var interrupt = new InterruptGuard();
        host.Boot(TumblefenGame.FirstSceneName);
        host.RunFrame(host.Options.FixedFrameDelta);
        double coldStartSeconds = started.Elapsed.TotalSeconds;
        host.Run(settings.Frames is { } n ? n - 1 : null, () => interrupt.Requested);

        if (settings.ScreenshotPath is { } shot && platform is not null)
        {
            string full = Path.GetFullPath(shot);
            if (!platform.SaveScreenshot(full)) error.WriteLine($"tumblefen: the screenshot could not be saved to '{full}'.");
        }
        if (settings.ReportPath is { } reportPath)
        {
            try
            {
                RunReport.Write(reportPath, host, game, started.Elapsed.TotalSeconds, coldStartSeconds);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"tumblefen: the report could not be written to '{reportPath}': {e.Message}");
                return CommandLine.ExitFailed;
            }
        }
        return CommandLine.ExitOk;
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
            notSavingNotice = "No data folder: neither XDG_DATA_HOME nor HOME names an absolute path, so progress is not saved in this run."
                + " Choose a folder with --data-dir DIR.";
        }
        else if (!PreferenceStore.TryCreateDirectory(dataDirectory, out problem))
        {
            notSavingNotice = $"The data folder {dataDirectory} cannot be used ({Clause(problem)}), so progress is not saved in this run."
                + " Choose another folder with --data-dir DIR.";
            dataDirectory = null;
        }
        return true;
    }

    // A system message as a clause of our own sentence, without its closing full stop.
    private static string Clause(string message) => message.TrimEnd().TrimEnd('.');

    /// <summary>Turns Ctrl+C into a clean stop, so the frame in progress finishes and the game saves before exiting.</summary>
    private sealed class InterruptGuard : IDisposable
    {
        private volatile bool _requested;

        public InterruptGuard() => Console.CancelKeyPress += OnCancel;

        public bool Requested => _requested;

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            _requested = true;
        }

        public void Dispose() => Console.CancelKeyPress -= OnCancel;
    }
}
