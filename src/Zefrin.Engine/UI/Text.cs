using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.UI;

/// <summary>
/// A text label laid out in its rectangle (see <see cref="TextLayout"/>): font by resource name, size,
/// colour, alignment, wrapping, line spacing, optional best fit, colour markup, an outline and a drop shadow.
///
/// The label lays itself out only when something it depends on changed. It draws one command per run of
/// one colour on one line, already placed: the run's quad has the run's width and the line height, pivot at
/// its lower-left corner, and the backend sets the run's glyphs in that line box at <see cref="DrawCommand.FontSize"/>.
/// A coloured stretch keeps its own colour but takes the label's alpha, so fading a label fades all of it.
/// </summary>
public class Text : Graphic
{
    private readonly TextLayout layout = new();
    private readonly List<ColorSpan> spans = new();
    private string source = "";
    private string plain = "";
    private bool parsed;
    // What the cached layout was built from.
    private string? builtFrom;
    private Vector2 builtRect;
    private float builtSize, builtSpacing, builtMin, builtMax;
    private string? builtFont;
    private TextAnchor builtAlign;
    private bool builtWrap, builtBestFit, builtRich;
    private IFontMetrics? builtMetrics;
    // The preferred-size probe and what it was measured from.
    private readonly TextLayout probe = new();
    private Vector2 preferred;
    private string? prefFrom;
    private float prefSize, prefSpacing, prefWidth;
    private string? prefFont;
    private bool prefWrap;
    private IFontMetrics? prefMetrics;

    // Text set as characters (SetValue) and not read since: the string is made when something reads it.
    private char[] pendingChars = Array.Empty<char>();
    private int pendingLength = -1;

    /// <summary>The text as written, markup included.</summary>
    public string Value
    {
        get => Source;
        set
        {
            value ??= "";
            if (pendingLength < 0 && source == value) return;
            pendingLength = -1;
            source = value;
            parsed = false;
            PreferredInputChanged();
        }
    }

