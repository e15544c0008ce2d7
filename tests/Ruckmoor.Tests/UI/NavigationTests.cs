/*
 * Drives menu elements with a scripted keyboard and checks which one holds the selection, how
 * often its button was pressed and what is highlighted. Menu owns the rig and the press counts;
 * Row and Grid link elements through their neighbour fields, and GridOf puts a grid inside a
 * settled menu. A typical test builds its elements, lets frames pass with Settle, selects a start
 * with Direction.None, then holds or taps a key and reads UINavigationElement.Current. The current
 * element and the time scale are static, reached without going through the rig.
 */
using System.Numerics;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;
using Ruckmoor.Tests.Platform.UI;

namespace Ruckmoor.Tests.UI;

/// <summary>Menus driven by keys and pad: one selection, one repeat delay, one press one action.</summary>
public sealed class NavigationTests
{
    sealed class Menu : IDisposable
    {
        public readonly UiRig Rig = new();
        public readonly Dictionary<string, int> Presses = new();

        /// <summary>
        /// The navigation component sits on the button's own scene object, so a test can identify
        /// the selected element by SceneObject.Name. Presses are counted under that name, so two
        /// elements with one name would share a counter.
        /// </summary>
        public T Add<T>(string name, bool interactable = true) where T : UINavigationElement, new()
        {
            var b = Widgets.Button(Rig.Canvas.Transform, name, name, () => Presses[name] = Presses.GetValueOrDefault(name) + 1);
            b.Interactable = interactable;
            return b.SceneObject.AddComponent<T>();
        }

        public UINavigationElement Add(string name, bool interactable = true) => Add<UINavigationElement>(name, interactable);

        /// <summary>
        /// Gives 0 for a button that was never pressed, and also for a name that was never added,
        /// so a misspelt name passes a check for zero.
        /// </summary>
        public int PressesOf(string name) => Presses.GetValueOrDefault(name);

        /// <summary>Lets the start-up quiet of the repeat delay pass.</summary>
        public void Settle() => Rig.Frame(30);

        /// <summary>
        /// The extra frame after the release lets the menu see the key up before the next Hold. Two
        /// frames are about 0.03 s, far below the repeat delay of 0.3 s, so Hold(key, 2) gives one
        /// move at most.
        /// </summary>
        public void Hold(KeyCode key, int frames)
        {
            Rig.Script.Press(key);
            Rig.Frame(frames);
            Rig.Script.Release(key);
            Rig.Frame();
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Links neighbours both ways and leaves the outer ends open: E0 has no left and the last
    /// element no right. With a count of 0 or 1 the second loop sets no links.
    /// </summary>
    static UINavigationElement[] Row(Menu m, int count)
    {
        var row = new UINavigationElement[count];
        for (int i = 0; i < count; i++) row[i] = m.Add("E" + i);
        for (int i = 0; i + 1 < count; i++) { row[i].right = row[i + 1]; row[i + 1].left = row[i]; }
        return row;
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, "Up")]
    [InlineData(KeyCode.DownArrow, "Down")]
    [InlineData(KeyCode.LeftArrow, "Left")]
    [InlineData(KeyCode.RightArrow, "Right")]
    [InlineData(KeyCode.L, "Right")] // the second axis pair counts too
    [InlineData(KeyCode.K, "Down")]
    public void EachDirectionMovesToItsNeighbourAndOnlyOneElementIsSelected(KeyCode key, string expected)
    {
        using var m = new Menu();
        var middle = m.Add("Middle");
        middle.up = m.Add("Up"); middle.down = m.Add("Down"); middle.left = m.Add("Left"); middle.right = m.Add("Right");
        m.Settle();
        middle.Select(Direction.None);
        // Selecting starts the repeat delay again, so a hold of two frames moves only once these
        // 30 frames (0.5 s) have passed.
        m.Settle();
        m.Hold(key, 2);

        var now = UINavigationElement.Current!;
        Assert.Equal(expected, now.SceneObject.Name);
        Assert.True(now.selected);
        Assert.False(middle.selected);
        Assert.Equal(now.SceneObject, UISelection.Current);
    }

