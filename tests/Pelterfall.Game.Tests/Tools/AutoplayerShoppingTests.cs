using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Game.Tests.Shop;

namespace Pelterfall.Game.Tests.Tools;

/// <summary>What the autoplayer buys before a level, from the wallet and the upgrades it already holds.</summary>
public class AutoplayerShoppingTests
{
    public static TheoryData<string, int, int, int, (int Balls, int Room, int Power, int Size, int Length)> Wallets => new()
    {
        // 10 + 23 fill the slingshot (three balls a time, past its ten); the 7 left buy nothing else.
        { "balls before anything", 40, 0, 0, (11, 0, 0, 0, 0) },
        // Just short of twice the room's 500 once the balls are paid: power and size, cheaper first, take the rest.
        { "no room without plenty", 999, 0, 0, (11, 0, 4, 6, 0) },
        { "room out of plenty, then its balls", 1100, 0, 0, (17, 1, 3, 4, 0) },
        { "length once power and size show MAX", 100, 10, 26, (11, 0, 10, 26, 2) },
        { "no length while size can still grow", 100, 10, 20, (11, 0, 10, 20, 0) },
    };

    [Theory]
    [MemberData(nameof(Wallets))]
    public void The_wallet_goes_on_throws_then_on_the_area_a_throw_clears(string why, int wallet, int power, int size,
        (int Balls, int Room, int Power, int Size, int Length) expected)
    {
        using var s = new ShopScene(calc =>
        {
            calc.playerCoins = wallet;
            calc.Level_Power = power;
            calc.Level_Size = size;
        });

        new Autoplayer(s.Game.Host).Shop();

        Assert.True(expected == (s.Supply.balls_current, s.Calc.Level_MaxBalls, s.Calc.Level_Power, s.Calc.Level_Size, s.Calc.Level_Length),
            $"{why}: bought {(s.Supply.balls_current, s.Calc.Level_MaxBalls, s.Calc.Level_Power, s.Calc.Level_Size, s.Calc.Level_Length)}, "
            + $"{s.Calc.playerCoins.ToDouble()} left");
    }

    [Theory]
    [InlineData(-5f, 4f, true)]
    [InlineData(0f, 1f, false)]
    public void Length_is_bought_while_a_piece_is_out_of_the_slingshots_reach(float x, float y, bool outOfReach)
    {
        using var s = new ShopScene(calc => calc.playerCoins = 300);
        var piece = s.Game.Host.CreateObject("Box");
        piece.Layer = Layers.Pieces;
        piece.Transform.Position = new Vector3(x, y, 0f);
        piece.AddComponent<BoxCollider>();
        piece.AddComponent<Destructable>();
        s.Game.Host.Frame();
        var aim = new AimingHelper(s.Game.Host);
        Assert.Equal(outOfReach, aim.Plan(piece.Transform.Position) is not { ReachesTarget: true });

        new Autoplayer(s.Game.Host).Shop();

        Assert.Equal(outOfReach, s.Calc.Level_Length > 0);
        Assert.True(aim.Plan(piece.Transform.Position) is { ReachesTarget: true });
    }
}
