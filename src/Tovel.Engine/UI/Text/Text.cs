using System.Numerics;
using Tovel.Engine.Core;

namespace Tovel.Engine.UI;

/// <summary>
/// A text in its rectangle: font, size, colour, alignment, wrapping, truncation, best fit between
/// two sizes, line spacing, rich tags and private-use icon places (U+E000 to U+E07F, invisible,
/// <see cref="IconAdvance"/> ems wide). The layout is computed headless and answers the layout
/// queries; the backend draws its characters.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _bestFitMinSize = 10;
    private int _bestFitMaxSize = 40;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _upperCase;
    private float _iconAdvance;
    [NotCopied] private List<StyledChar>? _parsed;
    [NotCopied] private TextLayout? _layout;
    [NotCopied] private float _preferredWidth = -1f;
    private ITextGlyphModifier? _glyphModifier;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Content
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
            {
                return;
            }
            _text = value;
            TextChanged();
        }
    }

    public Font Font
    {
        get => _font ??= Font.Default;
        set
        {
            _font = value;
            TextChanged();
        }
    }

    public int FontSize { get => _fontSize; set { _fontSize = value; LayoutChanged(); } }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; LayoutChanged(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { _horizontalOverflow = value; LayoutChanged(); } }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set { _verticalOverflow = value; LayoutChanged(); } }

    /// <summary>Picks the largest size between the two bounds at which the whole text fits the rectangle.</summary>
    public bool ResizeTextForBestFit { get => _bestFit; set { _bestFit = value; LayoutChanged(); } }
    public int ResizeTextMinSize { get => _bestFitMinSize; set { _bestFitMinSize = value; LayoutChanged(); } }
    public int ResizeTextMaxSize { get => _bestFitMaxSize; set { _bestFitMaxSize = value; LayoutChanged(); } }

    /// <summary>A multiplier of the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; LayoutChanged(); } }
    public bool SupportRichText { get => _richText; set { _richText = value; TextChanged(); } }

    /// <summary>Shows the text in upper case (invariant culture).</summary>
    public bool UpperCase { get => _upperCase; set { _upperCase = value; TextChanged(); } }

    /// <summary>Width of a private-use icon place in ems.</summary>
    public float IconAdvance { get => _iconAdvance; set { _iconAdvance = value; LayoutChanged(); } }

    /// <summary>The characters after tags are read.</summary>
    public IReadOnlyList<StyledChar> ParsedCharacters => _parsed ??= RichText.Parse(_upperCase ? _text.ToUpperInvariant() : _text, _richText);

    /// <summary>The layout in the current rectangle (recomputed when anything it depends on changed).</summary>
    public TextLayout Layout
    {
        get
        {
            if (_layout is null)
            {
                _layout = BuildLayout();
                OnLayoutBuilt(_layout);
            }
            return _layout;
        }
    }

    /// <summary>
    /// Moves the corners of each drawn character (a bent label): given the character's index in
    /// <see cref="TextLayout.Characters"/> and its four corners in local units, from the bottom left
    /// anticlockwise. Null draws characters straight.
    /// </summary>
    public ITextGlyphModifier? GlyphModifier
    {
        get => _glyphModifier;
        set
        {
            _glyphModifier = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Runs each time the layout is computed anew, before anyone reads it.</summary>
    protected virtual void OnLayoutBuilt(TextLayout layout) { }

    /// <summary>
    /// The cell of a laid-out character (its advance across, from the descent to the ascent, in
    /// local units) as the glyph modifier moves it; the backend moves the glyph's own quad the same way.
    /// </summary>
    public void GetCharacterQuad(int index, Span<Vector2> corners)
    {
        var layout = Layout;
        var c = layout.Characters[index];
        var bottom = c.Cursor.Y - layout.Font.Descent * layout.FontSize;
        var top = c.Cursor.Y + layout.Font.Ascent * layout.FontSize;
        corners[0] = new Vector2(c.Cursor.X, bottom);
        corners[1] = new Vector2(c.Cursor.X + c.Advance, bottom);
        corners[2] = new Vector2(c.Cursor.X + c.Advance, top);
        corners[3] = new Vector2(c.Cursor.X, top);
        _glyphModifier?.ModifyGlyph(this, index, corners);
    }

    /// <summary>The font size the layout used (best fit included).</summary>
    public float FontSizeUsed => Layout.FontSize;

    /// <summary>Characters laid out inside the rectangle, from the start.</summary>
    public int VisibleCharacterCount => Layout.VisibleCharacterCount;

    /// <summary>Cursor position (on the baseline, local units) of character <paramref name="index"/> of the parsed text.</summary>
    public Vector2 GetCharacterPosition(int index) => Layout.Characters[index].Cursor;

    /// <summary>The width the text takes on one line per line break, at its font size.</summary>
    public float GetPreferredWidth()
    {
        if (_preferredWidth < 0f)
        {
            var s = Settings(_fontSize, new Rect(0f, 0f, float.MaxValue, float.MaxValue)) with
            {
                HorizontalOverflow = HorizontalWrapMode.Overflow,
                VerticalOverflow = VerticalWrapMode.Overflow,
            };
            _preferredWidth = TextLayout.Build(ParsedCharacters, s).Width;
        }
        return _preferredWidth;
    }

    /// <summary>The height the text takes when wrapped at <paramref name="width"/>, at its font size.</summary>
    public float GetPreferredHeight(float width)
    {
        var s = Settings(_fontSize, new Rect(0f, 0f, width, float.MaxValue)) with { VerticalOverflow = VerticalWrapMode.Overflow };
        return TextLayout.Build(ParsedCharacters, s).Height;
    }

    private TextSettings Settings(float size, Rect rect) =>
        new(Font, size, rect, _alignment, _horizontalOverflow, _verticalOverflow, _lineSpacing, _iconAdvance);

    private TextLayout BuildLayout()
    {
        var rect = RectTransform.Rect;
        if (!_bestFit)
        {
            return TextLayout.Build(ParsedCharacters, Settings(_fontSize, rect));
        }
        // The largest size whose layout shows every character and no line wider than the rectangle.
        int lo = Math.Min(_bestFitMinSize, _bestFitMaxSize), hi = Math.Max(_bestFitMinSize, _bestFitMaxSize);
        TextLayout? best = null;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var layout = TextLayout.Build(ParsedCharacters, Settings(mid, rect) with { VerticalOverflow = VerticalWrapMode.Truncate });
            var fits = layout.VisibleCharacterCount == ParsedCharacters.Count && layout.Width <= rect.Width + 0.01f;
            if (fits)
            {
                best = layout;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        var size = best?.FontSize ?? Math.Min(_bestFitMinSize, _bestFitMaxSize);
        return TextLayout.Build(ParsedCharacters, Settings(size, rect));
    }

    private void TextChanged()
    {
        _parsed = null;
        LayoutChanged();
    }

    private void LayoutChanged()
    {
        _layout = null;
        _preferredWidth = -1f;
        SetVerticesDirty();
        if (GameObjectOrNull is not null && base.Transform is RectTransform)
        {
            SetLayoutDirty();
        }
    }

    protected internal override void OnRectResized()
    {
        var old = _layout;
        _layout = null;
        base.OnRectResized();
        // A new width can rewrap the text: the height it asks for changes.
        if (old is not null && _horizontalOverflow == HorizontalWrapMode.Wrap)
        {
            SetLayoutDirty();
        }
    }

    /// <summary>Text draws its characters through the backend; it has no quads of its own.</summary>
    protected override void OnPopulateMesh(UIMesh mesh) { }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    public float PreferredWidth => GetPreferredWidth();
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => GetPreferredHeight(_horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.MaxValue);
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
}