    [Fact]
    public void HoldingADirectionMovesOnceEveryRepeatDelayAndNeverPastTheEnd()
    {
        using var m = new Menu();
        var row = Row(m, 8);
        m.Settle();
        // No Settle follows, so the first move has to wait out the delay. That is why 61 frames
        // give three moves and end on E3, not four.
        row[0].Select(Direction.None);
        m.Hold(KeyCode.RightArrow, 61); // 1 s at 60 frames a second: moves at 0.3, 0.6 and 0.9 s
        Assert.Same(row[3], UINavigationElement.Current);

        // 200 frames are about 3.3 s, time for some eleven moves where only four are left from E3
        // to E7, so the hold runs on well past the end of the row.
        m.Hold(KeyCode.RightArrow, 200);
        Assert.Same(row[7], UINavigationElement.Current); // no neighbour: it stays
        // Fails when no element is selected as well as when several are, so a flag left behind on
        // the way along the row would show.
        Assert.Single(row, e => e.selected);
    }

    [Fact]
    public void ASelectionPassesInactiveElementsAndStopsWhereNothingCanTakeIt()
    {
        using var m = new Menu();
        var row = Row(m, 4);
        row[1].SceneObject.SetActive(false);
        row[2].SceneObject.SetActive(false);
        m.Settle();
        row[0].Select(Direction.None);
        m.Settle();
        // The hold is long enough for one move only, so getting from E0 to E3 proves that E1 and
        // E2 were passed within that move and not one by one.
        m.Hold(KeyCode.RightArrow, 2);
        Assert.Same(row[3], UINavigationElement.Current);

        // a ring of inactive elements: the walk comes round and gives up, the selection stays
        row[3].right = row[1];
        // Together with E1's link to E2 this closes a loop with no active element in it. A walk
        // that only stopped at an active element or a missing neighbour would never return.
        row[2].right = row[1];
        row[1].right = row[2];
        m.Settle();
        m.Hold(KeyCode.RightArrow, 2);
        Assert.Same(row[3], UINavigationElement.Current);
        Assert.True(row[3].selected);
    }

    [Fact]
    public void OnePressIsOneActionEvenWhenThePressSelectsAnotherElement()
    {
        using var m = new Menu();
        var play = m.Add("Play");
        var confirm = m.Add("Confirm");
        // The two buttons hand the selection to each other, so a press handled twice would show up
        // in the other button's count or as a selection that has gone back.
        play.selectOnClick = confirm;
        confirm.selectOnClick = play;
        confirm.btnTrigger = ButtonTrigger.A; // also pressed by "Submit" from anywhere
        m.Settle();
        play.Select(Direction.None);
        m.Rig.Frame();

        m.Rig.Script.Tap(KeyCode.Enter);
        // The second frame gives the newly selected Confirm a chance to react to the same Enter,
        // which it must not do.
        m.Rig.Frame(2);
        Assert.Equal(1, m.PressesOf("Play"));
        Assert.Equal(0, m.PressesOf("Confirm"));
        Assert.Same(confirm, UINavigationElement.Current);

        m.Rig.Script.Tap(KeyCode.Enter);
        m.Rig.Frame(2);
        Assert.Equal(1, m.PressesOf("Confirm")); // selected and triggered: still one press
        Assert.Equal(1, m.PressesOf("Play"));
    }

    [Fact]
    public void ATriggerButtonPressesFromAnywhereUnlessBlocked()
    {
        using var m = new Menu();
        var other = m.Add("Other");
        var back = m.Add("Back");
        back.btnTrigger = ButtonTrigger.B;
        var popup = new SceneObject("Popup");
        // Back answers its trigger only while the popup is inactive. Other holds the selection at
        // the start, so the first press reaches Back by the trigger alone.
        back.blockedBy = [popup];
        popup.SetActive(false);
        m.Settle();
        other.Select(Direction.None);
        m.Rig.Frame();

        m.Rig.Script.Tap(KeyCode.Backspace);
        m.Rig.Frame(2);
        Assert.Equal(1, m.PressesOf("Back"));
        popup.SetActive(true);
        m.Rig.Script.Tap(KeyCode.Backspace);
        m.Rig.Frame(2);
        Assert.Equal(1, m.PressesOf("Back"));
    }

