using Orvanel.Desktop;
using Orvanel.Desktop.Text;
using Orvanel.Engine;

namespace Orvanel.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void A_full_command_line_is_read()
    {
        var o = DesktopOptions.Parse(["--data-dir", "/tmp/x", "--lang=th", "--scene", "Shop", "--size", "800x1200",
            "--screenshot", "a.png", "--after", "3.5", "--seed", "4", "--press", "space@2", "--press", "D1@1", "--board"]);
        Assert.Equal(("/tmp/x", "th", "Shop"), (o.DataDir, o.Language, o.Scene));
        Assert.Equal((800, 1200), (o.Width, o.Height));
        Assert.Equal(("a.png", 3.5f), (o.Screenshot, o.After));
        Assert.Equal(4, o.Seed);
        Assert.True(o.ShowBoard);
        Assert.Equal([(Key.Space, 2f), (Key.D1, 1f)], o.Presses);
    }

    [Theory]
    [InlineData("--nope")]
    [InlineData("stray")]
    [InlineData("--lang")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--after", "2")]
    [InlineData("--screenshot", "a.png", "--after", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--press", "Space")]
    [InlineData("--press", "Banana@2")]
    [InlineData("--press", "99@2")]
    [InlineData("--press", "Count@2")]
    [InlineData("--press", "Space@NaN")]
    public void A_command_line_that_cannot_run_says_why(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => DesktopOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}

public sealed class LineBreakTests
{
    static List<string> Pieces(string text)
    {
        var breaks = new bool[text.Length];
        LineBreaks.FindBySpacesAndSyllables(text, breaks);
        var pieces = new List<string>();
        int start = 0;
        for (int i = 1; i < text.Length; i++)
            if (breaks[i]) { pieces.Add(text[start..i]); start = i; }
        pieces.Add(text[start..]);
        return pieces;
    }

    [Fact]
    public void Latin_text_breaks_after_spaces_only()
    {
        Assert.Equal(["Árvíztűrő ", "tükörfúrógép"], Pieces("Árvíztűrő tükörfúrógép"));
    }

    [Fact]
    public void Thai_never_breaks_between_a_consonant_and_its_marks_or_after_a_leading_vowel()
    {
        var text = "สวัสดีครับ เกมตอบคำถาม";
        var breaks = new bool[text.Length];
        LineBreaks.FindBySpacesAndSyllables(text, breaks);
        for (int i = 1; i < text.Length; i++)
        {
            if (!breaks[i]) continue;
            var c = text[i];
            // A break never lands before a combining mark or right after a leading vowel.
            Assert.False(char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark, $"break before a mark at {i}");
            Assert.False(text[i - 1] >= '\u0E40' && text[i - 1] <= '\u0E44', $"break after a leading vowel at {i}");
        }
        Assert.Contains(true, breaks);
    }
}
