/*
 * Pins down how ScoreShow turns a BigNumber, given as mantissa and power of ten, into a short
 * money label. The cases cover ordinary amounts, negative ones, and those too large for the suffix
 * table or not finite. The last test fixes the table itself, on which the expected labels depend.
 */
namespace Pelterfall.Game.Tests.Economy;

public class ScoreShowTests
{
    /// <summary>
    /// The next suffix is taken from 900 of the current one, so 899 stays plain and 900 becomes
    /// 0.9k. Further decimals are cut, not rounded: 1290 gives 1.2k. A whole number shows no
    /// decimal.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0$")]
    [InlineData(5, 0, "5$")]
    [InlineData(5.5, 0, "5.5$")]
    [InlineData(1.25, 1, "12.5$")]
    [InlineData(8.99, 2, "899$")]
    [InlineData(9, 2, "0.9k$")]
    [InlineData(9.99, 2, "0.9k$")]
    [InlineData(1, 3, "1k$")]
    [InlineData(1.25, 3, "1.2k$")]
    [InlineData(1.29, 3, "1.2k$")]
    [InlineData(1.25, 4, "12.5k$")]
    [InlineData(9, 5, "0.9M$")]
    [InlineData(1, 6, "1M$")]
    [InlineData(1.5, 6, "1.5M$")]
    [InlineData(1, 9, "1B$")]
    [InlineData(1, 12, "1T$")]
    [InlineData(1, 15, "1aa$")]
    [InlineData(1, 93, "1ba$")]
    [InlineData(1, 168, "1bz$")]
    // beyond the examples: a fraction that only survives in the last decimal, and the table's last row
    [InlineData(5.50000011920929, 0, "5.5$")]
    [InlineData(1.23456789, 20, "123.4ab$")]
    [InlineData(8.999, 170, "899.9bz$")]
    public void Labels_by_magnitude(double mantissa, long exponent, string expected)
    {
        Assert.Equal(expected, new BigNumber(mantissa, exponent).ScoreShow());
    }

    [Theory]
    [InlineData(-5, 0, "-5$")]
    [InlineData(-5.5, 0, "-5.5$")]
    [InlineData(-1.5, 6, "-1500000$")]
    public void Negative_amounts_keep_their_sign_and_get_no_suffix(double mantissa, long exponent, string expected)
    {
        Assert.Equal(expected, new BigNumber(mantissa, exponent).ScoreShow());
    }

    /// <summary>
    /// With no suffix after bz, which stands for 10^168, the number in front grows instead: 10^171
    /// is 1000bz, and exponent 1000000 leaves 1000000 - 168 = 999832. Infinity and NaN must give
    /// text, not an exception.
    /// </summary>
    [Theory]
    [InlineData(9, 170, "900bz$")]
    [InlineData(1, 171, "1000bz$")]
    [InlineData(1, 200, "1E+32bz$")]
    [InlineData(2.5, 1000000, "2.5E+999832bz$")]
    [InlineData(double.PositiveInfinity, 0, "Infinity$")]
    [InlineData(double.NaN, 0, "NaN$")]
    public void Values_past_the_last_suffix_stay_readable(double mantissa, long exponent, string expected)
    {
        Assert.Equal(expected, new BigNumber(mantissa, exponent).ScoreShow());
    }

    [Fact]
    public void Coin_amounts_after_the_multiplier_show_as_in_the_level_counter()
    {
        Assert.Equal("6$", ((BigNumber)4 * 1.5f).ScoreShow());
        // 5 × 1.1f is about 5.5000001, and cutting after one decimal hides the float error.
        Assert.Equal("5.5$", ((BigNumber)5 * 1.1f).ScoreShow());
    }

    [Fact]
    public void Suffix_table_has_one_entry_per_thousand_up_to_bz()
    {
        var names = ExtensionMethods.ScoreNames;
        // Five short names plus 26 from aa to az and 26 from ba to bz make 57. An entry's index
        // times three is its power of ten, so bz at 56 stands for 10^168.
        Assert.Equal(57, names.Length);
        Assert.Equal(["", "k", "M", "B", "T", "aa", "ab"], names[..7]);
        Assert.Equal("az", names[30]);
        Assert.Equal("ba", names[31]);
        Assert.Equal("bz", names[56]);
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.Equal("$", ExtensionMethods.dollarS);
    }
}
