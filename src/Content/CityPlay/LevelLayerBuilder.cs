/*
 * Builds the objects of the campaign levels and wires them to each other: the controller receives
 * the gameplay interface, the start points and the view, the view receives the controller and its
 * widgets, and the interface receives the controller. Build creates the controller first, because
 * the buttons made later bind directly to its methods. Texts that change during play are created
 * empty and handed to the view through its fields. Popup supplies the win and lose dialogs and
 * Label the texts, while the tutorial panel is put together in Build. All three dialogs start
 * inactive.
 */
using System.Numerics;
using Content.City;
using Game.city;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.CityPlay;

/// <summary>
/// The campaign's part of the city: the level controller with the start points, and its layer on the city canvas
/// (time, score and level across the top, the countdown title, the restart button, the win, lose and first-level
/// popups). Without a level on, both remove themselves when the scene starts.
/// </summary>
public static class LevelLayerBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent, x from left to right and y from bottom to top. Offsets
    /// start from the anchor, which is why elements hung from the top edge take a negative y.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static GameLevelContorller Build(Engine engine, Gameplay_UI ui, IReadOnlyList<LevelStart> starts)
    {
        var theme = UiTheme.Default;
        var controller = new GameObject(engine, "GameLevelContorller").AddComponent<GameLevelContorller>();
        controller.gameplayUI = ui;
        var points = new GameObject(engine, "level_spawns").transform;
        // Keeps the order of the list, so the spawn added for index i matches starts[i]. An empty
        // list adds no spawns.
        for (int i = 0; i < starts.Count; i++)
        {
            var p = new GameObject(engine, "level start " + i).transform;
            p.SetParent(points, false);
            // The start position is a point on the ground plane, so the height has to come from
            // the car's rest height. Yaw turns the point about the vertical axis only, which keeps
            // the car level.
            p.SetPositionAndRotation(Geo.World(starts[i].Position, CityBuilder.CarRestHeight), Rotations.Euler(0f, starts[i].Yaw, 0f));
            controller.spawns.Add(p);
        }
        ui.gameLevelContorller = controller;

        var root = ui.transform;
        // Enters as the last child of the interface and would draw over its siblings, hence the
        // index move below. With the cover at index 5, the layer takes 5 and the cover shifts to
        // 6, so it is drawn later and on top.
        var layer = UiFactory.Element(root, "level_layer").Stretch();
        // Under the loading cover, which must hide everything while the scene changes.
        if (ui.global_loading is not null) layer.transform.SetSiblingIndex(ui.global_loading.transform.GetSiblingIndex());
        var view = layer.gameObject.AddComponent<GameLevelUI>();
        view.controller = controller;
        controller.gameLevelUI = view;

        // Holds only the bar and the countdown title. The restart button and the dialogs are its
        // siblings, so switching this object off leaves them as they are.
        var levelUI = UiFactory.Element(layer.transform, "levelUI").Stretch();
        view.levelUI = levelUI.gameObject;
        // Kept short so the drift score under it stays clear.
        var bar = UiFactory.Panel(levelUI.transform, "level_bar", new Vector2(880, 92), theme, raised: true);
        bar.rectTransform.Place(Top, new Vector2(0, -10), new Vector2(880, 92));
        // Lets pointer input pass through the bar to whatever lies beneath it.
        bar.raycastTarget = false;
        view.levelText = Label(bar.transform, "", theme.BodySize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(220, 80), "levelText");
        view.timeText = Label(bar.transform, "", theme.TitleSize + 6, TextAnchor.MiddleCenter, theme.Text, Centre, Vector2.Zero, new Vector2(260, 88), "timeText");
        // Small, so the running score (marked up at size 26) stands out from the target beside it.
        view.pointsText = Label(bar.transform, "", 20, TextAnchor.MiddleRight, theme.Accent, new Vector2(1f, 0.5f), new Vector2(-36, 0), new Vector2(300, 80), "pointsText");
        // Needed for the size markup in the score; without it the tags would show as plain
        // characters.
        view.pointsText.supportRichText = true;
        view.titleText = Label(levelUI.transform, "", 150, TextAnchor.MiddleCenter, theme.Accent, Centre, new Vector2(0, 120), new Vector2(800, 220), "titleText");
        view.titleText.gameObject.AddComponent<Outline>().effectDistance = new Vector2(4f, -4f);

        // Parented to the layer, and runs the same controller method as the restart button inside
        // the win and lose dialogs.
        var restart = UiFactory.Button(layer.transform, "重来  RESTART", controller.RetartLevel, new Vector2(300, 80), theme: theme);
        RectTransform.Of(restart.gameObject).Place(TopLeft, new Vector2(40, -200), new Vector2(300, 80));
        view.restartLevelButton = restart.gameObject;

        // Two handles come back: the full-screen cover, which the view switches on and off, and
        // the panel inside it, which takes the contents. Whatever is added to the panel therefore
        // appears and disappears with the cover.
        view.winPopup = Popup(layer.transform, "winPopup", "关卡完成!  LEVEL COMPLETE", theme, controller, out var win);
        // Coins and prize sit side by side about the panel's centre: the coins span -360 to -20
        // and the prize 40 to 340, inside the panel's half width of 450.
        var coins = UiFactory.Element(win, "coins").Place(Centre, new Vector2(-190, 30), new Vector2(340, 90));
        var coinIcon = UiFactory.Element(coins.transform, "coin", new Vector2(72, 72)).Place(new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(72, 72)).gameObject.AddComponent<Image>();
        coinIcon.sprite = Garage.EconomyIcons.Coin();
        coinIcon.raycastTarget = false;
        view.coinsRewardText = Label(coins.transform, "", theme.TitleSize - 6, TextAnchor.MiddleLeft, theme.Text, new Vector2(0f, 0.5f), new Vector2(124, 0), new Vector2(240, 80), "coinsRewardText");
        var prize = UiFactory.Panel(win, "specialPrize", new Vector2(300, 230), theme);
        prize.rectTransform.Place(Centre, new Vector2(190, 30), new Vector2(300, 230));
        prize.color = new Color(0.22f, 0.2f, 0.32f, 1f);
        Label(prize.transform, "特别奖励  SPECIAL PRIZE", theme.SmallSize - 2, TextAnchor.MiddleCenter, theme.AccentSoft, Top, new Vector2(0, -22), new Vector2(280, 36), "caption");
        view.specialPrizeImage = UiFactory.Element(prize.transform, "specialPrizeImage", new Vector2(110, 110)).Place(Centre, Vector2.Zero, new Vector2(110, 110)).gameObject.AddComponent<Image>();
        view.specialPrizeImage.raycastTarget = false;
        // Fits a prize picture of any shape into the square undistorted: one twice as wide as high
        // is drawn 110 by 55.
        view.specialPrizeImage.preserveAspect = true;
        view.specialPrizeText = Label(prize.transform, "", theme.SmallSize, TextAnchor.MiddleCenter, theme.Text, Bottom, new Vector2(0, 24), new Vector2(280, 40), "specialPrizeText");
        // The view gets the whole prize panel, caption included, so it can be hidden without
        // touching the coins.
        view.specialPrize = prize.gameObject;

        view.losePopup = Popup(layer.transform, "losePopup", "时间到!  TIME'S UP", theme, controller, out var lose);
        var hint = Label(lose, "差一点! 多连几次左右甩尾可以更快得分。\nLink left and right slides for a bigger combo.", theme.BodySize, TextAnchor.MiddleCenter,
            theme.Text, Centre, new Vector2(0, 30), new Vector2(800, 120), "hint");
        // Must follow the Label call, which sets overflow; otherwise the sentence would run on
        // past its 800-unit box.
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;

        // Built without Popup because it has no dimming cover and a single button.
        var tutorial = UiFactory.Panel(layer.transform, "tutorialPopup", new Vector2(1000, 520), theme, raised: true);
        tutorial.rectTransform.Place(Centre, Vector2.Zero, new Vector2(1000, 520));
        Label(tutorial.transform, "漂移关卡  DRIFT LEVEL", theme.TitleSize, TextAnchor.MiddleCenter, theme.Accent, Top, new Vector2(0, -50), new Vector2(900, 70), "title");
        var body = Label(tutorial.transform,
            "在时间结束前达到目标分数。漂移越久分数越高，左右甩尾会提高连击倍数。\n方向键或 WASD 驾驶，空格手刹。\n" +
            "Reach the target score before the clock runs out: hold slides, swing side to side to raise the combo.",
            theme.SmallSize, TextAnchor.UpperCenter, theme.Text, Centre, new Vector2(0, 0), new Vector2(920, 260), "body");
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Only hides the panel; the controller is not told.
        var go = UiFactory.Button(tutorial.transform, "开始!  START", () => tutorial.gameObject.SetActive(false), new Vector2(300, 84), accent: true, theme: theme);
        RectTransform.Of(go.gameObject).Place(Bottom, new Vector2(0, 40), new Vector2(300, 84));
        tutorial.gameObject.SetActive(false);
        view.tutorialPopup = tutorial.gameObject;
        return controller;
    }

    /// <summary>
    /// Returns the cover already inactive and gives the inner panel through the out parameter. The
    /// controller must exist by now, as both buttons bind to its methods.
    /// </summary>
    static GameObject Popup(Transform root, string name, string title, UiTheme theme, GameLevelContorller controller, out Transform panel)
    {
        var cover = UiFactory.Element(root, name).Stretch();
        cover.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.55f);
        var box = UiFactory.Panel(cover.transform, "panel", new Vector2(900, 560), theme, raised: true);
        box.rectTransform.Place(Centre, Vector2.Zero, new Vector2(900, 560));
        Label(box.transform, title, theme.TitleSize, TextAnchor.MiddleCenter, theme.Accent, Top, new Vector2(0, -56), new Vector2(820, 80), "title");
        // The two buttons are 300 wide and centred 170 either side of the middle, which leaves a
        // gap of 40 between them.
        var ok = UiFactory.Button(box.transform, "好的  OK", controller.GoToMenu, new Vector2(300, 88), accent: true, theme: theme);
        RectTransform.Of(ok.gameObject).Place(Bottom, new Vector2(-170, 44), new Vector2(300, 88));
        var again = UiFactory.Button(box.transform, "重来  RESTART", controller.RetartLevel, new Vector2(300, 88), theme: theme);
        RectTransform.Of(again.gameObject).Place(Bottom, new Vector2(170, 44), new Vector2(300, 88));
        cover.gameObject.SetActive(false);
        panel = box.transform;
        return cover.gameObject;
    }

    /// <summary>
    /// Names the object and lets long text spill over the box sideways. Callers that need line
    /// breaks set wrapping on the returned text.
    /// </summary>
    static Text Label(Transform parent, string text, int size, TextAnchor align, Color color, Vector2 anchor, Vector2 pos, Vector2 box, string name)
    {
        var t = UiFactory.Label(parent, text, size, align, color, box);
        t.rectTransform.Place(anchor, pos, box);
        t.gameObject.name = name;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }
}
