/*
 * Checks how the autoplay command writes amounts of money in its JSON line. Each amount goes into
 * a report as both wallet and coins, and the line is parsed back to see which kind of value each
 * became.
 */
using System.Text.Json;
using Pelterfall.Tools.Commands;

namespace Pelterfall.Tools.Tests;

public class AutoplayOutputTests
{
    public static TheoryData<string, BigNumber> Amounts => new()
    {
        { "not a number", new BigNumber(double.NaN, 0) },
        { "infinite", new BigNumber(double.PositiveInfinity, 0) },
        { "beyond a double", new BigNumber(4.5, 400) },
        { "an ordinary wallet", new BigNumber(1234, 0) },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Every_wallet_makes_a_json_line_a_number_where_json_has_one_else_the_label_text(string why, BigNumber amount)
    {
        var report = new LevelReport(3, 3, Won: true, Throws: 4, Pieces: 20, Coins: amount, Wallet: amount, Seconds: 12.345);

        using var line = JsonDocument.Parse(AutoplayCommand.ToJson(report));

        foreach (var name in new[] { "wallet", "coins" })
        {
            var value = line.RootElement.GetProperty(name);
            // JSON has no NaN or infinity, so an amount whose double is not finite must appear as
            // a string holding its ScoreShow text; 1234 must come back as a number.
            if (double.IsFinite(amount.ToDouble()))
                Assert.Equal(amount.ToDouble(), value.GetDouble());
            else
                Assert.True(value.ValueKind == JsonValueKind.String && value.GetString() == amount.ScoreShow(), $"{why}: {name} is {value}");
        }
    }
}
