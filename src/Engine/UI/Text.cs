namespace Engine.UI;

/// <summary>A text label: size in canvas units, colour, alignment, word wrap and rich-text colour tags.</summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private string? _plain;
    internal List<RichText.Run>? runs;
    internal int runsVersion;

    public float FontSize = 24;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool RichTextEnabled = true;
    /// <summary>Wrap words at the rect's width (off: one line per newline, may overflow).</summary>
    public bool WordWrap = true;
    public float LineSpacing = 1f;
    public UIFont? Font;
    /// <summary>Shrink the size until the text fits the rect (down to half).</summary>
    public bool BestFit;
    /// <summary>A drop shadow behind the letters, for text over the 3D picture (alpha 0: none).</summary>
    public Color4 ShadowColor = Color4.Clear;
    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    public System.Numerics.Vector2 ShadowOffset = new(1.5f, -1.5f);

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _plain = null;
            runs = null;
            runsVersion++;
        }
    }

    /// <summary>What the player reads: the text without rich-text tags.</summary>
    public string PlainText => _plain ??= RichTextEnabled ? RichText.Strip(_text) : _text;

    internal List<RichText.Run> Runs(Color4 baseColor)
    {
        if (runs is not null && runsColor == baseColor) return runs;
        runsColor = baseColor;
        if (RichTextEnabled && _text.Contains('<')) return runs = RichText.Parse(_text, baseColor);
        // a text without tags (a clock, a counter) is one run in a list kept for it: changing it allocates nothing
        _plainRun ??= new List<RichText.Run>(1);
        _plainRun.Clear();
        _plainRun.Add(new RichText.Run(_text, baseColor));
        return runs = _plainRun;
    }

    private Color4 runsColor;
    private List<RichText.Run>? _plainRun;

    // laid-out lines, owned by the window drawing
    internal readonly List<(string text, Raylib_cs.Color color, float width, bool bold)> lineParts = new();
    internal readonly List<TextLine> lines = new();
    internal (int, Color4, float, float, float, float) layoutKey;
    internal float fittedSize;

    /// <summary>Width and height the text wants at its size (measured with the font in a window, estimated headless).</summary>
    public System.Numerics.Vector2 PreferredSize
    {
        get
        {
            var font = Font ?? UIFont.Default;
            return font.Measure(PlainText, FontSize, LineSpacing);
        }
    }

    internal override void Draw(UIDraw draw, Rect px, float alpha) => draw.Text(this, px, alpha);
}
