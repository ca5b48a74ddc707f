namespace Tumblefen.Engine.Android;

/// <summary>
/// The Java bridge of the desktop: it answers as an Android phone of <see cref="ApiLevel"/> would, for the classes and
/// members the game uses, and plays each vibration by raising <see cref="Vibrated"/>. What a real device would refuse it
/// refuses the same way (VibrationEffect and the amplitude query are missing below API level 26, a one-shot needs a
/// positive length and an amplitude of 1 to 255 or the default). It records the latest calls for tests to read.
/// Handles live in a fixed table and calls are recorded in a ring, so nothing it does while playing allocates.
/// </summary>
public sealed class AndroidDeviceStandIn : IJavaBridge
{
    /// <summary>How many calls <see cref="RecordedCalls"/> remembers; older ones are dropped.</summary>
    public const int RecordCapacity = 256;

    private const int FirstEffectLevel = 26;
    private const int HandleCapacity = 64;

    private const string VersionClass = "android.os.Build$VERSION";
    private const string EffectClass = "android.os.VibrationEffect";

    private readonly Kind[] _kinds = new Kind[HandleCapacity + 1];
    private readonly long[] _effectMilliseconds = new long[HandleCapacity + 1];
    private readonly int[] _effectAmplitudes = new int[HandleCapacity + 1];
    private readonly JavaCall[] _calls = new JavaCall[RecordCapacity];
    private int _callStart;
    private int _callCount;

    public AndroidDeviceStandIn(int apiLevel = 34, bool hasAmplitudeControl = true)
    {
        ApiLevel = apiLevel;
        HasAmplitudeControl = hasAmplitudeControl;
    }

    private enum Kind
    {
        Free,
        PlayerClass,
        Activity,
        Vibrator,
        VersionClass,
        EffectClass,
        Effect,
    }

    /// <summary>The Android API level the device reports as Build.VERSION.SDK_INT.</summary>
    public int ApiLevel { get; set; }

    /// <summary>What the vibrator's hasAmplitudeControl() answers (from API level 26 on).</summary>
    public bool HasAmplitudeControl { get; set; }

    /// <summary>Raised for every vibration the device plays, in the call that plays it.</summary>
    public event Action<Vibration>? Vibrated;

    /// <summary>Vibrations played so far.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Handles handed out and not yet released.</summary>
    public int LiveHandles { get; private set; }

    /// <summary>The latest calls, oldest first (at most <see cref="RecordCapacity"/>); a copy.</summary>
    public IReadOnlyList<JavaCall> RecordedCalls
    {
        get
        {
            var calls = new JavaCall[_callCount];
            for (int i = 0; i < _callCount; i++) calls[i] = _calls[(_callStart + i) % RecordCapacity];
            return calls;
        }
    }

    public void ClearRecordedCalls()
    {
        _callStart = 0;
        _callCount = 0;
    }

