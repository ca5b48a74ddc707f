using System.Security;

namespace Tumblefen.Engine.Preferences;

/// <summary>
/// Writes the preferences file on a thread of its own, so that the flush to disk (milliseconds, and far more on a busy
/// disk) never holds up a frame. Each write is whole: the bytes go to a temporary file beside the real one, which is
/// flushed, renamed over the real one and the folder flushed after it; a kill at any moment leaves either the previous
/// or the new file. Saves handed over while one is being written are merged: only the newest is written next.
/// </summary>
/// <remarks>
/// The writer touches nothing but the bytes it is handed and the file system, and it never logs: its outcome waits in
/// <see cref="TryTakeResult"/> for the main thread, which reports it.
/// </remarks>
internal sealed class PreferenceFileWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly string _filePath;
    private readonly string _temporaryPath;
    private readonly string _directory;

    // The newest bytes handed over and not yet taken by the thread, and the buffer the thread writes from; swapped,
    // never reallocated once they are large enough.
    private byte[] _pending = new byte[4096];
    private int _pendingLength;
    private long _pendingVersion = NoVersion;
    private byte[] _writing = new byte[4096];
    private bool _busy;

    private long _resultVersion = NoVersion;
    private Exception? _resultFailure;
    private volatile bool _resultReady;

    private bool _stopping;
    private Thread? _thread;

    private const long NoVersion = -1;

    public PreferenceFileWriter(string filePath, string temporaryPath)
    {
        _filePath = filePath;
        _temporaryPath = temporaryPath;
        _directory = Path.GetDirectoryName(filePath)!;
    }

    /// <summary>Hands over the file's whole content, tagged with the version of the values it holds. Returns at once.</summary>
    public void Submit(ReadOnlySpan<byte> content, long version)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            if (_pending.Length < content.Length) _pending = new byte[Math.Max(content.Length, _pending.Length * 2)];
            content.CopyTo(_pending);
            _pendingLength = content.Length;
            _pendingVersion = version;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Preference writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// The outcome of the newest write finished since the last call: the version it wrote and, when it failed, why.
    /// Cheap when nothing has finished.
    /// </summary>
    public bool TryTakeResult(out long version, out Exception? failure)
    {
        version = NoVersion;
        failure = null;
        if (!_resultReady) return false;
        lock (_gate)
        {
            version = _resultVersion;
            failure = _resultFailure;
            _resultFailure = null;
            _resultReady = false;
        }
        return true;
    }

    /// <summary>Blocks until everything handed over has been written (or has failed).</summary>
    public void WaitUntilIdle()
    {
        lock (_gate)
        {
            while (_pendingVersion != NoVersion || _busy) Monitor.Wait(_gate);
        }
    }

    /// <summary>Lets the thread finish what it was handed, then ends it.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
    }

    private void Run()
    {
        while (true)
        {
            long version;
            int length;
            lock (_gate)
            {
                while (_pendingVersion == NoVersion && !_stopping) Monitor.Wait(_gate);
                if (_pendingVersion == NoVersion) return;
                (_writing, _pending) = (_pending, _writing);
                length = _pendingLength;
                version = _pendingVersion;
                _pendingVersion = NoVersion;
                _busy = true;
            }
            Exception? failure = null;
            try
            {
                WriteWhole(_writing.AsSpan(0, length));
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                failure = e;
                TryDelete(_temporaryPath);
            }
            lock (_gate)
            {
                _busy = false;
                _resultVersion = version;
                _resultFailure = failure;
                _resultReady = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void WriteWhole(ReadOnlySpan<byte> content)
    {
        CreateDirectoryDurably(_directory);
        using (var handle = File.OpenHandle(_temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, content, 0);
            // Without this the rename could reach the disk before the data does, and a power cut would leave an
            // empty preferences file.
            RandomAccess.FlushToDisk(handle);
        }
        // The rename is the commit point: until it happens the previous file stays whole.
        File.Move(_temporaryPath, _filePath, overwrite: true);
        // And until the folder is flushed, a power cut may bring the previous file back.
        NativeFiles.FlushDirectory(_directory);
    }

    /// <summary>Creates <paramref name="directory"/> and any missing parents, flushing each parent that gained an entry.</summary>
    internal static void CreateDirectoryDurably(string directory)
    {
        if (Directory.Exists(directory)) return;
        string? parent = Path.GetDirectoryName(directory);
        if (parent is not null) CreateDirectoryDurably(parent);
        Directory.CreateDirectory(directory);
        if (parent is not null) NativeFiles.FlushDirectory(parent);
    }

    internal static void TryDelete(string path)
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

    internal static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
