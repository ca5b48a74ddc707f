using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The reference for the game's windowed cold start: a bare Raylib-cs window opened as the game opens its own (same size,
// flags and log level), one cleared frame drawn, then closed. Prints, as the game does with its start-up times asked for,
// the milliseconds from Main to the end of that frame and both instants on the monotonic clock (Stopwatch ticks), so that
// the benchmark can time the frame from the moment it launched the process.
long main = Stopwatch.GetTimestamp();
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
InitWindow(540, 960, "Tumblefen bare window");
if (!IsWindowReady()) return 1;
BeginDrawing();
ClearBackground(Color.SkyBlue);
EndDrawing();
long frame = Stopwatch.GetTimestamp();
CloseWindow();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.firstFrameFromMainMs {Stopwatch.GetElapsedTime(main, frame).TotalMilliseconds:F1}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.mainTimestamp {main}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup.firstFrameTimestamp {frame}"));
return 0;
