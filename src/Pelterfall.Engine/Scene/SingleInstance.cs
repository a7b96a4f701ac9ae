namespace Pelterfall.Engine.Scene;

/// <summary>The class-wide single instance of a component type, as the scene's managers keep it.</summary>
public static class SingleInstance
{
    /// <summary>
    /// Registers <paramref name="component"/> unless a live instance is registered already; a second
    /// copy destroys its own object (at the end of the frame) and gets false.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T component) where T : Component
    {
        if (instance != null && instance.IsAlive && instance != component)
        {
            component.Destroy(component.GameObject);
            return false;
        }
        instance = component;
        return true;
    }
}
