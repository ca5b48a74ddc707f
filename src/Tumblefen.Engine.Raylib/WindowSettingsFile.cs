using System.Globalization;
using System.Text;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The small text file that remembers the window between runs: one <c>name=value</c> per line (x, y, width, height,
/// fullscreen). A file that cannot be read, or holds a value that is not a whole number (or true/false), is ignored as a
/// whole, with the reason; unknown names are skipped, so a later version's file still reads.
/// </summary>
public static class WindowSettingsFile
{
    public const string FileName = "window.txt";

    // Far larger than any real file: anything bigger is not ours.
    private const int MaxBytes = 4096;

    // Beyond every real desktop; a coordinate past this is damage, not a place.
    private const int MaxCoordinate = 1 << 20;

    /// <summary>
    /// The file in the user's config folder: <c>$XDG_CONFIG_HOME/tumblefen</c> when that is an absolute path, else
    /// <c>~/.config/tumblefen</c> (the roaming application data folder on Windows); null when there is no home to put it in.
    /// </summary>
    public static string? DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="DefaultPath()"/>, with the environment read through <paramref name="environment"/>.</summary>
    internal static string? DefaultPath(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return string.IsNullOrEmpty(appData) ? null : Path.Combine(appData, "Tumblefen", FileName);
        }
        string? config = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(config) && Path.IsPathFullyQualified(config)) return Path.Combine(config, "tumblefen", FileName);
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) return null;
        return Path.Combine(home, ".config", "tumblefen", FileName);
    }

    /// <summary>The settings in <paramref name="text"/>; null with <paramref name="problem"/> when they cannot be used.</summary>
    public static WindowSettings? Parse(string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        int? x = null, y = null, width = null, height = null;
        bool fullscreen = false;
        foreach (string rawLine in text.Split('\n'))
        {
            string line = rawLine.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                problem = $"the line '{Shorten(line)}' is not name=value";
                return null;
            }
            string name = line[..eq].Trim(), value = line[(eq + 1)..].Trim();
            switch (name)
            {
                case "x": if (!TryCoordinate(value, out x)) return Bad(name, value, out problem); break;
                case "y": if (!TryCoordinate(value, out y)) return Bad(name, value, out problem); break;
                case "width": if (!TryCoordinate(value, out width) || width <= 0) return Bad(name, value, out problem); break;
                case "height": if (!TryCoordinate(value, out height) || height <= 0) return Bad(name, value, out problem); break;
                case "fullscreen": if (!bool.TryParse(value, out fullscreen)) return Bad(name, value, out problem); break;
                default: break;
            }
        }
        if (x is null || y is null || width is null || height is null)
        {
            problem = "x, y, width or height is missing";
            return null;
        }
        problem = null;
        return new WindowSettings(new ScreenRect(x.Value, y.Value, width.Value, height.Value), fullscreen);
    }

    public static string Format(WindowSettings settings)
    {
        var b = settings.Bounds;
        return string.Create(CultureInfo.InvariantCulture,
            $"# Where the Tumblefen window opens; delete this file to start afresh.\nx={b.X}\ny={b.Y}\nwidth={b.Width}\nheight={b.Height}\nfullscreen={(settings.Fullscreen ? "true" : "false")}\n");
    }

    /// <summary>Reads the file; null with <paramref name="problem"/> when there is none (problem null) or it cannot be used.</summary>
    public static WindowSettings? Read(string path, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = null;
                return null;
            }
            if (info.Length > MaxBytes)
            {
                problem = $"it is {info.Length} bytes, far more than window settings take";
                return null;
            }
            return Parse(File.ReadAllText(path, Encoding.UTF8), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Writes the file whole (a temporary file renamed over it); false with <paramref name="problem"/> on failure.</summary>
    public static bool Write(string path, WindowSettings settings, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // A temporary name of this process's own: two games closing at once must not write over each other's.
        string temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, Format(settings), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            File.Move(temporary, path, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }

    private static bool TryCoordinate(string value, out int? result)
    {
        result = null;
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed)) return false;
        if (parsed is < -MaxCoordinate or > MaxCoordinate) return false;
        result = parsed;
        return true;
    }

    private static WindowSettings? Bad(string name, string value, out string? problem)
    {
        problem = $"{name} is '{Shorten(value)}'";
        return null;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
