/*
 * Keeps one index, currentTrack, in step with the highlight border, the toolkit's selected button
 * and the scroll position. SelectTrack is where these change together, and taking the selection,
 * stepping with the axes and clicking another row all go through it. In WhileSelected the order is
 * click, then movement, then press, and a successful move ends the frame's work. Setup fills the
 * list but highlights nothing.
 */
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// The track list: up and down walk the tracks (top first) and leave the list past its ends;
/// left and right leave it. The scroll view follows the selected track.
/// </summary>
public sealed class UINavigationTrackSelection : UINavigationElement
{
    public List<UIOptionElement> btnsTrack = new();
    public int currentTrack;
    public SceneObject? pnlUnlock;
    public ScrollView? scrollRect;

    public void Setup(IEnumerable<UIOptionElement> created)
    {
        btnsTrack.Clear();
        btnsTrack.AddRange(created);
        // The index survives a rebuilt list where it can: with 5 new tracks an index of 7 becomes
        // 4, and an empty list gives 0.
        if (currentTrack >= btnsTrack.Count) currentTrack = Math.Max(0, btnsTrack.Count - 1);
    }

    /// <summary>
    /// The unsigned casts reject a negative index and one past the end in a single comparison.
    /// </summary>
    protected override Selectable? Widget =>
        (uint)currentTrack < (uint)btnsTrack.Count ? btnsTrack[currentTrack].button : null;

    protected override void TakeSelection(Direction dir)
    {
        MarkSelected();
        SelectTrack(currentTrack);
    }

    /// <summary>Moves the highlight to track i (clamped), selects it and scrolls it into view.</summary>
    public void SelectTrack(int i)
    {
        int n = btnsTrack.Count;
        if (n == 0) return;
        i = Math.Clamp(i, 0, n - 1);
        // The old border goes off before the index changes; afterwards the old row could no longer
        // be found.
        if ((uint)currentTrack < (uint)n) btnsTrack[currentTrack].Highlight(false);
        currentTrack = i;
        btnsTrack[i].Highlight(true);
        btnsTrack[i].button?.Select();
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = ScrollFor(i, n);
        lastNav = Time.RealSinceStart;
    }

    /// <summary>Where the list scrolls to show track i of n (1 is the top).</summary>
    public static float ScrollFor(int i, int n)
    {
        // For 10 tracks, track 0 has rest 0.9 and gives 0.99, track 4 gives 0.55, and track 5,
        // outside the upper half, stays at 0.4. The last track gives 0.
        float rest = 1f - (i + 1f) / n;
        float at = Math.Clamp(rest, 0f, 1f);
        if (i < n / 2f) at += rest * 0.1f;
        return at;
    }

    protected internal override void DropSelection()
    {
        // currentTrack is left alone, so selecting the list again returns to the same track.
        if ((uint)currentTrack < (uint)btnsTrack.Count) btnsTrack[currentTrack].Highlight(false);
        base.DropSelection();
    }

    protected override void WhileSelected()
    {
        if (!KeepToolkitSelection()) return;
        // An open unlock panel stops steps and presses, but the click check above has already run.
        if (pnlUnlock is { IsDestroyed: false, ActiveInHierarchy: true }) return;
        if (NavigationState.SinceLastNav >= COOLDOWNNAV && MoveInList()) return;
        PressTrack();
    }

    // a click on another track moves the highlight there
    protected override bool KeepToolkitSelection()
    {
        var now = UISelection.Current;
        for (int i = 0; i < btnsTrack.Count; i++)
            if (i != currentTrack && btnsTrack[i].button is { } b && b.SceneObject == now)
            {
                // After this Widget refers to the clicked row, so the base check is not needed
                // this frame.
                SelectTrack(i);
                return true;
            }
        return base.KeepToolkitSelection();
    }

    bool MoveInList()
    {
        float x = NavigationInput.X, y = NavigationInput.Y;
        if (y > 0f)
        {
            // Without a neighbour this returns false, so the press check still runs. In an empty
            // list index 0 counts as both top and bottom.
            if (currentTrack <= 0) return up != null && MoveTo(up, Direction.Up);
            SelectTrack(currentTrack - 1);
            return true;
        }
        if (y < 0f)
        {
            if (currentTrack >= btnsTrack.Count - 1) return down != null && MoveTo(down, Direction.Down);
            SelectTrack(currentTrack + 1);
            return true;
        }
        if (x > 0f && right != null) return MoveTo(right, Direction.Right);
        if (x < 0f && left != null) return MoveTo(left, Direction.Left);
        return false;
    }

    void PressTrack()
    {
        if ((uint)currentTrack >= (uint)btnsTrack.Count || FreshThisFrame) return;
        var track = btnsTrack[currentTrack];
        if (track.button is not { IsInteractable: true } || !Input.GetButtonDown(NavigationInput.Submit)) return;
        track.button.Press();
        // The lock is read after Press, so it reflects whatever the press changed.
        if (track.IsLocked && selectOnClick != null) MoveTo(selectOnClick, Direction.None);
    }
}
