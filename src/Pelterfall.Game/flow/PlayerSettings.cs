using System.Runtime.CompilerServices;
using Pelterfall.Engine.Host;

/// <summary>One of the player's choices kept in the settings store: an integer within a range (a switch is 0 or 1).</summary>
public sealed record PlayerSetting(string Key, int Default, int Min, int Max)
{
    public bool IsSwitch => Min == 0 && Max == 1;
}

/// <summary>
/// The player's choices (volumes, mute, fullscreen, camera shake, the frame-time overlay, the
/// outside services, the window's size), read once per host from its settings store and written
/// back at every change.
/// A stored value of the wrong kind or out of its range counts as its default, with one log line.
/// </summary>
public sealed class PlayerSettings
{
    public static readonly PlayerSetting MasterVolume = new("masterVolume", 100, 0, 100);
    public static readonly PlayerSetting EffectsVolume = new("effectsVolume", 100, 0, 100);
    public static readonly PlayerSetting Muted = new("muted", 0, 0, 1);
    public static readonly PlayerSetting Fullscreen = new("fullscreen", 0, 0, 1);
    public static readonly PlayerSetting CameraShake = new("cameraShake", 1, 0, 1);
    public static readonly PlayerSetting ShowFrameTime = new("showFrameTime", 0, 0, 1);
    // Off, the outside services are not called at all (see ServiceSettings).
    public static readonly PlayerSetting SharePlayStatistics = new("sharePlayStatistics", 1, 0, 1);
    public static readonly PlayerSetting Reminders = new("reminders", 1, 0, 1);
    // 0: not remembered yet; the window takes its default size.
    public static readonly PlayerSetting WindowWidth = new("windowWidth", 0, 0, 16384);
    public static readonly PlayerSetting WindowHeight = new("windowHeight", 0, 0, 16384);

    /// <summary>The step of the volume buttons, in percent.</summary>
    public const int VolumeStep = 10;

    private static readonly ConditionalWeakTable<GameHost, PlayerSettings> OfHost = new();
    private readonly GameHost host;
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    private PlayerSettings(GameHost host) => this.host = host;

    /// <summary>The choices of <paramref name="host"/>'s player.</summary>
    public static PlayerSettings Of(GameHost host) => OfHost.GetValue(host, static h => new PlayerSettings(h));

    public int Get(PlayerSetting setting)
    {
        if (values.TryGetValue(setting.Key, out int known)) return known;
        int value = Read(setting);
        values[setting.Key] = value;
        return value;
    }

    public bool IsOn(PlayerSetting setting) => Get(setting) != 0;

    /// <summary>Stores <paramref name="value"/>, held within the setting's range.</summary>
    public void Set(PlayerSetting setting, int value)
    {
        value = Math.Clamp(value, setting.Min, setting.Max);
        values[setting.Key] = value;
        host.Settings.SetInt(setting.Key, value);
    }

    public void Set(PlayerSetting setting, bool on) => Set(setting, on ? 1 : 0);

    public void Toggle(PlayerSetting setting) => Set(setting, !IsOn(setting));

    /// <summary>The loudness sounds are played at, 0 to 1: master × effects, or nothing when muted.</summary>
    public float EffectsLoudness => IsOn(Muted) ? 0f : Get(MasterVolume) / 100f * (Get(EffectsVolume) / 100f);

    private int Read(PlayerSetting setting) => host.Settings.GetIntWithin(setting.Key, setting.Min, setting.Max, setting.Default);
}
