/*
 * Builds the city HUD as one canvas whose parts are reached through a shared Gameplay_UI
 * component: the static builders create elements, store them in its members and bind button clicks
 * to its methods. Build runs them in a fixed order, because some use what an earlier one left
 * behind: the N₂O list, the photo button and the minimap's transforms. Driving widgets hang under
 * game_menu, which photo mode hides as a unit. The other panels hang directly on the canvas root
 * and start inactive, waiting for the controller or a helper component to show them.
 */
using System.Numerics;
using Game.city;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.CityPlay;

/// <summary>
/// The city's interface: dashboard, health, frame rate, pause and photo buttons, pause menu with the option
/// switches, teleport dialog, loading overlay and the phone edition's on-screen controls, all wired to the city
/// controller, which is made here on the canvas.
/// </summary>
public static class CityHudBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upward, so (0, 1) is the top left.
    /// Offsets from a top or right anchor are therefore negative to move inward: TopRight with
    /// (-30, -30) lies 30 units in from both edges.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Creates the canvas and returns its controller with the interface parts attached. The three
    /// scene references may be null and are passed on as they come; spawns goes to the controller,
    /// the two camera ones to photo mode. The CityMap object has to exist before this call, since
    /// the minimap looks for it once, while it is being built.
    /// </summary>
    public static Gameplay_UI Build(Engine engine, Transform? spawns, CAM? chaseCamera, Transform? cameraTransform)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.Canvas(engine, "City Canvas");
        var root = canvas.transform;
        // The controller is added before any widget because the builders write into its members
        // and bind its methods, such as ui.Pause, as click handlers. Those delegates hold this
        // very instance, so replacing the component later would leave the buttons calling the old
        // one.
        var ui = canvas.gameObject.AddComponent<Gameplay_UI>();
        ui.spawns = spawns;
        ui.dialogs = canvas.gameObject.AddComponent<DialogQueue>();

        // Parent of what belongs to normal driving. Hiding this one object clears the dashboard,
        // status, minimap, top buttons and touch controls together, so a widget that must survive
        // photo mode belongs on the root instead.
        var gameMenu = UiFactory.Element(root, "game_menu").Stretch();
        ui.game_menu = gameMenu.gameObject;
        BuildDashboard(ui, gameMenu, theme);
        BuildStatus(ui, gameMenu, theme);
        // The returned button does nothing yet. BuildPhotoMode, further down, gives it its action,
        // so the reference has to be carried between the two calls.
        var photo = BuildTopButtons(ui, gameMenu, theme);
        // Must follow BuildDashboard: it extends the NOS_Obj collection which that method creates,
        // and running it first would lose the touch button when the dashboard assigns a fresh
        // collection.
        BuildPhoneControls(ui, gameMenu, theme, engine.Application.Edition);
        BuildDriftDisplay(ui, gameMenu, theme);
        // Both the object and its component may be missing. The result is then null and the
        // minimap is built without a picture, while its markers, route and player arrow are still
        // created.
        var minimap = BuildMinimap(ui, gameMenu, theme, engine.Find("CityMap")?.GetComponent<CityMap>());
        // Takes the minimap's transforms rather than building a second map, so one set of roads
        // and markers serves both views and the controller has a single copy to update.
        BuildBigMap(ui, root, gameMenu, theme, minimap);

        ui.pause_menu = BuildPauseMenu(ui, root, theme);
        ui.teleportDialog = BuildTeleportDialog(ui, root, theme);
        BuildPhotoMode(engine, root, theme, photo, gameMenu.gameObject, chaseCamera, cameraTransform);
        BuildRaceReadouts(ui, root, theme);
        BuildCoursePreview(ui, root, theme);
        ui.race_confirmation = BuildRaceConfirmation(ui, root, theme);
        BuildResultWindow(ui, root, theme);
        BuildFinishList(ui, root, theme);
        BuildEnginePopup(ui, root, theme);
        BuildTutorial(engine, ui, root, gameMenu, theme);
        // Comes after the other root panels because later siblings are drawn over earlier ones,
        // the same order the minimap uses for its layers. A panel built on the root after this
        // call would show on top of the loading cover.
        BuildLoadingOverlay(ui, root, theme);

        var flag = canvas.gameObject.AddComponent<DesktopEdition>();
        flag.isDesktop = engine.Application.Edition == Edition.Desktop;
        Adverts.AdvertSetup.AddController(engine);
        return ui;
    }

    /// <summary>
    /// Shared route for text in this class: creates the label, places it by anchor and offset, and
    /// names its object. It sets overflow, so a long line runs past its box instead of breaking;
    /// callers with paragraphs switch horizontalOverflow back to Wrap on the returned label.
    /// </summary>
    static Text Label(Transform parent, string text, int size, TextAnchor align, Color color, Vector2 anchor, Vector2 pos, Vector2 box, string name)
    {
        var t = UiFactory.Label(parent, text, size, align, color, box);
        t.rectTransform.Place(anchor, pos, box);
        t.gameObject.name = name;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>
    /// Lays out a 380 by 420 block in the bottom right corner. The dial takes the upper 380 units,
    /// and the N₂O row sits 6 units above the bottom edge in the strip that remains. It also starts
    /// the NOS_Obj collection that the phone controls add to.
    /// </summary>
    static void BuildDashboard(Gameplay_UI ui, RectTransform parent, UiTheme theme)
    {
        var dash = UiFactory.Element(parent.transform, "Dashboard").Place(BottomRight, new Vector2(-40, 40), new Vector2(380, 420));
        var dial = UiFactory.Element(dash.transform, "Dial").Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(380, 380));
        var dialImage = dial.gameObject.AddComponent<Image>();
        dialImage.sprite = DialArt.Dial(theme);
        // The dial is a picture and not a control, so it is kept out of pointer hits; the needle
        // and the gear box get the same treatment.
        dialImage.raycastTarget = false;

        var needle = UiFactory.Element(dial.transform, "rpm_pointer");
        // Anchors and pivot are set by hand because the needle is held at the dial's centre but
        // must turn about a point near its own tail. A pivot of 0.08 on a 150-unit needle puts
        // that point 12 units above its lower end; a centred pivot would make it spin like a
        // propeller.
        needle.anchorMin = needle.anchorMax = Centre;
        needle.pivot = new Vector2(0.5f, 0.08f);
        needle.anchoredPosition = Vector2.Zero;
        needle.sizeDelta = new Vector2(18, 150);
        var needleImage = needle.gameObject.AddComponent<Image>();
        needleImage.sprite = DialArt.Needle(theme);
        needleImage.raycastTarget = false;
        // Rests the needle at the angle for zero, taken from the same DialArt helper that supplies
        // the dial, so it reads correctly before the controller first moves it.
        needle.transform.localRotation = Rotations.Euler(0, 0, DialArt.AngleFor(0f));
        ui.rpm_pointer = needle;

        ui.speed_text = Label(dial.transform, "0", 84, TextAnchor.MiddleCenter, theme.Text, Centre, new Vector2(0, -70), new Vector2(260, 100), "speed_text");
        Label(dial.transform, "km/h", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, Centre, new Vector2(0, -130), new Vector2(200, 40), "unit");
        var gearBox = UiFactory.Panel(dial.transform, "Gear", new Vector2(86, 86), theme, raised: true);
        gearBox.rectTransform.Place(Centre, new Vector2(0, 40), new Vector2(86, 86));
        gearBox.raycastTarget = false;
        ui.gear_text = Label(gearBox.transform, "N", 56, TextAnchor.MiddleCenter, theme.Accent, Centre, Vector2.Zero, new Vector2(86, 86), "gear_text");

        var nosRoot = UiFactory.Element(dash.transform, "NOS").Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(340, 36));
        Label(nosRoot.transform, "N₂O", theme.SmallSize, TextAnchor.MiddleLeft, theme.AccentSoft, new Vector2(0f, 0.5f), new Vector2(-70, 0), new Vector2(70, 36), "nos_label");
        // UiFactory.Bar returns the moving fill, not the bar as a whole. The surrounding bar is
        // the fill's parent, which is why the code here and in the other bars steps up to the
        // parent in order to place it.
        var fill = UiFactory.Bar(nosRoot.transform, 1f, new Vector2(340, 22), new Color(0.25f, 0.7f, 1f), theme);
        // Stretching the bar over the N₂O row makes it follow the row's 340 by 36 size, in place
        // of the height of 22 passed when it was created.
        fill.transform.parent!.GetComponent<RectTransform>()!.Stretch();
        var indicator = nosRoot.gameObject.AddComponent<NOSIndicator>();
        indicator.gameplayUi = ui;
        indicator.nosValueImage = fill;
        // Starts the collection with the dashboard row. BuildPhoneControls later rebuilds it as
        // this entry plus the touch button, so the controller can treat the two N₂O displays as
        // one group.
        ui.NOS_Obj = [nosRoot.gameObject];
    }

    /// <summary>
    /// Builds the health panel at the top left, the frame rate label at the top right and the
    /// keyboard hint at the bottom left. The last two hang on the menu itself, not on the health
    /// panel, so they keep their corners if the panel is moved or hidden.
    /// </summary>
    static void BuildStatus(Gameplay_UI ui, RectTransform parent, UiTheme theme)
    {
        var panel = UiFactory.Panel(parent.transform, "Status", new Vector2(420, 96), theme);
        panel.rectTransform.Place(TopLeft, new Vector2(30, -30), new Vector2(420, 96));
        panel.raycastTarget = false;
        Label(panel.transform, "车况", theme.SmallSize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(0f, 0.5f), new Vector2(22, 18), new Vector2(120, 36), "health_title");
        var bar = UiFactory.Bar(panel.transform, 1f, new Vector2(270, 22), theme.Positive, theme);
        // The bar's outer rectangle, reached through the fill. Moving the fill itself would shift
        // it out of its own track.
        var barRoot = bar.transform.parent!.GetComponent<RectTransform>()!;
        barRoot.Place(new Vector2(0f, 0.5f), new Vector2(22, -18), new Vector2(270, 22));
        barRoot.pivot = new Vector2(0f, 0.5f);
        ui.health_bar = bar.transform;
        // The controller receives the fill's transform as health_bar. With the pivot on the left
        // edge, scaling the fill in x keeps its left end still and draws in the right: at 0.5 a
        // fill 270 wide covers the left 135. A centred pivot would shrink it from both sides.
        bar.rectTransform.pivot = new Vector2(0f, 0.5f);
        ui.health_text = Label(panel.transform, "100%", theme.BodySize, TextAnchor.MiddleRight, theme.Text, new Vector2(1f, 0.5f), new Vector2(-20, -14), new Vector2(110, 44), "health_text");

        ui.fps_text = Label(parent.transform, "", theme.SmallSize, TextAnchor.MiddleRight, theme.TextMuted, TopRight, new Vector2(-30, -130), new Vector2(200, 36), "fps_text");
        // The setting is read once, at build time, to decide whether the label starts visible. The
        // label is stored on the controller first, so a later change of the option can reach it
        // there.
        ui.fps_text.gameObject.SetActive(Settings.GameSettings.ShowFps(ui.Engine));
        Settings.GameSettings.Apply(ui.Engine);

        var keys = Label(parent.transform, DeviceHint.Keyboard, theme.SmallSize, TextAnchor.MiddleLeft,
            new Color(1f, 1f, 1f, 0.7f), BottomLeft, new Vector2(30, 24), new Vector2(900, 36), "keyboard_hint");
        // The label starts with the keyboard text and is then handed to DeviceHint, which holds it
        // from here on. Change the wording there and not on the label.
        keys.gameObject.AddComponent<DeviceHint>().label = keys;
        // Counterpart of hidePCobjects, which receives the touch controls in BuildPhoneControls.
        // An element meant for one kind of input has to be put into the matching list, or the
        // controller cannot switch it with the others.
        ui.showPCobjects.Add(keys.gameObject);
    }

    /// <summary>The drift read-out at the top centre: a big combo multiplier over the run's score and its time bar.</summary>
    static void BuildDriftDisplay(Gameplay_UI ui, RectTransform parent, UiTheme theme)
    {
        // The 230-unit group is filled from the top by the combo, the score and the caption, which
        // ends at 180 + 30 = 210. The bar covers 4 to 18 from the bottom, so its top is 212 down,
        // just clear of the caption. Enlarging a line means growing the group too.
        var group = UiFactory.Element(parent.transform, "drift_score_group").Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(520, 230));
        var canvasGroup = group.gameObject.AddComponent<CanvasGroup>();
        // The group stays active but invisible, at 0.8 of its size, so it can be faded and scaled
        // in through the CanvasGroup without switching objects on and off.
        canvasGroup.alpha = 0f;
        // A transparent group could still catch the pointer, so it is told not to block clicks at
        // the top centre of the screen.
        canvasGroup.blocksRaycasts = false;
        group.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);

        var combo = Label(group.transform, "X1", 120, TextAnchor.MiddleCenter, theme.Accent, new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(520, 130), "drift_combo_text");
        combo.gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);
        var score = Label(group.transform, "0", 60, TextAnchor.MiddleCenter, theme.Text, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(520, 70), "drift_score_text");
        score.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, -2f);
        Label(group.transform, "漂移 DRIFT", theme.SmallSize, TextAnchor.MiddleCenter, theme.AccentSoft, new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(520, 30), "drift_label");
        // Starts empty, unlike the health and N₂O bars, as no combo is running yet.
        var fill = UiFactory.Bar(group.transform, 0f, new Vector2(360, 14), theme.Accent, theme);
        fill.transform.parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(360, 14));

        ui.drift_score_group = canvasGroup;
        ui.drift_combo_text = combo;
        ui.drift_score_text = score;
        ui.drift_combo_fill = fill;
    }

    /// <summary>
    /// The round minimap at the bottom left. map_pivot turns with the camera and holds the player's arrow and the map,
    /// which is turned half a turn so that its children, anchored at map points (−x·scale, −z·scale), read north-up
    /// with world +x to the right; the picture hangs at the city map's centre point with its map size.
    /// </summary>
    static (RectTransform frame, RectTransform window, RectTransform mapRect, Image mask) BuildMinimap(Gameplay_UI ui, RectTransform parent, UiTheme theme, CityMap? cityMap)
    {
        const float diameter = 380f;
        // Map units per world unit. The same value goes to the controller, which gets it as
        // minimap_scale, and to the picture's centre and size; if they differed, markers would
        // slide off the streets. At 0.55 the window's radius of 190 reaches about 345 world units.
        const float scale = 0.55f;
        ui.minimap_scale = scale;
        ui.far_distance = 260f;

        // The frame is 16 units wider than the window inside it, which leaves a dark rim 8 units
        // thick all round.
        var frame = UiFactory.Element(parent.transform, "minimap").Place(BottomLeft, new Vector2(30, 80), new Vector2(diameter + 16, diameter + 16));
        var rim = frame.gameObject.AddComponent<Image>();
        rim.sprite = theme.CircleSprite;
        rim.color = new Color(0.05f, 0.06f, 0.09f, 0.92f);
        rim.raycastTarget = false;

        var window = UiFactory.Element(frame.transform, "minimapParent").Place(Centre, Vector2.Zero, new Vector2(diameter, diameter));
        // This image gives the Mask its outline, so the map is cut to a circle. BuildBigMap passes
        // the same image to the big map controller with a round and a rounded sprite, so the
        // outline can change with the view.
        var maskImage = window.gameObject.AddComponent<Image>();
        maskImage.sprite = theme.CircleSprite;
        maskImage.color = new Color(0.16f, 0.18f, 0.2f);
        window.gameObject.AddComponent<Mask>();

        // Zero-sized node at the window's centre, carrying the pivot, the map layer and the player
        // arrow. Having no size, it makes each child's offset a distance from one point, and
        // turning or scaling it acts about that point. BigMapController receives it as mapRect
        // together with a parent for each view.
        var root = UiFactory.Element(window.transform, "mapRect").Place(Centre, Vector2.Zero, Vector2.Zero);
        var pivot = UiFactory.Element(root.transform, "map_pivot").Place(Centre, Vector2.Zero, Vector2.Zero);
        var map = UiFactory.Element(pivot.transform, "minimap_map").Place(Centre, Vector2.Zero, Vector2.Zero);
        // Undoes the negated coordinates of the markers. World (100, 200) is anchored at (-55,
        // -110) with a scale of 0.55, and the half turn carries it to (55, 110), right of centre
        // and up. Without this turn the map would be upside down.
        map.transform.localRotation = Rotations.Euler(0, 0, 180);
        // Matches only when the map and its texture are both present; otherwise the picture is
        // left out and the plain backdrop shows behind the markers.
        if (cityMap?.texture is { } texture)
        {
            var picture = UiFactory.Element(map.transform, "picture").Place(Centre, cityMap.MapCentre(scale), cityMap.MapSize(scale));
            var image = picture.gameObject.AddComponent<Image>();
            image.sprite = Sprite.Create(texture);
            image.raycastTarget = false;
        }
        ui.minimap_map = map;
        ui.map_pivot = pivot;

        // The course's line, under the checkpoints and cars.
        var route = UiFactory.Element(map.transform, "map_race_route").Place(Centre, Vector2.Zero, Vector2.Zero);
        route.gameObject.SetActive(false);
        ui.map_race_route = route;

        var checkpoints = UiFactory.Element(map.transform, "map_race_checkpoints").Place(Centre, Vector2.Zero, Vector2.Zero);
        // A fixed pool of 40 dots, made inactive so that a race switches dots on instead of
        // creating them. The controller is given the parent alone and finds the dots as its
        // children, so keep other objects out of it.
        for (int i = 0; i < 40; i++)
        {
            var dot = UiFactory.Element(checkpoints.transform, "checkpoint " + i).Place(Centre, Vector2.Zero, new Vector2(30, 30));
            var img = dot.gameObject.AddComponent<Image>();
            img.sprite = theme.CircleSprite;
            img.color = new Color(1f, 0.95f, 0.3f);
            img.raycastTarget = false;
            // A dark ring so the next checkpoint stands out on the orange route.
            dot.gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);
            dot.gameObject.SetActive(false);
        }
        ui.map_race_checkpoints = checkpoints.transform;
        var bots = UiFactory.Element(map.transform, "map_bots").Place(Centre, Vector2.Zero, Vector2.Zero);
        // Eight markers in a pool, reached through their parent like the checkpoints. They inherit
        // the map layer's half turn, so a marker with no rotation of its own points down while the
        // pivot is unturned; code that sets a heading has to allow for those 180 degrees.
        for (int i = 0; i < 8; i++)
        {
            var marker = UiFactory.Label(bots.transform, "▲", 30, TextAnchor.MiddleCenter, theme.Negative, new Vector2(30, 30));
            marker.rectTransform.Place(Centre, Vector2.Zero, new Vector2(30, 30));
            marker.raycastTarget = false;
            marker.gameObject.SetActive(false);
        }
        ui.map_bots = bots.transform;

        var entries = UiFactory.Element(map.transform, "map_events").Place(Centre, Vector2.Zero, Vector2.Zero);
        // A single inactive entry: a dot with a teleport button below and a race caption above.
        // Its MapEventUI component holds the button and caption, so whoever fills the entry need
        // not search its children.
        var entry = UiFactory.Element(entries.transform, "event entry").Place(Centre, Vector2.Zero, new Vector2(30, 30));
        var entryImage = entry.gameObject.AddComponent<Image>();
        entryImage.sprite = theme.CircleSprite;
        entryImage.raycastTarget = false;
        entry.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, -2f);
        var entryUi = entry.gameObject.AddComponent<MapEventUI>();
        // Made without a click handler, because the race it leads to is not known here; the button
        // is stored on the entry's component so an action can be added later.
        var go = UiFactory.Button(entry.transform, "传送", null, new Vector2(120, 52));
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, -58), new Vector2(120, 52));
        entryUi.mapEventBtn = go;
        var kind = Label(entry.transform, "", theme.SmallSize, TextAnchor.MiddleCenter, theme.Text, new Vector2(0.5f, 1f), new Vector2(0, 34), new Vector2(220, 34), "race kind");
        kind.gameObject.AddComponent<Outline>();
        entryUi.raceTypeText = kind;
        entry.gameObject.SetActive(false);
        ui.map_events = entries.transform;

        // Hangs on the pivot and not on the map layer, so the half turn does not reach it and an
        // unrotated arrow points up. Being added after the map, it is drawn above the roads and
        // markers.
        var player = UiFactory.Element(pivot.transform, "map_player_pivot").Place(Centre, Vector2.Zero, new Vector2(40, 40));
        var arrow = Label(player.transform, "▲", 40, TextAnchor.MiddleCenter, theme.Accent, Centre, Vector2.Zero, new Vector2(40, 40), "player arrow");
        arrow.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, -2f);
        ui.map_player_pivot = player;

        // Edge arrows turn about the window's centre, so their dot rides the rim toward the event.
        var far = UiFactory.Element(window.transform, "far_events").Place(Centre, Vector2.Zero, Vector2.Zero);
        var farArrow = UiFactory.Element(far.transform, "edge arrow").Place(Centre, Vector2.Zero, Vector2.Zero);
        // The dot sits 190 - 20 = 170 units from the centre. With a half width of 13 it reaches
        // 183, still inside the circular mask, which would cut off anything beyond 190.
        var tip = UiFactory.Element(farArrow.transform, "tip").Place(Centre, new Vector2(0, diameter / 2f - 20f), new Vector2(26, 26));
        var tipImage = tip.gameObject.AddComponent<Image>();
        tipImage.sprite = theme.CircleSprite;
        tipImage.raycastTarget = false;
        tip.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, -2f);
        farArrow.gameObject.SetActive(false);
        ui.far_events = far.transform;
        // The four parts that BuildBigMap hands to its controller: the frame to hide, the parent
        // to return the map to, the map itself and the image that shapes the mask.
        return (frame, window, root, maskImage);
    }

    /// <summary>The full-screen map: the same map hung in a panning view, zoomed and turned by the pinch routine.</summary>
    static void BuildBigMap(Gameplay_UI ui, Transform root, RectTransform gameMenu, UiTheme theme, (RectTransform frame, RectTransform window, RectTransform mapRect, Image mask) mini)
    {
        // The backdrop is also the root of the big map, so activating this one object shows or
        // hides the scroll view, the hint and the close button together.
        var shade = UiFactory.Element(root, "bigmap").Stretch();
        var shadeImage = shade.gameObject.AddComponent<Image>();
        shadeImage.color = new Color(0.03f, 0.04f, 0.06f, 0.97f);
        var viewport = UiFactory.Element(shade.transform, "Viewport").Stretch(20f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiFactory.Element(viewport.transform, "Content").Place(Centre, Vector2.Zero, new Vector2(2600, 2000));
        var scroll = shade.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        // Lets the content be dragged past the edges of the viewport with no pull back, so a
        // zoomed or rotated map can be followed beyond the fixed 2600 by 2000 content area.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        // Zero-sized mount at the centre of the scrolling content. A map placed under it pans with
        // the content, and its rotation and zoom stay about this point.
        var parent = UiFactory.Element(content.transform, "bigmapParent").Place(Centre, Vector2.Zero, Vector2.Zero);

        // On the canvas, which stays active, so its routine runs while the big map is shown and hidden.
        var controller = ui.gameObject.AddComponent<BigMapController>();
        ui.bigMapController = controller;
        controller.gameplayUi = ui;
        controller.mapMaskImage = mini.mask;
        controller.minimapMask = theme.CircleSprite;
        controller.bigmapMask = theme.RoundedSprite;
        controller.minimap = mini.frame.gameObject;
        controller.bigmap = shade.gameObject;
        // The map is given with its two possible parents, the window and the content mount. All
        // three must stay alive while the controller does, since the map in the minimap and in the
        // big view is the same object.
        controller.mapRect = mini.mapRect;
        controller.minimapParent = mini.window;
        controller.bigmapParent = parent;
        controller.normalMapScale = 1f;
        controller.maxMapScale = 4f;
        controller.scaleSpeedMultiplier = 0.8f;
        controller.scrollRect = scroll;

        Label(shade.transform, "城市地图 · 滚轮缩放，右键拖动旋转，点击比赛传送", theme.SmallSize, TextAnchor.MiddleLeft, theme.TextMuted, TopLeft, new Vector2(40, -40), new Vector2(1200, 40), "hint");
        var close = UiFactory.Button(shade.transform, "关闭", () => controller.ToggleBigMap(false), new Vector2(200, 84));
        close.GetComponent<RectTransform>()!.Place(TopRight, new Vector2(-40, -30), new Vector2(200, 84));
        shade.gameObject.SetActive(false);

        // The open button sits on the minimap's frame and the close button on the backdrop, so
        // each is on screen just when its own view is.
        var open = UiFactory.Button(mini.frame.transform, "地图", () => controller.ToggleBigMap(true), new Vector2(110, 56));
        open.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(20, 10), new Vector2(110, 56));
    }

    /// <summary>
    /// Lays a row leftward from the top right corner and returns the photo button. The x steps of
    /// 125 are a width of 110 plus a gap of 15, so another button would go at -405.
    /// </summary>
    static Button BuildTopButtons(Gameplay_UI ui, RectTransform parent, UiTheme theme)
    {
        Button Small(string label, Action click, float x)
        {
            var b = UiFactory.Button(parent.transform, label, click, new Vector2(110, 84));
            b.GetComponent<RectTransform>()!.Place(TopRight, new Vector2(x, -30), new Vector2(110, 84));
            return b;
        }
        Small("II", ui.Pause, -30);
        var reset = Small("↺", ui.ResetCarPosition, -155);
        ui.reset_button = reset.gameObject;
        // The empty action is a placeholder for a required click argument. PhotoMode does not
        // exist at this point, and BuildPhotoMode adds a listener to onClick once it does.
        return Small("拍照", () => { }, -280);
    }

    /// <summary>
    /// Stacks three option switches and three actions in a dialog over a dimmed screen. The local
    /// functions share the variable y as a cursor and move it down after each row, so the order of
    /// the calls is the order on screen.
    /// </summary>
    static GameObject BuildPauseMenu(Gameplay_UI ui, Transform root, UiTheme theme)
    {
        var shade = UiFactory.Element(root, "pause_menu").Stretch();
        var shadeImage = shade.gameObject.AddComponent<Image>();
        shadeImage.color = new Color(0f, 0f, 0f, 0.55f);
        var panel = UiFactory.Dialog(shade.transform, "Panel", new Vector2(760, 820), theme);
        panel.rectTransform.Place(Centre, Vector2.Zero, new Vector2(760, 820));
        Label(panel.transform, "暂停", theme.TitleSize, TextAnchor.MiddleCenter, theme.Accent, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(600, 80), "title");
        ui.bank_text = Label(panel.transform, "0 金币", theme.BodySize, TextAnchor.MiddleCenter, theme.Text, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(600, 50), "bank_text");

        // Distance of the next row from the panel's top. Switches land at -200, -292 and -384,
        // which leaves the cursor at -476; the extra 16 gives actions at -492, -588 and -684. The
        // last one ends at -764, inside the 820-unit panel, so one more row would need a taller
        // panel.
        float y = -200;
        // Returns the small light and not the button, because the light is what the controller has
        // to turn on and off; the click is already bound when the button is made.
        GameObject Switch(string label, Action click)
        {
            var b = UiFactory.Button(panel.transform, label, click, new Vector2(560, 76));
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(560, 76));
            var led = UiFactory.Element(b.transform, "led").Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(26, 26));
            var ledImage = led.gameObject.AddComponent<Image>();
            ledImage.sprite = theme.CircleSprite;
            ledImage.color = theme.Positive;
            ledImage.raycastTarget = false;
            led.gameObject.SetActive(false); // lit only while its option is on
            y -= 92;
            return led.gameObject;
        }
        ui.drift_mode_button_led = Switch("漂移模式", ui.SetDriftMode);
        ui.manual_gearbox_button_led = Switch("手动挡", ui.SetManualGearbox);
        ui.accelerometerModeButtonLed = Switch("重力感应", ui.SetAccelerometerMode);
        // Widens the space between the two groups: rows are 16 units apart inside a group, and
        // this makes it 32 between the last switch and the first action.
        y -= 16;
        void Action(string label, Action click, bool accent = false)
        {
            var b = UiFactory.Button(panel.transform, label, click, new Vector2(560, 80), accent);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(560, 80));
            y -= 96;
        }
        Action("继续", ui.Continue, accent: true);
        Action("重置位置", ui.ResetCarPositionAndDeleteSave);
        Action("返回车库", ui.BackToMenu);
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    /// <summary>
    /// Hangs on the root and is created after the big map, so it appears over the map on which a
    /// race is picked. The two 260-wide buttons are centred at -150 and 150, leaving 40 units
    /// between them. Both answers go to the controller, which also has the returned panel to hide.
    /// </summary>
    static GameObject BuildTeleportDialog(Gameplay_UI ui, Transform root, UiTheme theme)
    {
        var panel = UiFactory.Dialog(root, "teleportDialog", new Vector2(700, 320), theme);
        panel.rectTransform.Place(Centre, Vector2.Zero, new Vector2(700, 320));
        Label(panel.transform, "传送到这个比赛?", theme.BodySize, TextAnchor.MiddleCenter, theme.Text, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(600, 60), "title");
        var ok = UiFactory.Button(panel.transform, "传送", ui.AcceptTeleport, new Vector2(260, 84), accent: true);
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-150, 40), new Vector2(260, 84));
        var cancel = UiFactory.Button(panel.transform, "取消", () => ui.ToggleTeleportDialog(false), new Vector2(260, 84));
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(150, 40), new Vector2(260, 84));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    static void BuildEnginePopup(Gameplay_UI ui, Transform root, UiTheme theme)
    {
        var panel = UiFactory.Dialog(root, "engine_popup", new Vector2(760, 360), theme);
        panel.rectTransform.Place(Centre, Vector2.Zero, new Vector2(760, 360));
        Label(panel.transform, "升级引擎?", theme.TitleSize, TextAnchor.MiddleCenter, theme.Accent, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(660, 70), "title");
        var body = Label(panel.transform, "对手越来越快了。去车库升级引擎，下一场更有胜算。", theme.SmallSize, TextAnchor.MiddleCenter, theme.Text,
            new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(660, 60), "body");
        // Label leaves text overflowing, which suits one-line captions; this sentence has to break
        // inside its 660-unit box.
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = UiFactory.Button(panel.transform, "去升级", ui.EngineOK, new Vector2(260, 84), accent: true);
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-150, 40), new Vector2(260, 84));
        var no = UiFactory.Button(panel.transform, "以后再说", ui.EngineNO, new Vector2(260, 84));
        no.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(150, 40), new Vector2(260, 84));
        panel.gameObject.SetActive(false);
        ui.engine_popup = panel.gameObject;
    }

    /// <summary>The first visit's explanation dialog and the hint that stays until the player drives into an event.</summary>
    static void BuildTutorial(Engine engine, Gameplay_UI ui, Transform root, RectTransform gameMenu, UiTheme theme)
    {
        // The manager lives on an object of its own, outside the canvas, so hiding panels does not
        // stop it. It is given the hint and the dialog, both inactive, and decides when they
        // appear.
        var tutorial = new GameObject(engine, "TutorialManager").AddComponent<TutorialManager>();
        tutorial.gameplayUi = ui;

        // Placed under the game menu, unlike the dialog, so it vanishes with the driving widgets
        // when photo mode hides them.
        var hint = Label(gameMenu.transform, "跟着车顶的箭头开到发光的比赛标记 · Follow the arrow to a glowing race post", theme.BodySize, TextAnchor.MiddleCenter,
            theme.AccentSoft, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(1400, 50), "tutorialText");
        hint.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, -2f);
        hint.gameObject.SetActive(false);
        tutorial.tutorialText = hint;

        var dialog = UiFactory.Dialog(root, "tutorialDialog", new Vector2(1000, 560), theme);
        dialog.rectTransform.Place(Centre, Vector2.Zero, new Vector2(1000, 560));
        Label(dialog.transform, "欢迎来到城市", theme.TitleSize, TextAnchor.MiddleCenter, theme.Accent, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(900, 70), "title");
        // The keys and the five-win rule are written out as plain text, so a change to the
        // controls or to the race rules has to be repeated here by hand.
        var body = Label(dialog.transform,
            "方向键或 WASD 驾驶，空格手刹，X 氮气，Esc 暂停。\n在暂停菜单打开漂移模式：左右甩尾叠加连击，漂移结束后按得分发放金币。\n" +
            "城里发光的柱子是比赛：开进去就能报名，赢五场后会出现 BOSS 比赛。\n" +
            "Drift mode pays coins for combos; drive into a glowing post to race.",
            theme.SmallSize, TextAnchor.UpperCenter, theme.Text, Centre, new Vector2(0, 10), new Vector2(920, 300), "body");
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Closing just hides the dialog and tells the manager nothing, so any step that should
        // follow the player's confirmation would have to be added to this handler.
        var ok = UiFactory.Button(dialog.transform, "出发!", () => dialog.gameObject.SetActive(false), new Vector2(260, 84), accent: true);
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(260, 84));
        dialog.gameObject.SetActive(false);
        tutorial.tutorialDialog = dialog.gameObject;
    }

    /// <summary>
    /// Creates and places a button in one call, giving the same size to both steps, and returns the
    /// Button so callers can keep its object, its caption or the component itself.
    /// </summary>
    static Button PlacedButton(Transform parent, string label, Action click, Vector2 anchor, Vector2 pos, Vector2 size, bool accent = false)
    {
        var b = UiFactory.Button(parent, label, click, size, accent);
        b.GetComponent<RectTransform>()!.Place(anchor, pos, size);
        return b;
    }

    /// <summary>Lap or progress, place and clock across the top; the big centre title; the result lines and the race buttons.</summary>
    static void BuildRaceReadouts(Gameplay_UI ui, Transform root, UiTheme theme)
    {
        // Root of the race display. Switching race_mode_ui affects everything below it, while
        // race_readouts covers just the top bar, so the bar can go away while the title and
        // results stay.
        var raceUi = UiFactory.Element(root, "race_mode_ui").Stretch();
        ui.race_mode_ui = raceUi.gameObject;
        var bar = UiFactory.Panel(raceUi.transform, "race_bar", new Vector2(760, 110), theme);
        bar.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(760, 110));
        bar.raycastTarget = false;
        ui.race_readouts = bar.gameObject;
        // Builds one column of the bar: a fixed caption above and an empty value below, handed
        // back through the out parameter. Columns 240 wide at -250, 0 and 250 leave gaps of 10 and
        // reach 370 from the middle, inside the bar's half width of 380.
        void Cell(string caption, float x, string name, out Text value)
        {
            Label(bar.transform, caption, theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(0.5f, 1f), new Vector2(x, -8), new Vector2(240, 32), name + "_caption");
            value = Label(bar.transform, "", theme.TitleSize - 12, TextAnchor.MiddleCenter, theme.Text, new Vector2(0.5f, 0f), new Vector2(x, 8), new Vector2(240, 56), name);
        }
        Cell("圈数 / 进度", -250, "lap_text", out var lap);
        Cell("名次", 0, "place_text", out var place);
        Cell("时间", 250, "lap_time_text", out var time);
        ui.lap_text = lap;
        ui.place_text = place;
        ui.lap_time_text = time;

        ui.race_title = Label(raceUi.transform, "", 190, TextAnchor.MiddleCenter, theme.Accent, Centre, new Vector2(0, 170), new Vector2(1400, 240), "race_title");
        // A heavy dark edge keeps the countdown readable over sky, road or sunlit walls alike.
        ui.race_title.gameObject.AddComponent<Outline>().effectDistance = new Vector2(5f, -5f);
        ui.total_time_text = Label(raceUi.transform, "", theme.TitleSize, TextAnchor.MiddleCenter, theme.Text, Centre, new Vector2(0, 70), new Vector2(800, 70), "total_time_text");
        ui.race_reward_text = Label(raceUi.transform, "", theme.TitleSize, TextAnchor.MiddleCenter, theme.Positive, Centre, new Vector2(0, 0), new Vector2(800, 70), "race_reward_text");

        // At 170 below the top, the two race buttons clear the frame rate label, which starts at
        // 130 and is 36 high, so ends at 166. They are 200 wide and 220 apart, which leaves 20
        // between them.
        ui.restartEventButton = PlacedButton(raceUi.transform, "重新开始", ui.RestartRace, TopRight, new Vector2(-250, -170), new Vector2(200, 84)).gameObject;
        ui.finishEventButton = PlacedButton(raceUi.transform, "退出比赛", ui.Exit_Race, TopRight, new Vector2(-30, -170), new Vector2(200, 84)).gameObject;
        var ok = PlacedButton(raceUi.transform, "继续", ui.EndRace, new Vector2(0.5f, 0f), new Vector2(170, 190), new Vector2(300, 90), accent: true);
        // The flow sets this button's caption through its child "Text".
        if (ok.GetComponentInChildren<Text>() is { } okText) okText.gameObject.name = "Text";
        ui.ok_button = ok.gameObject;
        ui.try_again_button = PlacedButton(raceUi.transform, "再试一次", ui.TyAgain, new Vector2(0.5f, 0f), new Vector2(-170, 190), new Vector2(300, 90)).gameObject;
        // Switched off individually as well as through their parent. Otherwise these two
        // end-of-race buttons would appear as soon as race_mode_ui is activated for the start.
        ui.ok_button.SetActive(false);
        ui.try_again_button.SetActive(false);
        raceUi.gameObject.SetActive(false);
    }

    /// <summary>The card over the intro flight: the course's shape and name.</summary>
    static void BuildCoursePreview(Gameplay_UI ui, Transform root, UiTheme theme)
    {
        var card = UiFactory.Panel(root, "course_preview", new Vector2(480, 380), theme);
        card.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-30, -110), new Vector2(480, 380));
        card.raycastTarget = false;
        Label(card.transform, "赛道预览", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(440, 32), "caption");
        ui.course_preview_title = Label(card.transform, "", theme.BodySize, TextAnchor.MiddleCenter, theme.Text, new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(440, 44), "course name");
        // An empty area in which the course's line can be drawn. It rises from 20 to 290 above the
        // card's bottom, and the name ends 90 below the top of the 380-unit card, also at 290, so
        // the two meet without overlapping.
        ui.course_preview_route = UiFactory.Element(card.transform, "course route").Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(420, 270));
        ui.course_preview = card.gameObject;
        card.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the panel inactive for Build to store. The start button calls StartRaceAd and not a
    /// direct race start, so what happens between the click and the race is decided there.
    /// </summary>
    static GameObject BuildRaceConfirmation(Gameplay_UI ui, Transform root, UiTheme theme)
    {
        var panel = UiFactory.Dialog(root, "race_confirmation", new Vector2(640, 260), theme);
        panel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(640, 260));
        Label(panel.transform, "开始比赛?", theme.TitleSize, TextAnchor.MiddleCenter, theme.Accent, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(560, 70), "title");
        PlacedButton(panel.transform, "开始", ui.StartRaceAd, new Vector2(0.5f, 0f), new Vector2(-140, 36), new Vector2(240, 84), accent: true);
        PlacedButton(panel.transform, "取消", ui.CloseRaceConfirmation, new Vector2(0.5f, 0f), new Vector2(140, 36), new Vector2(240, 84));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    static void BuildResultWindow(Gameplay_UI ui, Transform root, UiTheme theme)
    {
        var panel = UiFactory.Dialog(root, "RacingResultWindow", new Vector2(560, 440), theme);
        panel.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-60, 100), new Vector2(560, 440));
        // The component sits on the panel itself and holds the changing labels, so the controller
        // needs the one reference, resultWindow, to fill in and show the result.
        var window = panel.gameObject.AddComponent<RacingResultWindow>();
        Label(panel.transform, "奖励", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(500, 36), "caption");
        window.reward = Label(panel.transform, "", theme.TitleSize, TextAnchor.MiddleCenter, theme.Text, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(500, 64), "reward");
        Label(panel.transform, "你的时间", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(0.5f, 1f), new Vector2(-100, -132), new Vector2(280, 32), "time caption");
        Label(panel.transform, "名次", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(0.5f, 1f), new Vector2(160, -132), new Vector2(180, 32), "place caption");
        window.time = Label(panel.transform, "", theme.TitleSize, TextAnchor.MiddleCenter, theme.Text, new Vector2(0.5f, 1f), new Vector2(-100, -166), new Vector2(300, 60), "time");
        window.place = Label(panel.transform, "", theme.TitleSize, TextAnchor.MiddleCenter, theme.Accent, new Vector2(0.5f, 1f), new Vector2(160, -166), new Vector2(180, 60), "place");
        // Created with an empty caption; the button's Text is stored as doubleReward in the next
        // step so that the window can write the offer once it is known. That reference is null if
        // the button has no Text child.
        var twice = PlacedButton(panel.transform, "", ui.GetDoubleReward, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(440, 84), accent: true);
        window.doubleReward = twice.GetComponentInChildren<Text>();
        window.okBtn = PlacedButton(panel.transform, "不, 谢谢", ui.CloseDoubleReward, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(440, 76));
        ui.resultWindow = window;
        panel.gameObject.SetActive(false);
    }

    /// <summary>Six rows for the grid and two spare; only the player's row is at the player's place.</summary>
    static void BuildFinishList(Gameplay_UI ui, Transform root, UiTheme theme)
    {
        // The height is 8 rows of 48 plus 15 of margin above and below, 414 in total. The row
        // count appears here, in the placement on the next line and in the array size, so the
        // three have to change together.
        var panel = UiFactory.Panel(root, "finish_list", new Vector2(620, 8 * 48 + 30), theme);
        panel.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(60, 160), new Vector2(620, 8 * 48 + 30));
        panel.raycastTarget = false;
        var list = panel.gameObject.AddComponent<FinishPlayerListController>();
        list.gameplayUi = ui;
        // The component's list is the very panel it sits on, so hiding the list also deactivates
        // the component's own object.
        list.list = panel.gameObject;
        list.names = new NamesSO { names = RacerNames.All };
        list.defaultCellColor = theme.Text;
        list.playerCellColor = theme.Accent;
        var cells = new FinishListCell[8];
        for (int i = 0; i < cells.Length; i++)
        {
            // Rows go down from a margin of 15: row 0 starts at -15 and row 7 at -351, ending at
            // -399 with 15 left below.
            var row = UiFactory.Element(panel.transform, "cell " + i).Place(new Vector2(0.5f, 1f), new Vector2(0, -15 - i * 48), new Vector2(580, 48));
            var cell = row.gameObject.AddComponent<FinishListCell>();
            // Index i stands for place i + 1, and the number is written once here. The array must
            // therefore stay in finishing order: to move a racer, change the name and car in a row
            // and leave the row where it is. Invariant culture keeps the digits the same under any
            // system language.
            cell.place = Label(row.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), theme.BodySize, TextAnchor.MiddleLeft, theme.Text, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(60, 50), "place");
            cell.playerName = Label(row.transform, "", theme.BodySize, TextAnchor.MiddleLeft, theme.Text, new Vector2(0f, 0.5f), new Vector2(210, 0), new Vector2(280, 50), "playerName");
            cell.carName = Label(row.transform, "", theme.SmallSize, TextAnchor.MiddleRight, theme.Text, new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(200, 50), "carName");
            cells[i] = cell;
        }
        list.cells = cells;
        ui.finishPlayerListController = list;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a nearly opaque cover with an icon and a caption. The icon is handed over separately
    /// from the cover so that it can be animated without moving the rest.
    /// </summary>
    static void BuildLoadingOverlay(Gameplay_UI ui, Transform root, UiTheme theme)
    {
        var cover = UiFactory.Element(root, "global_loading").Stretch();
        var image = cover.gameObject.AddComponent<Image>();
        image.color = new Color(0.02f, 0.03f, 0.06f, 0.96f);
        var icon = UiFactory.Element(cover.transform, "global_loading_icon").Place(Centre, Vector2.Zero, new Vector2(110, 110));
        var ring = icon.gameObject.AddComponent<Image>();
        ring.sprite = theme.RoundedSprite;
        ring.color = theme.Accent;
        ring.raycastTarget = false;
        Label(cover.transform, "加载中...", theme.BodySize, TextAnchor.MiddleCenter, theme.TextMuted, Centre, new Vector2(0, -110), new Vector2(400, 50), "loading_text");
        ui.global_loading = cover.gameObject;
        ui.global_loading_icon = icon;
        cover.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the touch controls in both editions, so the controller's references to them are set
    /// on desktop too; there the container is simply switched off at the end. Must run after
    /// BuildDashboard, whose N₂O collection it extends.
    /// </summary>
    static void BuildPhoneControls(Gameplay_UI ui, RectTransform parent, UiTheme theme, Edition edition)
    {
        var controls = UiFactory.Element(parent.transform, "touch_controls").Stretch();
        ui.hidePCobjects.Add(controls.gameObject);

        // Makes a control that acts for as long as it is held. A click would arrive just once, on
        // release, so the button has no click handler and pointer down and up report true and
        // false to the callback instead.
        Button Hold(Transform host, string label, Vector2 anchor, Vector2 pos, Vector2 size, Action<bool> hold, bool accent = false)
        {
            var b = UiFactory.Button(host, label, null, size, accent);
            b.GetComponent<RectTransform>()!.Place(anchor, pos, size);
            var trigger = b.gameObject.AddComponent<EventTrigger>();
            trigger.AddListener(EventTriggerType.PointerDown, _ => hold(true));
            trigger.AddListener(EventTriggerType.PointerUp, _ => hold(false));
            return b;
        }

        var arrows = UiFactory.Element(controls.transform, "arrowsModeControlsUI").Stretch();
        // Each press becomes an axis value: this arrow sends -1 on pointer down and 0 on release,
        // and its neighbour sends 1 and 0. The pedals below work the same way between 0 and 1.
        Hold(arrows.transform, "◀", BottomLeft, new Vector2(40, 60), new Vector2(190, 190), on => ui.SetSteering(on ? -1f : 0f));
        Hold(arrows.transform, "▶", BottomLeft, new Vector2(260, 60), new Vector2(190, 190), on => ui.SetSteering(on ? 1f : 0f));
        ui.arrowsModeControlsUI = arrows.gameObject;
        var tilt = UiFactory.Element(controls.transform, "accelerometerModeControlsUI").Stretch();
        Label(tilt.transform, "倾斜设备转向", theme.SmallSize, TextAnchor.MiddleLeft, theme.TextMuted, BottomLeft, new Vector2(40, 80), new Vector2(400, 40), "tilt_hint");
        ui.accelerometerModeControlsUI = tilt.gameObject;
        // Tilt steering starts hidden and the arrows visible, making arrows the initial scheme.
        // The pedals and handbrake hang on the common container, so they stay when the controller
        // swaps the two.
        tilt.gameObject.SetActive(false);

        Hold(controls.transform, "刹车", BottomRight, new Vector2(-640, 60), new Vector2(170, 220), on => ui.SetBrake(on ? 1f : 0f));
        Hold(controls.transform, "油门", BottomRight, new Vector2(-450, 60), new Vector2(170, 260), on => ui.SetGas(on ? 1f : 0f), accent: true);
        Hold(controls.transform, "手刹", BottomLeft, new Vector2(480, 60), new Vector2(170, 120), on => ui.SetEbrake(on ? 1f : 0f));
        var nos = Hold(controls.transform, "N₂O", BottomRight, new Vector2(-450, 340), new Vector2(170, 110), on => ui.NosInput(on ? 1 : 0));
        // Keeps the dashboard's row and appends the touch button. On desktop the button stays
        // hidden even if the controller activates the whole group, because its container is
        // inactive.
        ui.NOS_Obj = [.. ui.NOS_Obj, nos.gameObject];

        // The manual gearbox has no keys, so its buttons stay on screen in the desktop edition too.
        var gearbox = UiFactory.Element(parent.transform, "gearbox_menu").Place(BottomRight, new Vector2(-440, 60), new Vector2(150, 330));
        var up = UiFactory.Button(gearbox.transform, "+", ui.ShiftUp, new Vector2(150, 150));
        up.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(150, 150));
        var down = UiFactory.Button(gearbox.transform, "−", ui.ShiftDown, new Vector2(150, 150));
        down.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(150, 150));
        ui.gearbox_menu = gearbox.gameObject;
        // Starts hidden; the controller has it as gearbox_menu and can show it when manual
        // shifting is switched on.
        gearbox.gameObject.SetActive(false);
        if (edition == Edition.Desktop) controls.gameObject.SetActive(false);
    }

    /// <summary>
    /// Creates photo mode on an object outside the canvas and connects its buttons. The flow is:
    /// the photo button activates it, PhotoMode hides the play interface, and its PhotoModeChanged
    /// event shows or hides the save button here. With no camera transform, the Camera reference is
    /// null as well.
    /// </summary>
    static void BuildPhotoMode(Engine engine, Transform root, UiTheme theme, Button photoButton, GameObject playUi, CAM? chase, Transform? cameraTransform)
    {
        var host = new GameObject(engine, "PhotoMode");
        var photo = host.AddComponent<PhotoMode>();
        photo.mainCameraScript = chase;
        photo.cameraTransform = cameraTransform;
        photo.Camera = cameraTransform?.GetComponent<Platform.Rendering.Camera>();
        photo.UIToHide = [playUi];

        // On the root, because the game menu is hidden during photo mode and would take the way
        // out with it. It can use the top right corner, as the buttons normally there belong to
        // that menu.
        var exit = UiFactory.Button(root, "退出拍照", () => photo.ActivatePhotoMode(false), new Vector2(240, 84));
        exit.GetComponent<RectTransform>()!.Place(TopRight, new Vector2(-30, -30), new Vector2(240, 84));
        exit.gameObject.SetActive(false);
        photo.exitButton = exit.gameObject;

        var hint = UiFactory.Panel(root, "PhotoHint", new Vector2(900, 380), theme, raised: true);
        hint.rectTransform.Place(Centre, Vector2.Zero, new Vector2(900, 380));
        Label(hint.transform, "拍照模式", theme.TitleSize, TextAnchor.MiddleCenter, theme.Accent, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(800, 80), "title");
        var body = Label(hint.transform, "按 C 切换鼠标，WASD/QE 移动，滚轮推拉，Shift 加速，B 复位。\nPress C for mouse look; W/A/S/D/Q/E fly, wheel dollies, B resets.",
            theme.SmallSize, TextAnchor.UpperCenter, theme.Text, Centre, new Vector2(0, 10), new Vector2(820, 140), "body");
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = UiFactory.Button(hint.transform, "明白", photo.SkipTutorial, new Vector2(240, 80), accent: true);
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(240, 80));
        hint.gameObject.SetActive(false);
        photo.tutorial_ui = hint.gameObject;

        var saver = host.AddComponent<PhotoSaver>();
        // The message starts 150 above the bottom and the save button covers 40 to 136, so the two
        // can be visible together.
        var saved = Label(root, "", theme.SmallSize, TextAnchor.MiddleCenter, theme.Text, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(1400, 44), "photo_saved");
        saved.gameObject.SetActive(false);
        saver.savedText = saved;
        var shoot = UiFactory.Button(exit.transform.parent!, "保存照片", saver.SavePhoto, new Vector2(300, 96), accent: true);
        shoot.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(300, 96));
        var shootRoot = shoot.gameObject;
        shootRoot.SetActive(false);

        // Supplies the action that BuildTopButtons left empty, now that there is a PhotoMode for
        // it to call.
        photoButton.onClick.AddListener(() => photo.ActivatePhotoMode(true));
        // Ties the save button to the mode itself and not to the clicks, so it follows however the
        // mode is changed. A leftover message is cleared on leaving; on entering it is left alone,
        // since there is nothing saved to report yet.
        photo.PhotoModeChanged += active =>
        {
            shootRoot.SetActive(active);
            if (!active) saved.gameObject.SetActive(false);
        };
    }
}
