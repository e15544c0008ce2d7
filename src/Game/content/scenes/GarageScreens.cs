/*
 * Builds the garage's menu screens in code and wires them to the components that run them. Build
 * makes the weapons screen first, then the car screen, whose UICars is handed on to the
 * customization and catalogue screens so that they act on the same car browser. Each builder lays
 * out panels, stores the labels, buttons and marks in its component's fields, and links the
 * navigation elements so that a controller can move between them. The customization pages are all
 * built against the first tab, and Customization then redirects those links to each page's own
 * tab. Content that depends on the player's state is filled in later, through the WhenShown
 * callbacks and the components themselves.
 */
using System.Numerics;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Menus;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;
using static Ruckmoor.Game.UI.MenuStyle;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The garage's screens in the main menu: the car screen (browse, choose, buy, the four bars)
/// and the customization screen with its tabs (paint, decals, wheels, number, engine).
/// </summary>
public static class GarageScreens
{
    /// <summary>
    /// Anchors count y upwards from the bottom, so offsets from a top corner are negative in y and
    /// offsets from a right corner negative in x.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The order matters: the car screen's Weapons button needs the weapons screen, and the other
    /// two builders need the UICars that CarScreen returns. The wheelPicture function goes only to
    /// the wheels page.
    /// </summary>
    public static void Build(SceneObject carsScreen, SceneObject customizeScreen, SceneObject catalogueScreen, MenuScreens screens, Action<string> say, Func<int, Texture2D?> wheelPicture)
    {
        var weapons = SiblingScreen(carsScreen, "Weapons screen", screens);
        GarageWeaponsScreen.Build(weapons, screens, say);
        var cars = CarScreen(carsScreen, customizeScreen, catalogueScreen, weapons, screens, say);
        Customization(customizeScreen, screens, cars, wheelPicture);
        Catalogue(catalogueScreen, screens, cars);
    }

    // a screen beside the car screen, switched off until it is opened
    static SceneObject SiblingScreen(SceneObject beside, string name, MenuScreens screens)
    {
        // It shares the car screen's parent, so hiding the car screen doesn't hide it, and it is
        // added to the list in MenuScreens alongside being created.
        var o = new SceneObject(name, beside.Transform.Parent);
        Widgets.Layout(o).Stretch();
        o.AddComponent<UINavigationMenu>();
        screens.screens.Add(o);
        o.SetActive(false);
        return o;
    }

    // The catalogue -------------------------------------------------------------------------

    static readonly string[] ClassNames = ["Class D", "Class C", "Class B", "Class A", "Class S", "Class X", "Specials"];

    /// <summary>
    /// One section per class name, each with a header and a grid. The index c ties a name to its
    /// slot in txtCarGroupOwned and carGroupParents, so the order of ClassNames must match the
    /// class order UICarCatalog uses, and both arrays need a slot for each name.
    /// </summary>
    static void Catalogue(SceneObject screen, MenuScreens screens, UICars cars)
    {
        var panel = Panel(screen.Transform, "Catalogue panel", TopRight, new Vector2(-Margin, -92f), new Vector2(700f, 600f));
        var p = panel.Transform;
        Title(p, "All cars", TopLeft, new Vector2(24f, -16f), new Vector2(300f, 44f));
        var total = Text(p, "Owned", "", TopRight, new Vector2(-24f, -22f), new Vector2(200f, 34f), BodySize, TextAlign.Right, Accent, bold: true);
        var list = Widgets.ScrollList(p, "Classes", spacing: 10f);
        // Four tiles of 152 with three gaps of 8 take 632 units, which fits this width of 668; a
        // fifth column would not.
        list.Layout().At(TopLeft, new Vector2(16f, -70f), new Vector2(668f, 440f), TopLeft);
        var ui = screen.AddComponent<UICarCatalog>();
        ui.txtOwnedTotal = total;
        var cell = new Vector2(152f, 112f);
        for (int c = 0; c < ClassNames.Length; c++)
        {
            var section = new SceneObject(ClassNames[c], list.Content!.Transform);
            Widgets.Layout(section).SizeDelta = new Vector2(0f, 40f);
            var stack = section.AddComponent<VerticalStack>();
            stack.Spacing = 6f;
            var header = new SceneObject("Header", section.Transform);
            Widgets.Layout(header).SizeDelta = new Vector2(0f, 30f);
            Text(header.Transform, "Name", ClassNames[c], new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(300f, 30f), BodySize, bold: true);
            ui.txtCarGroupOwned[c] = Text(header.Transform, "Owned", "", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(200f, 30f), SmallSize, TextAlign.Right, Muted);
            var grid = new SceneObject("Cars", section.Transform);
            // Starts one tile row high; fitHeight is switched on below because the number of cars
            // in a class isn't known here.
            Widgets.Layout(grid).SizeDelta = new Vector2(0f, cell.Y);
            var place = grid.AddComponent<GridPlacement>();
            place.columns = 4;
            place.cell = cell;
            place.gap = 8f;
            place.fitHeight = true;
            ui.carGroupParents[c] = grid.Transform;
        }
        // The template is a real tile inside the list, handed to UICarCatalog as the pattern for
        // its cars.
        ui.prefabCar = CatalogueTile(list.Content!.Transform, cell);
        var nav = list.SceneObject.AddComponent<UINavigationCatalogSelection>();
        // Must equal the columns set on each section's grid, or up and down would land in the
        // wrong column.
        nav.gridWidth = 4;
        // The tiles are built when the screen is shown, and Build has to come before Setup because
        // Setup is given the elements list that Build works on.
        screen.AddComponent<WhenShown>().shown = () => { ui.Build(); nav.Setup(ui.elements); };
        // Picking a car leaves the catalogue first and then switches the browser, so the player
        // lands back on the car screen with that car.
        ui.showCar = i => { screens.Back(); cars.SwitchToCar(i); };
        // A purchase made on the car screen reaches the catalogue through this event.
        cars.carUnlocked += ui.OnCarUnlock;
        var back = Button(p, "Back", "Back", BottomLeft, new Vector2(16f, 16f), new Vector2(160f, ButtonHeight), screens.Back);
        back.btnTrigger = ButtonTrigger.B;
        // Both down and right lead out of the grid to Back, so the player can leave it from the
        // last row or the last column.
        nav.down = nav.right = back;
        back.up = nav;
        First(screen, nav);
    }

