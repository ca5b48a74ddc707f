using System.Diagnostics;

namespace Tumblefen;

internal static class Program
{
    /// <summary>The clock as Main began, for the start-up timeline.</summary>
    internal static long MainTimestamp { get; private set; }

    private static int Main(string[] args)
    {
        MainTimestamp = Stopwatch.GetTimestamp();
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
