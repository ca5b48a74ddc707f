using System.Diagnostics;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Time spent handing meshes, textures and the font to the GPU, added up over the run: start-up timing reads it to tell
/// the first frame's uploads from its drawing. Window thread only, like the uploads themselves.
/// </summary>
internal static class DeviceUploadClock
{
    private static long s_ticks;

    public static TimeSpan Elapsed => Stopwatch.GetElapsedTime(0, s_ticks);

    /// <summary>Adds the time since <paramref name="startTimestamp"/> (a <see cref="Stopwatch.GetTimestamp"/>).</summary>
    public static void AddSince(long startTimestamp) => s_ticks += Stopwatch.GetTimestamp() - startTimestamp;
}
