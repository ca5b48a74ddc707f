using System.Text.RegularExpressions;

namespace Tumblefen.Game.Framework;

public static class StringExtensions
{
    /// <summary>Replaces every match of <paramref name="pattern"/> by <paramref name="newContent"/> taken literally (no substitutions).</summary>
    public static string ReplaceTagContentRegex(this string inputText, string pattern, string newContent)
    {
        ArgumentNullException.ThrowIfNull(inputText);
        // The static form keeps the parsed pattern in the runtime's cache: a label changed at every level parses it once.
        return Regex.Replace(inputText, pattern, _ => newContent, RegexOptions.None, TimeSpan.FromSeconds(1));
    }
}
