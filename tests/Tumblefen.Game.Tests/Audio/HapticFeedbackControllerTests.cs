using System.Numerics;
using Tumblefen.Engine.Android;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Audio;

namespace Tumblefen.Game.Tests.Audio;

public sealed class HapticFeedbackControllerTests
{
    /// <summary>
    /// These calls are expected twice: once while the controller is created and again at the start
    /// of a feedback, which is how the test sees that the level is not cached.
    /// </summary>
    private const string ReadApiLevel = "FindClass android.os.Build$VERSION, Build$VERSION.SDK_INT, Release Build$VERSION";

    /// <summary>
    /// Strengths outside 0 to 2 act as the nearest end: -3 gives the 25 ms pulse of strength 0, and
    /// 7 the 75 ms pulse of strength 2. Amplitude needs both API level 26 and a device that reports
    /// control over it; below 26 the device is not even asked.
    /// </summary>
    [Theory]
    [InlineData(34, true, -3, "hasAmplitudeControl(), VibrationEffect.createOneShot(25, 50), vibrator.vibrate(effect), Release effect", 25, 50)]
    [InlineData(34, true, 1, "hasAmplitudeControl(), VibrationEffect.createOneShot(50, 60), vibrator.vibrate(effect), Release effect", 50, 60)]
    [InlineData(26, true, 7, "hasAmplitudeControl(), VibrationEffect.createOneShot(75, 75), vibrator.vibrate(effect), Release effect", 75, 75)]
    [InlineData(34, false, 2, "hasAmplitudeControl(), vibrator.vibrate(75)", 75, Vibration.DefaultAmplitude)]
    [InlineData(25, true, 0, "vibrator.vibrate(25)", 25, Vibration.DefaultAmplitude)]
    [InlineData(21, true, 1, "vibrator.vibrate(50)", 50, Vibration.DefaultAmplitude)]
    public void Feedback_ReadsTheApiLevelAnew_AndUsesAmplitudeOnlyWhereTheDeviceHasIt(int apiLevel, bool amplitudeControl, int strength, string calls, long milliseconds, int amplitude)
    {
        using var haptics = new Haptics(apiLevel, amplitudeControl);
        var creation = haptics.CreationCalls;
        Assert.StartsWith("FindClass com.tumblefen.engine.TumblefenPlayer, TumblefenPlayer.currentActivity, activity.getSystemService(vibrator), " + ReadApiLevel, creation, StringComparison.Ordinal);
        // The effect class is looked up at creation, and only from API level 26 on.
        Assert.Equal(apiLevel >= 26, creation.EndsWith("FindClass android.os.VibrationEffect", StringComparison.Ordinal));

        haptics.Controller.MakeHapticFeedback(strength);

        // The rows shorten the amplitude query to "hasAmplitudeControl()", so its "vibrator."
        // prefix is put back here; the other rows already carry theirs.
        string expected = ReadApiLevel + ", " + (calls.StartsWith("has", StringComparison.Ordinal) ? "vibrator." + calls : calls);
        Assert.Equal(expected, haptics.Calls());
        Assert.Equal([new Vibration(milliseconds, amplitude)], haptics.Played);
        Assert.Equal(0, haptics.Test.Log.ErrorCount);
    }

    [Fact]
    public void SwitchedOff_NothingVibrates_AndTheTimerDoesNotRunDown()
    {
        using var haptics = new Haptics(configure: c =>
        {
            c.useHaptic = false;
            c.limitHapticsCount = true;
            c.hapticPerSecond = 4;
        });
        // Set after the fixture is built, because creating a controller resets the shared timer to
        // zero.
        HapticFeedbackController.hapticTimer = 0.5f;

        haptics.Controller.MakeHapticFeedback(1);
        haptics.Controller.MakeHapticSequence(0.5f, 10, 0);
        haptics.Seconds(1f);

        Assert.Empty(haptics.Played);
        Assert.Equal(0.5f, HapticFeedbackController.hapticTimer);
        Assert.Equal(string.Empty, haptics.Calls());
    }

