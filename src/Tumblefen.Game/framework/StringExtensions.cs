using System.Text.RegularExpressions;

namespace Tumblefen.Game.Framework;

public static class StringExtensions
{
    /// <summary>Replaces every match of <paramref name="pattern"/> by <paramref name="newContent"/> taken literally (no substitutions).</summary>
    public static string ReplaceTagContentRegex(this string inputText, string pattern, string newContent)
    {
        ArgumentNullException.ThrowIfNull(inputText);
        return new Regex(pattern, RegexOptions.None, TimeSpan.FromSeconds(1)).Replace(inputText, _ => newContent);
    }
}
