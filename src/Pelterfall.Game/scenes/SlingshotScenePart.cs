/// <summary>The slingshot, its balls and the camera rig.</summary>
internal static class SlingshotScenePart
{
    public static void Build(GameSceneContext ctx)
    {
        ctx.Slingshot = ctx.Scene.CreateObject("Slingshot").AddComponent<Slingshot>();
    }
}
