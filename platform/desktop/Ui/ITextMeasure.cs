namespace Coachline.Desktop.Ui;

/// <summary>How wide text is in a face, in pixels; what line layout needs to know of a font.</summary>
internal interface ITextMeasure
{
    /// <summary>Width of text[start..start+length) at px pixels.</summary>
    float Measure(string text, int start, int length, float px);

    /// <summary>Extra pixels between glyphs at px.</summary>
    float Spacing(float px);
}
