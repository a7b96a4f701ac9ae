/// <summary>The conveyor belt, the collector and the debris they handle.</summary>
internal static class DestructionScenePart
{
    public static void Build(GameSceneContext ctx)
    {
        ctx.Belt = ctx.Scene.CreateObject("Conveyor belt").AddComponent<ConveyourBelt>();
    }
}
