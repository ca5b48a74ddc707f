namespace Tumblefen.Tests;

/// <summary>
/// Facts and theories that need something of the machine. Where it is missing they are reported as skipped, with the
/// reason, instead of passing without having run.
/// </summary>
internal static class TestConditions
{
    /// <summary>True when an X or Wayland display is announced (Linux and the BSDs need one to open a window).</summary>
    public static bool HasDisplay =>
        (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayReason = "needs a display to open a window: run the tests under xvfb-run";

    /// <summary>The full path of <paramref name="program"/> in a folder of PATH, or null.</summary>
    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A fact that opens a window; skipped, saying why, where no display can be had.</summary>
internal sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!TestConditions.HasDisplay) Skip = TestConditions.NoDisplayReason;
    }
}

/// <summary>A theory whose cases open a window; skipped, saying why, where no display can be had.</summary>
internal sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!TestConditions.HasDisplay) Skip = TestConditions.NoDisplayReason;
    }
}

/// <summary>A fact that runs an installed program; skipped, saying why, where it is not installed.</summary>
internal sealed class ProgramFactAttribute : FactAttribute
{
    public ProgramFactAttribute(string program)
    {
        if (TestConditions.FindOnPath(program) is null) Skip = $"needs '{program}', which is not installed here";
    }
}

/// <summary>A theory about behaviour that only Linux has; skipped elsewhere, saying why.</summary>
internal sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the behaviour under test is Linux's";
    }
}