    /// <summary>
    /// Sets the text from characters (a number written into a buffer): nothing happens when they read as the text
    /// already does, and the string itself is made only when something reads the text (its layout, a draw,
    /// <see cref="Value"/>), so a label that changes every frame but is not drawn (a headless run) makes none.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (pendingLength >= 0 ? chars.SequenceEqual(pendingChars.AsSpan(0, pendingLength)) : chars.SequenceEqual(source)) return;
        if (pendingChars.Length < chars.Length) pendingChars = new char[Math.Max(chars.Length, 32)];
        chars.CopyTo(pendingChars);
        pendingLength = chars.Length;
        parsed = false;
        PreferredInputChanged();
    }

    /// <summary>Makes room for <paramref name="count"/> characters given to <see cref="SetValue(ReadOnlySpan{char})"/>, so the first of them allocates nothing either.</summary>
    public void ReserveCharacters(int count)
    {
        if (pendingChars.Length < count) Array.Resize(ref pendingChars, count);
    }

    private string Source
    {
        get
        {
            if (pendingLength >= 0)
            {
                source = new string(pendingChars, 0, pendingLength);
                pendingLength = -1;
            }
            return source;
        }
    }

    /// <summary>Font resource name, e.g. "Fonts/HTT-Kintoki-U"; null uses the backend's default font.</summary>
    public string? Font { get; set => SetPreferredInput(ref field, value); }
    public float FontSize { get; set => SetPreferredInput(ref field, value); } = 28f;
    public TextAnchor Alignment { get; set => SetPreferredInput(ref field, value); } = TextAnchor.UpperLeft;
    /// <summary>Break lines to the rectangle's width; off, only line feeds break.</summary>
    public bool Wrap { get; set => SetPreferredInput(ref field, value); } = true;
    public float LineSpacing { get; set => SetPreferredInput(ref field, value); } = 1f;
    /// <summary>Read colour markup; off, tags are shown as written.</summary>
    public bool RichText { get; set => SetPreferredInput(ref field, value); } = true;

    /// <summary>Pick the largest whole font size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits the rectangle.</summary>
    public bool BestFit { get; set => SetPreferredInput(ref field, value); }
    public float MinSize { get; set => SetPreferredInput(ref field, value); } = 10f;
    public float MaxSize { get; set => SetPreferredInput(ref field, value); } = 40f;

    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set => SetPreferredInput(ref field, value); }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Drop-shadow offset in canvas units; zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>The visible text (markup removed).</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return plain;
        }
    }

    /// <summary>The colour stretches of the visible text.</summary>
    public IReadOnlyList<ColorSpan> Spans
    {
        get
        {
            EnsureParsed();
            return spans;
        }
    }

    /// <summary>The current layout (built on demand).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>The font size used after best fit.</summary>
    public float ResolvedFontSize => Layout.FontSize;

    /// <summary>Width of the text on one line per line feed, and height of the text wrapped to the current width.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            EnsureParsed();
            var metrics = Metrics;
            float width = RectTransform.Size.X;
            if (ReferenceEquals(prefFrom, plain) && prefSize == FontSize && prefFont == Font && prefWrap == Wrap
                && prefSpacing == LineSpacing && prefWidth == width && ReferenceEquals(prefMetrics, metrics))
                return preferred;
            probe.Measure(plain, metrics, Font, FontSize, float.PositiveInfinity, false, LineSpacing);
            float w = probe.BlockSize.X;
            probe.Measure(plain, metrics, Font, FontSize, width, Wrap, LineSpacing);
            preferred = new Vector2(w, probe.BlockSize.Y);
            (prefFrom, prefSize, prefFont, prefWrap, prefSpacing, prefWidth, prefMetrics) = (plain, FontSize, Font, Wrap, LineSpacing, width, metrics);
            return preferred;
        }
    }

    public float PreferredWidth => PreferredSize.X;
    public float PreferredHeight => PreferredSize.Y;

    private IFontMetrics Metrics => Host?.FontMetrics ?? DefaultMetrics;
    private static readonly IFontMetrics DefaultMetrics = new ApproximateFontMetrics();

    private void EnsureParsed()
    {
        if (parsed && builtRich == RichText) return;
        var source = Source;
        if (RichText) plain = UI.RichText.Parse(source, spans);
        else
        {
            plain = source;
            spans.Clear();
            if (source.Length > 0) spans.Add(new ColorSpan(0, source.Length, null));
        }
        parsed = true;
        builtRich = RichText;
        builtFrom = null;
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var rect = RectTransform.Size;
        var metrics = Metrics;
        if (ReferenceEquals(builtFrom, plain) && builtRect == rect && builtSize == FontSize && builtSpacing == LineSpacing
            && builtFont == Font && builtAlign == Alignment && builtWrap == Wrap && builtBestFit == BestFit
            && builtMin == MinSize && builtMax == MaxSize && ReferenceEquals(builtMetrics, metrics))
            return;
        float size = FontSize;
        if (BestFit) size = FitSize(metrics, rect);
        layout.Build(plain, spans, metrics, Font, size, rect, Alignment, Wrap, LineSpacing);
        builtFrom = plain;
        builtRect = rect;
        builtSize = FontSize;
        builtSpacing = LineSpacing;
        builtFont = Font;
        builtAlign = Alignment;
        builtWrap = Wrap;
        builtBestFit = BestFit;
        builtMin = MinSize;
        builtMax = MaxSize;
        builtMetrics = metrics;
    }

    // The largest whole size in [min, max] whose layout fits the rectangle (the minimum when none does).
    private float FitSize(IFontMetrics metrics, Vector2 rect)
    {
        int lo = (int)MathF.Ceiling(MathF.Max(1, MathF.Min(MinSize, MaxSize)));
        int hi = (int)MathF.Floor(MathF.Max(MinSize, MaxSize));
        if (hi < lo) return lo;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            layout.Measure(plain, metrics, Font, mid, rect.X, Wrap, LineSpacing);
            var b = layout.BlockSize;
            if (b.X <= rect.X + 1e-3f && b.Y <= rect.Y + 1e-3f)
            {
                best = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return best;
    }

    protected override void Emit(DrawPass pass, Color color, float groupAlpha, Vector4 clip)
    {
        if (color.a <= 0f) return;
        EnsureLayout();
        if (layout.Runs.Count == 0) return;
        var world = WorldMatrix2D();
        var (min, _) = RectTransform.LocalRect;
        var tint = TintColor;
        if (ShadowOffset != Vector2.Zero && ShadowColor.a > 0)
        {
            var shadow = ShadowColor;
            shadow.a *= color.a;
            foreach (var run in layout.Runs)
            {
                float runAlpha = run.Color is { } rc ? rc.a : 1f;
                var c = shadow;
                c.a *= runAlpha;
                if (c.a > 0) Add(pass, run, Matrix3x2.CreateTranslation(min + run.Position + ShadowOffset) * world, c, clip, outline: false);
            }
        }
        foreach (var run in layout.Runs)
        {
            Color c;
            if (run.Color is { } rc)
            {
                c = rc * tint;
                c.a *= Color.a * groupAlpha;
            }
            else c = color;
            if (c.a <= 0) continue;
            Add(pass, run, Matrix3x2.CreateTranslation(min + run.Position) * world, c, clip, outline: true);
        }
    }

    private void Add(DrawPass pass, in TextLayout.Run run, Matrix3x2 m, Color c, Vector4 clip, bool outline)
    {
        var oc = OutlineColor;
        oc.a *= c.a;
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Transform = m,
            Text = run.Text,
            Font = Font,
            FontSize = layout.FontSize,
            Size = new Vector2(run.Width, layout.LineHeight),
            Pivot = Vector2.Zero,
            Color = c,
            Power = 0.5f,
            Alignment = TextAnchor.LowerLeft,
            LineSpacing = 1f,
            OutlineColor = oc,
            OutlineWidth = outline ? OutlineWidth : 0f,
            FillAmount = 1f,
            Clip = clip,
        });
    }
}
