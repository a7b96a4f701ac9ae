/*
 * Builds the skin shop from one table of skins, whose index also selects the skin's colour, card,
 * button and pop-up. Build makes the selection component, then for each skin a card in a scrolling
 * list, a separately held SkinButton and the task that unlocks it, and returns what the menu has
 * to wire. BuildPopUps runs afterwards on that result and gives each button its announcement. All
 * panels start hidden.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;
/// <summary>
/// The ball skins: the saved skin buttons over the slingshot's ball pools (one per skin), the skin shop's
/// scrolling panel of cards with their tasks, and the pop-up that announces a newly unlocked skin.
/// </summary>
internal static class SkinsScenePart
{
    /// <summary>
    /// Selects which task component AddTask puts on the card; None means the skin is unlocked from
    /// the start.
    /// </summary>
    enum Unlock { None, Levels, Money, Days, Length }

    /// <summary>
    /// Target is counted in the unit of its task: levels, coins, days or length upgrades. It is a
    /// double for money and days, and AddTask casts it to int for the other two.
    /// </summary>
    readonly record struct Skin(string Name, Unlock Task, double Target, string EntityId);

    // In skin-number order, one for each ball pool the slingshot makes (its colours are the skins' looks).
    static readonly Skin[] Skins =
    [
        new("CLASSIC", Unlock.None, 0, "9138bf4c-4f91-4431-8c98-4d8135b08931"),
        new("OCEAN", Unlock.Levels, 3, "3a109db8-7b3d-4bbb-983b-e23b6cf13891"),
        new("MINT", Unlock.Length, 10, "b9a01cdc-6f64-41d9-8e5d-d704b02541eb"),
        new("SUNNY", Unlock.Money, 1000, "fa131f54-c027-488e-8c26-b8b6a87f98af"),
        new("GRAPE", Unlock.Days, 3, "fbf61192-a72c-4405-b546-a29d6107996c"),
        new("NIGHT", Unlock.Levels, 15, "94dc01f7-8c8e-429f-b47a-368d6410dfe3"),
    ];

    /// <summary>
    /// The layout below is written for any row count, but the scroll range needs at least
    /// VisibleColumns columns: six skins in three rows would give two columns and a range of -280.
    /// </summary>
    const int Rows = 1;
    const int VisibleColumns = 3;
    static readonly Vector2 CardSize = new(250, 520);
    /// <summary>
    /// Distance between card centres, which leaves gaps of 30 across and 40 down around a card of
    /// CardSize.
    /// </summary>
    static readonly Vector2 CardPitch = new(280, 560);

    /// <summary>
    /// Buttons keeps the order of the Skins table, which BuildPopUps relies on when it pairs the
    /// two by index.
    /// </summary>
    public sealed record Built(GameObject Panel, Scrollbar Scrollbar, Button LeftArrow, Button RightArrow, Ball_Skins BallSkins,
        SkinButton[] Buttons);

    /// <summary>
    /// The skin selection over <paramref name="slingshot"/>'s supply; the caller hands <see cref="Built.BallSkins"/> back to the supply,
    /// which needs it to pick the pool of the equipped skin.
    /// </summary>
    public static Built Build(Scene scene, Transform parent, GameObject managers, EconomyScenePart.Economy economy,
        SlingshotScenePart.SlingshotPart slingshot, LevelComplete complete)
    {
        var days = managers.AddComponent<DaysPassed>();
        // On the progress entity, so the equipped skin and the counters are saved beside the wallet.
        var balls = economy.Progress.AddComponent<Ball_Skins>();
        balls.daysPassed = days;
        balls.slingshotManager = slingshot.Supply;
        balls.slingshot = slingshot.Slingshot;
        // Each completed level is counted in the selection component, which the level tasks refer
        // to.
        complete.levelCompleteEvent.AddListener(balls.add_ToLevelsCompleted);

        var panel = UiFactory.Image(parent, "Skin shop", FlowScenePart.Card, UiFactory.Centre, new Vector2(0, 100), new Vector2(1000, 900),
            cornerRadius: 48);
        UiFactory.Label(panel.Transform, "Title", "BALL SKINS", 64f, FlowScenePart.Gold, UiFactory.Top, new Vector2(0, -30), new Vector2(900, 80));
        // Three columns of 280 make a view of 840.
        float viewWidth = CardPitch.X * VisibleColumns;
        var view = UiFactory.Element(panel.Transform, "List", UiFactory.Top, new Vector2(0, -130), new Vector2(viewWidth, CardPitch.Y * Rows));
        // As large as the view, not as the whole list: further cards lie outside its right edge,
        // and SkinListScroll is given this element to move.
        var content = UiFactory.Element(view.Transform, "Cards", UiFactory.Centre, Vector2.Zero, view.sizeDelta);

        // Skin buttons live outside the panel: a hidden panel must not keep them from being saved and restored.
        var holders = scene.CreateObject("Skin buttons");
        // Division rounded up, so a partly filled last column counts: six skins give 6 columns in
        // one row and 3 in two; seven skins in two rows would give 4.
        int columns = (Skins.Length + Rows - 1) / Rows;
        var buttons = new SkinButton[Skins.Length];
        // Groups and centres run parallel, one entry per skin, and are handed to the scroll
        // component together.
        var groups = new CanvasGroup[Skins.Length];
        var centres = new float[Skins.Length];
        var levelTasks = new List<Skin_completeLevels>();
        var moneyTasks = new List<Skin_MakeMoney>();
        var dayTasks = new List<Skin_PlayForDays>();
        for (int i = 0; i < Skins.Length; i++)
        {
            var skin = Skins[i];
            // Fills downwards first, then to the right: with two rows, skin 3 would be in column
            // 1, row 1.
            int column = i / Rows, row = i % Rows;
            // Places the first three columns evenly about the view's centre: -280, 0 and 280. The
            // rest continue to the right at 560, 840 and 1120.
            centres[i] = (column - (VisibleColumns - 1) * 0.5f) * CardPitch.X;
            // The height is centred in the same way: 0 for a single row, 280 and -280 for two.
            var card = SkinCard(content.Transform, skin, new Vector2(centres[i], ((Rows - 1) * 0.5f - row) * CardPitch.Y), out var disc, out var task,
                out var cover, out var mark);
            groups[i] = card.GameObject.AddComponent<CanvasGroup>();

            // SkinColors needs an entry for each skin, or this index runs past its end.
            disc.color = SlingshotScenePart.SkinColors[i];
            var holder = scene.CreateObject("Skin " + skin.Name, holders.Transform);
            // The id comes from the table instead of being made at run time, so it is the same at
            // every launch. It has to stay with its skin when the table is edited.
            holder.AddComponent<SaveableEntity>().id = skin.EntityId;
            var button = holder.AddComponent<SkinButton>();
            button.skinNumber = i;
            // True for CLASSIC only; the others start locked and not yet equipped.
            button.isUnlocked = button.equippedOnce = skin.Task == Unlock.None;
            button.taskText = task;
            // Both fields get the same card button.
            button.thisButton = card;
            button.button = card;
            button.ball_Skins = balls;
            card.onClick.AddListener(button.equipThisSkin);
            buttons[i] = button;

            // Sits on the card and gets the cover and the ribbon as well as the state they depend
            // on, so the builder does not have to set either of them per skin.
            var look = card.GameObject.AddComponent<SkinCardLook>();
            look.skinButton = button;
            look.ball_Skins = balls;
            look.lockedCover = cover;
            look.equippedMark = mark;
            AddTask(economy.Upgrades, card.GameObject, skin, button, balls, levelTasks, moneyTasks, dayTasks);
        }
        // Copies of the lists, in skin order: OCEAN and NIGHT for levels, SUNNY for money, GRAPE
        // for days. MINT's length task is in none of them.
        balls.skin_CompleteLevels = [.. levelTasks];
        balls.skin_MakeMoneys = [.. moneyTasks];
        balls.skin_PlayForDays = [.. dayTasks];

        var scrollbar = UiFactory.Scrollbar(panel.Transform, "Scrollbar", new Color(1, 1, 1, 0.12f), FlowScenePart.Gold,
            UiFactory.Bottom, new Vector2(0, 48), new Vector2(viewWidth, 22));
        // The share of the list in view, 3 / 6 = 0.5. Without the cast, integer division would
        // give 0.
        scrollbar.size = (float)VisibleColumns / columns;
        var scroll = panel.GameObject.AddComponent<SkinListScroll>();
        scroll.scrollbar = scrollbar;
        scroll.content = content;
        // How far the content has to travel to bring the last column in: (6 - 3) * 280 = 840,
        // which moves the last card from 1120 to 280, the right-hand place.
        scroll.scrollRange = (columns - VisibleColumns) * CardPitch.X;
        scroll.viewWidth = viewWidth;
        scroll.cardWidth = CardSize.X;
        scroll.cards = groups;
        scroll.cardCentres = centres;

        // Offsets point inwards from each edge, hence the opposite signs.
        var left = Arrow(panel.Transform, "Left arrow", "<", UiFactory.Left, 14);
        var right = Arrow(panel.Transform, "Right arrow", ">", UiFactory.Right, -14);
        var arrows = panel.GameObject.AddComponent<ShopArrows>();
        arrows.scrollbar = scrollbar;
        arrows.leftButton = left.GameObject;
        arrows.rightButton = right.GameObject;
        panel.GameObject.SetActive(false);

        return new Built(panel.GameObject, scrollbar, left, right, balls, buttons);
    }

    /// <summary>The dimmed backdrop and one announcement per skin, drawn above the rest of the menu.</summary>
    public static void BuildPopUps(Transform parent, Built built)
    {
        // One backdrop serves all announcements. It is made before the cards, so that they come
        // after it under the same parent.
        var backdrop = UiFactory.FullScreenImage(parent, "Skin pop-up backdrop", new Color(0f, 0f, 0f, 0.6f));
        backdrop.raycastTarget = true;
        backdrop.GameObject.SetActive(false);
        for (int i = 0; i < built.Buttons.Length; i++)
        {
            var button = built.Buttons[i];
            var card = UiFactory.Image(parent, "Skin pop-up " + Skins[i].Name, FlowScenePart.Card, UiFactory.Centre, new Vector2(0, 80),
                new Vector2(780, 760), cornerRadius: 56);
            var t = card.Transform;
            UiFactory.Label(t, "Title", "NEW SKIN UNLOCKED!", 60f, FlowScenePart.Gold, UiFactory.Top, new Vector2(0, -50), new Vector2(740, 90));
            // Made before the disc and at the same centre, so the star lies behind the ball.
            MenuScenePart.Shine(t, new Vector2(0, 100), 280f, 5f);
            var disc = Disc(t, new Vector2(0, 100), 240f);
            disc.color = SlingshotScenePart.SkinColors[i];
            disc.GameObject.AddComponent<ScaleTween>();
            UiFactory.Label(t, "Name", Skins[i].Name, 64f, Color.White, UiFactory.Centre, new Vector2(0, -85), new Vector2(700, 90));
            // Uses the same handler as a click on the skin's card in the shop.
            UiFactory.Button(t, "Equip", "EQUIP", 64f, FlowScenePart.Gold, new Color(0.2f, 0.12f, 0.02f), UiFactory.Bottom, new Vector2(0, 110),
                new Vector2(400, 130), button.equipThisSkin);
            var later = UiFactory.Button(t, "Later", "LATER", 40f, new Color(1, 1, 1, 0.12f), Color.White, UiFactory.Bottom, new Vector2(0, 25),
                new Vector2(240, 70));
            // The card is declared inside the loop, so each LATER button hides its own card, while
            // the backdrop it hides is the shared one.
            later.onClick.AddListener(() =>
            {
                card.GameObject.SetActive(false);
                backdrop.GameObject.SetActive(false);
            });
            card.GameObject.SetActive(false);
            // Each button gets the shared backdrop and its own card, and needs both to show its
            // announcement.
            button.popUpPanel = backdrop.Transform;
            button.skinUnlockedPopUp = card.Transform;
        }
    }

    /// <summary>
    /// Builds the look of a card only; the out parameters return the pieces that change later, and
    /// Build wires them.
    /// </summary>
    static Button SkinCard(Transform content, Skin skin, Vector2 position, out Image disc, out Text task, out GameObject cover,
        out GameObject mark)
    {
        // The button's own caption is left empty because the name and the task have labels of
        // their own.
        var card = UiFactory.Button(content, skin.Name + " card", "", 0f, new Color(1, 1, 1, 0.14f), Color.White, UiFactory.Centre, position,
            CardSize);
        card.disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.8f);
        var t = card.Transform;
        disc = Disc(t, new Vector2(0, 100), 180f);
        UiFactory.Label(t, "Name", skin.Name, 40f, Color.White, UiFactory.Centre, new Vector2(0, -40), new Vector2(240, 56));

        var shade = UiFactory.Image(t, "Locked", new Color(0.05f, 0.06f, 0.1f, 0.6f), UiFactory.Centre, Vector2.Zero, CardSize, cornerRadius: 62);
        // The shade covers the whole card, so it must not take the presses meant for the button
        // beneath.
        shade.raycastTarget = false;
        // The lock is drawn back to front: the darker hole turns the shackle into a ring about 13
        // wide, and the body then covers the lower part of both, up to 132.
        UiFactory.Image(shade.Transform, "Lock shackle", new Color(1, 1, 1, 0.85f), UiFactory.Centre, new Vector2(0, 142), new Vector2(54, 60),
            cornerRadius: 27);
        UiFactory.Image(shade.Transform, "Lock hole", new Color(0.2f, 0.22f, 0.3f), UiFactory.Centre, new Vector2(0, 138), new Vector2(28, 44),
            cornerRadius: 14);
        UiFactory.Image(shade.Transform, "Lock body", new Color(1, 1, 1, 0.95f), UiFactory.Centre, new Vector2(0, 100), new Vector2(84, 64),
            cornerRadius: 14);
        cover = shade.GameObject;

        // Made after the shade, so the task stays readable on a locked card.
        task = UiFactory.Label(t, "Task", "", 30f, new Color(1, 1, 1, 0.9f), UiFactory.Bottom, new Vector2(0, 30), new Vector2(230, 150));
        var ribbon = UiFactory.Image(t, "Equipped", FlowScenePart.Gold, UiFactory.Top, new Vector2(0, 18), new Vector2(190, 44), cornerRadius: 22);
        UiFactory.Label(ribbon.Transform, "Caption", "EQUIPPED", 28f, new Color(0.2f, 0.12f, 0.02f), UiFactory.Centre, Vector2.Zero,
            new Vector2(190, 44));
        ribbon.GameObject.SetActive(false);
        mark = ribbon.GameObject;
        return card;
    }

    /// <summary>A ball drawn flat: a disc in the skin's colour with a highlight.</summary>
    static Image Disc(Transform parent, Vector2 position, float diameter)
    {
        // A corner radius of half the side turns the square into a circle.
        var disc = UiFactory.Image(parent, "Ball", Color.White, UiFactory.Centre, position, new Vector2(diameter), cornerRadius: diameter / 2f);
        disc.raycastTarget = false;
        float spot = diameter * 0.28f;
        // Scales with the disc: for a diameter of 180 the spot is about 50 wide and sits 32 to the
        // left and 32 up.
        var highlight = UiFactory.Image(disc.Transform, "Highlight", new Color(1, 1, 1, 0.45f), UiFactory.Centre,
            new Vector2(-diameter * 0.18f, diameter * 0.18f), new Vector2(spot), cornerRadius: spot / 2f);
        highlight.raycastTarget = false;
        return disc;
    }

    /// <summary>
    /// Adds at most one task component to the card and files it in the list for its kind.
    /// Unlock.None matches no case, so such a skin gets no task.
    /// </summary>
    static void AddTask(UpgradeCalculate upgrades, GameObject card, Skin skin, SkinButton button, Ball_Skins balls,
        List<Skin_completeLevels> levels, List<Skin_MakeMoney> money, List<Skin_PlayForDays> days)
    {
        switch (skin.Task)
        {
            case Unlock.Levels:
                var level = card.AddComponent<Skin_completeLevels>();
                level.LevelsTarget = (int)skin.Target;
                level.skinButton = button;
                level.ball_Skins = balls;
                levels.Add(level);
                break;
            case Unlock.Money:
                var coins = card.AddComponent<Skin_MakeMoney>();
                coins.moneyTarget = skin.Target;
                coins.skinButton = button;
                // The coin task reads from the calculator, unlike the others, which get the
                // selection component.
                coins.upgradeCalculate = upgrades;
                money.Add(coins);
                break;
            case Unlock.Days:
                var played = card.AddComponent<Skin_PlayForDays>();
                played.daysTarget = skin.Target;
                played.ball_Skins = balls;
                played.skinButton = button;
                days.Add(played);
                break;
            case Unlock.Length:
                // Goes into no list: it only gets a reference to the selection component, which
                // the menu tells about each length upgrade bought.
                var length = card.AddComponent<Skin_UpgradeLength>();
                length.lengthUpgradeTarget = (int)skin.Target;
                length.skinButton = button;
                length.ball_Skins = balls;
                break;
        }
    }

    static Button Arrow(Transform panel, string name, string caption, Vector2 anchor, float x) =>
        UiFactory.Button(panel, name, caption, 72f, new Color(1, 1, 1, 0.16f), Color.White, anchor, new Vector2(x, 20), new Vector2(70, 170));
}
