using Pelterfall.Engine.Scene;

/// <summary>The game scene, where every level is played: each subsystem adds its part, then the parts are wired.</summary>
internal static class GameScene
{
    public static void Compose(Scene scene)
    {
        var ctx = new GameSceneContext(scene);
        WorldScenePart.Build(ctx);
        BackdropScenePart.Build(ctx);
        EconomyScenePart.Build(ctx);
        FlowScenePart.Build(ctx);
        SlingshotScenePart.Build(ctx);
        DestructionScenePart.Build(ctx);
        MenuScenePart.Build(ctx);
        ctx.RunBindings();
    }
}
