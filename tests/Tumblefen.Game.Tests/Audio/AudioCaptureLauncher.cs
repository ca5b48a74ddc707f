/*
 * Runs a test method in a child process and returns its exit code and both outputs, or kills its
 * process tree and throws at the time limit.
 */
using System.Reflection;
using Tumblefen.Tests.Shared;

namespace Tumblefen.Game.Tests.Audio;

/// <summary>Runs the capture child to the end within a time limit and hands back what it printed.</summary>
internal static class AudioCaptureLauncher
{
    public static (int ExitCode, string Output, string Error) Run(
        MethodInfo method, string workDirectory, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] arguments)
    {
        using var process = ChildProcessLauncher.Start(method, workDirectory, environment, arguments);
        // Both pipes are drained while the child runs: a full pipe would block it until the
        // timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The child process did not exit within {timeout.TotalSeconds} s.\n{output.Result}\n{error.Result}");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