    /// <summary>
    /// Makes one tile with empty texts and stores its parts in the element component. The picture
    /// takes 78 units starting 4 below the top and the name 26 units starting 4 above the bottom,
    /// so in a tile 112 high they meet exactly at 82; a lower cell would make them overlap.
    /// </summary>
    static UICarCatalogCarElement CatalogueTile(Transform parent, Vector2 cell)
    {
        var b = PlainButton(parent, "Car tile", "", TopLeft, Vector2.Zero, cell);
        var o = b.SceneObject;
        var e = o.AddComponent<UICarCatalogCarElement>();
        e.button = b;
        var icon = Widgets.Panel(o.Transform, "Icon", new Color(0.3f, 0.32f, 0.36f));
        // The overlays on the tile are taken out of raycasts so that a click on them still reaches
        // the button beneath.
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.Layout.At(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(cell.X - 8f, 78f), new Vector2(0.5f, 1f));
        e.imgIcon = icon;
        e.txtName = Text(o.Transform, "Name", "", new Vector2(0f, 0f), new Vector2(8f, 4f), new Vector2(cell.X - 16f, 26f), SmallSize - 1f, bold: true);
        var price = Widgets.Panel(o.Transform, "Price", new Color(0.03f, 0.04f, 0.05f, 0.8f));
        price.RaycastTarget = false;
        price.Sprite = HudArt.RoundedBox(84f, 24f, 8f);
        price.Layout.At(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(84f, 24f), new Vector2(1f, 1f));
        e.txtPrice = Text(price.Transform, "Amount", "", Centre, Vector2.Zero, new Vector2(80f, 22f), SmallSize - 2f, TextAlign.Center, Coin, bold: true);
        // The tag's whole object is stored, so hiding it removes the background together with the
        // amount.
        e.priceTag = price.SceneObject;
        Pivot(e.txtPrice);
        e.borderHighlighted = FocusFrame.Build(o.Transform, "");
        // Negative insets push the focus frame 2 units outside the tile on each side, so it
        // surrounds the picture instead of covering it.
        Widgets.Layout(e.borderHighlighted).Stretch(new Vector2(-2f), new Vector2(-2f));
        return e;
    }

    // The car screen ----------------------------------------------------------------------------

