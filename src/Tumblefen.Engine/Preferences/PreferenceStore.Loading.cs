using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Tumblefen.Engine.Preferences;

public sealed partial class PreferenceStore
{
    /// <summary>The largest preferences file read, in bytes; the game's own is well under a kilobyte.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string TemporarySuffix = ".tmp-";
    private const string SetAsideSuffix = ".corrupt-";

    private void Load()
    {
        RemoveLeftoverTemporaryFiles();
        byte[]? content = ReadWholeFile(out string? problem);
        if (content is null)
        {
            if (problem is not null)
            {
                SetAside(problem);
            }
            return;
        }
        PreferenceReadResult result = PreferenceFileFormat.Read(content, _entries);
        switch (result.Outcome)
        {
            case PreferenceReadOutcome.Unusable:
                _entries.Clear();
                SetAside(result.Problem!);
                break;
            case PreferenceReadOutcome.Mended:
                KeepCopyAside(content, result.Problem!);
                // The mended values replace the file at the next save; until then the original stays where it was, so
                // a kill before that save loses nothing and mends the same way again.
                _version++;
                break;
        }
    }

    // Only a regular file of at most MaxFileBytes is read. A FIFO would block the start for ever and a device such as
    // /dev/zero would fill memory; those, a folder, and anything too large or unreadable are reported through
    // problem and set aside.
    private byte[]? ReadWholeFile(out string? problem)
    {
        SafeFileHandle? handle;
        try
        {
            handle = NativeFiles.OpenRegularFile(FilePath!, out _, out problem);
        }
        catch (Exception e) when (PreferenceFileWriter.IsFileSystemFailure(e))
        {
            problem = "could not be opened (" + e.Message + ")";
            return null;
        }
        if (handle is null)
        {
            return null;
        }
        using (handle)
        {
            try
            {
                long length = RandomAccess.GetLength(handle);
                if (length > MaxFileBytes)
                {
                    problem = "is larger than " + (MaxFileBytes >> 10).ToString(CultureInfo.InvariantCulture) + " KiB";
                    return null;
                }
                // One byte to spare shows a file that grew past the limit while it was read.
                var buffer = new byte[length + 1];
                int total = 0;
                while (total < buffer.Length)
                {
                    int read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                    if (read == 0)
                    {
                        break;
                    }
                    total += read;
                }
                if (total > MaxFileBytes)
                {
                    problem = "is larger than " + (MaxFileBytes >> 10).ToString(CultureInfo.InvariantCulture) + " KiB";
                    return null;
                }
                problem = null;
                return buffer.AsSpan(0, total).ToArray();
            }
            catch (Exception e) when (PreferenceFileWriter.IsFileSystemFailure(e))
            {
                problem = "could not be read (" + e.Message + ")";
                return null;
            }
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
                PreferenceFileWriter.TryDelete(leftover);
            }
        }
        catch (Exception e) when (PreferenceFileWriter.IsFileSystemFailure(e))
        {
            _log.Warning("Could not look for unfinished preference saves in " + directory + ": " + e.Message);
        }
    }

    // Moves whatever stands at the file's path (a bad file, a folder, a device, a link) to a name no earlier set-aside
    // file has, so repeated corruption never loses an earlier copy; the player (or we) may want to recover values from
    // it by hand. The store starts from defaults.
    private void SetAside(string problem)
    {
        string? keptPath = KeepAside(candidate => NativeFiles.MoveEntry(FilePath!, candidate), out string? failure);
        NativeFiles.FlushDirectory(Path.GetDirectoryName(FilePath)!);
        string start = "The preferences file " + FilePath + " " + problem;
        if (keptPath is not null)
        {
            _log.Error(start + ". It was kept as " + keptPath + " and the preferences start from their defaults.");
        }
        else if (failure is not null)
        {
            _log.Error(start + ", and it could not be set aside (" + failure
                + "). Starting with default preferences; the next save replaces the file.");
        }
        else
        {
            _log.Error(start + ", and no free name was left to set it aside. Starting with default preferences; the next save replaces the file.");
        }
    }

    // A file that was mended stays in place until the next save replaces it; a copy of it as it was is kept aside.
    private void KeepCopyAside(byte[] content, string problems)
    {
        string? keptPath = KeepAside(candidate =>
        {
            using var handle = File.OpenHandle(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            RandomAccess.Write(handle, content, 0);
            RandomAccess.FlushToDisk(handle);
        }, out string? failure);
        string kept = _entries.Count.ToString(CultureInfo.InvariantCulture);
        string start = "The preferences file " + FilePath + " was mended (" + problems + "); what could not be used starts from its default and "
            + kept + (_entries.Count == 1 ? " entry was" : " entries were") + " kept.";
        if (keptPath is not null)
        {
            _log.Warning(start + " The original was kept as " + keptPath + ".");
        }
        else
        {
            _log.Warning(start + " The original could not be kept aside (" + (failure ?? "no free name was left") + ").");
        }
    }

    // Runs keep with the first free set-aside name; returns that name, or null with why not.
    private string? KeepAside(Action<string> keep, out string? failure)
    {
        failure = null;
        foreach (string candidate in SetAsideNames())
        {
            try
            {
                keep(candidate);
                return candidate;
            }
            catch (IOException) when (Path.Exists(candidate))
            {
                // Taken in the meantime: try the next name.
            }
            catch (Exception e) when (PreferenceFileWriter.IsFileSystemFailure(e))
            {
                failure = e.Message;
                return null;
            }
        }
        return null;
    }

    private IEnumerable<string> SetAsideNames()
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string basePath = FilePath + SetAsideSuffix + stamp;
        for (int attempt = 1; attempt < 1000; attempt++)
        {
            string candidate = attempt == 1 ? basePath : basePath + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (!Path.Exists(candidate) && !NativeFiles.IsLink(candidate))
            {
                yield return candidate;
            }
        }
    }
}
