using Pelterfall.Engine.UI;
using Pelterfall.Engine.Scene;

/// <summary>The first scene of the build: a loading panel while the game scene loads, and the social SDK that outlives it.</summary>
internal static class BootScene
{
    public static void Compose(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "Canvas", sortingOrder: 0);
        var loader = LoadingPanel.Build(scene, canvas, visible: true);
        var starter = scene.CreateObject("Scene0").AddComponent<Scene0>();
        starter.loadingSceneBar = loader;
        starter.sceneNumber = GameBoot.GameSceneIndex;
        scene.CreateObject("Social SDK").AddComponent<FB_sdk_Kest>();
    }
}
