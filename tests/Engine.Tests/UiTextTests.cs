/*
 * Checks the text side of the UI: TextBlock parsing, line breaking, fitting, alignment and
 * right-to-left ordering, and the UiLabel built on it. A TextBlock is used in steps: SetText turns
 * the string into codepoints and colour runs, Layout breaks them into lines, and then lines,
 * offsets and visual order can be read. Approximate font metrics keep widths predictable, so
 * expected values can be worked out by hand. The label tests go through LayoutText, which returns
 * the block for the label's current text or number.
 */
using System.Text;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class UiTextTests
{
    static string Runs(TextBlock b)
    {
        var sb = new StringBuilder();
        // Start and length count shown characters after the tags are removed. In
        // "a<color=green>b</color>c" the b is character 1, so its run is 1:1.
        foreach (var r in b.Runs) sb.Append($"{r.Start}:{r.Length}:{r.Color.ToRgba32():X8};");
        return sb.ToString();
    }

    // colours as ToRgba32 prints them: AABBGGRR
    [Theory]
    [InlineData("plain", "plain", "")]
    [InlineData("a<color=green>b</color>c", "abc", "1:1:FF008000;")]
    [InlineData("<color=#FF0000>x<color=lime>y</color>z</color>", "xyz", "0:1:FF0000FF;1:1:FF00FF00;2:1:FF0000FF;")]
    [InlineData("<color=orange>open", "open", "0:4:FF00A5FF;")]                  // unclosed: to the end
    [InlineData("a</color>b", "ab", "")]                                          // stray close: dropped
    [InlineData("<b>bold</b>", "<b>bold</b>", "")]                                // unknown tags: text
    [InlineData("<color=nope>x</color>", "<color=nope>x", "")]                    // unknown colour: text
    [InlineData("<color=#12345>x", "<color=#12345>x", "")]                        // bad hex: text
    [InlineData("1 < 2 > 0", "1 < 2 > 0", "")]
    [InlineData("<COLOR='Lime'>x</COLOR>", "x", "0:1:FF00FF00;")]
    [InlineData("<color=#00FF0080>x", "x", "0:1:8000FF00;")]
    [InlineData("<color=red></color>", "", "")]
    [InlineData("<color=red>a<color=blue>b", "ab", "0:1:FF0000FF;1:1:FFFF0000;")]
    public void ColourTagsBecomeRuns(string text, string shown, string runs)
    {
        var b = new TextBlock();
        // Colours nest: closing the inner tag returns to the outer colour, which starts a new run
        // for z in the third case. Text without a colour, and a tag pair with nothing inside, give
        // no run.
        b.SetText(text, true);
        Assert.Equal(shown, b.DisplayText());
        Assert.Equal(runs, Runs(b));
    }

    [Fact]
    public void RichTextOffShowsTagsAndReparsesOnlyOnChange()
    {
        var b = new TextBlock();
        // SetText reports whether anything changed, comparing the text by content together with
        // the rich text flag. Flipping the flag alone therefore counts as a change and parses
        // again.
        Assert.True(b.SetText("<color=red>x</color>", false));
        Assert.Equal("<color=red>x</color>", b.DisplayText());
        Assert.False(b.SetText("<color=red>x</color>", false));          // same text, even another string instance
        Assert.False(b.SetText(new string("<color=red>x</color>".ToCharArray()), false));
        Assert.True(b.SetText("<color=red>x</color>", true));
        Assert.Equal("x", b.DisplayText());
    }

    [Fact]
    public void SurrogatePairsAreOneCharacter()
    {
        var b = new TextBlock();
        b.SetText("a\U0001F600b", true);
        // The string holds four UTF-16 units, but lengths and indices count codepoints, so the
        // emoji takes one place.
        Assert.Equal(3, b.Length);
        Assert.Equal(0x1F600, b.Codepoints[1]);
    }

    // approximate metrics: letters 0.55, blank 0.3 of the size; at size 10 "aaaa" is 22 wide
    [Theory]
    [InlineData("aaaa bbbb", 60f, true, new[] { "aaaa bbbb" })]
    [InlineData("aaaa bbbb", 30f, true, new[] { "aaaa", "bbbb" })]
    [InlineData("aaaa bbbb", 30f, false, new[] { "aaaa bbbb" })]
    [InlineData("aaaaaaaa", 30f, true, new[] { "aaaaa", "aaa" })]                  // a word longer than the line is split
    [InlineData("a\nb  \n\nc", 100f, true, new[] { "a", "b", "", "c" })]
    [InlineData("日本語の文", 25f, true, new[] { "日本", "語の", "文" })]              // CJK breaks anywhere
    public void LinesBreakAtBlanks(string text, float width, bool wrap, string[] expected)
    {
        var b = new TextBlock();
        b.SetText(text, true);
        // At size 10 a letter is 5.5 wide and a blank 3, so "aaaa bbbb" needs 47: it fits 60 but
        // breaks at 30. A long word is cut after five letters, as 27.5 fits and 33 does not. With
        // wrapping off, the width is ignored.
        b.Layout(ApproximateFontMetrics.Instance, 10f, width, 100f, wrap);
        var shown = b.DisplayText();
        var lines = new List<string>();
        foreach (var l in b.Lines)
        {
            var sb = new StringBuilder();
            // End is exclusive and leaves out blanks before a break, which is why "b  " comes back
            // as "b".
            for (int i = l.Start; i < l.End; i++) sb.Append(char.ConvertFromUtf32(b.Codepoints[i]));
            lines.Add(sb.ToString());
        }
        Assert.Equal(expected, lines.ToArray());
        // The first line adds the font size and later lines add 1.2 times it, so four lines at
        // size 10 are 10 + 3 * 12 = 46 high.
        Assert.Equal(10f + (expected.Length - 1) * 12f, b.Height, 3);
        Assert.NotNull(shown);
    }

    [Fact]
    public void TrailingBlanksDoNotCountInTheLineWidth()
    {
        var b = new TextBlock();
        b.SetText("aa  ", true);
        b.Layout(ApproximateFontMetrics.Instance, 10f, 100f, 100f, true);
        // Two letters give 11; counting the two blanks would give 17 and shift text that is
        // aligned right or centred.
        Assert.Equal(11f, b.Lines[0].Width, 3);
    }

    [Theory]
    [InlineData("aaaaaaaaaa", 55f, 30f, false, 10f)]     // 10 letters at 20 are 110 wide: shrinks to 10
    [InlineData("aaaaaaaaaa", 200f, 30f, false, 20f)]    // fits already
    [InlineData("aaaa bbbb", 30f, 100f, true, 13f)]      // wraps into two lines at a size where "aaaa" fits 30
    [InlineData("aaaaaaaaaa", 10f, 30f, false, 6f)]      // cannot fit: the minimum
    public void BestFitShrinksToTheLargestFittingSize(string text, float w, float h, bool wrap, float size)
    {
        var b = new TextBlock();
        b.SetText(text, true);
        // The result is a whole size: "aaaa" is 28.6 wide at 13 and 30.8 at 14, so a width of 30
        // gives 13. When even the minimum is too wide, the minimum is kept and the text overflows.
        b.Layout(ApproximateFontMetrics.Instance, 20f, w, h, wrap, bestFit: true, minSize: 6f);
        Assert.Equal(size, b.FontSize);
    }

    [Fact]
    public void LabelAlignmentPlacesLinesInTheBox()
    {
        var b = new TextBlock();
        b.SetText("aa\naaaa", true);
        // The lines are 11 and 22 wide and the block is 10 + 12 = 22 high. Right is 100 - 11 = 89,
        // centre is (100 - 22) / 2 = 39, and bottom is 100 - 22 = 78.
        b.Layout(ApproximateFontMetrics.Instance, 10f, 100f, 100f, false);
        Assert.Equal(0f, b.LineOffset(0, TextAlignH.Left, 100f));
        Assert.Equal(89f, b.LineOffset(0, TextAlignH.Right, 100f), 3);
        Assert.Equal(39f, b.LineOffset(1, TextAlignH.Center, 100f), 3);
        Assert.Equal(0f, b.BlockOffset(TextAlignV.Top, 100f));
        Assert.Equal(39f, b.BlockOffset(TextAlignV.Middle, 100f), 3);
        Assert.Equal(78f, b.BlockOffset(TextAlignV.Bottom, 100f), 3);
    }

    [Fact]
    public void ClonedLabelsKeepTheirOwnLayout()
    {
        var k = new UiKit();
        var label = k.Add<UiLabel>("Label");
        label.Text = "one";
        k.Layout();
        // Laying the label out before cloning matters: it gives the source a finished text block,
        // which the copy must not share.
        Assert.Equal("one", label.LayoutText().DisplayText());
        var copy = k.World.Instantiate(label.Object, k.Canvas.Object).GetComponent<UiLabel>()!;
        copy.Text = "two";
        k.Layout();
        Assert.Equal("two", copy.LayoutText().DisplayText());
        Assert.Equal("one", label.LayoutText().DisplayText());
    }

    [Theory]
    [InlineData(0L, 7, "0000000")]
    [InlineData(1234L, 7, "0001234")]
    [InlineData(9999999L, 7, "9999999")]
    [InlineData(12345678L, 7, "12345678")]       // longer than the padding: all digits
    [InlineData(5L, 1, "5")]
    [InlineData(-42L, 4, "-0042")]
    [InlineData(long.MinValue, 1, "-9223372036854775808")]
    [InlineData(long.MaxValue, 1, "9223372036854775807")]
    public void SetNumberWritesPaddedDigits(long value, int minDigits, string expected)
    {
        var label = new UiLabel { Text = "old" };
        // The minus sign does not count towards the padding, so -42 with four digits gives
        // "-0042". long.MinValue is included because its positive value does not fit in a long.
        label.SetNumber(value, minDigits);
        Assert.Equal(expected, label.LayoutText().DisplayText());
        Assert.Equal(expected, label.Text);
        // Ties the label's own digit writing to the standard "D" format in the invariant culture.
        Assert.Equal(value.ToString("D" + minDigits, System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void TextAndNumbersReplaceEachOther()
    {
        var label = new UiLabel();
        label.SetNumber(12, 3);
        Assert.Equal("012", label.Text);
        label.Text = "x1";
        Assert.Equal("x1", label.LayoutText().DisplayText());
        // The number equals the last one set, so a check against the old number alone would
        // wrongly skip it and leave "x1" on show.
        label.SetNumber(12, 3);                              // the same number again after a text: shown again
        Assert.Equal("012", label.LayoutText().DisplayText());
        Assert.Equal("012", label.Text);
        // Null is accepted and reads back as an empty string.
        label.Text = null!;
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void AClonedNumberLabelKeepsItsOwnDigits()
    {
        var k = new UiKit();
        var label = k.Add<UiLabel>("Label");
        label.SetNumber(1234, 7);
        var copy = k.World.Instantiate(label.Object, k.Canvas.Object).GetComponent<UiLabel>()!;
        // Changing the source after cloning would show up in the copy if both wrote to the same
        // digits.
        label.SetNumber(98, 7);
        Assert.Equal("0001234", copy.LayoutText().DisplayText());
        Assert.Equal("0001234", copy.Text);
        Assert.Equal("0000098", label.Text);
    }

    [Fact]
    public void ANumberChangingEveryStepIsLaidOutWithoutAllocating()
    {
        var k = new UiKit();
        var label = k.Add<UiLabel>("Score", null, 1f, 0f, -16, 14, 200, 48);
        label.AlignH = TextAlignH.Right;
        // Best fit makes the layout try sizes for a changed number, so that search is covered by
        // the allocation check too.
        label.BestFit = true;
        k.Layout();
        label.SetNumber(0, 7);
        label.LayoutText();
        int version = label.LayoutText().Version;
        // a first pass of every length warms the code up (the runtime may recompile a hot loop while it runs)
        for (long v = 1; v <= 20000; v += 7)
        {
            // These values also reach eight digits (20000 * 617 = 12340000), so storage that grows
            // with length has grown before measuring starts.
            label.SetNumber(v * 617, 7);
            label.LayoutText();
        }
        // This counter covers the current thread alone, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps of 7 from 1 land exactly on 20000, which the last assertion relies on for the
        // final number.
        for (long v = 1; v <= 20000; v += 7)
        {
            label.SetNumber(v * 613, 7);                      // up to eight digits
            label.LayoutText();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // A higher version proves that the text really was rebuilt, so the zero allocation is not
        // the result of skipped work.
        Assert.True(label.LayoutText().Version > version);
        Assert.Equal((20000L * 613).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }
}

public class UiArabicTextTests
{
    static string Hex(TextBlock b)
    {
        var parts = new List<string>();
        // Prints codepoints as stored after shaping, in logical order, so joined forms and
        // ligatures appear instead of the letters passed in.
        foreach (var c in b.Codepoints) parts.Add(c.ToString("X4"));
        return string.Join(" ", parts);
    }

    [Theory]
    [InlineData("\u0628", "FE8F")]                              // beh alone: isolated
    [InlineData("\u0628\u0628\u0628", "FE91 FE92 FE90")]        // initial, medial, final
    [InlineData("\u0628\u0627\u0628", "FE91 FE8E FE8F")]        // alef joins only backwards: the next beh is isolated
    [InlineData("\u0644\u0627", "FEFB")]                        // lam-alef ligature
    [InlineData("\u0628\u0644\u0627", "FE91 FEFC")]             // joined lam-alef: final ligature
    [InlineData("\u0628 \u0628", "FE8F 0020 FE8F")]
    public void LettersTakeTheirJoinedForms(string text, string forms)
    {
        var b = new TextBlock();
        // Shaping happens in SetText, before a layout, and can shorten the text: beh, lam, alef
        // become two codepoints because lam and alef merge. A blank ends the joining on both
        // sides.
        b.SetText(text, true);
        Assert.Equal(forms, Hex(b));
    }

    [Fact]
    public void RightToLeftLinesKeepNumbersAndLatinReadingLeftToRight()
    {
        var b = new TextBlock();
        b.SetText("\u0628\u0628 12 ab", true);      // logical: beh beh, blank, 12, blank, ab
        // The width of 1000 and no wrapping keep the text on a single line, so Lines[0] holds all
        // of it.
        b.Layout(ApproximateFontMetrics.Instance, 10f, 1000f, 100f, false);
        Assert.True(b.RightToLeftBase);
        var visual = new List<int>();
        // VisualIndex takes a place counted from the left and returns the logical index drawn
        // there.
        for (int i = b.Lines[0].Start; i < b.Lines[0].End; i++) visual.Add(b.VisualIndex(i));
        // From the left: "ab" (6, 7), blank (5), "12" (3, 4), blank (2), then the two behs
        // reversed (1, 0).
        Assert.Equal(new[] { 6, 7, 5, 3, 4, 2, 1, 0 }, visual.ToArray());
    }

    [Theory]
    [InlineData("(\u0628\u0628)", "()")]                 // right to left: the opening bracket stands on the right, mirrored
    [InlineData("\u0628 [\u0628] \u0628", "[]")]
    [InlineData("go (\u0628\u0628) now", "()")]          // brackets of the left-to-right line keep their shapes
    [InlineData("(ab) \u0628", "()")]
    public void BracketsAreDrawnFacingTheTextTheyEnclose(string text, string drawnLeftToRight)
    {
        var b = new TextBlock();
        b.SetText(text, true);
        b.Layout(ApproximateFontMetrics.Instance, 10f, 1000f, 100f, false);
        var brackets = new System.Text.StringBuilder();
        for (int i = b.Lines[0].Start; i < b.Lines[0].End; i++)
        {
            // GlyphAt takes the logical index and returns the character to draw, mirrored in
            // right-to-left text. In the first case the leftmost place holds the closing bracket,
            // which is drawn as "(".
            int c = b.GlyphAt(b.VisualIndex(i));
            if (c is '(' or ')' or '[' or ']') brackets.Append((char)c);
        }
        Assert.Equal(drawnLeftToRight, brackets.ToString());
    }

    [Fact]
    public void ArabicInsideALeftToRightLineIsReversedInPlace()
    {
        var b = new TextBlock();
        b.SetText("go \u0628\u0628 now", true);     // go, blank, beh beh, blank, now
        b.Layout(ApproximateFontMetrics.Instance, 10f, 1000f, 100f, false);
        // The first letter, g, sets a left-to-right base, so only the two behs at 3 and 4 swap
        // places.
        Assert.False(b.RightToLeftBase);
        var visual = new List<int>();
        for (int i = b.Lines[0].Start; i < b.Lines[0].End; i++) visual.Add(b.VisualIndex(i));
        Assert.Equal(new[] { 0, 1, 2, 4, 3, 5, 6, 7, 8 }, visual.ToArray());
    }

    [Fact]
    public void ColourRunsFollowTheShapedText()
    {
        var b = new TextBlock();
        b.SetText("\u0644\u0627<color=red>\u0628</color>", true);
        Assert.Equal("FEFB FE8F", Hex(b));
        // The ligature turns lam and alef into one character, so the red run must start at 1; a
        // start counted before shaping would be 2 and miss the beh.
        Assert.Equal(new TextColorRun(1, 1, Color4.FromBytes(255, 0, 0)), b.Runs[0]);
    }
}
