using System.Numerics;

namespace Engine;

public enum TextAlignment { Left, Center, Right }
public enum TextVerticalAlignment { Top, Middle, Bottom }

/// <summary>One piece of laid-out text: a stretch of one line in one colour.</summary>
public readonly record struct TextRun(string Text, Color? Color, int Line, float X, float Width);

/// <summary>
/// A line or block of text; supports &lt;color=#RRGGBB&gt;...&lt;/color&gt;. Lines wrap at spaces to the
/// rectangle's width (unless <see cref="WordWrap"/> is off) and are measured with <see cref="TextMeasurer.Current"/>.
/// The layout is cached and made again only when the text, size, width or measurer changes.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    float fontSize = 36f;
    bool wordWrap = true, richText = true, bestFit;
    float minFontSize = 10f, lineSpacing = 1f;

    // cache
    bool parseDirty = true;
    readonly List<int> lineEnds = new();
    string plain = "";
    readonly List<RichRun> rich = new();
    readonly List<TextRun> runs = new();
    // the pieces cut from the current plain text: a layout made again for a new width or a best-fit
    // step cuts the same pieces, and the host lays out every frame while a rectangle animates
    readonly List<(int Start, string Piece)> pieces = new();
    readonly List<float> lineWidths = new();
    readonly List<int> lineStarts = new();
    int layoutVersion = -1;
    float layoutWidth = float.NaN, layoutHeight = float.NaN;
    bool dirty = true;
    float effectiveSize;

    public string Value { get => value; set { value ??= ""; if (this.value == value) return; this.value = value; dirty = parseDirty = true; } }
    public float FontSize { get => fontSize; set { if (fontSize == value) return; fontSize = value; dirty = true; } }
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Middle;
    public bool WordWrap { get => wordWrap; set { if (wordWrap == value) return; wordWrap = value; dirty = true; } }
    /// <summary>Whether markup tags are read (off: shown as written).</summary>
    public bool RichTextEnabled { get => richText; set { if (richText == value) return; richText = value; dirty = parseDirty = true; } }
    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool BestFit { get => bestFit; set { if (bestFit == value) return; bestFit = value; dirty = true; } }
    public float MinFontSize { get => minFontSize; set { minFontSize = value; dirty = true; } }
    /// <summary>Line height multiplier.</summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; dirty = true; } }

    /// <summary>The text without markup.</summary>
    public string PlainText { get { Parse(); return plain; } }

    /// <summary>Width the text wants on one line per paragraph, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            Parse();
            var m = TextMeasurer.Current;
            float best = 0f;
            int start = 0;
            for (int i = 0; i <= plain.Length; i++)
            {
                if (i < plain.Length && plain[i] != '\n') continue;
                best = MathF.Max(best, m.MeasureWidth(plain.AsSpan(start, i - start), fontSize));
                start = i + 1;
            }
            return best;
        }
    }

    /// <summary>Height of the text laid out in the current width.</summary>
    public float PreferredHeight { get { EnsureLayout(); return LineCount * LineHeight; } }

    /// <summary>Size of the laid-out text block.</summary>
    public Vector2 MeasuredSize
    {
        get
        {
            EnsureLayout();
            float w = 0f;
            for (int i = 0; i < lineWidths.Count; i++) w = MathF.Max(w, lineWidths[i]);
            return new Vector2(w, LineCount * LineHeight);
        }
    }

    // ---- layout read by the host ----

    /// <summary>Font size after best fit.</summary>
    public float EffectiveFontSize { get { EnsureLayout(); return effectiveSize; } }
    public float LineHeight => TextMeasurer.Current.LineHeight(effectiveSize > 0 ? effectiveSize : fontSize) * lineSpacing;
    public int LineCount { get { EnsureLayout(); return lineWidths.Count; } }
    public IReadOnlyList<TextRun> Runs { get { EnsureLayout(); return runs; } }
    public float LineWidth(int line) { EnsureLayout(); return lineWidths[line]; }

    /// <summary>Top-left of a line in the element's local space (y up), for the current rectangle and alignment.</summary>
    public Vector2 LineOrigin(int line)
    {
        EnsureLayout();
        var r = RectTransform.CachedRect;
        float lh = LineHeight;
        float block = lineWidths.Count * lh;
        float top = VerticalAlignment switch
        {
            TextVerticalAlignment.Top => r.YMax,
            TextVerticalAlignment.Bottom => r.Y + block,
            _ => r.Y + r.Height * 0.5f + block * 0.5f,
        };
        float w = lineWidths[line];
        float x = Alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.XMax - w,
            _ => r.X + (r.Width - w) * 0.5f,
        };
        return new Vector2(x, top - line * lh);
    }

    void Parse()
    {
        if (!parseDirty) return;
        parseDirty = false;
        pieces.Clear();
        if (richText) plain = RichText.Parse(value, rich);
        else
        {
            plain = value;
            rich.Clear();
            rich.Add(new RichRun(0, value.Length, null));
        }
    }

    /// <summary>Makes the line layout again when anything it depends on changed.</summary>
    public void EnsureLayout()
    {
        var rect = typeInfo != null ? RectTransform.Rect : new Rect(0, 0, 0, 0);
        float width = wordWrap ? rect.Width : float.PositiveInfinity;
        float height = rect.Height;
        if (!dirty && layoutVersion == TextMeasurer.Version && width.Equals(layoutWidth) && (!bestFit || height.Equals(layoutHeight))) return;
        Parse();
        dirty = false;
        layoutVersion = TextMeasurer.Version;
        layoutWidth = width;
        layoutHeight = height;

        float size = fontSize;
        LayoutAt(size, width);
        if (bestFit)
        {
            for (int guard = 0; guard < 12 && size > minFontSize && !Fits(rect, size); guard++)
            {
                size = MathF.Max(minFontSize, size * 0.9f);
                LayoutAt(size, width);
            }
            if (!wordWrap && size > minFontSize)
            {
                // one line: shrink in proportion for an exact fit
                float widest = 0f;
                for (int i = 0; i < lineWidths.Count; i++) widest = MathF.Max(widest, lineWidths[i]);
                if (widest > rect.Width && widest > 0f)
                {
                    size = MathF.Max(minFontSize, size * rect.Width / widest);
                    LayoutAt(size, width);
                }
            }
        }
        effectiveSize = size;
    }

    bool Fits(Rect rect, float size)
    {
        float widest = 0f;
        for (int i = 0; i < lineWidths.Count; i++) widest = MathF.Max(widest, lineWidths[i]);
        float h = lineWidths.Count * TextMeasurer.Current.LineHeight(size) * lineSpacing;
        return widest <= rect.Width + 0.01f && h <= rect.Height + 0.01f;
    }

    string Piece(int start, int length)
    {
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].Start == start && pieces[i].Piece.Length == length) return pieces[i].Piece;
        var piece = plain.Substring(start, length);
        // a text that wraps differently at every width would otherwise keep every cut it ever made
        if (pieces.Count >= 64) pieces.Clear();
        pieces.Add((start, piece));
        return piece;
    }

    void LayoutAt(float size, float width)
    {
        effectiveSize = size;
        var m = TextMeasurer.Current;
        lineStarts.Clear();
        lineWidths.Clear();
        runs.Clear();
        // break into lines: at newlines, and at the last space that still fits
        int lineStart = 0;
        int n = plain.Length;
        lineEnds.Clear();
        while (lineStart <= n)
        {
            int nl = plain.IndexOf('\n', lineStart);
            int paraEnd = nl < 0 ? n : nl;
            int s = lineStart;
            while (true)
            {
                int end = paraEnd;
                if (!float.IsInfinity(width) && m.MeasureWidth(plain.AsSpan(s, end - s), size) > width)
                {
                    int fit = -1;
                    for (int k = s + 1; k < paraEnd; k++)
                    {
                        if (plain[k] != ' ') continue;
                        if (m.MeasureWidth(plain.AsSpan(s, k - s), size) <= width) fit = k; else break;
                    }
                    if (fit > s) end = fit;
                }
                lineStarts.Add(s);
                lineEnds.Add(end);
                if (end >= paraEnd) break;
                s = end + 1; // drop the space at the break
            }
            if (nl < 0) break;
            lineStart = nl + 1;
        }
        // cut the colour runs at the line edges
        for (int line = 0; line < lineStarts.Count; line++)
        {
            int a = lineStarts[line], b = lineEnds[line];
            float x = 0f;
            for (int r = 0; r < rich.Count; r++)
            {
                var run = rich[r];
                int s0 = Math.Max(a, run.Start), s1 = Math.Min(b, run.Start + run.Length);
                if (s1 <= s0) continue;
                string piece = Piece(s0, s1 - s0);
                float w = m.MeasureWidth(piece, size);
                runs.Add(new TextRun(piece, run.Color, line, x, w));
                x += w;
            }
            lineWidths.Add(x);
        }
    }
}
