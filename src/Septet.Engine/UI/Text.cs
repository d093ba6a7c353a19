using System.Numerics;
using System.Text;
using Septet.Engine.Rendering;

namespace Septet.Engine.UI;

/// <summary>
/// A text label. The string is <see cref="Value"/> (a member cannot share its type's name). Sizes are reference pixels;
/// lines wrap at spaces to fit the rectangle's width (and at '\n'); with <see cref="AutoShrink"/> the size steps down to
/// <see cref="MinFontSize"/> until the text fits the rectangle. The wrapped lines are kept until something they depend on changes.
/// </summary>
public class Text : Graphic
{
    public static readonly RgbaColor DefaultColor = RgbaColor.FromHex("#2B2D42");

    [NonSerialized]
    private readonly List<string> _lines = [];
    private string _value = string.Empty;
    [NonSerialized]
    private string? _laidValue;
    private float _laidWidth = -1f;
    private float _laidSize = -1f;
    private float _laidMin = -1f;
    private bool _laidWrap;
    private bool _laidShrink;
    private FontHandle _laidFont;
    [NonSerialized]
    private IRenderBackend? _laidBackend;
    private float _fitSize;
    private float _lineHeight;

    public Text()
    {
        Color = DefaultColor;
        RaycastTarget = false;
    }

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    public float FontSize { get; set; } = 40f;

    public bool Bold { get; set; }

    public UiAlignment Alignment { get; set; } = UiAlignment.MiddleCenter;

    public bool WordWrap { get; set; } = true;

    public bool AutoShrink { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The lines of the last layout (after a draw or <see cref="Layout"/>).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The size in reference pixels the last layout settled on (below FontSize after shrinking).</summary>
    public float LaidOutFontSize => _fitSize;

    /// <summary>Wraps (and shrinks) the text for a backend's measurements, in reference pixels.</summary>
    public void Layout(IRenderBackend backend, FontHandle font)
    {
        var width = RectTransform.Rect.Width;
        if (_laidValue == _value && _laidWidth == width && _laidSize == FontSize && _laidWrap == WordWrap && _laidShrink == AutoShrink
            && _laidMin == MinFontSize && _laidFont == font && _laidBackend == backend)
        {
            return;
        }

        _laidValue = _value;
        _laidWidth = width;
        _laidSize = FontSize;
        _laidWrap = WordWrap;
        _laidShrink = AutoShrink;
        _laidMin = MinFontSize;
        _laidFont = font;
        _laidBackend = backend;

        var height = RectTransform.Rect.Height;
        var size = FontSize;
        while (true)
        {
            Wrap(backend, font, size, width);
            _lineHeight = backend.MeasureText(font, "Ag", size).Y * LineSpacing;
            if (!AutoShrink || size <= MinFontSize || Fits(backend, font, size, width, height))
            {
                break;
            }

            size = MathF.Max(MinFontSize, size - 1f);
        }

        _fitSize = size;
    }

    private bool Fits(IRenderBackend backend, FontHandle font, float size, float width, float height)
    {
        if (_lines.Count * _lineHeight > height + 0.5f)
        {
            return false;
        }

        foreach (var line in _lines)
        {
            if (backend.MeasureText(font, line, size).X > width + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    private void Wrap(IRenderBackend backend, FontHandle font, float size, float width)
    {
        _lines.Clear();
        var paragraphs = _value.Split('\n');
        var builder = new StringBuilder();
        foreach (var paragraph in paragraphs)
        {
            if (!WordWrap)
            {
                _lines.Add(paragraph);
                continue;
            }

            builder.Clear();
            foreach (var word in paragraph.Split(' '))
            {
                if (builder.Length == 0)
                {
                    builder.Append(word);
                    continue;
                }

                var candidate = builder + " " + word;
                if (backend.MeasureText(font, candidate, size).X <= width)
                {
                    builder.Append(' ').Append(word);
                }
                else
                {
                    _lines.Add(builder.ToString());
                    builder.Clear().Append(word);
                }
            }

            _lines.Add(builder.ToString());
        }
    }

    protected override void OnDraw(UiDrawContext context, in Matrix4x4 localToScreen, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f || _value.Length == 0)
        {
            return;
        }

        var backend = context.Backend;
        // Text is laid out in reference pixels and drawn upright at the rectangle's scaled place.
        var r = RectTransform.Rect;
        var scaleX = new Vector2(localToScreen.M11, localToScreen.M12).Length();
        var scaleY = new Vector2(localToScreen.M21, localToScreen.M22).Length();
        var font = context.FontFor(Bold, FontSize * scaleY);
        Layout(backend, font);
        var topLeft = Project(localToScreen, r.X, r.Y + r.Height);
        var screenSize = _fitSize * scaleY;
        var lineAdvance = _lineHeight * scaleY;
        var blockHeight = _lines.Count * lineAdvance;
        var y = topLeft.Y + (((r.Height * scaleY) - blockHeight) * Alignment.Vertical());
        var h = Alignment.Horizontal();
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var lineWidth = backend.MeasureText(font, line, screenSize).X;
            var x = topLeft.X + (((r.Width * scaleX) - lineWidth) * h);
            backend.DrawText(font, line, new Vector2(x, y), screenSize, color);
            y += lineAdvance;
        }
    }
}
