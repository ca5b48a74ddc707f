namespace Tumblefen.Engine.Interface;

/// <summary>The markers of replaceable content in label texts, which are kept in the text but never drawn.</summary>
public static class TextMarkers
{
    public const string Open = "<r>";

    public const string Close = "</r>";

    /// <summary><paramref name="text"/> without its markers; the same string when it has none.</summary>
    public static string Strip(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains(Open, StringComparison.Ordinal) && !text.Contains(Close, StringComparison.Ordinal)) return text;
        return text.Replace(Open, string.Empty, StringComparison.Ordinal).Replace(Close, string.Empty, StringComparison.Ordinal);
    }
}
