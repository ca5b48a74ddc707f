using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The reference for the game's windowed cold start: a bare Raylib-cs window opened as the game opens its own (same size,
// flags and log level), one cleared frame drawn, then closed. Prints the seconds from Main to the end of that frame.
var clock = Stopwatch.StartNew();
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
InitWindow(540, 960, "Tumblefen bare window");
if (!IsWindowReady()) return 1;
BeginDrawing();
ClearBackground(Color.SkyBlue);
EndDrawing();
double seconds = clock.Elapsed.TotalSeconds;
CloseWindow();
Console.WriteLine(seconds.ToString("F4", CultureInfo.InvariantCulture));
return 0;
