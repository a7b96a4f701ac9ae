using Pelterfall.Engine.Scene;

/// <summary>Carries its object, with everything under it, into every scene loaded later.</summary>
public class DontDestroy : Component
{
    protected override void OnCreated() => Host.Scenes.KeepAcrossLoads(GameObject);
}
