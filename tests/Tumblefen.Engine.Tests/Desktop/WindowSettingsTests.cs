/*
 * Checks how the game window is placed and how that place is remembered between runs.
 * WindowPlacement works on plain rectangles, so those tests need no real window.
 * WindowSettingsFile turns settings into name=value text and back, and reports bad text or a
 * failed write through an out string while returning null or false. One test goes through a real
 * temporary folder, and the last feeds the path lookup from a dictionary instead of the process
 * environment.
 */
using Tumblefen.Engine.Raylib;

namespace Tumblefen.Engine.Tests.Desktop;

public sealed class WindowSettingsTests
{
    /// <summary>
    /// Serves as both the sole monitor and the fallback area for Restore, so the centred rows
    /// follow from it: (1366 - 400) / 2 = 483 and (768 - 700) / 2 = 34.
    /// </summary>
    private static readonly ScreenRect Laptop = new(0, 0, 1366, 768);

    [Fact]
    public void AFreshWindow_IsPortrait_AtMostOfTheWorkAreaHeight_Centred()
    {
        var workArea = new ScreenRect(0, 0, 1366, 728);

        var window = WindowPlacement.Fresh(workArea);

        // 619 is about 85% of the work area's 728, and 348 is about 9/16 of 619.
        Assert.Equal(619, window.Height);
        Assert.Equal(348, window.Width);
        Assert.Equal((1366 - 348) / 2, window.X);
        Assert.True(window.Y >= 0 && window.Bottom <= workArea.Bottom);
    }

    [Theory]
    [InlineData(100, 50, 400, 700, 100, 50, 400, 700, false)] // fits: kept as it was
    [InlineData(1300, 700, 400, 700, 483, 34, 400, 700, true)] // mostly off the bottom right, too little left to grab: centred
    [InlineData(5000, 4000, 400, 700, 483, 34, 400, 700, true)] // on a monitor that is gone: centred
    [InlineData(-250, 0, 400, 700, -250, 0, 400, 700, false)] // hanging off the left, enough still on screen
    [InlineData(10, 10, 50, 60, 10, 10, 180, 320, true)] // too small: grown to the smallest size
    [InlineData(0, 0, 4000, 3000, 0, 0, 1366, 768, true)] // larger than the screen: shrunk to it
    public void ARememberedWindow_KeepsItsPlace_OnlyWhenItStillFits(int x, int y, int w, int h, int ex, int ey, int ew, int eh, bool mended)
    {
        var restored = WindowPlacement.Restore(new ScreenRect(x, y, w, h), [Laptop], Laptop, out bool wasMended);

        Assert.Equal(new ScreenRect(ex, ey, ew, eh), restored);
        Assert.Equal(mended, wasMended);
    }

    [Fact]
    public void TheFile_RoundTrips_AndIgnoresUnknownNamesAndComments()
    {
        var settings = new WindowSettings(new ScreenRect(-20, 35, 405, 720), Fullscreen: true);

        // The comment and the unknown name come before the real settings, so the parser has to
        // step over both and still read what Format wrote, negative X included.
        var read = WindowSettingsFile.Parse("# old note\nscale=2\n" + WindowSettingsFile.Format(settings), out string? problem);

        Assert.Null(problem);
        Assert.Equal(settings, read);
    }

    [Theory]
    [InlineData("x=1\ny=2\nwidth=300", "missing")]
    [InlineData("x=1\ny=2\nwidth=300\nheight=big", "height")]
    [InlineData("x=1\ny=2\nwidth=-300\nheight=500", "width")]
    [InlineData("x=99999999999\ny=2\nwidth=300\nheight=500", "x")]
    [InlineData("x=1\ny=2\nwidth=300\nheight=500\nfullscreen=maybe", "fullscreen")]
    [InlineData("\0\u0001garbage", "name=value")]
    public void ABadFile_IsIgnoredWhole_WithItsReason(string text, string reasonMentions)
    {
        // One bad value discards the good ones beside it. The 99999999999 row is all digits but
        // does not fit in an int, so it must be reported like any other bad number.
        var read = WindowSettingsFile.Parse(text, out string? problem);

        Assert.Null(read);
        Assert.Contains(reasonMentions, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ReadAndWrite_ReportTheirFailures_InsteadOfThrowing()
    {
        string folder = Directory.CreateTempSubdirectory("tumblefen-window-").FullName;
        try
        {
            string path = Path.Combine(folder, "sub", WindowSettingsFile.FileName);
            // A file that does not exist yet is the normal first run: null settings and no
            // problem. The "sub" folder is missing too, so the Write below has to create it.
            Assert.Null(WindowSettingsFile.Read(path, out string? none));
            Assert.Null(none);

            var settings = new WindowSettings(new ScreenRect(1, 2, 300, 500), false);
            Assert.True(WindowSettingsFile.Write(path, settings, out _));
            Assert.Equal(settings, WindowSettingsFile.Read(path, out _));

            // Zero bytes would also fail as text, so the check on the word "bytes" pins down which
            // reason is given.
            File.WriteAllBytes(path, new byte[10_000]);
            Assert.Null(WindowSettingsFile.Read(path, out string? tooBig));
            Assert.Contains("bytes", tooBig, StringComparison.Ordinal);

            // The path now names a file, so it cannot act as a folder. The write must return false
            // with a reason.
            string underAFile = Path.Combine(path, "window.txt");
            Assert.False(WindowSettingsFile.Write(underAFile, settings, out string? cannot));
            Assert.NotNull(cannot);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("/cfg", "/home/u", "/cfg/tumblefen/window.txt")]
    [InlineData("relative", "/home/u", "/home/u/.config/tumblefen/window.txt")]
    [InlineData(null, "/home/u", "/home/u/.config/tumblefen/window.txt")]
    [InlineData(null, "home", null)]
    public void TheDefaultPath_FollowsTheConfigFolderRules(string? xdgConfig, string? home, string? expected)
    {
        // The expected paths are Unix ones, so on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // The indexer throws for a name not listed here, so a lookup of any other variable fails
        // the test.
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdgConfig, ["HOME"] = home };

        Assert.Equal(expected, WindowSettingsFile.DefaultPath(name => environment[name]));
    }
}
