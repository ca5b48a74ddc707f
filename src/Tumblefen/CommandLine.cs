/*
 * Turns the process arguments into a RunSettings and an exit code. Run declares the options, each
 * with its own checks, and parses once; the checks only record errors on the parse result.
 * Recorded errors are printed and end the run there. Otherwise invoking the result runs the root
 * action, which fills the settings and returns what GameRunner.Run returns. OutputPathProblem
 * holds the path rules shared by the two options that name an output file.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Tumblefen;

/// <summary>Parses the options and runs the game. Exit codes: 0 done, 1 the game could not start or an output failed, 2 a bad argument.</summary>
internal static class CommandLine
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window and without sound (fixed 1/60 s frames, as fast as the machine goes)." };
        var frames = new Option<long?>("--frames") { Description = "Stop after N frames and exit 0.", HelpName = "N" };
        frames.CustomParser = result =>
        {
            // Any token count other than one becomes an empty string, which TryParse refuses, so
            // it ends in the same error.
            string token = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
            // NumberStyles.None takes digits only: "600" gives 600, while "+5", "-5", "1,000" and
            // a number too big for a long fail to parse, and "0" fails the n > 0 test.
            if (long.TryParse(token, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n) && n > 0) return n;
            result.AddError($"--frames needs a positive whole number, not '{token}'.");
            return null;
        };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the saved game (default: $XDG_DATA_HOME/tumblefen or ~/.local/share/tumblefen).", HelpName = "DIR" };
        dataDir.Validators.Add(result =>
        {
            // The empty string is tested apart, since IndexOfAny finds nothing in it. Only the
            // text is judged here; GameRunner tries the folder itself and returns the same exit
            // code when it cannot be used.
            if (result.Tokens.Count == 1 && result.Tokens[0].Value is var d && (d.Length == 0 || d.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
                result.AddError($"--data-dir '{d}' is not a usable folder path.");
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "With a window: save the last frame as a PNG at exit.", HelpName = "FILE" };
        screenshot.Validators.Add(RequireUsableFilePath);
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player play: it presses start, times the jumps, retries or goes on." };
        var dev = new Option<bool>("--dev") { Description = "Keep the developer panel in play: F1 slides it in and out (choose a level, add or remove coins, wipe the saved game)." };
        var noShadows = new Option<bool>("--no-shadows") { Description = "Draw without the sun's shadows, sparing slow graphics a pass each frame." };
        var report = new Option<string?>("--report") { Description = "At exit, write a JSON report of the run.", HelpName = "FILE" };
        report.Validators.Add(RequireUsableFilePath);

        var root = new RootCommand("Tumblefen: a bouncy 3D arcade game. Tap (click, touch or Space) to jump; the moment of the tap decides where the jump goes.")
        {
            headless, frames, dataDir, screenshot, autoplay, dev, noShadows, report,
        };
        root.Validators.Add(result =>
        {
            // This check sits on the root because it needs two options at once. GetResult tells
            // whether --screenshot was given, whatever its value.
            if (result.GetValue(headless) && result.GetResult(screenshot) is not null)
                result.AddError("--screenshot needs a window; it cannot be used with --headless.");
        });
        root.SetAction(parsed =>
        {
            // Options left out arrive as null or false, so Shadows, which is inverted, stays on
            // unless --no-shadows is given.
            var settings = new RunSettings
            {
                Headless = parsed.GetValue(headless),
                Frames = parsed.GetValue(frames),
                DataDirectory = parsed.GetValue(dataDir),
                ScreenshotPath = parsed.GetValue(screenshot),
                Autoplay = parsed.GetValue(autoplay),
                DeveloperTools = parsed.GetValue(dev),
                Shadows = !parsed.GetValue(noShadows),
                ReportPath = parsed.GetValue(report),
            };
            return GameRunner.Run(settings, output, error);
        });

        // No response files: an argument such as @/dev/zero is a value like any other, never a file to expand.
        ParseResult result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Must come before Invoke, so that a bad argument gives exit code 2 and no host is built.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine($"tumblefen: {e.Message}");
            error.WriteLine("Try 'tumblefen --help' for the list of options.");
            return ExitBadArguments;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    // An output file is checked when parsed, so that a long run never ends in a path that could not have worked.
    private static void RequireUsableFilePath(OptionResult result)
    {
        if (result.Tokens.Count != 1) return;
        string path = result.Tokens[0].Value;
        // The problem text is worded to follow the option's name, as in "--report needs a file
        // path, not an empty one."
        if (OutputPathProblem(path) is { } problem) result.AddError($"{result.Option.Name} {problem}");
    }

    /// <summary>Why <paramref name="path"/> cannot name a file to write, or null when it can (as far as can be told before writing).</summary>
    internal static string? OutputPathProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a file path, not an empty one.";
        string full;
        try
        {
            // Thrown to be caught just below, so a NUL is reported in the same form as a path
            // GetFullPath refuses.
            if (path.Contains('\0', StringComparison.Ordinal)) throw new ArgumentException("The path holds a NUL character.");
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file path ({e.Message}).";
        }
        // A trailing separator means a folder even when nothing exists there yet, so "shots/" is
        // refused either way.
        if (Path.EndsInDirectorySeparator(path) || Directory.Exists(full)) return $"'{path}' is a folder; it needs a file path.";
        // Climbs to the nearest ancestor that exists. For /tmp/a/b/out.png with only /tmp present,
        // the missing b and a are passed over and /tmp ends the search without a problem; if
        // /tmp/a were a regular file, it would be named in the message. Write permission is not
        // tested.
        for (string? folder = Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (Directory.Exists(folder)) break;
            if (Path.Exists(folder)) return $"'{path}' cannot be written: '{folder}' is not a folder.";
        }
        return null;
    }
}
