using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tumblefen.Engine.Preferences;

/// <summary>
/// The few file operations .NET does not offer: opening a file for reading only when it is a regular file (a FIFO would
/// block the open for ever, and a device such as <c>/dev/zero</c> never ends), and flushing a folder so that a rename or
/// a new entry in it survives a power cut. On Linux these go to the C library; elsewhere they fall back to .NET's own
/// calls, which cannot tell a FIFO or a device from a file.
/// </summary>
internal static partial class NativeFiles
{
    // Open flags and file-type bits, the same on every Linux architecture .NET runs on.
    private const int OpenReadOnly = 0;
    private const int OpenNoTerminal = 0x100;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int StatxEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;
    private const int TypeCharacterDevice = 0x2000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeFifo = 0x1000;
    private const int TypeSocket = 0xC000;
    private const int NoSuchEntry = 2;

    private static bool s_nativeMissing;

    private static bool UseNative => OperatingSystem.IsLinux() && !s_nativeMissing;

    /// <summary>
    /// Opens <paramref name="path"/> for reading, following links, when it is a regular file. Otherwise returns null and
    /// says what is there: nothing (<paramref name="missing"/>), or what kind of thing, in <paramref name="problem"/>,
    /// worded to follow "The preferences file ...". Never blocks on a FIFO.
    /// </summary>
    public static SafeFileHandle? OpenRegularFile(string path, out bool missing, out string? problem)
    {
        missing = false;
        problem = null;
        if (UseNative)
        {
            try
            {
                return OpenRegularFileNative(path, out missing, out problem);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_nativeMissing = true;
            }
        }
        return OpenRegularFileManaged(path, out missing, out problem);
    }

    /// <summary>
    /// Renames whatever stands at <paramref name="from"/> (a file, a folder, a FIFO, the link itself rather than what it
    /// leads to) to <paramref name="to"/>, which must not exist. Throws <see cref="IOException"/> when it cannot.
    /// </summary>
    public static void MoveEntry(string from, string to)
    {
        if (UseNative)
        {
            try
            {
                if (Rename(from, to) == 0) return;
                throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_nativeMissing = true;
            }
        }
        if (Directory.Exists(from) && !IsLink(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    /// <summary>Raised after a folder has been flushed to disk, on the thread that flushed it; tests watch the order of a save's steps with it.</summary>
    internal static event Action<string>? DirectoryFlushed;

    /// <summary>Makes the folder's entries (a rename into it, a file or folder created in it) durable. Best effort: a file system that cannot flush folders is left as it is.</summary>
    public static void FlushDirectory(string directory)
    {
        if (!UseNative) return;
        try
        {
            int fd = Open(directory, OpenReadOnly | OpenCloseOnExec);
            if (fd < 0) return;
            int flushed = FileSync(fd);
            _ = Close(fd);
            if (flushed == 0) DirectoryFlushed?.Invoke(directory);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_nativeMissing = true;
        }
    }

    private static unsafe SafeFileHandle? OpenRegularFileNative(string path, out bool missing, out string? problem)
    {
        missing = false;
        int fd = Open(path, OpenReadOnly | OpenNonBlocking | OpenNoTerminal | OpenCloseOnExec);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error == NoSuchEntry && !IsLink(path))
            {
                missing = true;
                problem = null;
                return null;
            }
            problem = error == NoSuchEntry
                ? "is a link to something that does not exist"
                : "could not be opened (" + Marshal.GetPInvokeErrorMessage(error) + ")";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        byte* status = stackalloc byte[StatxSize];
        if (Statx(fd, string.Empty, StatxEmptyPath, StatxType, status) != 0)
        {
            problem = "could not be examined (" + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()) + ")";
            handle.Dispose();
            return null;
        }
        int type = *(ushort*)(status + StatxModeOffset) & TypeMask;
        if (type == TypeRegular)
        {
            problem = null;
            return handle;
        }
        handle.Dispose();
        problem = type switch
        {
            TypeDirectory => "is a folder, not a file",
            TypeCharacterDevice or TypeBlockDevice => "is a device, not a file",
            TypeFifo => "is a named pipe, not a file",
            TypeSocket => "is a socket, not a file",
            _ => "is not a regular file",
        };
        return null;
    }

    private static SafeFileHandle? OpenRegularFileManaged(string path, out bool missing, out string? problem)
    {
        missing = false;
        if (Directory.Exists(path))
        {
            problem = "is a folder, not a file";
            return null;
        }
        if (!File.Exists(path))
        {
            missing = !IsLink(path);
            problem = missing ? null : "is a link to something that does not exist";
            return null;
        }
        try
        {
            problem = null;
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "could not be opened (" + e.Message + ")";
            return null;
        }
    }

    internal static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directoryFd, string path, int flags, uint mask, byte* status);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
