/*
 * Pins the results of UpgradeCalculate.calculateRequiredXp with exact comparisons. Most tests look
 * a curve up by name through one helper, so changing a constant in the shared table affects
 * several of them at once. Fixed lists cover the early levels, while other tests single out the
 * rounding, the starting value, levels at or below zero and the conversion to BigNumber.
 */
namespace Pelterfall.Game.Tests.Economy;

public class UpgradeCostCurveTests
{
    // additionMultiplier, powerMultiplier, divisionMultiplier, startingValue
    static readonly Dictionary<string, float[]> Curves = new()
    {
        ["Length"] = [119f, 2f, 7f, 0f],
        ["Balls"] = [49.77f, 1.11f, 2.67f, 10f],
        ["Power"] = [181.63f, 2f, 7f, 0f],
        ["Size"] = [108.69f, 2f, 7f, 0f],
        ["Permanent"] = [3000f, 1f, 20f, 0f],
        ["MaxBalls"] = [25f, 0.4f, 5f, 0f],
    };

    /// <summary>
    /// The four constants are passed on by position, so their order in the table matters. An
    /// unknown name throws KeyNotFoundException.
    /// </summary>
    static float Curve(string name, int level)
    {
        float[] c = Curves[name];
        return UpgradeCalculate.calculateRequiredXp(level, c[0], c[1], c[2], c[3]);
    }

    public static TheoryData<string, int, float> ShopPrices()
    {
        var prices = new Dictionary<string, int[]>
        {
            ["Length"] = [33, 70, 110, 156, 206, 261, 322, 390, 464, 547],
            ["Balls"] = [23, 37, 51, 67, 83, 100, 118, 137, 157, 178],
            ["Power"] = [50, 106, 168, 236, 312, 395, 488, 590, 703, 827],
            ["Size"] = [30, 64, 101, 142, 188, 238, 294, 356, 425, 500],
        };
        var data = new TheoryData<string, int, float>();
        // Index 0 holds level 1, so "Length" at level 3 expects byLevel[2], which is 110.
        foreach (var (name, byLevel) in prices)
            for (int level = 1; level <= byLevel.Length; level++)
                data.Add(name, level, byLevel[level - 1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShopPrices))]
    public void Per_level_upgrade_prices_for_levels_one_to_ten(string curve, int level, float expected)
    {
        Assert.Equal(expected, Curve(curve, level));
    }

    [Theory]
    [InlineData("Length", 3, 110)]      // 442 / 4 = 110.5
    [InlineData("Length", 4, 156)]      // 622 / 4 = 155.5
    [InlineData("Permanent", 3, 2252)]  // 9006 / 4 = 2251.5
    [InlineData("Permanent", 4, 3002)]  // 12010 / 4 = 3002.5
    public void Quarter_sums_ending_in_one_half_go_to_the_even_neighbour(string curve, int level, float expected)
    {
        Assert.Equal(expected, Curve(curve, level));
    }

    [Theory]
    [InlineData(0, 2.5f, 2f)]
    [InlineData(0, 3.5f, 4f)]
    [InlineData(0, -2.5f, -2f)]
    [InlineData(0, 10.5f, 10f)]
    [InlineData(3, 0.5f, 110f)]   // 110.5 → 110 first, then 110.5 → 110; one rounding would give 111
    public void Starting_value_is_added_between_two_roundings(int level, float startingValue, float expected)
    {
        // At level 0 the curve itself adds nothing, which leaves the rounding of the starting
        // value visible: 2.5 gives 2 and 3.5 gives 4.
        Assert.Equal(expected, UpgradeCalculate.calculateRequiredXp(level, 119f, 2f, 7f, startingValue));
    }

    [Theory]
    [InlineData("Length", 0)]
    [InlineData("Power", 0)]
    [InlineData("Size", 0)]
    [InlineData("Permanent", 0)]
    [InlineData("MaxBalls", 0)]
    [InlineData("Balls", 10)]
    public void Level_zero_and_below_give_the_starting_value(string curve, float expected)
    {
        Assert.Equal(expected, Curve(curve, 0));
        Assert.Equal(expected, Curve(curve, -4));
    }

    [Fact]
    public void Permanent_upgrades_follow_the_closed_form()
    {
        for (int level = 1; level <= 60; level++)
        {
            // A power multiplier of 1 keeps the growth term at 3000, so n levels sum to 3000n +
            // n(n+1)/2, and a quarter of that is this formula. Level 3 gives 2250 + 1.5 = 2251.5,
            // which rounds to 2252.
            double closedForm = Math.Round(750.0 * level + level * (level + 1) / 8.0, MidpointRounding.ToEven);
            Assert.Equal((float)closedForm, Curve("Permanent", level));
        }
    }

    [Fact]
    public void Maximum_balls_over_a_default_of_ten()
    {
        int[] expected = [15, 20, 24, 28, 32, 36, 39, 42, 45, 49];
        // The curve gives only the extra balls, so the default of 10 is added here: level 1 adds 5
        // and makes 15.
        for (int level = 1; level <= expected.Length; level++)
            Assert.Equal(expected[level - 1], 10 + Curve("MaxBalls", level));
    }

    [Fact]
    public void Prices_convert_to_whole_big_numbers()
    {
        BigNumber price = Curve("Power", 9);
        Assert.True(price == 703);
        Assert.Equal("703$", price.ScoreShow());
    }
}
