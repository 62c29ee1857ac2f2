namespace Zonefall.Engine.UI;

/// <summary>A text widget: content with optional rich-text tags, font size, colour, alignment and wrapping.</summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private bool _richText = true;
    private readonly List<TextRun> _runs = new();
    private bool _runsValid;
    private RichTextParser? _parser;

    private TextLayout? _layout;
    private bool _layoutValid;
    private Rect _layoutRect;
    private float _layoutScale, _layoutSize, _layoutSpacing;
    private TextAlignment _layoutAlign;
    private bool _layoutWrap;
    private ITextMeasurer? _layoutMeasurer;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize = 14f;

    public TextAlignment Alignment = TextAlignment.UpperLeft;

    /// <summary>True breaks lines at spaces to fit the width; false lets lines run past it.</summary>
    public bool Wrap = true;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing = 1f;

    /// <summary>The shown text; tags are part of it and are read when <see cref="RichText"/> is on.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (string.Equals(value, _content, StringComparison.Ordinal)) return;
            _content = value;
            _runsValid = false;
        }
    }

    /// <summary>Same as <see cref="Content"/>, under the name game code uses.</summary>
    public string text
    {
        get => Content;
        set => Content = value;
    }

    /// <summary>True reads the tags; false shows them as they are written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _runsValid = false;
        }
    }

    /// <summary>The styled runs of the content, parsed once per change.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runsValid) return _runs;
            _runsValid = true;
            _layoutValid = false;
            if (!_richText)
            {
                _runs.Clear();
                if (_content.Length > 0) _runs.Add(new TextRun(_content));
            }
            else (_parser ??= new RichTextParser()).Parse(_content, _runs);
            return _runs;
        }
    }

    /// <summary>Lines and segments in screen pixels for the last layout rectangle, rebuilt only when something changed.</summary>
    public TextLayout GetLayout(ITextMeasurer? measurer = null)
    {
        var runs = Runs;
        measurer ??= World.UI.TextMeasurer;
        var rt = RectTransform;
        var rect = rt.Rect;
        float scale = rt.ScaleFactor;
        _layout ??= new TextLayout();
        if (_layoutValid && rect == _layoutRect && scale == _layoutScale && FontSize == _layoutSize && LineSpacing == _layoutSpacing
            && Alignment == _layoutAlign && Wrap == _layoutWrap && ReferenceEquals(measurer, _layoutMeasurer))
            return _layout;
        _layout.Build(runs, rect, FontSize, scale, LineSpacing, Alignment, Wrap, measurer);
        _layoutValid = true;
        _layoutRect = rect; _layoutScale = scale; _layoutSize = FontSize; _layoutSpacing = LineSpacing;
        _layoutAlign = Alignment; _layoutWrap = Wrap; _layoutMeasurer = measurer;
        return _layout;
    }

    /// <summary>Colour of a run: its own from a tag, else the widget's.</summary>
    public Color ColorOf(in TextRun run) => run.Color ?? Color;

    /// <summary>Runs on a copy made by Instantiate; the copy parses and lays out its own text.</summary>
    protected internal override void OnCloned()
    {
        _parser = null;
        _layout = null;
        _layoutValid = false;
        _runsValid = false;
    }

    public override string ToString() => $"{base.ToString()} \"{_content}\"";
}
