using Pelterfall.Engine.Events;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>
/// The settings panel: two volume bars with their − and + buttons and six switches, each shown
/// from and written to the player's settings. F11 (fullscreen) and F3 (frame time) flip their
/// switches from anywhere in the game. The scene's own uses of a setting (camera shakes) follow it
/// here; the window, the sound device and the overlay are the platform's to follow.
/// </summary>
public class SettingsPanel : Component
{
    public GameObject panel = null!;
    public Slider masterVolume = null!;
    public Slider effectsVolume = null!;
    /// <summary>The caption of each switch's button, by setting.</summary>
    public readonly Dictionary<PlayerSetting, Text> switchCaptions = new();
    public CameraRig cameraRig = null!;
    public FailStamp failStamp = null!;
    public Camera shakenCamera = null!;
    public GameEvent closed = new();

    public bool IsOpen => panel.ActiveSelf;

    private PlayerSettings Settings => PlayerSettings.Of(Host);

    protected override void OnStart()
    {
        Refresh();
        ApplyToScene();
    }

    protected override void OnUpdate()
    {
        if (Host.Input.IsKeyPressed(Key.F11)) Toggle(PlayerSettings.Fullscreen);
        if (Host.Input.IsKeyPressed(Key.F3)) Toggle(PlayerSettings.ShowFrameTime);
    }

    public void Open()
    {
        Refresh();
        panel.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        panel.SetActive(false);
        closed.Invoke();
    }

    public void MasterVolumeDown() => Step(PlayerSettings.MasterVolume, -PlayerSettings.VolumeStep);

    public void MasterVolumeUp() => Step(PlayerSettings.MasterVolume, PlayerSettings.VolumeStep);

    public void EffectsVolumeDown() => Step(PlayerSettings.EffectsVolume, -PlayerSettings.VolumeStep);

    public void EffectsVolumeUp() => Step(PlayerSettings.EffectsVolume, PlayerSettings.VolumeStep);

    public void Toggle(PlayerSetting setting)
    {
        Settings.Toggle(setting);
        Refresh();
        ApplyToScene();
    }

    private void Step(PlayerSetting setting, int by)
    {
        Settings.Set(setting, Settings.Get(setting) + by);
        Refresh();
    }

    private void Refresh()
    {
        var settings = Settings;
        masterVolume.value = settings.Get(PlayerSettings.MasterVolume) / 100f;
        effectsVolume.value = settings.Get(PlayerSettings.EffectsVolume) / 100f;
        foreach (var (setting, caption) in switchCaptions) caption.text = settings.IsOn(setting) ? "ON" : "OFF";
    }

    private void ApplyToScene()
    {
        bool shake = Settings.IsOn(PlayerSettings.CameraShake);
        cameraRig.reactsToImpulses = shake;
        // Without a camera the stamp's landing skips its shake.
        failStamp.cam = shake ? shakenCamera : null;
    }
}