    [Fact]
    public void ASelectedElementThatCantBePressedShowsTheFrameAlsoWhilePaused()
    {
        using var m = new Menu();
        var locked = m.Add("Locked", interactable: false);
        var open = m.Add("Open");
        m.Settle();
        Time.TimeScale = 0f;
        locked.Select(Direction.None);
        m.Rig.Frame(3); // the re-selection runs over two frame ends
        Assert.True(locked.selectedImage!.ActiveSelf);
        Assert.Equal(locked.SceneObject, UISelection.Current);

        open.Select(Direction.None);
        m.Rig.Frame(3);
        Assert.False(locked.selectedImage.ActiveSelf);
        Assert.False(open.selectedImage!.ActiveSelf); // a pressable one shows its own selected look
        // The time scale is static, so the normal rate is put back before the test ends.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// A grid with count options and a named element to leave to above, before and after it;
    /// nothing is set below. Only the last option is locked: index 9 of ten, index 3 of four.
    /// </summary>
    sealed class Grid
    {
        public readonly UINavigationOptionGrid Nav;
        public readonly List<UIOptionElement> Options = new();
        public readonly UINavigationElement Above, Before, After, Unlock;

        public Grid(Menu m, UINavigationOptionGrid nav, int count)
        {
            Nav = nav;
            Above = m.Add("Above"); Before = m.Add("Before"); After = m.Add("After"); Unlock = m.Add("Unlock");
            nav.up = Above; nav.left = Before; nav.right = After; nav.selectOnClick = Unlock;
            for (int i = 0; i < count; i++)
            {
                var b = Widgets.Button(m.Rig.Canvas.Transform, "Option " + i, i.ToString());
                var o = b.SceneObject.AddComponent<UIOptionElement>();
                o.button = b;
                o.borderHighlighted = new SceneObject("Highlight", b.Transform);
                // Highlights start hidden, so one that shows later was switched on by the
                // navigation.
                o.borderHighlighted.SetActive(false);
                o.locked = new SceneObject("Lock", b.Transform);
                o.locked.SetActive(i == count - 1);
                Options.Add(o);
            }
            nav.Setup(Options);
        }
    }

    /// <summary>
    /// The caller has to dispose the returned menu, which owns the rig; the grid lives on that
    /// rig's canvas.
    /// </summary>
    static (Menu, Grid) GridOf<T>(int count = 10) where T : UINavigationOptionGrid, new()
    {
        var m = new Menu();
        var host = new SceneObject("Grid", m.Rig.Canvas.Transform);
        Widgets.Layout(host);
        var g = new Grid(m, host.AddComponent<T>(), count);
        m.Settle();
        return (m, g);
    }

    /// <summary>
    /// Ten options make rows 0-3, 4-7 and 8-9. Down from 5 gives 9, but from 9 it would give 13, so
    /// the option stays. Up from 2 would give -2: the decal grid goes to 0, while the colour grid
    /// selects Above and keeps 2 as its current option.
    /// </summary>
    [Theory]
    [InlineData(false, 9, KeyCode.DownArrow, 9, null)]
    [InlineData(false, 5, KeyCode.DownArrow, 9, null)]
    [InlineData(false, 2, KeyCode.UpArrow, 0, null)]
    [InlineData(true, 2, KeyCode.UpArrow, 2, "Above")] // the colour grid leaves upwards from its first row
    [InlineData(true, 6, KeyCode.UpArrow, 2, null)]
    [InlineData(false, 4, KeyCode.RightArrow, 5, null)]
    [InlineData(false, 9, KeyCode.RightArrow, 9, "After")]
    [InlineData(false, 0, KeyCode.LeftArrow, 0, "Before")]
    public void AGridOfFourAcrossMovesByOptionAndByRow(bool colours, int from, KeyCode key, int to, string? leftTo)
    {
        var (m, g) = colours ? GridOf<UINavigationColorSelection>() : GridOf<UINavigationDecalSelection>();
        using (m)
        {
            g.Nav.currentOption = from;
            g.Nav.Select(Direction.None);
            m.Settle();
            m.Hold(key, 2);

            Assert.Equal(to, g.Nav.currentOption);
            if (leftTo == null)
            {
                Assert.Same(g.Nav, UINavigationElement.Current);
                Assert.Single(g.Options, o => o.borderHighlighted!.ActiveSelf);
                Assert.True(g.Options[to].borderHighlighted!.ActiveSelf);
            }
            else
            {
                Assert.Equal(leftTo, UINavigationElement.Current!.SceneObject.Name);
                Assert.DoesNotContain(g.Options, o => o.borderHighlighted!.ActiveSelf);
            }
        }
    }

    [Fact]
    public void PressingALockedOptionSelectsTheUnlockPanelAndTheGridWaitsWhileItShows()
    {
        var (m, g) = GridOf<UINavigationWheelSelection>(4);
        using (m)
        {
            var pressed = -1;
            g.Options[3].button!.OnClick.Add(() => pressed = 3);
            g.Nav.pnlUnlock = g.Unlock.SceneObject;
            g.Unlock.SceneObject.SetActive(false);
            g.Nav.currentOption = 3;
            g.Nav.Select(Direction.None);
            m.Rig.Frame();
            g.Unlock.SceneObject.SetActive(true);
            m.Rig.Script.Tap(KeyCode.Enter);
            m.Rig.Frame(2);
            Assert.Equal(-1, pressed); // the unlock panel is shown: no input

            g.Unlock.SceneObject.SetActive(false);
            m.Rig.Frame();
            g.Nav.Select(Direction.None);
            m.Rig.Frame();
            // The target must be active to take the selection, yet a visible pnlUnlock would block
            // the grid's input. Clearing pnlUnlock separates the two, so Enter now reaches locked
            // option 3.
            g.Unlock.SceneObject.SetActive(true);
            g.Nav.pnlUnlock = null;
            m.Rig.Script.Tap(KeyCode.Enter);
            m.Rig.Frame(2);
            Assert.Equal(3, pressed);
            Assert.Same(g.Unlock, UINavigationElement.Current);
        }
    }

    /// <summary>
    /// The value falls to 0 at the last track in uneven steps (0.275, 0.3, 0.25), so it is no plain
    /// fraction of the index. A single track counts as the last one and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0.825f)]
    [InlineData(1, 4, 0.55f)]
    [InlineData(2, 4, 0.25f)]
    [InlineData(3, 4, 0f)]
    [InlineData(0, 1, 0f)]
    public void TheTrackListScrollsToTheSelectedTrack(int track, int count, float expected)
    {
        Assert.Equal(expected, UINavigationTrackSelection.ScrollFor(track, count), 4);
    }

    [Fact]
    public void ASliderStepsItsValueEveryHalfSecondAndLeavesOnlyUpOrDown()
    {
        using var m = new Menu();
        var s = Widgets.Slider(m.Rig.Canvas.Transform, "Volume", 0f, 3f, 1f);
        s.WholeNumbers = true;
        var nav = s.SceneObject.AddComponent<UINavigationElementSlider>();
        nav.up = m.Add("Above");
        // Gives the slider a right neighbour it could move to; without one, staying selected
        // during the hold would prove nothing.
        nav.right = m.Add("Beside");
        m.Settle();
        nav.Select(Direction.None);
        m.Rig.Frame(40);
        m.Hold(KeyCode.RightArrow, 70); // 1.2 s: steps at 0.5 s and 1.0 s, clamped at 3
        Assert.Equal(3f, s.Value);
        Assert.Same(nav, UINavigationElement.Current);

        // 40 frames are about 0.67 s, longer than the slider's half-second delay, so the short Up
        // press is acted on at once.
        m.Rig.Frame(40);
        m.Hold(KeyCode.UpArrow, 2);
        Assert.Equal("Above", UINavigationElement.Current!.SceneObject.Name);
    }
}
