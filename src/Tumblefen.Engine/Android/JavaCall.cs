namespace Tumblefen.Engine.Android;

/// <summary>
/// One call made through an <see cref="AndroidDeviceStandIn"/>, kept as plain values so that recording allocates nothing;
/// <see cref="ToString"/> writes it the way Java code reads ("vibrator.vibrate(50)").
/// </summary>
/// <param name="Kind">Which bridge operation it was.</param>
/// <param name="Target">The class or object called: its simple name, such as "vibrator" or "Build$VERSION".</param>
/// <param name="Member">The field or method, or for a class lookup and a release, the class or object's name.</param>
/// <param name="Argument">A text argument, or the name of an object argument.</param>
/// <param name="First">The first number argument.</param>
/// <param name="Second">The second number argument.</param>
public readonly record struct JavaCall(JavaCallKind Kind, string Target, string Member, string? Argument, long First, int Second)
{
    public override string ToString() => Kind switch
    {
        JavaCallKind.FindClass => $"FindClass {Member}",
        JavaCallKind.Release => $"Release {Target}",
        JavaCallKind.GetStaticObjectField or JavaCallKind.GetStaticIntField => $"{Target}.{Member}",
        JavaCallKind.CallObjectMethod => $"{Target}.{Member}({Argument})",
        JavaCallKind.CallStaticObjectMethod => $"{Target}.{Member}({First}, {Second})",
        JavaCallKind.CallBooleanMethod => $"{Target}.{Member}()",
        JavaCallKind.CallVoidMethodWithObject => $"{Target}.{Member}({Argument})",
        JavaCallKind.CallVoidMethodWithLong => $"{Target}.{Member}({First})",
        _ => Kind.ToString(),
    };
}
