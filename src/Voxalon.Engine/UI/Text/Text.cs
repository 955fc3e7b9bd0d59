using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Draws text in its rectangle: size, colour, alignment, bold, an outline and a drop shadow, word
/// wrapping, truncation, best fit between a minimum and maximum size, and rich text with inline
/// sprites (&lt;sprite=N&gt; from <see cref="spriteAsset"/>, else the host's default asset).
/// Text does not catch the pointer unless <see cref="Graphic.raycastTarget"/> is set: labels on
/// buttons and over the playing field let taps through to what is under them.
/// </summary>
public class Text : Graphic
{
    [Authored] private string _text = "";

    // What the preferred size depends on lays the canvas out again when it changes.
    [Authored] private float _fontSize = 48f;
    public float fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; LayoutSystem.MarkDirty(); } }
    [Authored] private bool _bold;
    public bool bold { get => _bold; set { if (_bold == value) return; _bold = value; LayoutSystem.MarkDirty(); } }
    [Authored] private TextAnchor _alignment = TextAnchor.UpperLeft;
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; LayoutSystem.MarkDirty(); } }
    [Authored] private bool _supportRichText = true;
    public bool supportRichText { get => _supportRichText; set { if (_supportRichText == value) return; _supportRichText = value; LayoutSystem.MarkDirty(); } }
    [Authored] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; LayoutSystem.MarkDirty(); } }
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    [Authored] private float _lineSpacing = 1f;
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; LayoutSystem.MarkDirty(); } }
    /// <summary>Shrinks the size (never grows it past <see cref="resizeTextMaxSize"/>) until the text fits the rectangle.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 60;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0.1f, 0.1f, 0.18f, 1f);
    /// <summary>Drop-shadow offset in canvas units (negative y is down); zero draws none.</summary>
    public Vector2 shadowOffset;
    public Color shadowColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>Icons for &lt;sprite=N&gt;; null uses the host's default (the icon atlas).</summary>
    public TextSpriteAsset? spriteAsset;

    /// <summary>Horizontal scroll of the drawn text in canvas units (an input field keeps its caret in view with it).</summary>
    internal float scrollX;

    private readonly TextLayout _layout = new();
    private TextSettings _lastSettings;
    private IFontMetrics? _lastMetrics;
    private TextSpriteAsset? _lastSprites;
    private bool _built;
    private readonly TextLayout _probe = new();
    private TextSettings _widthKey, _heightKey;
    private float _width, _height;
    private bool _widthKnown, _heightKnown;
    private IFontMetrics? _prefMetrics;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            LayoutSystem.MarkDirty();
        }
    }

    public TextSpriteAsset? EffectiveSpriteAsset => spriteAsset ?? GameHost.CurrentOrNull?.GetSingleton<TextSpriteAsset>();

    /// <summary>The layout for the current rectangle (cached until the text, its settings, the size or the font change).</summary>
    public TextLayout GetLayout() => GetLayout(rectTransform.rect.size);

    public TextLayout GetLayout(Vector2 rectSize)
    {
        var s = new TextSettings(_text, fontSize, bold, supportRichText, alignment, horizontalOverflow, verticalOverflow,
            lineSpacing, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, rectSize);
        var metrics = FontMetrics.For(GameHost.CurrentOrNull);
        var sprites = EffectiveSpriteAsset;
        if (!_built || s != _lastSettings || metrics != _lastMetrics || sprites != _lastSprites)
        {
            _layout.Build(s, metrics, sprites);
            _lastSettings = s; _lastMetrics = metrics; _lastSprites = sprites; _built = true;
        }
        return _layout;
    }

    /// <summary>Width of the text on one line (no wrapping), in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var s = new TextSettings(_text, fontSize, bold, supportRichText, alignment, HorizontalWrapMode.Overflow,
                VerticalWrapMode.Overflow, lineSpacing, false, resizeTextMinSize, resizeTextMaxSize, new Vector2(float.PositiveInfinity, float.PositiveInfinity));
            CheckPreferredMetrics();
            if (_widthKnown && s == _widthKey) return _width;
            _probe.Build(s, FontMetrics.For(GameHost.CurrentOrNull), EffectiveSpriteAsset);
            _widthKey = s; _width = _probe.contentWidth; _widthKnown = true;
            return _width;
        }
    }

    /// <summary>Height of the text wrapped at the current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var s = new TextSettings(_text, fontSize, bold, supportRichText, alignment, horizontalOverflow,
                VerticalWrapMode.Overflow, lineSpacing, false, resizeTextMinSize, resizeTextMaxSize, new Vector2(rectTransform.rect.width, float.PositiveInfinity));
            CheckPreferredMetrics();
            if (_heightKnown && s == _heightKey) return _height;
            _probe.Build(s, FontMetrics.For(GameHost.CurrentOrNull), EffectiveSpriteAsset);
            _heightKey = s; _height = _probe.contentHeight; _heightKnown = true;
            return _height;
        }
    }

    private void CheckPreferredMetrics()
    {
        var m = FontMetrics.For(GameHost.CurrentOrNull);
        if (m == _prefMetrics) return;
        _prefMetrics = m;
        _widthKnown = _heightKnown = false;
    }

    /// <summary>Text draws glyphs, not a mesh: the renderer reads <see cref="GetLayout()"/>.</summary>
    public override void PopulateMesh(VertexHelper vh, Rect rect) => vh.Clear();

    protected internal override void OnCopiedFrom(Component original, ObjectCopier copier)
    {
        base.OnCopiedFrom(original, copier);
        _built = _widthKnown = _heightKnown = false;
        scrollX = 0f;
    }
}
