using System.Globalization;
using Raylib_cs;
using Tumblefen.Bench;
using Tumblefen.Bench.Replay;
using static Raylib_cs.Raylib;

// The bare reference of the window benchmark: a plain Raylib-cs program, none of the game's engine or backend in it, that
// opens a window as the game opens its own and draws a frame the game captured (CapturedFrame), making the very raylib
// calls the game made for it, frame after frame.
//
//   Tumblefen.Bench.Replay CAPTURE --screenshot FILE                         draw the frame once and save it as a PNG
//   Tumblefen.Bench.Replay CAPTURE --out FIGURES [--warmup-frames 720] [--frames 1200]   measure it, as the game's held frame is
if (args.Length < 1) return Usage();
string capturePath = args[0];
string? screenshot = null, output = null;
int warmupFrames = 720, frames = 1200;
for (int i = 1; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--screenshot": screenshot = Next(); break;
        case "--out": output = Next(); break;
        case "--warmup-frames": warmupFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        default: return Usage();
    }
}
if ((screenshot is null) == (output is null)) return Usage();

CapturedFrame capture;
using (var file = File.OpenRead(capturePath)) capture = CapturedFrame.Read(file);

SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
if (capture.Multisampled) flags |= ConfigFlags.Msaa4xHint;
SetConfigFlags(flags);
InitWindow(capture.Width, capture.Height, "Tumblefen bare replay");
if (!IsWindowReady()) return 1;
SetTargetFPS(0);
int exitCode = 0;
using (var replay = new FrameReplay(capture))
{
    if (screenshot is not null)
    {
        if (!replay.SaveScreenshot(Path.GetFullPath(screenshot))) exitCode = 1;
    }
    else
    {
        for (int i = 0; i < warmupFrames; i++) replay.Draw();
        var figures = new Figures();
        FrameMeter.Measure(frames, replay.Draw, figures, "held");
        FiguresFile.Write(output!, figures);
    }
}
CloseWindow();
return exitCode;

static int Usage()
{
    Console.Error.WriteLine("usage: Tumblefen.Bench.Replay CAPTURE (--screenshot FILE | --out FIGURES [--warmup-frames N] [--frames N])");
    return 2;
}
