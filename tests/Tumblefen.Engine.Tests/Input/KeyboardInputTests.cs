/*
 * Checks how KeyboardInput turns device samples into down, held and up. The first test applies
 * samples directly; the second goes through a host, whose frames pick up the simulated press.
 */
using Tumblefen.Engine.Input;

namespace Tumblefen.Engine.Tests.Input;

public sealed class KeyboardInputTests
{
    private static readonly ulong F1 = KeyboardSample.Bit(Key.F1);

    // Each frame: what the device reports (held, pressed), then what the game reads (down, held, up).
    [Theory]
    [InlineData("held press", "H P|H|-|-", "D H -|- H -|- - U|- - -")]
    [InlineData("press shorter than a frame", "P|-", "D - U|- - -")]
    [InlineData("held without a reported press", "H|H|-", "D H -|- H -|- - U")]
    public void Apply_TurnsDeviceFramesIntoDownHeldAndUp(string because, string device, string expected)
    {
        var keyboard = new KeyboardInput();
        var seen = new List<string>();
        foreach (string frame in device.Split('|'))
        {
            // Held and pressed are separate bit masks. In "P|-" the key is pressed but not held,
            // so down and up both show in that one frame.
            keyboard.Apply(new KeyboardSample(frame.Contains('H') ? F1 : 0, frame.Contains('P') ? F1 : 0));
            seen.Add($"{(keyboard.WentDown(Key.F1) ? "D" : "-")} {(keyboard.IsHeld(Key.F1) ? "H" : "-")} {(keyboard.WentUp(Key.F1) ? "U" : "-")}");
        }

        // The comparison goes through Assert.True so that a failure names the case by its reason.
        Assert.True(expected == string.Join('|', seen), because);
        Assert.False(keyboard.IsHeld(Key.Escape));
    }

    [Fact]
    public void SimulatePress_IsDownInTheHostsNextFrame_AndUpInTheOneAfter()
    {
        using var host = TestHosts.Boot(_ => { });
        var keyboard = host.Keyboard;

        keyboard.SimulatePress(Key.F1);
        // The press is queued, not applied, until a frame runs. Unlike the short device press
        // above, it counts as held for that frame.
        Assert.False(keyboard.WentDown(Key.F1));
        host.RunFrame();
        Assert.True(keyboard.WentDown(Key.F1) && keyboard.IsHeld(Key.F1));
        Assert.False(keyboard.WentDown(Key.Enter));
        host.RunFrame();
        Assert.True(keyboard.WentUp(Key.F1) && !keyboard.IsHeld(Key.F1));
        host.RunFrame();
        Assert.False(keyboard.WentUp(Key.F1));
    }
}
