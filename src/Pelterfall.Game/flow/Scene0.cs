using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;

/// <summary>The boot scene's starter: half a second after launch it loads the game scene.</summary>
public class Scene0 : Component
{
    public LoadingSceneBar loadingSceneBar = null!;
    public int sceneNumber;

    protected override void OnStart() => StartSequence(LoadAfterDelay());

    private IEnumerable<Wait> LoadAfterDelay()
    {
        yield return Wait.For(0.5f);
        loadingSceneBar.LoadScene(sceneNumber);
    }
}
