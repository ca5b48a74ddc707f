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
        TumblefenGame.BuildAssetsAhead();
        string dataDirectory;
        try
        {
            dataDirectory = Path.GetFullPath(PreferenceStore.ResolveDataDirectory(settings.DataDirectory));
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"tumblefen: cannot use the data folder '{settings.DataDirectory}': {e.Message}");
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
        if (platform is RaylibPlatform raylib) raylib.Audio = RaylibAudioDevice.Create(host.Log);

        var game = TumblefenGame.Install(host, new GameOptions { Autoplay = settings.Autoplay, DeveloperTools = settings.DeveloperTools });
        using var interrupt = new InterruptGuard();
        host.Boot(TumblefenGame.FirstSceneName);
        double coldStartSeconds = 0;
        host.Run(settings.Frames, () => interrupt.Requested, () => coldStartSeconds = started.Elapsed.TotalSeconds);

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