    static UICars CarScreen(SceneObject screen, SceneObject customize, SceneObject catalogue, SceneObject weapons, MenuScreens screens, Action<string> say)
    {
        // Builds the left-hand panel and fills the fields of UICars, which the caller passes on to
        // the other screens. Buttons call UICars methods directly, while the texts start empty and
        // are written by that component.
        var panel = Panel(screen.Transform, "Garage panel", TopLeft, new Vector2(Margin, -92f), new Vector2(400f, 600f));
        var p = panel.Transform;
        var ui = screen.AddComponent<UICars>();
        ui.showMessage = say;
        Title(p, "Garage", TopLeft, new Vector2(24f, -16f), new Vector2(300f, 44f));

        // the browser: arrows round the car's number
        var browse = PlainButton(p, "Browse", "", TopLeft, new Vector2(16f, -66f), new Vector2(368f, 50f));
        // The whole row is one navigation stop: the switcher takes the focus, and the arrows
        // inside it are plain buttons for the pointer that aren't linked into the column below.
        var switcher = browse.SceneObject.AddComponent<CarSwitcher>();
        switcher.cars = ui;
        PlainButton(browse.Transform, "Previous", "◀", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(56f, 42f), () => ui.SwitchCar(-1), 20f);
        PlainButton(browse.Transform, "Next", "▶", new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(56f, 42f), () => ui.SwitchCar(1), 20f);
        ui.txtCarIndex = Text(browse.Transform, "Index", "", Centre, Vector2.Zero, new Vector2(200f, 40f), BodySize, TextAlign.Center, bold: true);
        Pivot(ui.txtCarIndex);
        ui.txtCarName = Text(p, "Car name", "", TopLeft, new Vector2(24f, -126f), new Vector2(360f, 44f), 32f, bold: true);
        // Text returns the inner label, whose parent is the named holder with the layout. Storing
        // the holder lets the whole entry be switched on or off; the badge, nitro and lock fields
        // do the same.
        ui.carInfo = ui.txtCarName.Transform.Parent!.SceneObject;

        var chosen = Text(p, "Chosen", "Your car", TopLeft, new Vector2(24f, -172f), new Vector2(200f, 34f), BodySize, color: Accent, bold: true);
        ui.selectedBadge = chosen.Transform.Parent!.SceneObject;
        // This button, the badge above and the Locked group below occupy the same strip of the
        // panel, at -170, -172 and -166, so they are readable only while one of them is shown.
        var choose = Button(p, "Choose", "Drive this car", TopLeft, new Vector2(16f, -170f), new Vector2(240f, 44f), ui.SelectCurrentCar, BodySize - 2f);
        // The helper returns the navigation element, but UICars wants the Button component on the
        // same object, hence the lookup here and for the buttons that follow.
        ui.btnSelect = choose.GetComponent<Button>();

        // bought with coins or with breaks
        var locked = new SceneObject("Locked", p);
        Widgets.Layout(locked).At(TopLeft, new Vector2(0f, -166f), new Vector2(400f, 110f), TopLeft);
        ui.unlock = locked;
        var price = Text(locked.Transform, "Price", "", TopLeft, new Vector2(24f, -4f), new Vector2(170f, 40f), 26f, TextAlign.Left, Coin, bold: true);
        ui.txtUnlockCost = price;
        var buy = Button(locked.Transform, "Buy", "Buy", TopLeft, new Vector2(200f, -2f), new Vector2(184f, 44f), ui.UnlockCurrentCar);
        ui.btnUnlock = buy.GetComponent<Button>();
        var viaAds = Button(locked.Transform, "Unlock with breaks", "Unlock with breaks", TopLeft, new Vector2(16f, -54f), new Vector2(260f, 44f), ui.UnlockCurrentCarWithAds, SmallSize);
        ui.btnUnlockAds = viaAds.GetComponent<Button>();
        ui.txtAdCredits = Text(locked.Transform, "Credits", "", TopLeft, new Vector2(284f, -54f), new Vector2(100f, 44f), SmallSize, TextAlign.Center, Muted);

        // performance
        float y = -290f;
        // Each call lowers y by 34, so the bars start at -290, -324, -358 and -392; their order in
        // the code is their order on the panel.
        ui.speed = Bar(p, "Speed", ref y);
        ui.durability = Bar(p, "Strength", ref y);
        ui.wheight = Bar(p, "Weight", ref y);
        ui.handling = Bar(p, "Handling", ref y);

        var custom = Button(p, "Customize", "Customize", BottomLeft, new Vector2(16f, 80f), new Vector2(216f, ButtonHeight), () => screens.Open(customize));
        ui.btnCustomize = custom.GetComponent<Button>();
        var arm = Button(p, "Weapons", "Weapons", BottomLeft, new Vector2(240f, 80f), new Vector2(144f, ButtonHeight), () => screens.Open(weapons));
        ui.weaponBtn = arm.SceneObject;
        var back = Button(p, "Back", "Back", BottomLeft, new Vector2(16f, 16f), new Vector2(160f, ButtonHeight), screens.Back);
        back.btnTrigger = ButtonTrigger.B;
        var all = Button(p, "All cars", "All cars", BottomRight, new Vector2(-16f, 16f), new Vector2(196f, ButtonHeight), () => screens.Open(catalogue));
        Row(back, all);
        Row(custom, arm);
        // This links the left-hand column only. Weapons and All cars stand to the right of it, so
        // their vertical links are set by hand below.
        Column(switcher, choose, buy, viaAds, custom, back);
        arm.up = choose;
        arm.down = all;
        all.up = arm;
        // the column runs through the hidden rows: a move skips what isn't shown (the chosen
        // badge's button for the car in use, the price rows for an owned car)
        First(screen, switcher);

        Text(screen.Transform, "Browse hint", "◀ ▶ or drag the view", BottomRight, new Vector2(-Margin, Margin), new Vector2(360f, 22f), SmallSize - 2f, TextAlign.Right, Muted).Shadow = true;
        return ui;
    }

