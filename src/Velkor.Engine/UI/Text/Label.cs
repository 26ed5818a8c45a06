using Velkor.Engine.Mathematics;

namespace Velkor.Engine.UI;

/// <summary>
/// Text in a UI rectangle. With <see cref="RichText"/> on, colour and bold tags style the text
/// (see <see cref="RichTextParser"/>); turn it off for text typed by other players, so that
/// everything shows literally. Layout uses the world's <see cref="UISystem.TextMeasurer"/>.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private bool _richText = true;
    private float _fontSize = 36;
    private IReadOnlyList<TextRun>? _runs;
    private TextLayout? _natural;
    private LayoutKey _naturalKey;
    private TextLayout? _placed;
    private LayoutKey _placedKey;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            ForgetRuns();
        }
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (value == _richText) return;
            _richText = value;
            ForgetRuns();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "font size must be positive");
    }

    public UIAlignment Alignment { get; set; } = UIAlignment.TopLeft;

    public bool WordWrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>The styled runs of <see cref="Text"/>.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= RichTextParser.Parse(_text, _richText);

    /// <summary>The characters a reader sees, without tags.</summary>
    public string VisibleText => string.Concat(Runs.Select(r => r.Text));

    /// <summary>The size of the text on unwrapped lines.</summary>
    public float PreferredWidth => NaturalLayout.Width;

    public float PreferredHeight => NaturalLayout.Height;

    /// <summary>
    /// The lines as they are drawn: wrapped to the rectangle's width when asked, aligned and
    /// truncated in it. Layout and drawing ask every frame, so the result is kept until the
    /// text, its style or the rectangle changes.
    /// </summary>
    public TextLayout GetLayout()
    {
        var rect = RectTransform.Rect;
        var key = new LayoutKey(Measurer, _fontSize, WordWrap, rect, Alignment, Overflow == TextOverflow.Truncate);
        if (_placed is null || key != _placedKey)
        {
            var lines = WordWrap ? TextLayout.Create(Runs, key.Measurer, _fontSize, wrap: true, rect.Width) : NaturalLayout;
            _placed = lines.PlaceIn(rect, Alignment, key.Truncate);
            _placedKey = key;
        }
        return _placed;
    }

    /// <summary>The colour a run is drawn in: its own or the label's, with tint and group alpha.</summary>
    public Color DrawColorOf(TextRun run)
    {
        var color = (run.Color ?? Color) * Tint;
        return color.WithAlpha(color.A * CanvasGroup.StateOf(Owner).Alpha);
    }

    private ITextMeasurer Measurer => World.GetSystem<UISystem>().TextMeasurer;

    /// <summary>The text on unwrapped lines at the origin.</summary>
    private TextLayout NaturalLayout
    {
        get
        {
            var key = new LayoutKey(Measurer, _fontSize, false, default, default, false);
            if (_natural is null || key != _naturalKey)
            {
                _natural = TextLayout.Create(Runs, key.Measurer, _fontSize, wrap: false, 0);
                _naturalKey = key;
            }
            return _natural;
        }
    }

    private void ForgetRuns()
    {
        _runs = null;
        _natural = _placed = null;
    }

    /// <summary>What a kept layout was made from.</summary>
    private readonly record struct LayoutKey(ITextMeasurer Measurer, float FontSize, bool Wrap, UIRect Rect, UIAlignment Alignment, bool Truncate);
}
