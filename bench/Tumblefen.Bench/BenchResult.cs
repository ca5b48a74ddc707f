/*
 * Carries one case's timings, CPU cost, allocation and speed, and pads them to minimum widths so
 * that lines printed for several cases align.
 */
namespace Tumblefen.Bench;

/// <summary>What one benchmark case measured.</summary>
internal sealed record BenchResult(string Name, int Frames, double MedianMs, double P90Ms, double MeanCpuMs, double BytesPerFrame, double SimulationSpeed, string Note)
{
    public string Describe() =>
        $"{Name,-10} frames={Frames,6}  median={MedianMs,7:F4} ms  p90={P90Ms,7:F4} ms  cpu/frame={MeanCpuMs,7:F4} ms  " +
        $"alloc/frame={BytesPerFrame,8:F1} B  speed={SimulationSpeed,7:F0}x real time  {Note}";
}
