/*
 * Builds the main menu's whole interface under one canvas and wires it to two components, UIMain
 * and MenuScreens. Build makes an empty full-size object for each screen, then passes each to a
 * method that fills it with widgets, button handlers and the links for keyboard or gamepad
 * selection. Handlers lead back to the two components: MenuScreens opens screens and steps back,
 * UIMain runs the test drive, gifts and messages. The components sit on an inactive holder that is
 * activated last, because they must not wake before their fields are assigned.
 */
using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Arenas;
using Ruckmoor.Game.Menus;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;
using static Ruckmoor.Game.UI.MenuStyle;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The main menu's screens: the title and coin bar, the main column with the daily gifts, the
/// demolition set-up with its arena list, the options, the name editor, the developer's scene
/// list, the test-drive bar with its leave question, the message pop-up and the quit question.
/// </summary>
public static class MainMenuScreens
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so (0, 1) is the top left. That
    /// is why offsets from a top anchor go down with negative y, and offsets from a right anchor go
    /// inwards with negative x.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The position in this array is the number given to SetDifficulty: Easy is 0, Brutal is 3.
    /// Reordering the names changes which difficulty each button sets, and the set-up screen makes
    /// one button per entry.
    /// </summary>
    public static readonly string[] DifficultyNames = ["Easy", "Normal", "Hard", "Brutal"];

    /// <summary>The test scenes the developer screen opens.</summary>
    public static readonly (string Scene, string Label)[] DeveloperScenes =
    [
        (ProvingGroundScene.Name, "Proving ground"),
        (ShowroomScene.Name, "Showroom"),
        (EffectsScene.Name, "Effects"),
        (UiDemoScene.Name, "Interface toolkit"),
        (SoundCheckScene.Name, "Sound check"),
        (SandboxScene.Name, "Engine sandbox"),
        (PrizeCratesScene.Name, "Prize crates"),
        (TestDriveYardScene.Name, "Test drive yard"),
    ];

    /// <summary>
    /// What the caller needs for further wiring. The main menu scene, for one, sets
    /// Main.prepareTestDriveCar after Build has returned, so that hook is still empty when the
    /// components wake.
    /// </summary>
    public sealed record Built(UIMain Main, MenuScreens Screens, SceneObject Canvas);

    /// <summary>
    /// Creates the screens first and fills them second, since the main column's buttons need the
    /// other screens to exist before they can refer to them.
    /// </summary>
    public static Built Build(SmoothFollow garageCamera, Transform testDriveStart)
    {
        var canvas = Widgets.Canvas("Menu", sortOrder: 5);
        var root = canvas.Transform;
        var holder = new SceneObject("Main menu");
        holder.SetActive(false); // filled in before it wakes
        var main = holder.AddComponent<UIMain>();
        var screens = holder.AddComponent<MenuScreens>();
        main.menuCanvas = canvas.SceneObject;
        main.garageCam = garageCamera;
        main.testDriveCameraStart = testDriveStart;

        main.topBar = TopBar(root);
        // Made this early because it fills in UIMain's message fields, which the say callback
        // below relies on. Its place among the siblings is put right at the end.
        var message = MessagePopup(root, main);
        Action<string> say = main.ShowMessage;

        var mainScreen = Screen(root, "Main screen");
        var demolition = Screen(root, "Demolition screen");
        var settings = Screen(root, "Settings screen");
        var name = Screen(root, "Name screen");
        var developer = Screen(root, "Developer screen");
        var testDrive = Screen(root, "Test drive screen");
        var garage = Screen(root, "Garage screen");
        var customize = Screen(root, "Customize screen");
        var catalogue = Screen(root, "Catalogue screen");
        screens.main = mainScreen;
        // The loop near the end that switches screens off walks this list, so a screen left out of
        // it would stay visible over the main one.
        screens.screens.AddRange([mainScreen, demolition, settings, name, developer, testDrive, garage, customize, catalogue]);
        main.pnlMain = mainScreen;
        main.pnlTestDrive = testDrive;

        MainColumn(mainScreen, main, screens, demolition, garage, settings, name, developer);
        // Three screens are handed over together. Wheel pictures go in as a function, so they are
        // looked up when asked for and not during the build.
        GarageScreens.Build(garage, customize, catalogue, screens, say, WheelPicture);
        DemolitionSetup(demolition, screens, say);
        SettingsRows(settings, screens);
        NameEditor(name, screens, say);
        DeveloperList(developer, screens);
        TestDriveBar(testDrive, main);
        QuitQuestion(root, screens);

        // The pop-up was created before the screens and the quit question. Moving it to the last
        // place among its siblings draws it over them.
        message.SetAsLastSibling();
        // the other screens wake when they are opened, not with the menu
        foreach (var screen in screens.screens) if (screen != mainScreen) screen.SetActive(false);
        // Wakes UIMain and MenuScreens, with their references assigned and the main screen the one
        // left active. Wiring that they read on waking has to go above this.
        holder.SetActive(true);
        return new Built(main, screens, canvas.SceneObject);
    }

    /// <summary>
    /// Gives the picture for a wheel option, or null when the index has no wheel.
    /// </summary>
    static Texture2D? WheelPicture(int option)
    {
        var wheels = Ruckmoor.Game.Garage.CarCustomization.I.wheels;
        // The cast to uint covers both ends in one comparison: -1 becomes 4294967295, which is
        // beyond any array length, so negative and too large indexes both give null.
        return (uint)option < (uint)wheels.Length ? Ruckmoor.Game.Content.Cars.WheelPictures.Of(wheels[option].model) : null;
    }

    /// <summary>
    /// Makes an empty screen stretched over the canvas. The navigation menu is added here because
    /// First fetches it later without a null check.
    /// </summary>
    static SceneObject Screen(Transform root, string name)
    {
        var o = new SceneObject(name, root);
        Widgets.Layout(o).Stretch();
        o.AddComponent<UINavigationMenu>();
        return o;
    }

    /// <summary>
    /// Sets where the selection lands on a screen. It works for objects made by Screen; one without
    /// a UINavigationMenu would throw here.
    /// </summary>
    static void First(SceneObject screen, UINavigationElement first) => screen.GetComponent<UINavigationMenu>()!.firstSelected = first;

    // Title and coins -------------------------------------------------------------------------

    static SceneObject TopBar(Transform canvas)
    {
        var bar = new SceneObject("Top bar", canvas);
        Widgets.Layout(bar).Stretch();
        var root = bar.Transform;
        var title = Text(root, "Game title", "RUCKMOOR 2", TopLeft, new Vector2(Margin, -18f), new Vector2(420f, 52f), 40f, bold: true);
        // The title and tagline lie straight on the 3D view with no panel behind them, so a shadow
        // keeps them readable.
        title.Shadow = true;
        var tag = Text(root, "Game tagline", "demolition · races · city", TopLeft, new Vector2(Margin + 2f, -66f), new Vector2(420f, 26f), SmallSize, color: Muted);
        tag.Shadow = true;

        var pill = Panel(root, "Coins", TopRight, new Vector2(-Margin, -22f), new Vector2(230f, 50f));
        var coin = Widgets.Panel(pill.Transform, "Coin", Coin);
        coin.Sprite = HudArt.Disc(30f);
        coin.Layout.At(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(30f, 30f), new Vector2(0f, 0.5f));
        // Right-aligned in a box of 170 that ends 16 from the pill's edge. In a pill of 230 the
        // box starts at 44, where the coin ends (14 + 30), so a long balance grows towards the
        // coin without a gap to spare.
        var figure = Text(pill.Transform, "Balance", "0", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(170f, 40f), 26f, TextAlign.Right, Coin, bold: true);
        // Two components share this one text, so a change to how the balance is shown has to
        // consider both.
        pill.SceneObject.AddComponent<CoinBalance>().text = figure;
        pill.SceneObject.AddComponent<UIElementsMainMenu>().moneyText = figure;
        return bar;
    }

    // The main column -------------------------------------------------------------------------

    static void MainColumn(SceneObject screen, UIMain main, MenuScreens screens, SceneObject demolition, SceneObject garage, SceneObject settings, SceneObject name, SceneObject developer)
    {
        var t = screen.Transform;
        var w = new Vector2(320f, ButtonHeight);
        // The running top edge of the column. Each later button first subtracts the height of the
        // one above plus Gap: PLAY is 68 high at -108, so Garage sits at -176 - Gap. A new button
        // therefore goes in as one more step, and those below it move down by themselves.
        float y = -108f;
        var play = Button(t, "Play", "PLAY", TopLeft, new Vector2(Margin, y), new Vector2(320f, 68f), () => screens.Open(demolition), 28f);
        var cars = Button(t, "Garage", "Garage", TopLeft, new Vector2(Margin, y -= 68f + Gap), w, () => screens.Open(garage));
        // True enters the test drive; the leave question on the test-drive screen passes false to
        // the same method.
        var drive = Button(t, "Test drive", "Test drive", TopLeft, new Vector2(Margin, y -= ButtonHeight + Gap), w, () => main.TestDrive(true));
        var options = Button(t, "Settings", "Settings", TopLeft, new Vector2(Margin, y -= ButtonHeight + Gap), w, () => screens.Open(settings));
        var driver = Button(t, "Driver name", "Driver name", TopLeft, new Vector2(Margin, y -= ButtonHeight + Gap), w, () => screens.Open(name));
        var dev = Button(t, "Developer", "Developer scenes", TopLeft, new Vector2(Margin, y -= ButtonHeight + Gap), w, () => screens.Open(developer), SmallSize + 2f);
        main.playNav = play;

        // the daily gifts, bottom left
        var gifts = Panel(t, "Daily gifts", BottomLeft, new Vector2(Margin, Margin), new Vector2(320f, 170f));
        var g = gifts.Transform;
        Text(g, "Gifts title", "Daily gifts", TopLeft, new Vector2(16f, -10f), new Vector2(280f, 30f), BodySize, bold: true);
        // The amounts on both gift buttons are read from UIMain's own figures, so changing them
        // there changes the labels too.
        var gift = Button(g, "Daily gift", "Free coins  +" + UIMain.DailyGiftCoins, TopLeft, new Vector2(14f, -46f), new Vector2(292f, 44f), main.DailyFreeMoney, SmallSize + 1f);
        var ad = Button(g, "Advert coins", "Watch a break  +" + UIMain.AdGiftCoins, TopLeft, new Vector2(14f, -96f), new Vector2(220f, 44f), main.WatchAdForMoney, SmallSize);
        var adCount = Text(g, "Advert count", "0/10", TopLeft, new Vector2(240f, -96f), new Vector2(66f, 44f), SmallSize, TextAlign.Center, Muted);
        var tomorrow = Text(g, "Come back tomorrow", "Come back tomorrow for more", BottomLeft, new Vector2(16f, 4f), new Vector2(290f, 22f), SmallSize - 2f, color: Accent);
        // The helper returns the navigation element, while UIMain wants the Button on the same
        // object, hence the lookup.
        main.dailyFreeMoneyButton = gift.GetComponent<Button>();
        main.dailyAdMoneyButton = ad.GetComponent<Button>();
        main.dailyAdMoneyUsed = adCount;
        // A text's layout sits on its parent object, so UIMain is given the parent and can switch
        // the whole line, not just the component.
        main.comeBackTomorrow = tomorrow.Transform.Parent!.SceneObject;

        // The gifts join the same vertical chain as the main buttons, though they stand in their
        // own panel: down from Developer scenes goes to the free coins.
        Column(play, cars, drive, options, driver, dev, gift, ad);
        First(screen, play);

        // the car on the stand, bottom right
        var car = Panel(t, "Car", BottomRight, new Vector2(-Margin, Margin), new Vector2(360f, 76f));
        Text(car.Transform, "Car caption", "In the garage", TopLeft, new Vector2(16f, -8f), new Vector2(320f, 24f), SmallSize, color: Muted);
        var carName = Text(car.Transform, "Car name", "", TopLeft, new Vector2(16f, -32f), new Vector2(330f, 34f), 26f, bold: true);
        car.SceneObject.AddComponent<ShownCarName>().text = carName;
        // Sits 84 above the margin, which clears the 76-high car panel by 8.
        Text(t, "Camera hint", "Drag to turn the view · wheel to zoom", BottomRight, new Vector2(-Margin, Margin + 84f), new Vector2(360f, 22f), SmallSize - 2f, TextAlign.Right, Muted).Shadow = true;
    }

    // Demolition set-up -----------------------------------------------------------------------

    static void DemolitionSetup(SceneObject screen, MenuScreens screens, Action<string> say)
    {
        var t = screen.Transform;
        var panel = Panel(t, "Demolition panel", TopRight, new Vector2(-Margin, -92f), new Vector2(560f, 600f));
        var p = panel.Transform;
        Title(p, "Demolition", TopLeft, new Vector2(24f, -16f), new Vector2(400f, 44f));
        Text(p, "Demolition text", "Last car running wins. Choose an arena.", TopLeft, new Vector2(24f, -60f), new Vector2(510f, 26f), SmallSize, color: Muted);

        // the arena list: one row per arena, made from a template row
        var listArea = Widgets.ScrollList(p, "Arenas", spacing: 8f);
        // A view 300 high with rows of 84 and a spacing of 8 shows three arenas and the top of a
        // fourth, a hint that the list scrolls.
        listArea.Layout().At(TopLeft, new Vector2(20f, -96f), new Vector2(520f, 300f), TopLeft);
        var template = ArenaRow(listArea.Content!.Transform);
        var tracks = new List<UITrackSelection.Track>();
        // The first two arenas cost nothing and the rest cost 500 times their index: arena 2 is
        // 1000, arena 3 is 1500. The price follows the position, so inserting an arena changes the
        // cost of those after it.
        for (int k = 0; k < DemolitionArenas.Count; k++)
            tracks.Add(new UITrackSelection.Track { name = DemolitionArenas.Name(k), index = k, costUnlock = k < 2 ? 0 : 500 * k, image = ArenaPictures.Of(k) });
        var list = screen.AddComponent<UITrackSelection>();
        list.type = TrackType.Demo;
        list.trackPrefab = template;
        list.tracks = tracks.ToArray();
        list.showMessage = say;
        var start = screen.AddComponent<StartMatchButton>();
        // The list and the START MATCH button share this component: the list holds it as its load
        // button, and the button calls its LoadScene.
        list.loadLevelButton = start;
        var listNav = listArea.SceneObject.AddComponent<UINavigationTrackSelection>();
        listNav.scrollRect = listArea;
        // Build has to run before listNav.Setup, which takes the elements that the list holds
        // afterwards. Waiting until the screen is shown means the fields set above are ready by
        // then.
        screen.AddComponent<WhenShown>().shown = () => { list.Build(); listNav.Setup(list.Elements); };

        Text(p, "Difficulty title", "Difficulty", TopLeft, new Vector2(24f, -410f), new Vector2(300f, 30f), BodySize, bold: true);
        var settings = screen.AddComponent<UIDemolitionSettings>();
        var buttons = new UINavigationElement[DifficultyNames.Length];
        var difficulties = new DifficultyButton[DifficultyNames.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            // A copy for the click handler. The loop variable is shared by the lambdas and ends at
            // 4, so without the copy all four buttons would set difficulty 4, which has no name.
            int d = i;
            // Buttons of 122 at steps of 130 leave gaps of 8. The fourth starts at 20 + 3 × 130 =
            // 410 and ends at 532, inside the panel's 560; a fifth would not fit.
            buttons[i] = Button(p, "Difficulty " + i, DifficultyNames[i], TopLeft, new Vector2(20f + i * 130f, -446f), new Vector2(122f, 46f), () => settings.SetDifficulty(d), SmallSize + 1f);
            var mark = Widgets.Panel(buttons[i].Transform, "Chosen", Accent);
            mark.RaycastTarget = false;
            mark.Layout.At(new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(90f, 4f), new Vector2(0.5f, 0f));
            // The slot in this array matches the button's difficulty number, which ties each
            // highlight bar to its own button.
            difficulties[i] = new DifficultyButton { button = buttons[i].GetComponent<Button>(), selectHighlight = mark.SceneObject };
        }
        settings.btnDifficulties = difficulties;
        settings.txtOpponents = Text(p, "Opponents", "", TopLeft, new Vector2(24f, -506f), new Vector2(300f, 28f), SmallSize + 1f, color: Muted);

        var back = Button(p, "Back", "Back", BottomLeft, new Vector2(20f, 18f), new Vector2(160f, ButtonHeight), screens.Back);
        back.btnTrigger = ButtonTrigger.B;
        var go = Button(p, "Start", "START MATCH", BottomRight, new Vector2(-20f, 18f), new Vector2(300f, ButtonHeight), start.LoadScene, BodySize + 2f);
        Row(buttons);
        Row(back, go);
        // The vertical chain runs through button 1, Normal, so that is where up from START MATCH
        // leads. The lines after it must follow, since they add the links a single chain can't
        // give.
        Column(listNav, buttons[1], go);
        // Gives all four difficulties the same way up to the arenas and down to START MATCH,
        // whichever one is selected.
        foreach (var b in buttons) { b.up = listNav; b.down = go; }
        // Back is on the left, so up from it goes to the leftmost difficulty.
        back.up = buttons[0];
        listNav.down = buttons[1];
        First(screen, listNav);

        Text(t, "Races soon", "Races open when the tracks are built", BottomLeft, new Vector2(Margin, Margin), new Vector2(420f, 24f), SmallSize, color: Muted).Shadow = true;
    }

    /// <summary>
    /// Builds the template that UITrackSelection gets as its trackPrefab. Name and price start
    /// empty, and the picture is a plain grey panel.
    /// </summary>
    static UITrackSelectionElement ArenaRow(Transform list)
    {
        // the list moves the selection over its rows: a row is a plain button
        var row = PlainButton(list, "Arena row", "", TopLeft, Vector2.Zero, new Vector2(500f, 84f)).SceneObject;
        Widgets.Layout(row).SizeDelta = new Vector2(0f, 84f);
        var element = row.AddComponent<UITrackSelectionElement>();
        // The list gets its button, picture and markers through the element's fields, so a part
        // added to the row needs a field there to be reachable.
        element.button = row.GetComponent<Button>();
        var picture = Widgets.Panel(row.Transform, "Picture", new Color(0.3f, 0.32f, 0.36f));
        picture.RaycastTarget = false;
        picture.Layout.At(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(120f, 68f), new Vector2(0f, 0.5f));
        element.image = picture;
        element.trackName = Text(row.Transform, "Name", "", new Vector2(0f, 0.5f), new Vector2(144f, 0f), new Vector2(250f, 40f), BodySize + 2f, bold: true);
        var lockBadge = Widgets.Panel(row.Transform, "Lock", new Color(0f, 0f, 0f, 0.55f));
        lockBadge.RaycastTarget = false;
        lockBadge.Sprite = HudArt.RoundedBox(130f, 34f, 10f);
        lockBadge.Layout.At(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(130f, 34f), new Vector2(1f, 0.5f));
        element.costUnlock = Text(lockBadge.Transform, "Price", "", Centre, Vector2.Zero, new Vector2(126f, 30f), SmallSize, TextAlign.Center, Coin);
        // The price is a child of the badge, so hiding the badge for an open arena hides its price
        // as well.
        element.locked = lockBadge.SceneObject;
        var chosen = Widgets.Panel(row.Transform, "Chosen", Accent);
        chosen.RaycastTarget = false;
        chosen.Layout.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(5f, 68f), new Vector2(0f, 0.5f));
        element.borderSelected = chosen.SceneObject;
        element.borderHighlighted = FocusFrame.Build(row.Transform, "");
        Widgets.Layout(element.borderHighlighted).Stretch(new Vector2(-3f), new Vector2(-3f));
        return element;
    }

    // Options ---------------------------------------------------------------------------------

    static void SettingsRows(SceneObject screen, MenuScreens screens)
    {
        var panel = Panel(screen.Transform, "Settings panel", TopRight, new Vector2(-Margin, -92f), new Vector2(560f, 470f));
        var p = panel.Transform;
        Title(p, "Settings", TopLeft, new Vector2(24f, -16f), new Vector2(400f, 44f));
        var ui = screen.AddComponent<UISettings>();
        // One entry per option: save key, label, value names, default and the method to call on a
        // change. The default is a position in Names, so Graphics starts at 1, Medium. Lowest
        // comes last, at 3, which means the names don't run from weak to strong, and moving them
        // changes what a stored position means.
        var rows = new (string Key, string Label, string[] Names, int Default, Action Changed)[]
        {
            (ProfileKeys.Sound, "Sound", ["Off", "On"], 1, ui.UpdateSound),
            (ProfileKeys.Music, "Music", ["Off", "On"], 1, ui.UpdateMusic),
            (ProfileKeys.Graphics, "Graphics", ["Low", "Medium", "High", "Lowest"], 1, ui.UpdateGraphics),
            (ProfileKeys.Steering, "Touch steering", ["Buttons", "Tilt", "Wheel"], 0, ui.UpdateControls),
            (ProfileKeys.Controls, "Touch layout", ["Standard", "Swapped"], 0, ui.UpdateControls),
        };
        var nav = new List<UINavigationElement>();
        var settings = new Setting[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // The arrow handlers run after the loop, when i has reached the row count, so they
            // need their own copy.
            int row = i;
            // Rows are 54 high at steps of 64, leaving 10 between them. The fifth starts at -334
            // and ends at -388 in a panel of 470, so another row would run into Back.
            float y = -78f - i * 64f;
            // the row is what the selection stops on: left and right step its value
            var line = PlainButton(p, rows[i].Label, "", TopLeft, new Vector2(16f, y), new Vector2(528f, 54f));
            var rowNav = line.SceneObject.AddComponent<OptionStepper>();
            // The stepper, both arrows and the slot in settings use the same row number. If they
            // differed, a step would change another option's value.
            rowNav.Set(ui, row);
            Text(line.Transform, "Label", rows[i].Label, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(230f, 44f), BodySize);
            PlainButton(line.Transform, "Left", "◀", new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(46f, 44f), () => ui.OptionLeft(row), 20f);
            var value = Text(line.Transform, "Value", "", new Vector2(0f, 0.5f), new Vector2(300f, 0f), new Vector2(170f, 44f), BodySize, TextAlign.Center, Ink, bold: true);
            PlainButton(line.Transform, "Right", "▶", new Vector2(0f, 0.5f), new Vector2(474f, 0f), new Vector2(46f, 44f), () => ui.OptionRight(row), 20f);
            // The stepper joins the chain and the arrows don't: they are for the pointer, while
            // left and right on the row do the same by key.
            nav.Add(rowNav);
            settings[i] = new Setting { saveId = rows[i].Key, curOption = rows[i].Default, optionNames = rows[i].Names, onChange = rows[i].Changed, curOptionText = value };
        }
        // Assigned after the loop, once the slots are filled. The handlers above look the settings
        // up through ui, so the late assignment does no harm.
        ui.settings = settings;
        // Saves before leaving, so the B button stores the choices too: it triggers this same
        // handler.
        var back = Button(p, "Back", "Back", BottomLeft, new Vector2(20f, 18f), new Vector2(160f, ButtonHeight), () => { ui.SaveSettings(); screens.Back(); });
        back.btnTrigger = ButtonTrigger.B;
        nav.Add(back);
        Column(nav.ToArray());
        First(screen, nav[0]);
    }

    // Name ------------------------------------------------------------------------------------

    static void NameEditor(SceneObject screen, MenuScreens screens, Action<string> say)
    {
        var panel = Panel(screen.Transform, "Name panel", TopRight, new Vector2(-Margin, -92f), new Vector2(560f, 300f));
        var p = panel.Transform;
        Title(p, "Driver name", TopLeft, new Vector2(24f, -16f), new Vector2(400f, 44f));
        var shown = Text(p, "Current name", "", TopLeft, new Vector2(24f, -62f), new Vector2(510f, 30f), BodySize, color: Accent, bold: true);
        // Typing stops at 16 characters. The name shown above is a separate text, so the field can
        // be edited while the current name stays in view.
        var field = Widgets.InputField(p, "Name field", "Your name", characterLimit: 16);
        field.Layout().At(TopLeft, new Vector2(24f, -108f), new Vector2(512f, 52f), TopLeft);
        // The with expression makes a changed copy, so the light field colours don't leak into the
        // shared button tints.
        field.Tints = ButtonTints with { normal = new Color(0.92f, 0.93f, 0.95f), selected = new Color(1f, 0.92f, 0.74f) };
        var editor = screen.AddComponent<UINameChange>();
        editor.getTextFrom = field;
        editor.setTextIn = shown;
        editor.showMessage = say;
        var fieldNav = field.SceneObject.AddComponent<UINavigationInputField>();
        // The editor cancels before the screen closes. B is bound here, so it drops the edit and
        // does not save it.
        var cancel = Button(p, "Cancel", "Cancel", BottomLeft, new Vector2(20f, 18f), new Vector2(160f, ButtonHeight), () => { editor.Cancel(); screens.Back(); });
        cancel.btnTrigger = ButtonTrigger.B;
        var save = Button(p, "Save", "Save", BottomRight, new Vector2(-20f, 18f), new Vector2(200f, ButtonHeight), () => { editor.SaveName(); screens.Back(); });
        Row(cancel, save);
        fieldNav.down = save;
        // Up from either button leads back to the field. Down from the field goes to Save, not
        // Cancel, so the usual way through is type, down, confirm.
        cancel.up = save.up = fieldNav;
        fieldNav.selectOnClick = save;
        First(screen, fieldNav);
    }

    // Developer -------------------------------------------------------------------------------

    static void DeveloperList(SceneObject screen, MenuScreens screens)
    {
        var panel = Panel(screen.Transform, "Developer panel", TopRight, new Vector2(-Margin, -92f), new Vector2(560f, 600f));
        var p = panel.Transform;
        Title(p, "Developer scenes", TopLeft, new Vector2(24f, -16f), new Vector2(500f, 44f));
        Text(p, "Developer text", "Test scenes of the engine and the car kit. Esc comes back here.", TopLeft, new Vector2(24f, -60f), new Vector2(510f, 26f), SmallSize, color: Muted);
        var nav = new List<UINavigationElement>();
        for (int i = 0; i < DeveloperScenes.Length; i++)
        {
            // Reads the name now. If the handler read DeveloperScenes[i] when clicked, i would
            // equal the array's length and the lookup would throw.
            string scene = DeveloperScenes[i].Scene;
            // Without a Utility instance the click does nothing. Rows are 46 high at steps of 52,
            // so the eighth ends at 100 + 7 × 52 + 46 = 510, leaving 90 of the panel's 600 for
            // Back. Check that space before adding a scene.
            nav.Add(Button(p, DeveloperScenes[i].Label, DeveloperScenes[i].Label, TopLeft, new Vector2(20f, -100f - i * 52f), new Vector2(520f, 46f), () => Utility.I?.LoadLevel(scene)));
        }
        var back = Button(p, "Back", "Back", BottomLeft, new Vector2(20f, 18f), new Vector2(160f, ButtonHeight), screens.Back);
        back.btnTrigger = ButtonTrigger.B;
        nav.Add(back);
        Column(nav.ToArray());
        // Back is added whatever the scene list holds, so there is a first element even if the
        // list is empty.
        First(screen, nav[0]);
    }

    // Test drive ------------------------------------------------------------------------------

    static void TestDriveBar(SceneObject screen, UIMain main)
    {
        var t = screen.Transform;
        // Created without a handler, because the question it opens doesn't exist yet. The click is
        // attached further down.
        var leave = Button(t, "Back to the garage", "◀  Garage", TopLeft, new Vector2(150f, -96f), new Vector2(190f, 48f), null); // beside the damage display
        var ask = Panel(t, "Leave test drive", Centre, Vector2.Zero, new Vector2(460f, 190f));
        ask.Layout.Pivot = Centre;
        Text(ask.Transform, "Question", "Back to the garage?", TopLeft, new Vector2(24f, -20f), new Vector2(420f, 40f), 28f, bold: true);
        var no = Button(ask.Transform, "Keep driving", "Keep driving", BottomLeft, new Vector2(20f, 20f), new Vector2(200f, ButtonHeight), () => ask.SceneObject.SetActive(false));
        var yes = Button(ask.Transform, "Leave", "Leave", BottomRight, new Vector2(-20f, 20f), new Vector2(200f, ButtonHeight), () => main.TestDrive(false));
        no.btnTrigger = ButtonTrigger.B;
        Row(no, yes);
        // The panel is switched on before Leave is selected, since the selection should land on a
        // button that is already active. Direction.None marks a jump that came from no arrow key.
        leave.GetComponent<Button>()!.OnClick.Add(() => { ask.SceneObject.SetActive(true); yes.Select(Direction.None); });
        // UIMain and the navigation component below both get the panel and its Leave button, so
        // the question can be raised without a click on the button in the corner.
        main.pnlQuitTestDrive = ask.SceneObject;
        main.quitTestDriveNav = yes;
        // Hidden once its parts are built and linked; the Garage button shows it again.
        ask.SceneObject.SetActive(false);
        var drive = screen.AddComponent<UINavigationTestDrive>();
        drive.leavePanel = ask.SceneObject;
        drive.selectedButton = yes;
        First(screen, leave);
    }

    // Pop-ups ---------------------------------------------------------------------------------

    static Transform MessagePopup(Transform root, UIMain main)
    {
        // The dark shade is the parent of the box, so showing or hiding this one object handles
        // the whole pop-up.
        var shade = Widgets.Panel(root, "Message", new Color(0f, 0f, 0f, 0.45f));
        shade.Layout.Stretch();
        var box = Panel(shade.Transform, "Message box", Centre, Vector2.Zero, new Vector2(520f, 200f));
        // With pivot and anchor both at the centre, a zero offset puts the middle of the box in
        // the middle of the screen.
        box.Layout.Pivot = Centre;
        var text = Text(box.Transform, "Message text", "", TopLeft, new Vector2(24f, -20f), new Vector2(472f, 90f), BodySize, TextAlign.Center);
        // Messages come from many screens and vary in length, so they wrap within the 472 by 90
        // area above OK.
        text.Wrap = true;
        var ok = Button(box.Transform, "OK", "OK", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(180f, ButtonHeight), main.CloseMessage);
        ok.btnTrigger = ButtonTrigger.A;
        main.popupMessage = shade.SceneObject;
        main.txtMessage = text;
        // Returned so that Build can move the pop-up to the front once the other parts exist.
        return shade.Transform;
    }

    /// <summary>
    /// Builds the quit question and hands its panel to MenuScreens, whose CancelQuit is what Stay
    /// calls. Quit goes to Utility instead and does nothing if there is no instance.
    /// </summary>
    static void QuitQuestion(Transform root, MenuScreens screens)
    {
        var shade = Widgets.Panel(root, "Quit", new Color(0f, 0f, 0f, 0.5f));
        shade.Layout.Stretch();
        var box = Panel(shade.Transform, "Quit box", Centre, Vector2.Zero, new Vector2(460f, 190f));
        box.Layout.Pivot = Centre;
        Text(box.Transform, "Question", "Quit Ruckmoor 2?", TopLeft, new Vector2(24f, -20f), new Vector2(420f, 40f), 28f, bold: true);
        var no = Button(box.Transform, "Stay", "Stay", BottomLeft, new Vector2(20f, 20f), new Vector2(200f, ButtonHeight), screens.CancelQuit);
        var yes = Button(box.Transform, "Quit", "Quit", BottomRight, new Vector2(-20f, 20f), new Vector2(200f, ButtonHeight), () => Utility.I?.QuitDialog());
        Row(no, yes);
        screens.quitPanel = shade.SceneObject;
        // MenuScreens gets Stay as well as the panel, which lets it put the selection on the
        // harmless answer.
        screens.quitNo = no;
    }
}
