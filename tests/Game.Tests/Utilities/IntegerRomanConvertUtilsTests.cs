using Olvenmark.Utilities;

namespace Corvane.Game.Tests.Utilities;

public class IntegerRomanConvertUtilsTests
{
    [Theory]
    [InlineData(0, "")]
    [InlineData(4, "IV")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(3999, "MMMCMXCIX")]
    [InlineData(4000, "(IV)")]
    [InlineData(12345, "(XII)CCCXLV")]
    [InlineData(1_000_000, "(M)")]
    [InlineData(int.MaxValue, "((MMCXLVII)CDLXXXIII)DCXLVII")]
    public void Numbers_and_numerals_convert_both_ways(int number, string roman)
    {
        Assert.Equal(roman, IntegerRomanConvertUtils.IntegerToRoman(number));
        Assert.Equal(number, IntegerRomanConvertUtils.RomanToInteger(roman));
    }

    [Theory]
    [InlineData("mcmxciv", 1994)]
    [InlineData("(IV)CCC", 4300)]
    [InlineData("(iv)", 4000)]
    [InlineData("((I))", 1_000_000)]
    [InlineData("IIX", 8)]
    [InlineData("MMMM", 4000)]
    public void Reading_takes_any_case_and_does_not_check_the_form(string roman, int number)
    {
        Assert.Equal(number, IntegerRomanConvertUtils.RomanToInteger(roman));
    }

    [Fact]
    public void Bad_input_raises_ordinary_errors()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => IntegerRomanConvertUtils.IntegerToRoman(-1));
        Assert.Throws<KeyNotFoundException>(() => IntegerRomanConvertUtils.RomanToInteger("XIZ"));
        Assert.Throws<KeyNotFoundException>(() => IntegerRomanConvertUtils.RomanToInteger("X I"));
        Assert.Throws<FormatException>(() => IntegerRomanConvertUtils.RomanToInteger("(IV"));
    }
}
