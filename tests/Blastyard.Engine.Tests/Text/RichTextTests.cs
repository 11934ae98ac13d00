/*
 * Checks the rich text reader two ways: Plain drops the tags it understands, and Parse cuts the
 * text into runs with size, weight and colour. Tags that are unknown, malformed or unmatched stay
 * in the text as written.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Text;

namespace Blastyard.Engine.Tests.Text;

public class RichTextTests
{
    [Theory]
    [InlineData("<size=75%>x</size>3", "x3")]
    [InlineData("Level <b>4</b>", "Level 4")]
    [InlineData("<size=40>12</size><color=#FF0000>!</color>", "12!")]
    [InlineData("a < b", "a < b")] // a lone angle bracket is text
    [InlineData("<unknown>tag</unknown>", "<unknown>tag</unknown>")] // unknown tags stay visible
    [InlineData("</size>x", "</size>x")] // a closing tag with nothing open is text
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")] // malformed size is text
    [InlineData("<size=50%", "<size=50%")]
    [InlineData("", "")]
    public void Plain_MarkedUpText_StripsOnlyWellFormedKnownTags(string text, string plain)
    {
        Assert.Equal(plain, RichText.Plain(text));
    }

    [Fact]
    public void Parse_SizeTags_RelativeToBaseAbsoluteAndNested()
    {
        // Percentages refer to the base size of 60, even inside another size tag: 75% gives 45,
        // and the nested 50% gives 30, not 20 as half of 40 would.
        var runs = RichText.Parse("<size=75%>x</size>3 <size=40>big <size=50%>half</size></size>", 60);

        Assert.Equal(
            [new TextRun("x", 45, false, null), new TextRun("3 ", 60, false, null), new TextRun("big ", 40, false, null), new TextRun("half", 30, false, null)],
            runs);
    }

    [Fact]
    public void Parse_BoldAndColour_ApplyUntilClosed()
    {
        // B gets both styles because the colour opens inside the bold; C has neither.
        var runs = RichText.Parse("<b>A<color=#00FF00>B</color></b>C", 10);

        Assert.Equal(
            [new TextRun("A", 10, true, null), new TextRun("B", 10, true, new Color(0, 1, 0)), new TextRun("C", 10, false, null)],
            runs);
    }
}
