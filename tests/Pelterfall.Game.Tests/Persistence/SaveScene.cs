using System.Runtime.Serialization.Formatters.Binary;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Game.Tests.Persistence;

/// <summary>
/// A game-like scene for the save system: the saver first, then the wallet, the skins and two skin
/// buttons, each on its own saveable entity.
/// </summary>
internal sealed class SaveScene
{
    public const string WalletId = "0b6f2c1e-3d4a-4f5b-8c6d-7e8f9a0b1c2d";
    public const string SkinsId = "1c7a3d2f-4e5b-4a6c-9d7e-8f9a0b1c2d3e";
    public static readonly string[] ButtonIds =
    [
        "2d8b4e3a-5f6c-4b7d-ae8f-9a0b1c2d3e4f",
        "3e9c5f4b-6a7d-4c8e-bf9a-0b1c2d3e4f5a",
    ];

    public SavingLoadingTest Saver = null!;
    public UpgradeCalculate Wallet = null!;
    public Ball_Skins Skins = null!;
    public SkinButton[] Buttons = [];
    public GameObject SkinsObject = null!;

    /// <summary>Builds the scene; <paramref name="sceneValues"/> sets fields as the scene's author would.</summary>
    public static SaveScene Compose(Scene scene, Action<SaveScene>? sceneValues = null)
    {
        var s = new SaveScene();
        s.Saver = scene.CreateObject("Saving").AddComponent<SavingLoadingTest>();
        var wallet = Entity(scene, "Economy", WalletId);
        s.Wallet = wallet.AddComponent<UpgradeCalculate>();
        s.SkinsObject = Entity(scene, "Skins", SkinsId);
        s.Skins = s.SkinsObject.AddComponent<Ball_Skins>();
        s.Buttons = ButtonIds.Select((id, i) =>
        {
            var button = Entity(scene, "Skin button " + i, id, s.SkinsObject.Transform).AddComponent<SkinButton>();
            button.skinNumber = i;
            GiveWidgets(scene, button);
            return button;
        }).ToArray();
        // Placing the first ball needs the slingshot and its pools, which this scene leaves out.
        s.Skins.Enabled = false;
        sceneValues?.Invoke(s);
        return s;
    }

    // What a skin button's checks show and switch: its task label, its button and the pop-up.
    static void GiveWidgets(Scene scene, SkinButton button)
    {
        var t = button.Transform;
        button.taskText = scene.CreateObject("Task", t).AddComponent<Pelterfall.Engine.UI.Text>();
        button.button = scene.CreateObject("Button", t).AddComponent<Pelterfall.Engine.UI.Button>();
        button.popUpPanel = scene.CreateObject("Pop-up panel", t).Transform;
        button.skinUnlockedPopUp = scene.CreateObject("Pop-up", t).Transform;
    }

    static GameObject Entity(Scene scene, string name, string id, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<SaveableEntity>().id = id;
        return obj;
    }

    /// <summary>Gives every saved field a value of its own.</summary>
    public void Play()
    {
        Wallet.playerCoins = new BigNumber(4.5, 21);
        (Wallet.Level_Length, Wallet.Level_Balls, Wallet.Level_Power, Wallet.Level_Size) = (1, 2, 3, 4);
        (Wallet.Level_Conveyor, Wallet.Level_MaxBalls, Wallet.Level_Multiplier, Wallet.hasPlayedTimes) = (5, 6, 7, 8);
        (Skins.skinNumber, Skins.levelsCompleted, Skins.LengthUpgraded, Skins.playedForDays) = (2, 9, 3, 1.75);
        (Buttons[0].isUnlocked, Buttons[0].equippedOnce) = (true, true);
        (Buttons[1].isUnlocked, Buttons[1].equippedOnce) = (true, false);
    }

    /// <summary>Every saved field, for comparing two scenes.</summary>
    public object[] Saved() =>
    [
        Wallet.playerCoins, Wallet.Level_Length, Wallet.Level_Balls, Wallet.Level_Power, Wallet.Level_Size,
        Wallet.Level_Conveyor, Wallet.Level_MaxBalls, Wallet.Level_Multiplier, Wallet.hasPlayedTimes,
        Skins.skinNumber, Skins.levelsCompleted, Skins.LengthUpgraded, Skins.playedForDays,
        Buttons[0].isUnlocked, Buttons[0].equippedOnce, Buttons[1].isUnlocked, Buttons[1].equippedOnce,
    ];
}

internal static class ReferenceSerializer
{
#pragma warning disable SYSLIB0011 // the reference output the save writer is held to; it never reads
    public static byte[] Bytes(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }
#pragma warning restore SYSLIB0011
}
