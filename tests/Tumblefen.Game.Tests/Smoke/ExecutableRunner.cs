/*
 * Launches the game as a child process and returns its exit code with all it wrote. Run waits for
 * the game to end by itself, while RunUntilSignalled waits for a condition and then stops it with
 * a Unix signal. Both go through Start, which sets up the command line and environment, and both
 * kill the child and throw when the timeout passes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tumblefen.Game.Tests.Smoke;

/// <summary>Runs the built game executable (the test project references it, so it sits beside the tests) in a child process.</summary>
internal static class ExecutableRunner
{
    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Tumblefen.dll");

    // The games these tests start remember their window in a config folder of the test run's own, not the user's.
    private static readonly Lazy<string> ConfigFolder = new(() => Directory.CreateTempSubdirectory("tumblefen-test-config-").FullName);

    /// <summary>
    /// The numbers are those that kill takes for SIGHUP, SIGINT and SIGTERM. They are constants so
    /// that test attributes can use them.
    /// </summary>
    public const int SignalHangUp = 1;
    public const int SignalInterrupt = 2;
    public const int SignalTerminate = 15;

    public static (int ExitCode, string Output, string Error) Run(string? wrapper, IEnumerable<string> wrapperArgs, IEnumerable<string> gameArgs, TimeSpan timeout,
        IDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        using var process = Start(wrapper, wrapperArgs, gameArgs, environment, workingDirectory);
        // Both streams are read while the game runs. Left unread, a full pipe would block the
        // child, and the wait below would end in a timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // With a wrapper, the direct child is the wrapper itself, so the whole tree has to go
            // or the game would be left running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds} s.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game, waits until <paramref name="until"/> holds, sends it <paramref name="signal"/> and waits for it to exit.</summary>
    public static (int ExitCode, string Output, string Error) RunUntilSignalled(IEnumerable<string> gameArgs, Func<bool> until, int signal, TimeSpan timeout)
    {
        // Started without a wrapper, so process.Id belongs to the dotnet process running the game
        // and the signal reaches it directly.
        using var process = Start(null, [], gameArgs, null, null);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!until() && !process.HasExited && clock.Elapsed < timeout) Thread.Sleep(20);
        // The signal is sent even if the condition never held in time. The wait after it has the
        // full timeout again, so a limit of 60 s can take up to 120 s.
        if (!process.HasExited && SendSignal(process.Id, signal) != 0) throw new InvalidOperationException("The signal could not be sent.");
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not stop within {timeout.TotalSeconds} s of signal {signal}.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static Process Start(string? wrapper, IEnumerable<string> wrapperArgs, IEnumerable<string> gameArgs, IDictionary<string, string?>? environment, string? workingDirectory)
    {
        var info = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) info.WorkingDirectory = workingDirectory;
        foreach (var a in wrapperArgs) info.ArgumentList.Add(a);
        // A wrapped command reads: wrapper, its arguments, dotnet, the assembly, the game's
        // arguments. Without a wrapper dotnet is the program started, so it must not be repeated
        // here.
        if (wrapper is not null) info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(GameAssembly);
        foreach (var a in gameArgs) info.ArgumentList.Add(a);
        // Set before the caller's variables, which can therefore replace it. Other variables are
        // inherited from the test process.
        info.Environment["XDG_CONFIG_HOME"] = ConfigFolder.Value;
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                if (v is null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        }
        return Process.Start(info) ?? throw new InvalidOperationException("The game could not be started.");
    }

#pragma warning disable SYSLIB1054 // The test projects do not compile unsafe code, which the generated form needs.
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
#pragma warning restore SYSLIB1054

    /// <summary>
    /// Folders are tried in PATH order and the first match wins; null means that no folder holds
    /// the program.
    /// </summary>
    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