    /// <summary>
    /// Four per second means a delay of 0.25 s. A wait of 0.2 s is 12 frames and too short, while
    /// 0.27 s rounds to 16 frames, about 0.267 s, and lets the second pulse through. At time scale
    /// 0 the timer stands still, and a rate of 0 makes the delay infinite, so only the first pulse
    /// plays.
    /// </summary>
    [Theory]
    [InlineData(4, 0.2f, 1f, 1)]
    [InlineData(4, 0.27f, 1f, 2)]
    [InlineData(4, 1f, 0f, 1)]
    [InlineData(0, 5f, 1f, 1)]
    public void Limit_IgnoresFeedbackWithinTheDelay_OfScaledTime(int perSecond, float wait, float timeScale, int played)
    {
        using var haptics = new Haptics(configure: c =>
        {
            c.limitHapticsCount = true;
            c.hapticPerSecond = perSecond;
        });
        Assert.Equal(1f / perSecond, HapticFeedbackController.hapticDelay);

        haptics.Controller.MakeHapticFeedback(0);
        haptics.Test.Host.Time.TimeScale = timeScale;
        haptics.Seconds(wait);
        haptics.Controller.MakeHapticFeedback(0);

        Assert.Equal(played, haptics.Played.Count);
    }

    /// <summary>
    /// Ten per second is a pulse every 6 frames, and 0.25 s times 10 is 2.5, rounded up to 3
    /// pulses. With the limit on, the 0.25 s delay spans 15 frames, so the pulses at 6 and 12 are
    /// dropped and the one at 18 plays, then 36 and 54.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 1f, false, "0 6 12 18 24 30 36 42 48 54")]
    [InlineData(0.25f, 10, 1f, false, "0 6 12")]
    [InlineData(1f, 10, 0f, false, "0 6 12 18 24 30 36 42 48 54")]
    [InlineData(1f, 10, 1f, true, "0 18 36 54")]
    [InlineData(1f, 0, 1f, false, "")]
    public void Sequence_PlaysDurationTimesRateRoundedUp_AtARealTimePace_ThroughTheLimit(float duration, int perSecond, float timeScale, bool limited, string pulseFrames)
    {
        using var haptics = new Haptics(configure: c =>
        {
            c.limitHapticsCount = limited;
            c.hapticPerSecond = 4;
        });
        haptics.Test.Host.Time.TimeScale = timeScale;
        var frames = new List<long>();
        long start = haptics.Test.Host.Time.FrameCount;
        haptics.Device.Vibrated += _ => frames.Add(haptics.Test.Host.Time.FrameCount - start);

        haptics.Controller.MakeHapticSequence(duration, perSecond, 1);
        // The first pulse plays inside the call itself, before a frame has run.
        Assert.Equal(perSecond > 0 ? 1 : 0, frames.Count);
        haptics.Seconds(2f);

        Assert.Equal(pulseFrames, string.Join(' ', frames));
    }

    [Fact]
    public void Sequence_StopsWhenTheControllerGoes()
    {
        using var haptics = new Haptics();
        haptics.Controller.MakeHapticSequence(1f, 10, 0);
        // Nine frames cover the pulses at frames 0 and 6; the next would come at 12, after the
        // object is destroyed.
        haptics.Seconds(0.15f);

        haptics.Controller.SceneObject.Destroy();
        haptics.Seconds(1f);

        Assert.Equal(2, haptics.Played.Count);
        Assert.Equal(0, haptics.Device.LiveHandles);
    }

