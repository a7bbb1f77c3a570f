/*
 * Checks text from font metrics up to the lines on the canvas. The font tests call Font directly,
 * for the shipped font and for the approximate one that replaces a missing or damaged file. The
 * layout tests make a Text with MakeText, step a frame so that it is laid out, then read its
 * resolved size, its layout version or its slice of the canvas's shared TextLines; the line
 * breaking test calls TextLayout.Break without a scene.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.UI;

public class TextTests : UIFixture
{
    [Fact]
    public void GameFontMeasuresLatinAndCyrillicAndGivesMissingGlyphsTheReplacementWidth()
    {
        var font = Font.Default;
        Assert.False(font.IsApproximate);
        Assert.True(font.HasGlyph('A') && font.HasGlyph('Ж') && font.HasGlyph('é'));
        Assert.Contains((int)'Я', font.Codepoints);
        Assert.True(font.Measure("WWW", 40) > font.Measure("iii", 40));
        // Width grows in proportion to size, with no rounding to whole pixels.
        Assert.Equal(2 * font.Measure("Привет", 30), font.Measure("Привет", 60), 3);
        Assert.False(font.HasGlyph('中'));
        Assert.Equal(font.Advance('?', 50), font.Advance('中', 50));
        Assert.Equal(font.Advance('?', 50), font.Measure("😀", 50)); // one character, not two halves
        // Ascent and descent are fractions of their own sum, so a size is the full height from
        // ascender to descender. The widths below use the same divisor: 703 / 1115 x 100 = 63.0493
        // for 'A'.
        Assert.InRange(font.Ascent + font.Descent, 0.999f, 1.001f);
    }

    /// <summary>Advance widths read from the shipped font's tables by hand (hmtx width / (ascender 881 + descender 234) x 100).</summary>
    [Theory]
    [InlineData('A', 63.0493f)]
    [InlineData(' ', 26.2780f)]
    [InlineData('W', 84.1256f)]
    [InlineData('Ж', 92.2870f)]
    [InlineData('я', 52.0179f)]
    [InlineData('é', 55.0673f)]
    public void AdvancesMatchTheFontFile(char c, float advanceAt100)
        => Assert.Equal(advanceAt100, Font.Default.Advance(c, 100f), 3);

    [Fact]
    public void MissingOrDamagedFontLogsOnceAndMeasuresApproximately()
    {
        var errors = new List<string>();
        using (Log.Listen((level, message) => { if (level == LogLevel.Error && message.StartsWith("Font ", StringComparison.Ordinal)) errors.Add(message); }))
        {
            // Ask for a name no other test uses: Get returns the font it already has, and only the
            // first request logs.
            var missing = Font.Get("NoSuchFont");
            Assert.Same(missing, Font.Get("NoSuchFont"));
            Assert.True(missing.IsApproximate);
            // An approximate font makes each character half the size wide: 4 x 12.5 = 50.
            Assert.Equal(50f, missing.Measure("abcd", 25), 3);

            string path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.ttf");
            File.WriteAllBytes(path, [0, 1, 0, 0, 0, 9, 1, 2, 3, 4, 5, 6, 7, 8]);
            try
            {
                // Here the file exists but cannot be read as a font. Load must log and fall back
                // just as for a missing one, not throw.
                Assert.True(Font.Load("Broken", path).IsApproximate);
            }
            finally
            {
                File.Delete(path);
            }
        }
        // One error for the two requests of the missing font, one for the damaged file.
        Assert.Equal(2, errors.Count);
        Assert.Contains("NoSuchFont", errors[0]);
    }

    [Fact]
    public void WrapsAtSpacesToFitTheWidthAndAlignsEachLine()
    {
        var text = MakeText("label", new Vector2(300, 400), "one two three four five six");
        text.Alignment = TextAlignment.UpperRight;
        Step();
        var item = Canvas.DrawItems[0];
        Assert.True(item.LineCount > 1);
        // The canvas keeps the lines of its texts in one list; a draw item holds only where its
        // own start and how many there are.
        var lines = Canvas.TextLines.Slice(item.FirstLine, item.LineCount);
        string joined = "";
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.True(lines[i].Width <= 300 + 0.01f);
            Assert.Equal(item.Rect.XMax, lines[i].X + lines[i].Width, 2);
            Assert.Equal(lines[i].Width, text.Font.Measure(lines[i].Text, text.Size), 2);
            // The space at a break belongs to neither line, so joining the lines with one space
            // must give back the content with nothing lost or doubled.
            joined += (i > 0 ? " " : "") + lines[i].Text;
        }
        Assert.Equal(text.Content, joined);
        Assert.Equal(item.Rect.YMax, lines[0].Top, 2);
    }

    /// <summary>
    /// In the first case the sixth character is a closing mark that may not start a line, so the
    /// character before it moves down too. In the third the mark is the fifth, and 5 x 5 = 25 still
    /// fits exactly.
    /// </summary>
    [Theory]
    [InlineData("あいうえお。", "あいうえ|お。")]
    [InlineData("あいうえおか", "あいうえお|か")]
    [InlineData("あいうえ、お", "あいうえ、|お")]
    [InlineData("あ。いう", "あ。いう")]
    public void ACjkRunBreaksBetweenCharactersButNeverBeforeAClosingMark(string text, string expected)
    {
        // An approximate font (its file is missing): every character is half the size wide, so five fit in 25 at size 10.
        var font = Font.Get("NoSuchFontForLineBreaks");
        var spans = new List<LineSpan>();
        // Break fills the list with start and length positions in the original string.
        TextLayout.Break(text, font, 10f, wrap: true, width: 25f, spans);
        var lines = spans.ConvertAll(l => text.Substring(l.Start, l.Length));
        Assert.Equal(expected, string.Join("|", lines));
        Assert.All(spans, l => Assert.Equal(l.Length * 5f, l.Width, 3));
    }

    [Fact]
    public void AutoSizePicksTheLargestSizeThatFits()
    {
        var text = MakeText("title", new Vector2(400, 100), "a rather long title");
        text.Wrap = false;
        text.AutoSize = true;
        text.MinSize = 10;
        text.MaxSize = 90;
        Step();
        float size = text.ResolvedSize;
        Assert.InRange(size, 10, 89);
        Assert.True(text.Font.Measure(text.Content, size) <= 400);
        // One size larger must overflow, or the search stopped too early.
        Assert.True(text.Font.Measure(text.Content, size + 1) > 400 || size + 1 > 100);

        text.Content = "ok";
        Step();
        // Short content grows back from the earlier, smaller size and stops at MaxSize.
        Assert.Equal(90, text.ResolvedSize);
    }

    [Theory]
    // A long word shrinks onto one line rather than being cut in two.
    [InlineData("Trainieren", 1)]
    // Two words may still share the box on two lines at a larger size.
    [InlineData("Nach Hause", 2)]
    // CJK text has no spaces and breaks between characters.
    [InlineData("训练训练训练训练训练训练", 2)]
    public void AutoSizeShrinksAWordThatWouldBeCutButStillWrapsBetweenWords(string content, int lines)
    {
        var text = MakeText("button", new Vector2(180, 110), content);
        text.AutoSize = true;
        text.MinSize = 10;
        text.MaxSize = 64;
        Step();

        var item = Canvas.DrawItems[0];
        // A word cut in two would allow a larger size but would count as two lines, so the count
        // tells shrinking from cutting.
        Assert.Equal(lines, item.LineCount);
        if (lines == 1) Assert.True(text.Font.Measure(content, text.ResolvedSize) <= 180);
    }

    [Fact]
    public void LinesAreLaidOutAgainOnlyWhenTheTextChanges()
    {
        var text = MakeText("count", new Vector2(300, 100), "12");
        Step();
        int version = text.LayoutVersion;
        var other = MakeText("other", new Vector2(100, 100), "x");
        other.Color = Color.Red;
        // Neither a new neighbour nor five more frames may raise the version; the content change
        // below raises it by exactly one.
        Step(5);
        Assert.Equal(version, text.LayoutVersion);

        text.Content = "13";
        Step();
        Assert.Equal(version + 1, text.LayoutVersion);
        Assert.Equal("13", Canvas.TextLines[0].Text);
    }

    /// <summary>
    /// Centres a Text on the canvas with default font and size. Nothing is laid out yet: set
    /// further options, then call Step before reading results.
    /// </summary>
    private Text MakeText(string name, Vector2 size, string content)
    {
        var r = Element(name, CanvasObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var t = r.SceneObject.AddComponent<Text>();
        t.Content = content;
        return t;
    }
}
