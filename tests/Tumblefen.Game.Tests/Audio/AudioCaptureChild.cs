using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Raylib;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Content.Sounds;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Tests.Audio;

/// <summary>
/// The child process of <see cref="AudioCaptureTests"/>: a host on raylib's audio device with the game's sound
/// controller, playing a coin and a jump while the device records its mix, first with the sound switch off, then on.
/// Each phase prints one <see cref="AudioCaptureLevels"/> line; with no device at all it prints a skip line instead.
/// </summary>
internal static class AudioCaptureChild
{
    public const string SkipMarker = "SKIPPED: ";

    /// <summary>Real seconds each phase listens: the coin lasts 0.26 s and the jump up to 0.42 s at the lowest pitch drawn.</summary>
    private const double ListenSeconds = 0.6;

    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Entry point of the child process; <paramref name="arguments"/>[0] is the data folder.</summary>
    public static void Run(string[] arguments)
    {
        LoadRaylibFromTheTestFolder();
        // Headless in every way but sound: the device logs through the host, so it opens right after the host is made.
        var platform = new HeadlessPlatform();
        using var host = new GameHost(new HostOptions { DataDirectory = arguments[0], EchoLog = false }, platform);
        var device = RaylibAudioDevice.Create(host.Log);
        platform.Audio = device;
        if (!device.IsAudible)
        {
            Console.WriteLine(SkipMarker + "no sound device could be opened, not even miniaudio's Null backend.");
            return;
        }
        host.Scenes.Register(new SceneDefinition("Sound", BuildSoundScene));
        host.Boot("Sound");
        host.RunFrame();

        // Muted first, so that no tail of the heard phase can leak into it.
        AppData.Sound = 0f;
        Console.WriteLine(PlayAndCapture(host, device, "muted").ToLine());
        AppData.Sound = 1f;
        Console.WriteLine(PlayAndCapture(host, device, "heard").ToLine());
    }

    // The child's entry assembly is the emitted launcher, which has no dependency manifest, so the runtime does not
    // know that raylib's native library sits under the test folder's runtimes/<rid>/native; it is pointed there.
    private static void LoadRaylibFromTheTestFolder()
    {
        Assembly bindings = typeof(Raylib_cs.Raylib).Assembly;
        string native = Path.Combine(Path.GetDirectoryName(bindings.Location)!, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
        NativeLibrary.SetDllImportResolver(bindings, (name, _, _) =>
        {
            string file = OperatingSystem.IsWindows() ? name + ".dll" : OperatingSystem.IsMacOS() ? "lib" + name + ".dylib" : "lib" + name + ".so";
            return NativeLibrary.TryLoad(Path.Combine(native, file), out IntPtr handle) ? handle : IntPtr.Zero;
        });
    }

    // The sound part of the bootloader, built by the bootloader's own builder.
    private static void BuildSoundScene(Scene scene) => BootLoaderScene.AddSoundController(scene);

    private static AudioCaptureLevels PlayAndCapture(GameHost host, RaylibAudioDevice device, string phase)
    {
        var sounds = SoundController.Instance ?? throw new InvalidOperationException("The sound controller did not register.");
        device.StartCapture();
        sounds.PlaySoundUnrestricted(sounds.coinSound, 1f);
        sounds.PlaySoundUnrestrictedPitched(GameSounds.JumpBoing(), 1f);
        RunInRealTime(host, ListenSeconds);
        return AudioCaptureLevels.Measure(phase, device.StopCapture());
    }

    // The device mixes on its own thread at the wall clock's pace, so hearing a sound takes as long as the sound:
    // these frames really wait, 60 to the second, which is why a phase listens well under a second.
    private static void RunInRealTime(GameHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        double previous = 0;
        for (int frame = 1; frame * FrameSeconds <= seconds; frame++)
        {
            double wait = frame * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            double now = clock.Elapsed.TotalSeconds;
            host.RunFrame((float)(now - previous));
            previous = now;
        }
    }
}