    public JavaHandle FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        Record(JavaCallKind.FindClass, string.Empty, className);
        var kind = className switch
        {
            IJavaBridge.PlayerClassName => Kind.PlayerClass,
            VersionClass => Kind.VersionClass,
            EffectClass when ApiLevel >= FirstEffectLevel => Kind.EffectClass,
            _ => Kind.Free,
        };
        if (kind == Kind.Free) throw new JavaException("java.lang.ClassNotFoundException", className);
        return Allocate(kind);
    }

    public void Release(JavaHandle handle)
    {
        if (handle.IsNull) return;
        var kind = KindOf(handle);
        Record(JavaCallKind.Release, NameOf(kind), string.Empty);
        _kinds[handle.Id] = Kind.Free;
        LiveHandles--;
    }

    public JavaHandle GetStaticObjectField(JavaHandle javaClass, string fieldName)
    {
        var kind = KindOf(javaClass);
        Record(JavaCallKind.GetStaticObjectField, NameOf(kind), fieldName);
        if (kind == Kind.PlayerClass && fieldName == "currentActivity") return Allocate(Kind.Activity);
        throw NoSuchField(kind, fieldName);
    }

    public int GetStaticIntField(JavaHandle javaClass, string fieldName)
    {
        var kind = KindOf(javaClass);
        Record(JavaCallKind.GetStaticIntField, NameOf(kind), fieldName);
        if (kind == Kind.VersionClass && fieldName == "SDK_INT") return ApiLevel;
        throw NoSuchField(kind, fieldName);
    }

    public JavaHandle CallObjectMethod(JavaHandle target, string methodName, string argument)
    {
        var kind = KindOf(target);
        Record(JavaCallKind.CallObjectMethod, NameOf(kind), methodName, argument);
        if (kind != Kind.Activity || methodName != "getSystemService") throw NoSuchMethod(kind, methodName);
        // Android answers null for a service it does not have.
        return argument == "vibrator" ? Allocate(Kind.Vibrator) : default;
    }

    public JavaHandle CallStaticObjectMethod(JavaHandle javaClass, string methodName, long first, int second)
    {
        var kind = KindOf(javaClass);
        Record(JavaCallKind.CallStaticObjectMethod, NameOf(kind), methodName, null, first, second);
        if (kind != Kind.EffectClass || methodName != "createOneShot") throw NoSuchMethod(kind, methodName);
        if (first <= 0) throw new JavaException("java.lang.IllegalArgumentException", $"Timing must be positive: {first}");
        if (second != Vibration.DefaultAmplitude && (second < 1 || second > 255))
        {
            throw new JavaException("java.lang.IllegalArgumentException", $"Amplitude must either be DEFAULT_AMPLITUDE, or between 1 and 255 inclusive (amplitude={second})");
        }
        var effect = Allocate(Kind.Effect);
        _effectMilliseconds[effect.Id] = first;
        _effectAmplitudes[effect.Id] = second;
        return effect;
    }

    public bool CallBooleanMethod(JavaHandle target, string methodName)
    {
        var kind = KindOf(target);
        Record(JavaCallKind.CallBooleanMethod, NameOf(kind), methodName);
        if (kind == Kind.Vibrator && methodName == "hasAmplitudeControl" && ApiLevel >= FirstEffectLevel) return HasAmplitudeControl;
        throw NoSuchMethod(kind, methodName);
    }

    public void CallVoidMethod(JavaHandle target, string methodName, JavaHandle argument)
    {
        var kind = KindOf(target);
        var argumentKind = argument.IsNull ? Kind.Free : KindOf(argument);
        Record(JavaCallKind.CallVoidMethodWithObject, NameOf(kind), methodName, argument.IsNull ? "null" : NameOf(argumentKind));
        if (kind != Kind.Vibrator || methodName != "vibrate" || ApiLevel < FirstEffectLevel) throw NoSuchMethod(kind, methodName);
        if (argumentKind != Kind.Effect) throw new JavaException("java.lang.NullPointerException", "vibrate needs a VibrationEffect");
        Play(new Vibration(_effectMilliseconds[argument.Id], _effectAmplitudes[argument.Id]));
    }

    public void CallVoidMethod(JavaHandle target, string methodName, long argument)
    {
        var kind = KindOf(target);
        Record(JavaCallKind.CallVoidMethodWithLong, NameOf(kind), methodName, null, argument);
        if (kind != Kind.Vibrator || methodName != "vibrate") throw NoSuchMethod(kind, methodName);
        if (argument > 0) Play(new Vibration(argument, Vibration.DefaultAmplitude));
    }

    private void Play(Vibration vibration)
    {
        VibrationCount++;
        Vibrated?.Invoke(vibration);
    }

    private JavaHandle Allocate(Kind kind)
    {
        for (int id = 1; id <= HandleCapacity; id++)
        {
            if (_kinds[id] != Kind.Free) continue;
            _kinds[id] = kind;
            LiveHandles++;
            return new JavaHandle(id);
        }
        throw new JavaException("java.lang.OutOfMemoryError", "local reference table overflow: handles are not being released");
    }

    private Kind KindOf(JavaHandle handle)
    {
        if (handle.IsNull) throw new JavaException("java.lang.NullPointerException", "call on a null reference");
        if (handle.Id > HandleCapacity || _kinds[handle.Id] == Kind.Free)
        {
            throw new JavaException("java.lang.IllegalStateException", $"handle {handle.Id} was released or never handed out");
        }
        return _kinds[handle.Id];
    }

    private static string NameOf(Kind kind) => kind switch
    {
        Kind.PlayerClass => "TumblefenPlayer",
        Kind.Activity => "activity",
        Kind.Vibrator => "vibrator",
        Kind.VersionClass => "Build$VERSION",
        Kind.EffectClass => "VibrationEffect",
        Kind.Effect => "effect",
        _ => "null",
    };

    private static JavaException NoSuchField(Kind kind, string fieldName) => new("java.lang.NoSuchFieldError", $"{NameOf(kind)}.{fieldName}");

    private static JavaException NoSuchMethod(Kind kind, string methodName) => new("java.lang.NoSuchMethodError", $"{NameOf(kind)}.{methodName}");

    private void Record(JavaCallKind kind, string target, string member, string? argument = null, long first = 0, int second = 0)
    {
        var call = new JavaCall(kind, target, member, argument, first, second);
        if (_callCount < RecordCapacity)
        {
            _calls[(_callStart + _callCount) % RecordCapacity] = call;
            _callCount++;
        }
        else
        {
            _calls[_callStart] = call;
            _callStart = (_callStart + 1) % RecordCapacity;
        }
    }
}
