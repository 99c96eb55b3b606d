using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class UiTextTests : IDisposable
{
    public UiTextTests()
    {
        Runtime.ResetAll();
        TextMeasurer.Current = new FixedWidth();
    }

    public void Dispose()
    {
        TextMeasurer.Current = new EstimateTextMeasurer();
        Runtime.ResetAll();
    }

    /// <summary>Every character 0.5 em wide, lines 1 em apart: easy numbers.</summary>
    sealed class FixedWidth : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize;
    }

    /// <summary>
    /// An inner closing tag returns to the outer colour, so c in "abcd" is green again. With the
    /// bad value #12 the opening tag stays visible while its closing tag still vanishes, and the
    /// leftover text joins its neighbours in one uncoloured run.
    /// </summary>
    [Theory]
    // source -> plain text | runs as "text:colour" (colour "-" = the text's own)
    [InlineData("plain", "plain", "plain:-")]
    [InlineData("Get <color=#FF0000>$500</color> Dollars", "Get $500 Dollars", "Get :-|$500:#FF0000| Dollars:-")]
    [InlineData("<color=#00FF00>a<color=#0000FF>b</color>c</color>d", "abcd", "a:#00FF00|b:#0000FF|c:#00FF00|d:-")]
    [InlineData("<color=\"#112233\">q</color>", "q", "q:#112233")]
    [InlineData("<color=red>r</color><b>bold</b>", "rbold", "r:#FF0000|bold:-")]
    [InlineData("open <color=#FFFFFF>to the end", "open to the end", "open :-|to the end:#FFFFFF")]
    [InlineData("a < b and <color=#12>x</color> <c>", "a < b and <color=#12>x <c>", "a < b and <color=#12>x <c>:-")]
    [InlineData("stray</color> tag", "stray tag", "stray tag:-")]
    [InlineData("", "", "")]
    public void Rich_text_tags_colour_runs_and_bad_tags_stay_visible(string source, string plain, string runs)
    {
        var list = new List<RichRun>();
        var text = RichText.Parse(source, list);
        Assert.Equal(plain, text);
        // Start and Length index the parsed text, not the source, so the substring is cut from the
        // returned string.
        var shown = string.Join("|", list.Select(r => text.Substring(r.Start, r.Length) + ":" + (r.Color is Color c ? c.ToHtml() : "-")));
        Assert.Equal(runs, shown);
    }

    [Fact]
    public void Text_wraps_at_spaces_keeps_colours_per_line_and_aligns()
    {
        var canvas = UiBuilder.ScreenCanvas("hud", reference: new Vector2(Screen.Width, Screen.Height));
        var text = UiBuilder.Text("t", canvas.Transform, "Watch Video and Get <color=#FF0000>$500 now</color>", 10, Color.White,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 60));
        // 20 characters fit a line of 100 at 5 per character; the space at the break is dropped
        Assert.Equal(2, text.LineCount);
        Assert.Equal(new[] { "Watch Video and Get@0:-", "$500 now@1:#FF0000" },
            text.Runs.Select(r => r.Text + "@" + r.Line + ":" + (r.Color is Color c ? c.ToHtml() : "-")).ToArray());
        Assert.Equal(new Vector2(95, 20), text.MeasuredSize);

        // centred lines; the block is centred vertically
        Assert.Equal(new Vector2(-50 + (100 - 40) / 2f, 0), text.LineOrigin(1));
        text.Alignment = TextAlignment.Right;
        text.VerticalAlignment = TextVerticalAlignment.Top;
        Assert.Equal(new Vector2(50 - 40, 30 - 10), text.LineOrigin(1));
        Assert.Equal(new Vector2(50 - 95, 30), text.LineOrigin(0));

        // no wrapping: one line, preferred width of the plain text
        text.WordWrap = false;
        Assert.Equal(1, text.LineCount);
        // 28 characters times 5 give 140, more than the rectangle's 100; the colour tags add
        // nothing.
        Assert.Equal("Watch Video and Get $500 now".Length * 5f, text.PreferredWidth);

        // best fit shrinks a long single line into its rectangle
        text.BestFit = true;
        // At font size s the line is 14 s wide, so roughly 7.1 fits into 100. The minimum of 2
        // lies well below that and does not decide the result.
        text.MinFontSize = 2;
        Assert.True(text.MeasuredSize.X <= 100.01f);
        Assert.True(text.EffectiveFontSize < 10f);
    }

    [Fact]
    public void A_text_whose_rectangle_keeps_changing_lays_out_the_same_pieces_without_allocating()
    {
        var canvas = UiBuilder.ScreenCanvas("hud", reference: new Vector2(Screen.Width, Screen.Height));
        var text = UiBuilder.Text("t", canvas.Transform, "Watch Video and Get <color=#FF0000>$500 now</color>", 10, Color.White,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 60));
        string Shown() => string.Join("|", text.Runs.Select(r => r.Text + "@" + r.Line));
        var widths = new[] { 100f, 101f, 140f, 99.5f, 100f };
        var first = new string[widths.Length];
        // Visiting each width once before measuring keeps first-time work out of the allocation
        // count, and records the expected pieces.
        for (int i = 0; i < widths.Length; i++) { text.RectTransform.SizeDelta = new Vector2(widths[i], 60); first[i] = Shown(); }
        Assert.Equal("Watch Video and Get@0|$500 now@1", first[0]);
        // 28 characters fit at 140: one line, cut before the colour
        Assert.Equal("Watch Video and Get @0|$500 now@0", first[2]);
        Assert.Equal(first[0], first[4]);

        // an animated rectangle: every frame a width seen before, laid out again
        long before = GC.GetAllocatedBytesForCurrentThread();
        int runs = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            text.RectTransform.SizeDelta = new Vector2(widths[frame % widths.Length], 60);
            // Only the count is read, because Shown would itself allocate through its query and
            // strings.
            runs += text.Runs.Count;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(runs > 0);
        // Zero allocation would be worthless if reused pieces were mixed up, so each width must
        // still give its first result.
        for (int i = 0; i < widths.Length; i++) { text.RectTransform.SizeDelta = new Vector2(widths[i], 60); Assert.Equal(first[i], Shown()); }

        // new text: new pieces
        text.Value = "Get <color=#00FF00>$9</color>";
        Assert.Equal("Get @0|$9@0", Shown());
    }
}
