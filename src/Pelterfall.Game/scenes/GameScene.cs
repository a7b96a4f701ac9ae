using Pelterfall.Engine.Scene;

/// <summary>The game scene, where every level is played: each part takes what earlier parts made and hands back what it made.</summary>
internal static class GameScene
{
    public static void Compose(Scene scene)
    {
        var world = WorldScenePart.Build(scene);
        BackdropScenePart.Build(scene);
        var economy = EconomyScenePart.Build(scene, world.Hud);
        var destruction = DestructionScenePart.Build(scene);
        var flow = FlowScenePart.Build(scene, world, economy, destruction.Belt);
        var slingshot = SlingshotScenePart.Build(scene, world, destruction.Pools, flow.Complete);
        var menu = MenuScenePart.Build(scene, world, economy, flow, slingshot, destruction);
        PauseScenePart.Build(scene, world, flow, slingshot, menu);
        ServicesScenePart.Build(scene, flow.Play);
        // The one loop: the skin selection is built over the supply, and the supply takes its balls from the equipped skin.
        slingshot.Supply.ball_Skins = menu.Skins.BallSkins;
    }
}
