using System.Reflection;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Game.Tests.Support;

public static class SceneReferences
{
    /// <summary>A parked copy that still pointed into the old scene would keep that whole scene from being reclaimed.</summary>
    public static void AssertNoneDead(Component component)
    {
        for (var type = component.GetType(); type != null && type != typeof(object); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool dead = field.GetValue(component) switch
                {
                    GameObject o => !o.IsAlive,
                    Component c => !c.GameObject.IsAlive,
                    _ => false,
                };
                Assert.False(dead, $"{component.GetType().Name}.{field.Name} still points into the old scene");
            }
    }
}