    /// <summary>
    /// Adds a label and an empty bar at height y, then moves y down 34 for the next one. The track
    /// is 10 high and starts 8 below the label's top, which centres it on the label's 26. The
    /// component is returned from the fill, not the track, because the fill's amount is what
    /// changes.
    /// </summary>
    static ImageSmoothFill Bar(Transform parent, string label, ref float y)
    {
        Text(parent, label, label, TopLeft, new Vector2(24f, y), new Vector2(120f, 26f), SmallSize, color: Muted);
        var track = Widgets.Panel(parent, label + " bar", new Color(1f, 1f, 1f, 0.1f));
        track.Layout.At(TopLeft, new Vector2(140f, y - 8f), new Vector2(236f, 10f), TopLeft);
        var fill = Widgets.Panel(track.Transform, "Fill", Accent);
        fill.Layout.Stretch();
        fill.Kind = ImageKind.Filled;
        fill.FillAmount = 0f;
        y -= 34f;
        return fill.SceneObject.AddComponent<ImageSmoothFill>();
    }

    // Customization -----------------------------------------------------------------------------

    static void Customization(SceneObject screen, MenuScreens screens, UICars cars, Func<int, Texture2D?> wheelPicture)
    {
        // Makes the tabs with their empty pages first, then fills the pages, and only then
        // corrects the links between them, since the page builders need the tab buttons and the
        // corrections need the finished pages.
        var panel = Panel(screen.Transform, "Customize panel", TopRight, new Vector2(-Margin, -92f), new Vector2(600f, 600f));
        var p = panel.Transform;
        Title(p, "Customize", TopLeft, new Vector2(24f, -16f), new Vector2(300f, 44f));
        var tabs = screen.AddComponent<UICarCustomization>();
        // The index in this array is the page number used below: pages[0] is filled as Paint,
        // pages[1] as Decals and so on. Reordering the names alone would put the wrong content
        // under a tab.
        string[] names = ["Paint", "Decals", "Wheels", "Number", "Engine"];
        var tabButtons = new UINavigationElement[names.Length];
        var pages = new SceneObject[names.Length];
        var entries = new (SceneObject, SceneObject?)[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var page = new SceneObject(names[i] + " page", p);
            // All pages take the same rectangle under the tabs, so only the current one should be
            // active.
            Widgets.Layout(page).At(TopLeft, new Vector2(0f, -136f), new Vector2(600f, 390f), TopLeft);
            page.AddComponent<UINavigationMenu>();
            pages[i] = page;
            var target = page;
            // Tabs are 108 wide every 114 units, so five end at 580 within the panel's 600; a
            // sixth would need narrower tabs.
            tabButtons[i] = PlainButton(p, names[i] + " tab", names[i], TopLeft, new Vector2(16f + i * 114f, -70f), new Vector2(108f, 46f), () => tabs.SwitchToTab(target), SmallSize + 1f)
                .SceneObject.AddComponent<TabElement>();
            var mark = Widgets.Panel(tabButtons[i].Transform, "Border", Accent);
            mark.RaycastTarget = false;
            mark.Layout.At(new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(80f, 4f), new Vector2(0.5f, 0f));
            // Pairs a page with the line under its tab, so that UICarCustomization can show both
            // together.
            entries[i] = (page, mark.SceneObject);
        }
        tabs.tabs = entries;
        Row(tabButtons);

        var back = Button(p, "Back", "Back", BottomLeft, new Vector2(16f, 16f), new Vector2(160f, ButtonHeight), screens.Back);
        back.btnTrigger = ButtonTrigger.B;

        var paint = PaintPage(pages[0], tabButtons, back);
        var decals = OptionsPage<UICustomizationDecal, UINavigationDecalSelection>(pages[1], "Decal", 4, new Vector2(128f, 84f), tabButtons, back);
        var wheels = OptionsPage<UICustomizationWheels, UINavigationWheelSelection>(pages[2], "Wheel", 6, new Vector2(84f, 84f), tabButtons, back);
        // Can be set after the page is built because the options aren't filled while building it.
        wheels.wheelPicture = wheelPicture;
        var number = NumberPage(pages[3], tabButtons, back);
        var engine = EnginePage(pages[4], cars, tabButtons, back);
        // down from a tab goes into that tab's own page, and up from a page back to its own tab
        for (int i = 0; i < pages.Length; i++)
        {
            // Each page builder has set its own firstSelected by now, so the pattern only guards
            // against a page without one.
            if (pages[i].GetComponent<UINavigationMenu>()!.firstSelected is { } first) tabButtons[i].down = first;
            // Inactive children are included because the unlock question is already switched off
            // at this point.
            foreach (var e in pages[i].GetComponentsInChildren<UINavigationElement>(includeInactive: true))
            {
                // The builders point up and left at tabButtons[0] as a placeholder. On the Wheels
                // page, i = 2, such a link becomes tabButtons[2]; on Paint the swap changes
                // nothing. Only up and left are checked, as no builder points down or right at a
                // tab.
                if (e.up == tabButtons[0]) e.up = tabButtons[i];
                if (e.left == tabButtons[0]) e.left = tabButtons[i];
            }
        }
        // Pages are hidden only once built and linked; the callback below opens one when the
        // screen is shown.
        foreach (var page in pages) page.SetActive(false);
        var firstPage = pages[0];
        // Reopening the screen returns to the tab used last, and the first time, when currentTab
        // is null, to Paint.
        screen.AddComponent<WhenShown>().shown = () => tabs.SwitchToTabInMenu(tabs.currentTab ?? firstPage);
        First(screen, tabButtons[0]);
        // The components already live on their pages, so nothing more is done with these results.
        _ = (paint, decals, number, engine);
    }

