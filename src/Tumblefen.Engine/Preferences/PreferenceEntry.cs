namespace Tumblefen.Engine.Preferences;

/// <summary>A typed preference value: a 32-bit integer, a 32-bit float or a string.</summary>
internal readonly struct PreferenceEntry
{
    private PreferenceEntry(PreferenceType type, int intValue, float floatValue, string? stringValue)
    {
        Type = type;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public PreferenceType Type { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? StringValue { get; }

    public static PreferenceEntry FromInt(int value) => new(PreferenceType.Int, value, 0f, null);

    public static PreferenceEntry FromFloat(float value) => new(PreferenceType.Float, 0, value, null);

    public static PreferenceEntry FromString(string value) => new(PreferenceType.String, 0, 0f, value);

    /// <summary>
    /// Same type and same value; floats compare by their bits, so a change from 0 to -0 or between
    /// NaN payloads still counts as a change worth saving.
    /// </summary>
    public bool IsSameAs(in PreferenceEntry other) =>
        Type == other.Type
        && IntValue == other.IntValue
        && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
        && string.Equals(StringValue, other.StringValue, StringComparison.Ordinal);
}
