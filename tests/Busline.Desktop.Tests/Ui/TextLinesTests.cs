/*
 * Checks line breaking with a fixed-width font, so that expected breaks can be worked out by
 * counting characters. Break turns the resulting ranges back into strings for comparison.
 */
using Busline.Desktop.Ui;

namespace Busline.Desktop.Tests.Ui;

public class TextLinesTests
{
    /// <summary>Every character 10 units wide at size 10.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        public float Advance(int codepoint, float size) => size;
        public float Measure(ReadOnlySpan<char> text, float size) => text.Length * size;
    }

    private static string[] Break(string text, float width, bool wrap)
    {
        var lines = new TextLines();
        lines.Break(new Mono(), text, 10, width, wrap);
        // Lines are ranges into the text, so a space or line break dropped at a break lies in no
        // range.
        return Enumerable.Range(0, lines.Count).Select(i => text.Substring(lines[i].Start, lines[i].Length)).ToArray();
    }

    [Theory]
    [InlineData("Level one", 1000, true, "Level one")]
    [InlineData("Level one", 50, true, "Level|one")]
    [InlineData("one two three four", 95, true, "one two|three|four")]
    [InlineData("Supercalifragilistic", 50, true, "Super|calif|ragil|istic")]
    [InlineData("Line\nbreak", 1000, true, "Line|break")]
    [InlineData("Line\nbreak and more", 1000, false, "Line|break and more")]
    [InlineData("no wrap here at all", 30, false, "no wrap here at all")]
    [InlineData("", 100, true, "")]
    public void Text_breaks_at_spaces_and_line_breaks_to_fit_the_width(string text, float width, bool wrap, string expected)
    {
        // At width 95, "one two" takes 70 and adding " three" would make 130, so it breaks there.
        // Splitting "" gives one empty string, so empty text must yield one line.
        Assert.Equal(expected.Split('|'), Break(text, width, wrap));
    }
}
