namespace Lanternfall.Engine;

/// <summary>Measures text for layout; the window host installs one backed by the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="length"/> characters from <paramref name="start"/> at a font size, in the same units.</summary>
    float MeasureWidth(string text, int start, int length, float fontSize, bool bold);
}

/// <summary>Headless stand-in: an average advance per character, close to a sans-serif font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float AdvancePerEm = 0.6f;
    public float MeasureWidth(string text, int start, int length, float fontSize, bool bold) =>
        length * fontSize * (bold ? AdvancePerEm * 1.08f : AdvancePerEm);
}
