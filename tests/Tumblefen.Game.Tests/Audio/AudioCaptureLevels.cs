using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumblefen.Game.Tests.Audio;

/// <summary>
/// How loud a captured mix was, and the line that carries it from the child process to the test. Raylib prints its own
/// log to the same stdout through a buffered stream, so a line is found anywhere in the output, not only at a line start.
/// </summary>
/// <param name="Phase">Which play was captured.</param>
/// <param name="Peak">Largest absolute sample of either channel.</param>
/// <param name="Rms">Root mean square over every sample of both channels.</param>
/// <param name="Frames">Stereo frames captured.</param>
internal readonly partial record struct AudioCaptureLevels(string Phase, float Peak, float Rms, int Frames)
{
    public static AudioCaptureLevels Measure(string phase, float[] interleavedStereo)
    {
        float peak = 0f;
        double sum = 0;
        foreach (float sample in interleavedStereo)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
            sum += (double)sample * sample;
        }
        float rms = interleavedStereo.Length == 0 ? 0f : (float)Math.Sqrt(sum / interleavedStereo.Length);
        return new AudioCaptureLevels(phase, peak, rms, interleavedStereo.Length / 2);
    }

    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"LEVELS {Phase} peak={Peak:R} rms={Rms:R} frames={Frames}");

    public static AudioCaptureLevels? Find(string output, string phase)
    {
        foreach (Match match in LinePattern().Matches(output))
        {
            if (match.Groups[1].Value != phase) continue;
            return new AudioCaptureLevels(
                phase,
                float.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture),
                float.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture),
                int.Parse(match.Groups[4].Value, CultureInfo.InvariantCulture));
        }
        return null;
    }

    [GeneratedRegex(@"LEVELS (\w+) peak=(\S+) rms=(\S+) frames=(\d+)")]
    private static partial Regex LinePattern();
}
