/*
 * Checks ChangeReplaceTagContent, which swaps the text between the r markers of a label. On one
 * line the match runs from the first opening to the last closing marker, so two pairs merge into
 * one. A pair split over two lines is left alone.
 */
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Tests.Framework;

public sealed class TextExtensionsTests
{
    [Theory]
    [InlineData("Level <r>3</r>", "4", "Level <r>4</r>")]
    [InlineData("Level <r></r>", "4", "Level <r>4</r>")]
    [InlineData("Level <r>1</r> of <r>9</r>", "5", "Level <r>5</r>")]
    [InlineData("A <r>1</r>\nB <r>2</r>", "7", "A <r>7</r>\nB <r>7</r>")]
    [InlineData("<r>1\n2</r>", "7", "<r>1\n2</r>")]
    [InlineData("<r> open\nclose </r> <r>x</r>", "7", "<r> open\nclose </r> <r>7</r>")]
    [InlineData("No markers", "4", "No markers")]
    [InlineData("Cost <r>1</r>", "$0", "Cost <r>$0</r>")]
    public void ChangeReplaceTagContent_ReplacesGreedyMarkedPartPerLine(string text, string newContent, string expected)
    {
        var label = new Label { Text = text };
        // New content such as "$0" must arrive literally and not be taken for a regex group
        // reference.
        label.ChangeReplaceTagContent(newContent);
        Assert.Equal(expected, label.Text);
    }

    private sealed class Label : ITextLabel
    {
        public string Text { get; set; } = "";
    }
}
