/*
 * Checks that creating the window platform without a display returns false with a readable message
 * and no platform. The test changes environment variables of the whole process, and its xUnit
 * collection keeps it from running alongside the rendering tests, which share that collection.
 */
using Tumblefen.Engine.Raylib;
using Tumblefen.Tests;

namespace Tumblefen.Engine.Tests.Rendering;

[Collection(nameof(WindowCollection))]
public sealed class RaylibPlatformTests
{
    // Opening a window without a display kills the process outright, so a broken check would take the test run with it.
    [LinuxTheory]
    [InlineData(null, null)]
    [InlineData("", "")]
    public void TryCreate_WithoutDisplay_FailsWithAMessageInsteadOfOpeningAWindow(string? display, string? waylandDisplay)
    {
        // Saved before the try block, so the finally block can put both values back even when an
        // assertion fails; later window tests in the process depend on them.
        string? savedDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        string? savedWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", waylandDisplay);

            bool created = RaylibPlatform.TryCreate(new RaylibPlatformOptions(), out var platform, out string? error);

            Assert.False(created);
            Assert.Null(platform);
            Assert.Equal("No display found (DISPLAY and WAYLAND_DISPLAY are unset). Run with --headless to play without a window.", error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", savedDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", savedWayland);
        }
    }
}
