/*
 * Lines are kept as start and length into the caller's text, so no strings are cut; each Break
 * overwrites the last one's ranges, and only indexes below Count are current.
 */
namespace Busline.Desktop.Ui;

/// <summary>Breaks text into lines that fit a width, at spaces and line breaks, into a reused list of ranges.</summary>
internal sealed class TextLines
{
    private (int Start, int Length)[] _lines = new (int, int)[16];

    public int Count { get; private set; }
    public (int Start, int Length) this[int i] => _lines[i];

    public void Break(IGlyphMetrics face, string text, float size, float maxWidth, bool wrap)
    {
        Count = 0;
        int lineStart = 0;
        // The end of the text counts as a line break, so empty text gives one empty line.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            if (wrap) BreakParagraph(face, text, lineStart, i - lineStart, size, maxWidth);
            else Add(lineStart, i - lineStart);
            lineStart = i + 1;
        }
    }

    private void BreakParagraph(IGlyphMetrics face, string text, int start, int length, float size, float maxWidth)
    {
        int end = start + length;
        int lineStart = start;
        int lastBreak = -1;
        float width = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (c == ' ') lastBreak = i;
            width += face.Advance(c, size);
            // A line keeps its first character even when that alone is too wide, else an empty
            // line would be added.
            if (width <= maxWidth || i == lineStart) continue;
            // With advances of 1 and a width of 4, "aa bbb" overflows at index 4 and gives (0, 2)
            // and (3, 3), the space in neither.
            int cut = lastBreak > lineStart ? lastBreak : i;
            Add(lineStart, cut - lineStart);
            lineStart = lastBreak > lineStart ? cut + 1 : cut;
            lastBreak = -1;
            width = face.Measure(text.AsSpan(lineStart, i + 1 - lineStart), size);
        }
        Add(lineStart, end - lineStart);
    }

    private void Add(int start, int length)
    {
        if (Count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[Count++] = (start, Math.Max(0, length));
    }
}
