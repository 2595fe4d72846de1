namespace Furrowfield.Engine;

/// <summary>
/// A string drawn in the element's rectangle with a size, colour and alignment, wrapped at the right edge
/// when asked. Inline colour tags colour parts of it (see <see cref="RichText"/>).
/// </summary>
public class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 14f;
    private bool _richText = true;
    [NotCopied] private List<TextRun>? _runs;

    public Text() => Color = Color.Black;

    public string Value
    {
        get => _value;
        set
        {
            if (_value == value) return;
            _value = value ?? "";
            _runs = null;
        }
    }

    /// <summary>Size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at the rectangle's right edge; otherwise only at newlines.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplies the font's distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether colour tags are read as tags; otherwise they show as typed.</summary>
    public bool SupportRichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _runs = null;
        }
    }

    /// <summary>The text split into coloured runs.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= _richText ? RichText.Parse(_value) : [new TextRun(_value, null)];

    /// <summary>The text as it shows, without its tags.</summary>
    public string DisplayedText => string.Concat(Runs.Select(r => r.Text));

    /// <summary>Lays the text out with the given metrics (a fixed-width stand-in when none).</summary>
    public TextLayout Layout(ITextMeasurer? measurer = null) => TextLayout.Build(this, measurer ?? FixedTextMeasurer.Default);
}
