/*
 * Pins how NumberText groups digits in each language and checks that it reads its own output back,
 * while rejecting text that is not a number.
 */
namespace Orvanel.Tests.I18n;

public sealed class NumberTextTests
{
    /// <summary>
    /// No-break and narrow no-break spaces, named because they look like a plain space in a failed
    /// comparison.
    /// </summary>
    const string Nb = "\u00A0", Nnb = "\u202F";

    /// <summary>
    /// Spanish, Portuguese and Polish leave four digits ungrouped and start at five: 5000 but
    /// 12.500 in Spanish.
    /// </summary>
    [Theory]
    [InlineData("en", 1234567, "1,234,567")]
    [InlineData("th", 5000, "5,000")]
    [InlineData("de", 1234, "1.234")]
    [InlineData("it", 25000, "25.000")]
    [InlineData("nl", 1000, "1.000")]
    [InlineData("ca", 2500, "2.500")]
    [InlineData("ro", 1000000, "1.000.000")]
    [InlineData("es", 5000, "5000")]
    [InlineData("es", 12500, "12.500")]
    [InlineData("pt", 5000, "5000")]
    [InlineData("pt", 12500, "12" + Nb + "500")]
    [InlineData("pl", 9999, "9999")]
    [InlineData("pl", 10000, "10" + Nb + "000")]
    [InlineData("fr", 1234, "1" + Nnb + "234")]
    [InlineData("ru", 1234, "1" + Nb + "234")]
    [InlineData("hu", 50000, "50" + Nb + "000")]
    [InlineData("no", 1000, "1" + Nb + "000")]
    [InlineData("en", 999, "999")]
    [InlineData("de", 0, "0")]
    [InlineData("de", -1234, "-1.234")]
    [InlineData("en", int.MinValue, "-2,147,483,648")]
    public void Numbers_are_written_in_the_style_of_the_language(string lang, int value, string expected)
    {
        Assert.Equal(expected, NumberText.Format(value, lang));
        // The parser is not told the language, so 1.234 and 1,234 must both read as 1234. The
        // added plus also precedes negatives, as in +-1.234.
        Assert.True(NumberText.TryParse("+" + expected, out var back));
        Assert.Equal(value, back);
    }

    [Fact]
    public void Every_language_of_the_game_has_a_style_and_a_big_number_is_grouped_in_each()
    {
        foreach (var code in Idioma.AllCodes)
            Assert.NotEqual("1234567", NumberText.Format(1234567, code));
    }

    /// <summary>
    /// The last case is all digits but exceeds int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12a")]
    [InlineData("99999999999")]
    public void Text_that_is_no_number_is_not_read_as_one(string text) => Assert.False(NumberText.TryParse(text, out _));
}