    [Fact]
    public void SecondController_RemovesItsObject_YetSetsTheSharedDelayAndTimer()
    {
        using var haptics = new Haptics(configure: c =>
        {
            c.limitHapticsCount = true;
            c.hapticPerSecond = 4;
        });
        var first = haptics.Controller;
        first.MakeHapticFeedback(0);
        Assert.Equal(0.25f, HapticFeedbackController.hapticTimer);
        int firstHandles = haptics.Device.LiveHandles;

        // Authored before its creation step, as a scene would have it.
        var secondObject = haptics.Test.Host.Scenes.ActiveScene!.CreateObject("Second");
        // Inactive while the component is added, so that its creation step waits until the rate of
        // 10 is set.
        secondObject.SetActive(false);
        var second = secondObject.AddComponent<HapticFeedbackController>();
        second.hapticPerSecond = 10;
        secondObject.SetActive(true);
        // The duplicate has already overwritten the static delay, 1/10 s, and cleared the 0.25 s
        // left on the first controller's timer.
        Assert.Equal(0.1f, HapticFeedbackController.hapticDelay);
        Assert.Equal(0f, HapticFeedbackController.hapticTimer);
        haptics.Test.Frames(1);

        Assert.Same(first, HapticFeedbackController.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Single(haptics.Test.Log.Entries, e => e.Message == HapticFeedbackController.DuplicateMessage);
        // The duplicate leaves no additional Java handles behind.
        Assert.Equal(firstHandles, haptics.Device.LiveHandles);
    }

    [Fact]
    public void DesktopShake_MovesOnlyTheDrawnView_ByStrength_AndFadesInRealTime()
    {
        using var haptics = new Haptics(camera: true);
        var pose = haptics.Camera!.Transform.Position;
        // With scaled time stopped, a shake that still fades must be running on real time.
        haptics.Test.Host.Time.TimeScale = 0f;
        float Peak(int strength)
        {
            haptics.Controller.MakeHapticFeedback(strength);
            float peak = 0f;
            for (int i = 0; i < 6; i++)
            {
                haptics.Test.Frames(1);
                peak = MathF.Max(peak, haptics.Camera.ShakeOffset.Length());
            }
            // Lets the shake die out fully, so that the next strength is measured from rest.
            haptics.Seconds(1f);
            Assert.Equal(Vector3.Zero, haptics.Camera.ShakeOffset);
            return peak;
        }

        float light = Peak(0);
        float strong = Peak(2);

        // The weakest shake must stay visible yet reach at most 80% of the strongest.
        Assert.InRange(light, 0.005f, strong * 0.8f);
        Assert.InRange(strong, 0.02f, 0.3f);
        Assert.Equal(pose, haptics.Camera.Transform.Position);
    }

    /// <summary>A host with a stand-in device and a controller (and, when asked, a main camera with the desktop shake).</summary>
    private sealed class Haptics : IDisposable
    {
        public Haptics(int apiLevel = 34, bool amplitudeControl = true, Action<HapticFeedbackController>? configure = null, bool camera = false)
        {
            Device = new AndroidDeviceStandIn(apiLevel, amplitudeControl);
            Device.Vibrated += Played.Add;
            // The bridge and the Vibrated handler are in place before the boot, so the calls made
            // during creation are recorded too.
            Test.Host.JavaBridge = Device;
            Test.Scene("Main", scene =>
            {
                var obj = scene.CreateObject("Haptics");
                Controller = obj.AddComponent<HapticFeedbackController>();
                // Runs before the controller's creation step, which derives the delay from the
                // configured rate.
                configure?.Invoke(Controller);
                if (!camera) return;
                obj.AddComponent<HapticCameraShake>();
                var view = scene.CreateObject("Camera");
                view.Tag = Engine.Rendering.Camera.MainCameraTag;
                view.Transform.Position = new Vector3(1f, 2f, 3f);
                Camera = view.AddComponent<Camera>();
            });
            Test.Boot("Main");
            // Reading the calls also clears them, so a test's first Calls() holds only what
            // happened after the boot.
            CreationCalls = Calls();
        }

        /// <summary>The calls of the controller's creation.</summary>
        public string CreationCalls { get; }

        public TestHost Test { get; } = new();

        public AndroidDeviceStandIn Device { get; }

        public HapticFeedbackController Controller { get; private set; } = null!;

        public Camera? Camera { get; private set; }

        public List<Vibration> Played { get; } = new();

        /// <summary>The calls made since the last time this was asked, comma-separated.</summary>
        public string Calls()
        {
            string calls = string.Join(", ", Device.RecordedCalls);
            Device.ClearRecordedCalls();
            return calls;
        }

        /// <summary>
        /// Rounds to whole frames, so 0.15 s becomes 9.
        /// </summary>
        public void Seconds(float seconds) => Test.Frames((int)MathF.Round(seconds * 60f));

        public void Dispose() => Test.Dispose();
    }
}
