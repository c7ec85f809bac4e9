/*
 * Checks how text is split into lines and how best fit picks a font size. The wrapping cases
 * replace real glyph widths with one unit per character, so the expected widths can be counted by
 * hand. The best-fit case lays out a real Text component in a box of 300 by 90.
 */
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.UserInterface;

public class TextLayoutTests : EngineTest
{
    /// <summary>
    /// Returns each line as its text, a bar and its width, so a wrong cut and a wrong measure both
    /// show up in one comparison.
    /// </summary>
    static string[] Wrap(string s, float width)
    {
        var lines = new List<TextLayout.Line>();
        TextLayout.Wrap(s, width, _ => 1f, lines); // every character one unit wide
        return lines.Select(l => s.Substring(l.start, l.length) + "|" + l.width).ToArray();
    }

    [Theory]
    [InlineData("hello world", 20f, new[] { "hello world|11" })]
    [InlineData("hello world", 8f, new[] { "hello|5", "world|5" })]
    [InlineData("hello   world", 7f, new[] { "hello|5", "world|5" })]        // the spaces at a break go
    [InlineData("a bb ccc dddd", 6f, new[] { "a bb|4", "ccc|3", "dddd|4" })]
    [InlineData("abcdefghij", 4f, new[] { "abcd|4", "efgh|4", "ij|2" })]      // a word longer than the line is cut
    [InlineData("one\ntwo\r\n\nend", 20f, new[] { "one|3", "two|3", "|0", "end|3" })]
    [InlineData("trailing   ", 20f, new[] { "trailing|8" })]                 // trailing spaces are dropped
    [InlineData("", 10f, new[] { "|0" })]
    [InlineData("x y", 0f, new[] { "x|1", "y|1" })]                          // no room at all still makes progress
    public void Lines_break_at_newlines_then_spaces_then_between_letters(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Wrap(text, width));
    }

    [Fact]
    public void Best_fit_shrinks_text_until_it_fits_its_box()
    {
        var c = new GameObject("c", null, new RectTransform()).AddComponent<Canvas>();
        var rt = (RectTransform)new GameObject("t", c.transform, new RectTransform()).transform;
        rt.sizeDelta = new Vector2(300, 90);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = "A rather long sentence that will not fit at this size";
        t.fontSize = 60;
        t.minFontSize = 10;

        var plain = TextLayout.Layout(t, rt.rect.size, null);
        Assert.Equal(60f, plain.size);
        // Makes sure the text really overflows at size 60; otherwise best fit would have nothing
        // to shrink.
        Assert.True(plain.lines.Count * TextLayout.LineHeight(60, 1) > 90);

        t.bestFit = true;
        var fit = TextLayout.Layout(t, rt.rect.size, null);
        Assert.InRange(fit.size, 10f, 59f);
        // Half a unit of slack allows for rounding, and the last check uses the same limits.
        Assert.True(fit.lines.Count * TextLayout.LineHeight(fit.size, 1) <= 90.5f);
        Assert.All(fit.lines, l => Assert.True(l.width <= 300.5f));
        // One size up would not have fitted: it is the largest that does.
        t.fontSize = (int)fit.size + 1;
        t.bestFit = false;
        var bigger = TextLayout.Layout(t, rt.rect.size, null);
        Assert.True(bigger.lines.Count * TextLayout.LineHeight(bigger.size, 1) > 90.5f || bigger.lines.Any(l => l.width > 300.5f));
    }
}
