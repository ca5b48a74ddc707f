namespace Tumblefen.Engine.Preferences;

public sealed partial class PreferenceStore
{
    // Identifies the failure last reported, so a save retried every frame against the same
    // read-only folder or full disk logs once rather than sixty times a second.
    private string? _reportedSaveFailure;

    /// <summary>
    /// Writes every entry to <see cref="FilePath"/> now, creating its folder if missing. On an I/O failure the
    /// values stay in memory and dirty, an error is logged (once per distinct failure) and nothing is thrown.
    /// </summary>
    public void Save()
    {
        ReadOnlyMemory<byte> content = PreferenceFileFormat.Write(_entries);
        string temporaryPath = FilePath + TemporarySuffix + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            WriteToDisk(temporaryPath, content.Span);
            // The rename is the commit point: until it happens the previous file stays whole.
            File.Move(temporaryPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            TryDelete(temporaryPath);
            ReportSaveFailure(e);
            return;
        }
        IsDirty = false;
        if (_reportedSaveFailure is not null)
        {
            _reportedSaveFailure = null;
            _log.Info("Preferences saved to " + FilePath + " again.");
        }
    }

    /// <summary>Saves when some change is not yet on disk; the host calls this at the end of every frame and at exit.</summary>
    /// <returns>True when the file was written.</returns>
    public bool SaveIfDirty()
    {
        if (!IsDirty)
        {
            return false;
        }
        Save();
        return !IsDirty;
    }

    private static void WriteToDisk(string path, ReadOnlySpan<byte> content)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(content);
        // Without this the rename could reach the disk before the data does, and a power cut
        // would leave an empty preferences file.
        stream.Flush(flushToDisk: true);
    }

    private void ReportSaveFailure(Exception e)
    {
        string failure = e.GetType().FullName + ":" + e.HResult;
        if (failure == _reportedSaveFailure)
        {
            return;
        }
        _reportedSaveFailure = failure;
        _log.Error("Could not save preferences to " + FilePath + " (" + e.Message
            + "). The values are kept in memory and saving is retried.");
    }
}
