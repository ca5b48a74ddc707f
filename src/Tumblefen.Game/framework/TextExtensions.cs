using Tumblefen.Engine.Interface;

namespace Tumblefen.Game.Framework;

public static class TextExtensions
{
    // Greedy on one line: from the first <r> that has a </r> after it on the line to the line's last </r>.
    private const string MarkedPart = "(?<=<r>)(.*)(?=</r>)";

    /// <summary>Puts <paramref name="newContent"/> between the label's <c>&lt;r&gt;</c> and <c>&lt;/r&gt;</c> markers, keeping the markers; a text without them is left as it is.</summary>
    public static void ChangeReplaceTagContent(this ITextLabel forText, string newContent)
    {
        ArgumentNullException.ThrowIfNull(forText);
        forText.Text = forText.Text.ReplaceTagContentRegex(MarkedPart, newContent);
    }
}