    /// <summary>
    /// Combines a row of part selectors with one shared colour grid: the selector decides which
    /// part of the car the grid's colours apply to.
    /// </summary>
    static UICustomizationColors PaintPage(SceneObject page, UINavigationElement[] tabs, UINavigationElement back)
    {
        var t = page.Transform;
        var colours = page.AddComponent<UICustomizationColors>();
        // The index is cast to ColorablePart below, so this order has to follow the enum's values;
        // a new part needs its name in the matching position.
        string[] parts = ["Body", "Decal", "Windows"];
        var selectors = new UINavigationElement[parts.Length];
        var borders = new SceneObject?[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = (ColorablePart)i;
            selectors[i] = Button(t, parts[i], parts[i], TopLeft, new Vector2(16f + i * 130f, 0f), new Vector2(122f, 40f), () => colours.SetColorablePart(part), SmallSize);
            var mark = Widgets.Panel(selectors[i].Transform, "Chosen", Accent);
            mark.RaycastTarget = false;
            mark.Layout.At(new Vector2(0.5f, 0f), new Vector2(0f, -7f), new Vector2(70f, 3f), new Vector2(0.5f, 0f));
            borders[i] = mark.SceneObject;
        }
        colours.colorables = borders;
        Row(selectors);
        // Eight cells of 64 with seven gaps of 6 come to 554, inside the grid's 568. The same
        // number goes into nav.gridWidth so that movement follows the layout.
        var grid = Grid(t, "Colours", new Vector2(16f, -56f), 8, new Vector2(64f, 64f));
        var (nav, template) = GridNav<UINavigationColorSelection>(grid, "Colour", new Vector2(64f, 64f));
        colours.elementPrefab = template;
        colours.nav = nav;
        nav.gridWidth = 8;
        Question(page, colours, nav);
        // Any selector leads down into the grid, but the way back up always ends at the first one.
        foreach (var s in selectors) { s.up = tabs[0]; s.down = nav; }
        nav.up = selectors[0];
        nav.left = selectors[0];
        nav.right = back;
        nav.down = back;
        back.up = nav;
        page.GetComponent<UINavigationMenu>()!.firstSelected = selectors[0];
        // Called last, when the marks, template and navigation it may touch are all in place, so
        // that Body is the part chosen from the start.
        colours.SetColorablePart(ColorablePart.Body);
        return colours;
    }

