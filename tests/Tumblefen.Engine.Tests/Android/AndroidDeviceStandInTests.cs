using Tumblefen.Engine.Android;

namespace Tumblefen.Engine.Tests.Android;

public sealed class AndroidDeviceStandInTests
{
    /// <summary>
    /// VibrationEffect arrived with API level 26, so 25 is the last level without it. Amplitudes 0
    /// and 256 lie just outside the range 1 to 255.
    /// </summary>
    [Theory]
    [InlineData("effect class below 26", 25, "java.lang.ClassNotFoundException")]
    [InlineData("amplitude query below 26", 25, "java.lang.NoSuchMethodError")]
    [InlineData("effect vibrate below 26", 25, "java.lang.NoSuchMethodError")]
    [InlineData("amplitude 0", 30, "java.lang.IllegalArgumentException")]
    [InlineData("amplitude 256", 30, "java.lang.IllegalArgumentException")]
    [InlineData("no length", 30, "java.lang.IllegalArgumentException")]
    [InlineData("released vibrator", 30, "java.lang.IllegalStateException")]
    [InlineData("unknown class", 30, "java.lang.ClassNotFoundException")]
    public void Device_RefusesWhatARealOneWould(string call, int apiLevel, string throwable)
    {
        var device = new AndroidDeviceStandIn(apiLevel);
        var player = device.FindClass(IJavaBridge.PlayerClassName);
        var activity = device.GetStaticObjectField(player, "currentActivity");
        var vibrator = device.CallObjectMethod(activity, "getSystemService", "vibrator");
        // A function rather than a value, so the lookup runs inside the checked action; below
        // level 26 the lookup itself throws.
        JavaHandle Effects() => device.FindClass("android.os.VibrationEffect");
        void VibrateReleased()
        {
            // The handle is kept and used after its release, which is what must be refused.
            device.Release(vibrator);
            device.CallVoidMethod(vibrator, "vibrate", 25L);
        }

        // The labels must match the InlineData rows exactly. A misspelt one falls through to the
        // last arm, which looks up a class that does not exist.
        Action act = call switch
        {
            "effect class below 26" => () => Effects(),
            "amplitude query below 26" => () => device.CallBooleanMethod(vibrator, "hasAmplitudeControl"),
            "effect vibrate below 26" => () => device.CallVoidMethod(vibrator, "vibrate", activity),
            "amplitude 0" => () => device.CallStaticObjectMethod(Effects(), "createOneShot", 25, 0),
            "amplitude 256" => () => device.CallStaticObjectMethod(Effects(), "createOneShot", 25, 256),
            "no length" => () => device.CallStaticObjectMethod(Effects(), "createOneShot", 0, 50),
            "released vibrator" => VibrateReleased,
            _ => () => device.FindClass("android.os.Vibrator2"),
        };

        var e = Assert.Throws<JavaException>(act);
        Assert.Equal(throwable, e.JavaClass);
        // A refused call must not count as a vibration.
        Assert.Equal(0, device.VibrationCount);
    }

    [Fact]
    public void Vibrations_ArePlayedAndRecorded_OldCallsDroppingOutOfTheRing()
    {
        var device = new AndroidDeviceStandIn(30, hasAmplitudeControl: true);
        var played = new List<Vibration>();
        device.Vibrated += played.Add;
        var activity = device.GetStaticObjectField(device.FindClass(IJavaBridge.PlayerClassName), "currentActivity");
        var vibrator = device.CallObjectMethod(activity, "getSystemService", "vibrator");
        var effects = device.FindClass("android.os.VibrationEffect");

        Assert.True(device.CallBooleanMethod(vibrator, "hasAmplitudeControl"));
        var effect = device.CallStaticObjectMethod(effects, "createOneShot", 40, 200);
        device.CallVoidMethod(vibrator, "vibrate", effect);
        // Released after use, so it is not among the live handles counted at the end.
        device.Release(effect);
        // Exactly enough plain calls to fill the ring and push out every call recorded earlier.
        for (int i = 0; i < AndroidDeviceStandIn.RecordCapacity; i++) device.CallVoidMethod(vibrator, "vibrate", 10L);

        // The event handler's list keeps everything, so the first effect is still here although
        // the ring has dropped it. A plain vibrate carries the default amplitude.
        Assert.Equal(new Vibration(40, 200), played[0]);
        Assert.Equal(new Vibration(10, Vibration.DefaultAmplitude), played[^1]);
        Assert.Equal(1 + AndroidDeviceStandIn.RecordCapacity, device.VibrationCount);
        Assert.Equal(AndroidDeviceStandIn.RecordCapacity, device.RecordedCalls.Count);
        Assert.All(device.RecordedCalls, c => Assert.Equal("vibrator.vibrate(10)", c.ToString()));
        // The player class, the activity, the vibrator and the effect class.
        Assert.Equal(4, device.LiveHandles);
    }
}
