namespace Tumblefen.Engine.Preferences;

public sealed partial class PreferenceStore
{
    // A save that failed (read-only folder, full disk) is tried again after this long rather than every frame.
    private static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(2);

    private readonly PreferenceFileFormat _format = new();
    private readonly string? _temporaryPath;
    private PreferenceFileWriter? _writer;

    // The version last handed to the writer, and whether the last write it finished failed.
    private long _submittedVersion;
    private bool _lastSaveFailed;
    private long _retryAfter;

    // When the last save was handed to the writer (a timestamp of the store's clock; none yet at first), and whether the
    // next one is wanted without waiting for the save interval.
    private long _lastSubmitted;
    private bool _anySubmitted;
    private bool _saveSoon;

    // Identifies the failure last reported, so a save retried against the same read-only folder or full disk logs
    // once rather than at every retry.
    private string? _reportedSaveFailure;
    private bool _disposed;

    /// <summary>
    /// Writes every entry to <see cref="FilePath"/> now, creating its folder if missing, and waits until it is on disk.
    /// On an I/O failure the values stay in memory and dirty, an error is logged (once per distinct failure) and nothing
    /// is thrown.
    /// </summary>
    public void Save()
    {
        if (!CanSave())
        {
            return;
        }
        Submit();
        _writer!.WaitUntilIdle();
        TakeWriterResult();
    }

    /// <summary>
    /// The least real time between two saves handed to the background writer: a change made sooner after the last save
    /// (coin after coin in play) waits, and everything changed meanwhile is handed over together once it has passed. Zero
    /// (the default) hands over after every frame that changed something. <see cref="SaveSoon"/>, <see cref="Save"/>,
    /// <see cref="Flush"/> and the exit save never wait. A save handed over is whole and newer than the one before, so the
    /// file never goes back, whatever moment a kill comes at; what a kill can lose is the changes of the last interval.
    /// </summary>
    public TimeSpan SaveInterval { get; set; }

    /// <summary>The next <see cref="SaveIfDirty"/> hands over what has changed without waiting for the save interval
    /// (the end of a level, a purchase): call it when a change must be on disk as soon as it can be.</summary>
    public void SaveSoon() => _saveSoon = true;

    /// <summary>
    /// Hands the values to the background writer when some change has not been handed over yet and the save interval has
    /// passed since the last save (or <see cref="SaveSoon"/> asked for it); returns at once. The host calls this at the end
    /// of every frame. A failed save is handed over again a little later, changed or not.
    /// </summary>
    /// <returns>True when a save was handed over.</returns>
    public bool SaveIfDirty()
    {
        TakeWriterResult();
        if (!CanSave() || !IsDirty)
        {
            return false;
        }
        if (_lastSaveFailed ? _time.GetTimestamp() < _retryAfter : _submittedVersion == _version)
        {
            return false;
        }
        if (!_lastSaveFailed && !_saveSoon && _anySubmitted && SaveInterval > TimeSpan.Zero
            && _time.GetElapsedTime(_lastSubmitted) < SaveInterval)
        {
            return false;
        }
        Submit();
        return true;
    }

    /// <summary>Saves what is not yet on disk, whatever a failed save's pause, and waits until the writer is done.</summary>
    public void Flush()
    {
        TakeWriterResult();
        if (!CanSave())
        {
            return;
        }
        if (IsDirty && (_lastSaveFailed || _submittedVersion != _version))
        {
            Submit();
        }
        _writer?.WaitUntilIdle();
        TakeWriterResult();
    }

    /// <summary>The exit save: <see cref="Flush"/>, then the writer thread ends. Later saves do nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        Flush();
        _disposed = true;
        _writer?.Dispose();
    }

    private bool CanSave()
    {
        if (FilePath is null)
        {
            // Nothing is ever written, so nothing is waiting to be.
            _savedVersion = _version;
            return false;
        }
        return !_disposed;
    }

    private void Submit()
    {
        _writer ??= new PreferenceFileWriter(FilePath!, _temporaryPath!);
        _writer.Submit(_format.Write(_entries), _version);
        _submittedVersion = _version;
        _lastSubmitted = _time.GetTimestamp();
        _anySubmitted = true;
        _saveSoon = false;
    }

    private void TakeWriterResult()
    {
        if (_writer is null || !_writer.TryTakeResult(out long version, out Exception? failure))
        {
            return;
        }
        if (failure is not null)
        {
            _lastSaveFailed = true;
            _retryAfter = _time.GetTimestamp() + (long)(RetryPause.TotalSeconds * _time.TimestampFrequency);
            ReportSaveFailure(failure);
            return;
        }
        _lastSaveFailed = false;
        _savedVersion = Math.Max(_savedVersion, version);
        if (_reportedSaveFailure is not null)
        {
            _reportedSaveFailure = null;
            _log.Info("Preferences saved to " + FilePath + " again.");
        }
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
