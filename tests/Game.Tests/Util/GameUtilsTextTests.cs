/*
 * Fixes the exact output of the text helpers in GameUtils: Base64 in both directions, object name
 * cleaning and the text form of dates.
 */
using Gloop.Game.Modes;
using Gloop.Game.Storage;
using Gloop.Game.Util;

namespace Gloop.Game.Tests.Util;

public class GameUtilsTextTests
{
    /// <summary>
    /// The row of question marks and angle brackets produces both "/" and "+", the characters in
    /// which the alphabets differ; "grün" encodes five bytes because ü takes two in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Slime", "U2xpbWU=")]
    [InlineData("????>>>>", "Pz8/Pz4+Pj4=")]
    [InlineData("grün", "Z3LDvG4=")]
    public void Base64_of_utf8_text_in_the_standard_alphabet(string text, string base64)
    {
        Assert.Equal(base64, GameUtils.Base64Encode(text));
        Assert.Equal(text, GameUtils.Base64Decode(base64));
    }

    [Theory]
    [InlineData("not*base64")]
    [InlineData("abc")]
    [InlineData("Pz8_Pz4-Pj4=")]   // the file-name alphabet is not standard Base64
    public void Base64Decode_raises_a_format_error_on_bad_text(string bad)
        => Assert.Throws<FormatException>(() => GameUtils.Base64Decode(bad));

    /// <summary>
    /// Everything from the first parenthesis on is dropped, so two suffixes go at once; null gives
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("Star (Clone)", "Star")]
    [InlineData("  Star  ", "Star")]
    [InlineData("Glitter (Instance) (1)", "Glitter")]
    [InlineData("(1)", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void CleanObjName_drops_the_parenthesised_suffix_and_trims(string? name, string clean)
        => Assert.Equal(clean, GameUtils.CleanObjName(name));

    [Fact]
    public void DateToStr_writes_the_dates_binary_form()
    {
        // A date of unspecified kind has a binary form equal to its tick count; UTC sets a flag in
        // the top bits.
        Assert.Equal("636607296000000000", GameUtils.DateToStr(new DateTime(2018, 5, 1)));
        var utc = new DateTime(2018, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(utc.ToBinary().ToString(), GameUtils.DateToStr(utc));
        Assert.NotEqual("636607296000000000", GameUtils.DateToStr(utc));   // the kind is part of the form
    }
}
