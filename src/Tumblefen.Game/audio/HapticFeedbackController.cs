using System.Collections;
using Tumblefen.Engine.Android;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scheduling;

namespace Tumblefen.Game.Audio;

/// <summary>
/// Makes the phone vibrate through the host's Java bridge: one short feedback of three strengths, or a sequence of them
/// spread over a duration. From API level 26 on, where the vibrator has amplitude control, a one-shot effect with its
/// amplitude; otherwise the duration-only vibrate. An optional rate limit, shared by the whole game, caps feedbacks per
/// second. The first controller created becomes <see cref="Instance"/>; a later one removes its object. Nothing in the
/// game's code calls it: the content binds <see cref="MakeHapticFeedback"/> to what the player does.
/// </summary>
/// <remarks>
/// The API level is read anew for every vibration, with a class handle of its own, as the device reports it. Errors of
/// the bridge are not caught here: they reach the log as unhandled errors of whatever called.
/// </remarks>
public sealed class HapticFeedbackController : Behaviour
{
    internal const string DuplicateMessage = "Haptic Feedback Object Already Exists";

    private const int FirstEffectLevel = 26;
    private const string VersionClassName = "android.os.Build$VERSION";
    private const string EffectClassName = "android.os.VibrationEffect";

    private static readonly HostSlot<HapticFeedbackController> InstanceSlot = new("haptic feedback controller");
    private static readonly HostSlot<SharedTiming> TimingSlot = new("haptic rate limit");

    /// <summary>Master switch.</summary>
    public bool useHaptic = true;

    /// <summary>Turns the rate limit on. (Frequency Options)</summary>
    public bool limitHapticsCount;

    /// <summary>Feedbacks per second allowed while the limit is on; 0 allows one and then none.</summary>
    public int hapticPerSecond;

    private JavaHandle _playerClass;

    private JavaHandle vibrator;

    private JavaHandle currentActivity;

    private JavaHandle vibrationEffectClass;

    /// <summary>The registered controller of the current host, while it lives.</summary>
    public static HapticFeedbackController? Instance => InstanceSlot.Value;

    /// <summary>Seconds between allowed feedbacks while the limit is on: 1 / <see cref="hapticPerSecond"/> of the controller created last.</summary>
    public static float hapticDelay
    {
        get => TimingSlot.Value?.Delay ?? 0f;
        set => TimingOf(RequireHost()).Delay = value;
    }

    /// <summary>Seconds of scaled time until the next feedback is allowed; runs down only while a controller limits and vibrates.</summary>
    public static float hapticTimer
    {
        get => TimingSlot.Value?.Timer ?? 0f;
        set => TimingOf(RequireHost()).Timer = value;
    }

    /// <summary>One feedback: 25 ms at amplitude 50 for 0 or less, 50 ms at 60 for 1, 75 ms at 75 for 2 or more; subject to the switch and the limit.</summary>
    public void MakeHapticFeedback(int strength)
    {
        var timing = TimingOf(Host);
        if ((timing.Timer > 0f && limitHapticsCount) || !useHaptic) return;
        timing.Timer = timing.Delay;
        var (milliseconds, amplitude) = strength <= 0 ? (25, 50) : strength == 1 ? (50, 60) : (75, 75);
        OneShot(milliseconds, amplitude);
    }

    /// <summary>
    /// Starts <paramref name="duration"/> × <paramref name="HapticsPerSecond"/> feedbacks (rounded up), the first at once and
    /// then one every 1 / <paramref name="HapticsPerSecond"/> seconds of real time, each through the switch and the limit.
    /// Returns at once; the sequence stops early if this controller goes.
    /// </summary>
    public void MakeHapticSequence(float duration, int HapticsPerSecond, int strength) =>
        StartRoutine(HapticSequence(duration, HapticsPerSecond, strength));

    protected override void OnCreate()
    {
        var registered = InstanceSlot.Get(Host);
        if (registered is null)
        {
            InstanceSlot.Set(Host, this);
        }
        else if (registered != this)
        {
            Host.Log.Info(DuplicateMessage, this);
            SceneObject.Destroy();
        }

        // The duplicate runs these steps too, so the shared delay follows the controller created last.
        var timing = TimingOf(Host);
        timing.Delay = 1f / hapticPerSecond;
        timing.Timer = 0f;

        var bridge = Host.JavaBridge;
        _playerClass = bridge.FindClass(IJavaBridge.PlayerClassName);
        currentActivity = bridge.GetStaticObjectField(_playerClass, "currentActivity");
        vibrator = bridge.CallObjectMethod(currentActivity, "getSystemService", "vibrator");
        if (ReadApiLevel() < FirstEffectLevel) return;
        vibrationEffectClass = bridge.FindClass(EffectClassName);
    }

    protected override void Update()
    {
        if (limitHapticsCount && useHaptic) TimingOf(Host).Timer -= Host.Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        var bridge = Host.JavaBridge;
        bridge.Release(vibrationEffectClass);
        bridge.Release(vibrator);
        bridge.Release(currentActivity);
        bridge.Release(_playerClass);
        vibrationEffectClass = vibrator = currentActivity = _playerClass = default;
    }

    private void OneShot(int milliseconds, int amplitude)
    {
        var bridge = Host.JavaBridge;
        bool amplitudeControl = ReadApiLevel() >= FirstEffectLevel && bridge.CallBooleanMethod(vibrator, "hasAmplitudeControl");
        if (amplitudeControl)
        {
            var effect = bridge.CallStaticObjectMethod(vibrationEffectClass, "createOneShot", milliseconds, amplitude);
            try
            {
                bridge.CallVoidMethod(vibrator, "vibrate", effect);
            }
            finally
            {
                bridge.Release(effect);
            }
        }
        else
        {
            bridge.CallVoidMethod(vibrator, "vibrate", (long)milliseconds);
        }
    }

    private int ReadApiLevel()
    {
        var bridge = Host.JavaBridge;
        var version = bridge.FindClass(VersionClassName);
        try
        {
            return bridge.GetStaticIntField(version, "SDK_INT");
        }
        finally
        {
            bridge.Release(version);
        }
    }

    private IEnumerator HapticSequence(float duration, int hapticsPerSecond, int strength)
    {
        float delay = 1f / hapticsPerSecond;
        var wait = Wait.RealSeconds(delay);
        float pulses = duration * hapticsPerSecond;
        for (int j = 0; j < pulses; j++)
        {
            MakeHapticFeedback(strength);
            yield return wait;
        }
    }

    private static GameHost RequireHost() => GameHost.Current ?? throw new InvalidOperationException("No game host is running.");

    private static SharedTiming TimingOf(GameHost host)
    {
        var timing = TimingSlot.Get(host);
        if (timing is null)
        {
            timing = new SharedTiming();
            TimingSlot.Set(host, timing);
        }
        return timing;
    }

    /// <summary>The class-level delay and timer of one host.</summary>
    private sealed class SharedTiming
    {
        public float Delay;
        public float Timer;
    }
}