    /// <summary>
    /// Shared by decals and wheels, which differ only in component types, column count and cell
    /// size. The screen is returned with its concrete type so that the caller can set fields such
    /// as wheelPicture.
    /// </summary>
    static TScreen OptionsPage<TScreen, TNav>(SceneObject page, string kind, int columns, Vector2 cell, UINavigationElement[] tabs, UINavigationElement back)
        where TScreen : UICustomizationOptions, new() where TNav : UINavigationOptionGrid, new()
    {
        var t = page.Transform;
        var options = page.AddComponent<TScreen>();
        var grid = Grid(t, kind + "s", new Vector2(16f, 0f), columns, cell);
        var (nav, template) = GridNav<TNav>(grid, kind, cell);
        options.elementPrefab = template;
        options.nav = nav;
        nav.gridWidth = columns;
        Question(page, options, nav);
        // The first tab stands in for the page's own tab until Customization replaces it.
        nav.up = tabs[0];
        nav.left = tabs[0];
        nav.right = back;
        nav.down = back;
        page.GetComponent<UINavigationMenu>()!.firstSelected = nav;
        return options;
    }

    static Transform Grid(Transform parent, string name, Vector2 at, int columns, Vector2 cell)
    {
        var grid = new SceneObject(name, parent);
        // The width of 568 limits columns and cell: four decals of 128 take 530 and six wheels of
        // 84 take 534, gaps of 6 included.
        Widgets.Layout(grid).At(TopLeft, at, new Vector2(568f, 330f), TopLeft);
        var placement = grid.AddComponent<GridPlacement>();
        placement.columns = columns;
        placement.cell = cell;
        placement.gap = 6f;
        return grid.Transform;
    }

    // the grid's navigation and its template option: a swatch, a lock badge, the chosen mark and the focus frame
    static (TNav Nav, UICustomizationOptionElement Template) GridNav<TNav>(Transform grid, string kind, Vector2 cell) where TNav : UINavigationOptionGrid, new()
    {
        // The navigation sits on the grid object itself and the template is a child of it, so the
        // options and their navigation share one parent.
        var nav = grid.SceneObject.AddComponent<TNav>();
        var swatchButton = PlainButton(grid, kind, "", TopLeft, Vector2.Zero, cell);
        var o = swatchButton.SceneObject;
        var element = o.AddComponent<UICustomizationOptionElement>();
        element.button = swatchButton;
        // a light card behind the picture, so decal patterns and wheels read
        var card = Widgets.Panel(o.Transform, "Card", new Color(0.8f, 0.82f, 0.86f));
        card.RaycastTarget = false;
        // Card and picture have the same inset of 5, and the card is created first so that it lies
        // behind. The badge, the chosen line and the focus frame follow, each above what came
        // before.
        card.Layout.Stretch(new Vector2(5f), new Vector2(5f));
        var picture = Widgets.Panel(o.Transform, "Picture", Color.White);
        picture.RaycastTarget = false;
        picture.Layout.Stretch(new Vector2(5f), new Vector2(5f));
        picture.PreserveAspect = true;
        element.image = picture;
        // a coin badge in the corner of a locked option
        var lockBadge = Widgets.Panel(o.Transform, "Lock", new Color(0.05f, 0.06f, 0.08f, 0.9f));
        lockBadge.RaycastTarget = false;
        lockBadge.Sprite = HudArt.Disc(24f);
        lockBadge.Layout.At(new Vector2(1f, 0f), new Vector2(-3f, 3f), new Vector2(24f, 24f), new Vector2(1f, 0f));
        Text(lockBadge.Transform, "Lock mark", "$", Centre, Vector2.Zero, new Vector2(24f, 24f), 16f, TextAlign.Center, Coin, bold: true);
        Pivot(LabelIn(lockBadge.Transform, "Lock mark"));
        // Stores the badge's whole object, so that switching it off removes the disc and the mark
        // together.
        element.locked = lockBadge.SceneObject;
        var chosen = Widgets.Panel(o.Transform, "Chosen", Accent);
        chosen.RaycastTarget = false;
        chosen.Layout.At(new Vector2(0.5f, 0f), new Vector2(0f, 1f), new Vector2(cell.X - 20f, 4f), new Vector2(0.5f, 0f));
        element.borderSelected = chosen.SceneObject;
        element.borderHighlighted = FocusFrame.Build(o.Transform, "");
        Widgets.Layout(element.borderHighlighted).Stretch(new Vector2(-2f), new Vector2(-2f));
        return (nav, element);
    }

