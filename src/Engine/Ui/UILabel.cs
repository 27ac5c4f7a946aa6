namespace Lanternfall.Engine;

public enum TextAlignment { Left, Center, Right }
public enum LabelEffect { None, Outline, Shadow }
public enum LabelOverflow { Shrink, Overflow }

/// <summary>
/// A widget showing text in the UI font, aligned inside its rectangle and centred vertically; lines break at
/// '\n' only. With <see cref="LabelOverflow.Shrink"/> the font shrinks until the text fits the rectangle
/// (<see cref="FittedFontSize"/>). An outline or shadow of <see cref="effectDistance"/> screen pixels in
/// <see cref="effectColor"/> keeps it readable over the 3D view.
/// </summary>
public sealed class UILabel : UIWidget
{
    /// <summary>Measures text for shrinking; the window host replaces it with the real font's metrics.</summary>
    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    public string text = "";
    public int fontSize = 44;
    public bool bold;
    public TextAlignment alignment = TextAlignment.Center;
    public LabelEffect effect = LabelEffect.None;
    public Color effectColor = Color.FromHex("#1F2437");
    public float effectDistance = 1f;
    public LabelOverflow overflow = LabelOverflow.Shrink;

    string _fitText;
    int _fitSize;
    float _fitWidth, _fitHeight, _fitted;
    bool _fitBold;
    ITextMeasurer _fitMeasurer;

    public UILabel() => color = Color.FromHex("#1F2437");

    public string Text { get => text; set => text = value ?? ""; }
    public int FontSize { get => fontSize; set => fontSize = Math.Max(1, value); }
    public bool Bold { get => bold; set => bold = value; }
    public TextAlignment Alignment { get => alignment; set => alignment = value; }
    public LabelEffect Effect { get => effect; set => effect = value; }
    public Color EffectColor { get => effectColor; set => effectColor = value; }
    public LabelOverflow Overflow { get => overflow; set => overflow = value; }

    /// <summary>The font size the text is drawn at: <see cref="fontSize"/>, or less when shrinking to fit.</summary>
    public float FittedFontSize
    {
        get
        {
            if (overflow != LabelOverflow.Shrink) return fontSize;
            if (ReferenceEquals(_fitText, text) && _fitSize == fontSize && _fitWidth == width && _fitHeight == height
                && _fitBold == bold && ReferenceEquals(_fitMeasurer, Measurer))
                return _fitted;
            _fitText = text; _fitSize = fontSize; _fitWidth = width; _fitHeight = height; _fitBold = bold; _fitMeasurer = Measurer;
            float size = fontSize;
            int lines = 0;
            float widest = 0f;
            var s = text ?? "";
            for (int i = 0, start = 0; i <= s.Length; i++)
            {
                if (i < s.Length && s[i] != '\n') continue;
                lines++;
                widest = MathF.Max(widest, Measurer.MeasureWidth(s, start, i - start, fontSize, bold));
                start = i + 1;
            }
            if (widest > width && widest > 0f) size = fontSize * width / widest;
            float tall = lines * fontSize * LineHeight;
            if (tall > height && tall > 0f) size = MathF.Min(size, fontSize * height / tall);
            return _fitted = MathF.Max(1f, size);
        }
    }

    /// <summary>Number of lines of the text ('\n' separated).</summary>
    public int LineCount
    {
        get
        {
            int n = 1;
            foreach (char c in text ?? "") if (c == '\n') n++;
            return n;
        }
    }
}
