using System.Globalization;

namespace Tumblefen.Reliability;

/// <summary>One typed entry of the save as the suite expects it: "int", "float" or "string" and its value.</summary>
internal readonly record struct SavedValue(string Type, int Int, float Float, string? Text)
{
    public static SavedValue OfInt(int value) => new("int", value, 0f, null);

    public static SavedValue OfFloat(float value) => new("float", 0, value, null);

    public static SavedValue OfString(string value) => new("string", 0, 0f, value);

    // Floats compare by their bits, so NaN equals NaN and -0 differs from 0.
    public bool Equals(SavedValue other) =>
        Type == other.Type && Int == other.Int && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override int GetHashCode() => HashCode.Combine(Type, Int, BitConverter.SingleToInt32Bits(Float), Text);

    /// <summary>The value as the save file writes it.</summary>
    public string Json => Type switch
    {
        "int" => "{\"type\": \"int\", \"value\": " + Int.ToString(CultureInfo.InvariantCulture) + "}",
        "float" => "{\"type\": \"float\", \"value\": " + (float.IsFinite(Float) ? Float.ToString("R", CultureInfo.InvariantCulture) : "\"" + Float.ToString(CultureInfo.InvariantCulture) + "\"") + "}",
        _ => "{\"type\": \"string\", \"value\": " + System.Text.Json.JsonSerializer.Serialize(Text) + "}",
    };

    public override string ToString() => Type + " " + (Type == "int" ? Int.ToString(CultureInfo.InvariantCulture) : Type == "float" ? Float.ToString("R", CultureInfo.InvariantCulture) : Text);
}