    // "Unlock for N$?" over the page, with yes and no
    static void Question(SceneObject page, UICustomizationOptions options, UINavigationOptionGrid nav)
    {
        // Created after the grid, so it covers the options. It belongs to both sides: the options
        // component writes the text and picture, and the navigation holds the same panel in
        // pnlUnlock.
        var shade = Widgets.Panel(page.Transform, "Unlock question", new Color(0.03f, 0.04f, 0.05f, 0.94f));
        shade.Sprite = HudArt.RoundedBox(460f, 170f, Corner);
        shade.Layout.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(460f, 170f), new Vector2(0.5f, 0.5f));
        var swatch = Widgets.Panel(shade.Transform, "Option", Color.White);
        swatch.Layout.At(TopLeft, new Vector2(20f, -20f), new Vector2(64f, 64f), TopLeft);
        swatch.PreserveAspect = true;
        var text = Text(shade.Transform, "Question", "", TopLeft, new Vector2(100f, -20f), new Vector2(340f, 64f), 26f, bold: true);
        // No is also bound to the B trigger, the one Back uses on this screen, so cancelling is
        // possible without moving the focus.
        var no = Button(shade.Transform, "No", "Not now", BottomLeft, new Vector2(20f, 18f), new Vector2(200f, ButtonHeight), options.CancelUnlock);
        var yes = Button(shade.Transform, "Yes", "Buy", BottomRight, new Vector2(-20f, 18f), new Vector2(200f, ButtonHeight), options.ConfirmUnlock);
        no.btnTrigger = ButtonTrigger.B;
        Row(no, yes);
        // Either answer returns the focus to the grid, while a click in the grid moves it to Yes;
        // without these links a controller could be left on a hidden button.
        no.selectOnClick = yes.selectOnClick = nav;
        nav.selectOnClick = yes;
        nav.pnlUnlock = shade.SceneObject;
        options.unlockPanel = shade.SceneObject;
        options.unlockPanelImage = swatch;
        options.unlockPanelText = text;
        // Hidden only after the parts are wired; it is the options component's job to show it for
        // a locked option.
        shade.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds three digit columns, each with a raise button, a plate and a lower button. Position 0
    /// is the leftmost digit, and UICustomizationPlayer receives that position from the buttons and
    /// finds the plate under the same index in digitsUI.
    /// </summary>
    static UICustomizationPlayer NumberPage(SceneObject page, UINavigationElement[] tabs, UINavigationElement back)
    {
        var t = page.Transform;
        var number = page.AddComponent<UICustomizationPlayer>();
        Text(t, "Number text", "Your racing number", TopLeft, new Vector2(24f, 0f), new Vector2(400f, 30f), BodySize, color: Muted);
        var ups = new UINavigationElement[3];
        var downs = new UINavigationElement[3];
        for (int i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas of all passes, so without this copy every
            // button would pass 3 when clicked.
            int position = i;
            // Columns 104 wide begin at 120, 244 and 368, which leaves 20 between them.
            float x = 120f + i * 124f;
            ups[i] = Button(t, "Raise " + i, "▲", TopLeft, new Vector2(x, -44f), new Vector2(104f, 44f), () => number.NumberRaise(position), 20f);
            var plate = Widgets.Panel(t, "Digit " + i, Color.White);
            plate.Layout.At(TopLeft, new Vector2(x, -96f), new Vector2(104f, 130f), TopLeft);
            plate.PreserveAspect = true;
            var label = Widgets.Label(plate.Transform, "Digit", "", 80f, TextAlign.Center, Ink);
            label.Font = BoldFont;
            number.digitsUI[i] = plate;
            downs[i] = Button(t, "Lower " + i, "▼", TopLeft, new Vector2(x, -236f), new Vector2(104f, 44f), () => number.NumberLower(position), 20f);
            ups[i].down = downs[i];
            downs[i].up = ups[i];
            ups[i].up = tabs[0];
            downs[i].down = back;
        }
        Row(ups);
        Row(downs);
        page.GetComponent<UINavigationMenu>()!.firstSelected = ups[0];
        return number;
    }

