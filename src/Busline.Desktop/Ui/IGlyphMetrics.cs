namespace Busline.Desktop.Ui;

/// <summary>How wide characters are at a size: what breaking text into lines needs of a font.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint, float size);
    float Measure(ReadOnlySpan<char> text, float size);
}
