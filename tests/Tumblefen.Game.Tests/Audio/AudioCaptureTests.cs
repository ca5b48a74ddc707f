using Xunit.Abstractions;

namespace Tumblefen.Game.Tests.Audio;

/// <summary>
/// Proves that what the sound controller plays really reaches raylib's mix. The child process runs with stand-ins for
/// the ALSA and PulseAudio libraries that fail to load, so miniaudio falls back to its Null backend: it mixes in real
/// time with no sound card and plays nothing aloud, and the device records the final mix.
/// </summary>
public sealed class AudioCaptureTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string[] StandInLibraries = ["libasound.so.2", "libasound.so", "libpulse.so.0", "libpulse.so"];

    private readonly string _directory = Directory.CreateTempSubdirectory("tumblefen-audio-capture-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void SoundController_PlaysAreHeardInTheDeviceMix_OnlyWhileTheSoundSwitchIsOn()
    {
        var (exitCode, stdout, stderr) = RunChild();
        Assert.True(exitCode == 0, $"The child process failed with exit code {exitCode}.\n{stdout}\n{stderr}");
        int skip = stdout.IndexOf(AudioCaptureChild.SkipMarker, StringComparison.Ordinal);
        if (skip >= 0)
        {
            // On Linux the Null backend always opens, so no device there means the device code itself broke.
            Assert.False(OperatingSystem.IsLinux(), "The Null backend did not open:\n" + stdout);
            output.WriteLine(stdout[skip..].Split('\n')[0]);
            return;
        }
        foreach (string line in stdout.Split('\n'))
        {
            if (line.Contains("Backend:", StringComparison.Ordinal)) output.WriteLine("device: " + line.Trim());
        }

        var muted = AudioCaptureLevels.Find(stdout, "muted") ?? throw new InvalidOperationException("No muted levels in:\n" + stdout);
        var heard = AudioCaptureLevels.Find(stdout, "heard") ?? throw new InvalidOperationException("No heard levels in:\n" + stdout);
        output.WriteLine($"muted: peak {muted.Peak:F4}, rms {muted.Rms:F4}, {muted.Frames} frames");
        output.WriteLine($"heard: peak {heard.Peak:F4}, rms {heard.Rms:F4}, {heard.Frames} frames");

        // A quarter of a second at the lowest usual device rate: the muted phase was really listening.
        Assert.True(muted.Frames >= 11025, $"the muted phase captured only {muted.Frames} frames");
        Assert.True(muted.Peak <= 0.001f, $"muted peak {muted.Peak}");
        Assert.True(heard.Peak > 0.05f, $"heard peak {heard.Peak}");
        Assert.True(heard.Peak <= 1f, $"heard peak {heard.Peak} clips");
        Assert.True(heard.Rms > 0.005f, $"heard rms {heard.Rms}");
    }

    private (int ExitCode, string Output, string Error) RunChild()
    {
        string libraries = Path.Combine(_directory, "libraries");
        Directory.CreateDirectory(libraries);
        foreach (string name in StandInLibraries) File.WriteAllText(Path.Combine(libraries, name), "not a library");
        string? inherited = Environment.GetEnvironmentVariable("LD_LIBRARY_PATH");
        var environment = new Dictionary<string, string>
        {
            ["LD_LIBRARY_PATH"] = string.IsNullOrEmpty(inherited) ? libraries : libraries + Path.PathSeparator + inherited,
        };
        var child = typeof(AudioCaptureChild).GetMethod(nameof(AudioCaptureChild.Run))!;
        return AudioCaptureLauncher.Run(child, _directory, environment, TimeSpan.FromSeconds(30), Path.Combine(_directory, "data"));
    }
}