    /// <summary>
    /// Takes the number of stages from CarCustomization when the page is built, so that instance
    /// and its upgrades array must exist by then, and stages added later get no button.
    /// </summary>
    static UICustomizationUpgrades EnginePage(SceneObject page, UICars cars, UINavigationElement[] tabs, UINavigationElement back)
    {
        var t = page.Transform;
        var ui = page.AddComponent<UICustomizationUpgrades>();
        ui.uc = cars;
        var levels = Ruckmoor.Game.Garage.CarCustomization.I.upgrades.Length;
        Text(t, "Levels text", "Engine upgrades for this car", TopLeft, new Vector2(24f, 0f), new Vector2(520f, 30f), BodySize, color: Muted);
        var buttons = new List<UINavigationElement>();
        var elements = new UIUpgradeElement[levels];
        for (int i = 0; i < levels; i++)
        {
            int level = i;
            // Stages are 132 wide every 140 units: four end at 568 within the page's 600, while a
            // fifth would end at 708.
            var b = Button(t, "Level " + i, "Stage " + i, TopLeft, new Vector2(16f + i * 140f, -40f), new Vector2(132f, 84f), () => ui.SetOrBuyUpgrade(level), BodySize - 2f);
            var label = LabelOf(b)!;
            // Lifts the stage name by 30 to leave room for the cost along the button's lower edge.
            label.Transform.SceneObject.GetComponent<RectLayout>()!.Stretch(new Vector2(0f, 30f), Vector2.Zero);
            var cost = Text(b.Transform, "Cost", "", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(120f, 26f), SmallSize, TextAlign.Center, Coin);
            Pivot(cost, new Vector2(0.5f, 0f));
            // The cost's holder doubles as the lock mark, so hiding the lock also hides the price.
            var lockMark = cost.Transform.Parent!.SceneObject;
            var mark = Widgets.Panel(b.Transform, "Current", Accent);
            mark.RaycastTarget = false;
            mark.Layout.At(new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(100f, 4f), new Vector2(0.5f, 0f));
            // The array index is the upgrade level, the same number the button passes to
            // SetOrBuyUpgrade.
            elements[i] = new UIUpgradeElement { txtCost = cost, locked = lockMark, selected = mark.SceneObject, button = b.GetComponent<Button>() };
            buttons.Add(b);
        }
        ui.upgrades = elements;
        float y = -150f;
        ui.speed = Bar(t, "Speed", ref y);
        ui.durability = Bar(t, "Strength", ref y);
        ui.wheight = Bar(t, "Weight", ref y);
        ui.handling = Bar(t, "Handling", ref y);

        var nitro = Button(t, "Nitro", "Buy nitro", TopLeft, new Vector2(16f, -300f), new Vector2(240f, 48f), ui.UnlockNitro);
        ui.btnNitro = nitro.GetComponent<Button>();
        ui.txtNitroCost = Text(t, "Nitro cost", "", TopLeft, new Vector2(268f, -300f), new Vector2(120f, 48f), BodySize, TextAlign.Left, Coin, bold: true);
        // The price and the "fitted" text share one position beside the button, so
        // UICustomizationUpgrades has to show one and hide the other.
        ui.nitroUnlock = ui.txtNitroCost.Transform.Parent!.SceneObject;
        var fitted = Text(t, "Nitro fitted", "Nitro fitted for the next match", TopLeft, new Vector2(268f, -300f), new Vector2(320f, 48f), SmallSize + 1f, color: Accent, bold: true);
        ui.nitroUnlocked = fitted.Transform.Parent!.SceneObject;
        Row(buttons.ToArray());
        foreach (var b in buttons) { b.up = tabs[0]; b.down = nitro; }
        // With no stages at all, nitro links straight up to the tab and becomes the page's first
        // selection, so the page can still be reached and left.
        nitro.up = buttons.Count > 0 ? buttons[0] : tabs[0];
        nitro.down = back;
        page.GetComponent<UINavigationMenu>()!.firstSelected = buttons.Count > 0 ? buttons[0] : nitro;
        return ui;
    }

    /// <summary>
    /// Reuses the menu component if the screen has one and adds it otherwise, so it works both on
    /// screens made here and on those passed in.
    /// </summary>
    static void First(SceneObject screen, UINavigationElement first) =>
        (screen.GetComponent<UINavigationMenu>() ?? screen.AddComponent<UINavigationMenu>()).firstSelected = first;

    /// <summary>
    /// Follows the structure Text creates, a named holder with a child called "Text"; a name that
    /// isn't found fails at once rather than being skipped.
    /// </summary>
    static Label LabelIn(Transform parent, string name) => parent.Find(name)!.Find("Text")!.SceneObject.GetComponent<Label>()!;

    /// <summary>
    /// Changes the holder's pivot, not the label's. With the default middle pivot, a centre anchor
    /// and a zero offset put the box exactly in the middle; the stage costs pass a bottom pivot to
    /// stand on the button's lower edge.
    /// </summary>
    static void Pivot(Label label, Vector2? pivot = null) =>
        label.Transform.Parent!.SceneObject.GetComponent<RectLayout>()!.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
}
