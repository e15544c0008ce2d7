/*
 * Builds the garage page where a weapon attachment is picked. Build lays out the panel, puts an
 * UpgradeItem on the screen object and hands it the texts, the message callback, the navigation
 * grid, a template card from Element and the attachment data. No real card is made during the
 * build: WhenShown holds list.Setup, which needs those fields already assigned. Element wires one
 * card's picture, name, badge, fitted mark and focus frame into an UpgradeElement, so the list can
 * work on them by field and not by searching for names.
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
/// The garage's weapons screen, opened from the car screen: the attachment list as a grid of
/// pictures, the one under the selection named and described, the fitted one marked.
/// </summary>
public static class GarageWeaponsScreen
{
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// The placement grid and the parts of the template card are both sized from this. Three cells
    /// and two gaps of 12 give 3 × 176 + 2 × 12 = 552, exactly the width of the grid and of the
    /// texts around it, so a wider cell or another column needs a wider panel too.
    /// </summary>
    static readonly Vector2 Cell = new(176f, 170f);
    const int Columns = 3;

    public static UpgradeItem Build(SceneObject screen, MenuScreens screens, Action<string> say)
    {
        var panel = Panel(screen.Transform, "Weapons panel", TopRight, new Vector2(-Margin, -92f), new Vector2(600f, 600f));
        var p = panel.Transform;
        Title(p, "Weapons", TopLeft, new Vector2(24f, -16f), new Vector2(300f, 44f));
        var list = screen.AddComponent<UpgradeItem>();
        list.showMessage = say;
        list.txtFitted = Text(p, "Fitted", "", TopRight, new Vector2(-24f, -24f), new Vector2(300f, 30f), SmallSize, TextAlign.Right, Accent, bold: true);
        Text(p, "Weapons text", "Fitted to your car for the next demolition match", TopLeft, new Vector2(24f, -62f), new Vector2(552f, 26f), SmallSize, color: Muted);

        var grid = new SceneObject("Attachments", p);
        // The height comes to 2 × 170 + 10 = 350. Starting 100 below the panel's top, the area
        // ends at 450, just above the focused name at 460.
        Widgets.Layout(grid).At(TopLeft, new Vector2(24f, -100f), new Vector2(552f, 2f * Cell.Y + 10f), TopLeft);
        var placement = grid.AddComponent<GridPlacement>();
        placement.columns = Columns;
        placement.cell = Cell;
        placement.gap = 12f;
        var nav = grid.AddComponent<UINavigationUpgradeSelection>();
        // Must equal the placement's column count, or up and down would jump to a card that is not
        // the one drawn above or below.
        nav.gridWidth = Columns;
        list.nav = nav;
        list.upgradePrefab = Element(grid.Transform);
        // UpgradeCar.From turns each attachment into the entry type UpgradeItem takes, in the
        // order of WeaponAttachments.All.
        list.upgradeCars = Array.ConvertAll(WeaponAttachments.All, UpgradeCar.From);

        list.txtFocused = Text(p, "Focused", "", TopLeft, new Vector2(24f, -460f), new Vector2(552f, 32f), BodySize, bold: true);
        list.txtBlurb = Text(p, "About", "", TopLeft, new Vector2(24f, -490f), new Vector2(552f, 26f), SmallSize, color: Muted);

        var back = Button(p, "Back", "Back", BottomLeft, new Vector2(16f, 16f), new Vector2(160f, ButtonHeight), screens.Back);
        back.btnTrigger = ButtonTrigger.B;
        // Back is the neighbour of the grid on all four sides, so leaving the cards in whichever
        // direction lands on it. Up or right from Back returns to the grid.
        nav.right = nav.down = back;
        nav.up = nav.left = back;
        back.up = back.right = nav;
        (screen.GetComponent<UINavigationMenu>() ?? screen.AddComponent<UINavigationMenu>()).firstSelected = nav;
        // Setup is passed as a delegate, not called, so it runs after the remaining wiring is
        // done.
        screen.AddComponent<WhenShown>().shown = list.Setup;
        return list;
    }

    // the template: a card with the picture, the name under it, the break badge, the fitted band and the focus frame
    static UpgradeElement Element(Transform grid)
    {
        var b = PlainButton(grid, "Attachment", "", TopLeft, Vector2.Zero, Cell);
        var o = b.SceneObject;
        var e = o.AddComponent<UpgradeElement>();
        e.button = b;
        var card = Widgets.Panel(o.Transform, "Card", new Color(0.24f, 0.27f, 0.32f));
        // The decorations ignore the pointer so that a click on them reaches the button they
        // cover.
        card.RaycastTarget = false;
        card.Sprite = HudArt.RoundedBox(Cell.X - 12f, Cell.Y - 44f, 10f);
        card.Layout.At(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(Cell.X - 12f, Cell.Y - 44f), new Vector2(0.5f, 1f));
        var picture = Widgets.Panel(o.Transform, "Picture", Color.White);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        // A square of 170 - 48 = 122, set 8 down. The card behind starts at 6 and is 126 high,
        // which leaves a rim of 2 above and below the picture.
        picture.Layout.At(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(Cell.Y - 48f, Cell.Y - 48f), new Vector2(0.5f, 1f));
        e.image = picture;
        e.txtName = Text(o.Transform, "Name", "", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(Cell.X - 12f, 26f), SmallSize - 1f, TextAlign.Center, bold: true);
        // The layout sits on the text's parent object, so the pivot is set there. With a
        // bottom-centre pivot, the offset of 8 is the space under the name.
        e.txtName.Transform.Parent!.SceneObject.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0f);

        // a break to watch: a play mark on a dark disc, top right of the card
        var badge = Widgets.Panel(o.Transform, "Lock", new Color(0.05f, 0.06f, 0.08f, 0.92f));
        badge.RaycastTarget = false;
        badge.Sprite = HudArt.RoundedBox(64f, 28f, 10f);
        badge.Layout.At(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(64f, 28f), new Vector2(1f, 1f));
        var mark = Text(badge.Transform, "Lock mark", "▶ AD", Centre, Vector2.Zero, new Vector2(64f, 28f), 15f, TextAlign.Center, Coin, bold: true);
        mark.Transform.Parent!.SceneObject.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0.5f);
        // The disc's object is handed over, not the mark, so switching it takes both along.
        e.locked = badge.SceneObject;

        // fitted: an amber band along the bottom of the card and a tag
        var fitted = new SceneObject("Fitted", o.Transform);
        // An empty full-size holder groups band and tag, letting borderSelected show or hide them
        // as one.
        Widgets.Layout(fitted).Stretch();
        var band = Widgets.Panel(fitted.Transform, "Band", Accent);
        band.RaycastTarget = false;
        band.Layout.At(new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(Cell.X - 24f, 4f), new Vector2(0.5f, 0f));
        var tag = Widgets.Panel(fitted.Transform, "Tag", Accent);
        tag.RaycastTarget = false;
        tag.Sprite = HudArt.RoundedBox(74f, 26f, 9f);
        tag.Layout.At(new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(74f, 26f), new Vector2(0f, 1f));
        var fittedText = Text(tag.Transform, "Tag text", "FITTED", Centre, Vector2.Zero, new Vector2(74f, 26f), 14f, TextAlign.Center, Ink, bold: true);
        fittedText.Color = new Color(0.08f, 0.08f, 0.1f);
        fittedText.Transform.Parent!.SceneObject.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0.5f);
        e.borderSelected = fitted;

        e.borderHighlighted = FocusFrame.Build(o.Transform, "");
        Widgets.Layout(e.borderHighlighted).Stretch(new Vector2(-2f), new Vector2(-2f));
        return e;
    }
}
