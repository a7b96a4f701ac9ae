using System.Numerics;
using Pelterfall.Game.Tests.Destruction;

namespace Pelterfall.Game.Tests.SlingshotAndBalls;

/// <summary>The area damage of a ball's first contact, in the composed game scene, and the level-up effect that widens it.</summary>
public class AreaBallTests
{
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 100f)]
    [InlineData(2, 99f)]
    public void A_balls_first_contact_damages_the_pieces_within_the_area_radius_that_each_level_up_widens_by_0_2(int levelUps, float farHealth)
    {
        using var s = new DestructionScene();
        var extras = s.Host.FindObjectOfType<CPI_Upgrade>()!;
        for (int i = 0; i < levelUps; i++) extras.Hit_Upgrade();
        Assert.Equal(FlowScenePart.AreaBallRadius + 0.2f * levelUps, s.Play.cpi_Ball_Radius, 5);

        // The ball lands on top of the struck box; the far piece stands 0.6 from that point, beyond the shop's blast of 0.5.
        var struck = s.Box(DestructionScene.Aside, health: 100f);
        var far = s.Box(DestructionScene.Aside + new Vector3(0.65f, 0.2f, 0f), health: 100f, size: 0.1f);
        var ball = s.Ball(DestructionScene.Aside + new Vector3(0f, 0.5f, 0f), thrown: true);
        ball.rb.Velocity = new Vector3(0f, -3f, 0f);
        s.Host.RunSeconds(0.5f);

        Assert.True(struck.health < 100f);
        Assert.Equal(farHealth, far.health);
    }
}
