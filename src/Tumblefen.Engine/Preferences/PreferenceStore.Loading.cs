using System.Globalization;
using System.Security;

namespace Tumblefen.Engine.Preferences;

public sealed partial class PreferenceStore
{
    private const string TemporarySuffix = ".tmp-";
    private const string SetAsideSuffix = ".corrupt-";

    private void Load()
    {
        RemoveLeftoverTemporaryFiles();
        byte[] content;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }
            content = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            SetAside("could not be read (" + e.Message + ")");
            return;
        }
        if (!PreferenceFileFormat.TryRead(content, _entries, out string? problem))
        {
            _entries.Clear();
            SetAside(problem);
        }
    }

    // A save interrupted between writing its temporary file and renaming it leaves that file behind;
    // the preferences file itself is still the previous whole one.
    private void RemoveLeftoverTemporaryFiles()
    {
        string directory = Path.GetDirectoryName(FilePath)!;
        string pattern = Path.GetFileName(FilePath) + TemporarySuffix + "*";
        try
        {
            if (!Directory.Exists(directory))
            {
                return;
            }
            foreach (string leftover in Directory.GetFiles(directory, pattern))
            {
                TryDelete(leftover);
            }
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            _log.Warning("Could not look for unfinished preference saves in " + directory + ": " + e.Message);
        }
    }

    // Moves the bad file to a name no earlier set-aside file has, so repeated corruption never loses
    // an earlier copy; the player (or we) may want to recover values from it by hand.
    private void SetAside(string problem)
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string basePath = FilePath + SetAsideSuffix + stamp;
        for (int attempt = 1; attempt < 1000; attempt++)
        {
            string keptPath = attempt == 1
                ? basePath
                : basePath + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (Path.Exists(keptPath))
            {
                continue;
            }
            try
            {
                File.Move(FilePath, keptPath, overwrite: false);
            }
            catch (IOException) when (Path.Exists(keptPath))
            {
                continue;
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                _log.Error("The preferences file " + FilePath + " " + problem + ", and it could not be set aside ("
                    + e.Message + "). Starting with default preferences; the next save replaces the file.");
                return;
            }
            _log.Error("The preferences file " + FilePath + " " + problem + ". It was kept as " + keptPath
                + " and the preferences start from their defaults.");
            return;
        }
        _log.Error("The preferences file " + FilePath + " " + problem + ", and no free name was left to set it aside."
            + " Starting with default preferences; the next save replaces the file.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // Left for the next load to clear.
        }
    }

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
