using System.Runtime.InteropServices;

namespace Tumblefen.Tests.Shared;

/// <summary>Things that can stand where a file is expected: FIFOs, links to devices, links that lead nowhere or in a circle.</summary>
internal static class NonRegularFiles
{
    /// <summary>True where these can be made (Linux and the other Unixes).</summary>
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    public static void MakeFifo(string path)
    {
        if (MakeFifo(path, 0b110_100_100) != 0)
        {
            throw new IOException("mkfifo " + path + " failed: " + Marshal.GetLastPInvokeErrorMessage());
        }
    }

    /// <summary>Makes what <paramref name="kind"/> names at <paramref name="path"/>: "folder", "fifo", "link to /dev/zero", "dangling link", "link loop".</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to /dev/null":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
            case "link loop":
                File.CreateSymbolicLink(path, path + ".loop");
                File.CreateSymbolicLink(path + ".loop", path);
                break;
            case "link to a folder":
                Directory.CreateDirectory(path + ".target");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            default:
                throw new ArgumentException("Unknown kind: " + kind, nameof(kind));
        }
    }

#pragma warning disable SYSLIB1054 // The test projects do not compile unsafe code, which the generated form needs.
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
#pragma warning restore SYSLIB1054
}
