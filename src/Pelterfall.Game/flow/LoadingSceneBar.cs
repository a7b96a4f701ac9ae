using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;
using Pelterfall.Engine.UI;

/// <summary>Loads a scene in the background behind a loading panel with a progress bar.</summary>
public class LoadingSceneBar : Component
{
    public GameObject loadingScenePanel = null!;
    public Image loadingBar = null!;

    public void LoadScene(int sceneId) => StartSequence(Loading(sceneId));

    private IEnumerable<Wait> Loading(int sceneId)
    {
        var load = Host.Scenes.LoadAsync(sceneId);
        loadingScenePanel.SetActive(true);
        // Reclaim the old level's memory (and the warm-up's) while it is still on screen.
        Host.Scenes.RequestMemoryCleanup();
        while (!load.IsDone)
        {
            loadingBar.fillAmount = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            yield return Wait.NextFrame;
        }
    }
}
