using System.Diagnostics;

namespace Tumblefen.Reliability;

/// <summary>The built game, run as a child process (the suite references it, so it sits beside the suite).</summary>
internal static class GameProcess
{
    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Tumblefen.dll");

    /// <summary>Starts the game with its output captured; variables set to null are removed from its environment.</summary>
    public static Process Start(IEnumerable<string> arguments, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        info.ArgumentList.Add(GameAssembly);
        foreach (string argument in arguments) info.ArgumentList.Add(argument);
        // Keep every run away from the real home and data folders unless a case says otherwise.
        info.Environment["HOME"] = workingDirectory;
        info.Environment.Remove("XDG_DATA_HOME");
        info.Environment.Remove("XDG_CONFIG_HOME");
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is null) info.Environment.Remove(name);
                else info.Environment[name] = value;
            }
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("The game could not be started.");
        process.StandardInput.Close();
        return process;
    }

    /// <summary>Runs the game to its end; null when it did not end within <paramref name="timeout"/> (it is killed then).</summary>
    public static async Task<GameRun?> RunAsync(IEnumerable<string> arguments, string workingDirectory, TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Start(arguments, workingDirectory, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            return null;
        }
        return new GameRun(process.ExitCode, await output, await error);
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}

/// <summary>How a run of the game ended.</summary>
internal sealed record GameRun(int ExitCode, string Output, string Error);
