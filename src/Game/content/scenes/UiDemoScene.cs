/*
 * Lays out one panel with a sample of each control, wires the controls to a status line, and links
 * them for keys and pad. Build does everything in one pass: it creates the widgets, attaches their
 * callbacks, then adds navigation components and joins them into a left column, a settings column
 * and the track list. The callbacks share the status label and a press counter through captured
 * locals, so these exist before the controls that use them. After that the only code here that
 * runs every frame is GaugeSweep, which turns the gauge.
 */
using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// A look at the interface toolkit: buttons (one switched off), a slider, a toggle, a name
/// field and a number field, a scrolling list and a gauge that sweeps round.
/// </summary>
public static class UiDemoScene
{
    public const string Name = SceneNames.UiDemo;

    static readonly Color Backdrop = new(0.12f, 0.14f, 0.18f, 0.92f);
    static readonly Color Paper = new(0.95f, 0.96f, 0.98f);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.2f, 0.24f, 0.3f);

        var canvas = Widgets.Canvas("Canvas");
        var root = canvas.Transform;
        var panel = Widgets.Panel(root, "Panel", Backdrop);
        panel.Layout.Stretch(new Vector2(40f, 40f), new Vector2(40f, 40f));

        var title = Widgets.Label(panel.Transform, "Title", "Interface toolkit", 40f, TextAlign.Center, Paper);
        title.Shadow = true;
        title.Layout.At(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(800f, 60f), new Vector2(0.5f, 1f));

        var status = Widgets.Label(panel.Transform, "Status", "Press something", 22f, TextAlign.Left, Paper);
        status.Layout.At(new Vector2(0f, 0f), new Vector2(30f, 20f), new Vector2(700f, 40f), Vector2.Zero);

        // One counter captured by the three buttons together: pressing Race and then Garage shows
        // "Garage pressed (2)".
        int presses = 0;
        string[] names = ["Race", "Demolition", "Garage"];
        var column = new List<UINavigationElement>();
        for (int i = 0; i < names.Length; i++)
        {
            string n = names[i];
            var b = Widgets.Button(panel.Transform, n, n, () => status.Text = $"{n} pressed ({++presses})");
            // Anchored to the panel's top left with negative y going down, so the buttons sit at
            // -110, -180 and -250. The locked button below is placed by hand at -320, the next
            // step of 70; a fourth name would land on it.
            b.Layout().At(new Vector2(0f, 1f), new Vector2(30f, -110f - i * 70f), new Vector2(260f, 56f), new Vector2(0f, 1f));
            column.Add(Navigable(b));
        }
        var locked = Widgets.Button(panel.Transform, "Locked", "Locked");
        locked.Layout().At(new Vector2(0f, 1f), new Vector2(30f, -320f), new Vector2(260f, 56f), new Vector2(0f, 1f));
        locked.Interactable = false;
        // The disabled button joins the column as its fourth entry, which the Link call below
        // expects at index 3.
        column.Add(Navigable(locked));

        // This text is typed in to match the slider's starting value of 50; the callback below
        // only rewrites it when the value changes, so change both together.
        var volumeLabel = Widgets.Label(panel.Transform, "Volume Label", "Volume 50", 22f, color: Paper);
        volumeLabel.Layout.At(new Vector2(0f, 1f), new Vector2(330f, -110f), new Vector2(300f, 30f), new Vector2(0f, 1f));
        var volume = Widgets.Slider(panel.Transform, "Volume", 0f, 100f, 50f);
        volume.WholeNumbers = true;
        volume.Layout().At(new Vector2(0f, 1f), new Vector2(330f, -145f), new Vector2(300f, 30f), new Vector2(0f, 1f));
        volume.OnValueChanged.Add(v => volumeLabel.Text = $"Volume {v:0}");

        var music = Widgets.Toggle(panel.Transform, "Music", "Music");
        music.Layout().At(new Vector2(0f, 1f), new Vector2(330f, -200f), new Vector2(300f, 40f), new Vector2(0f, 1f));
        // Relies on the toggle having a child called "Label" that carries a Label component;
        // without it, building the scene would fail here.
        var musicLabel = music.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!;
        musicLabel.Color = Paper;
        music.OnValueChanged.Add(on => status.Text = on ? "Music on" : "Music off");

        var name = Widgets.InputField(panel.Transform, "Player Name", "Your name", characterLimit: 12);
        name.Layout().At(new Vector2(0f, 1f), new Vector2(330f, -260f), new Vector2(300f, 44f), new Vector2(0f, 1f));
        // Ending the edit with an empty field greets "nobody".
        name.OnEndEdit.Add(text => status.Text = $"Hello, {(text.Length > 0 ? text : "nobody")}");

        var number = Widgets.InputField(panel.Transform, "Racing Number", "Number", characterLimit: 3);
        number.Content = InputContent.Digits;
        number.Layout().At(new Vector2(0f, 1f), new Vector2(330f, -320f), new Vector2(120f, 44f), new Vector2(0f, 1f));

        var list = Widgets.ScrollList(panel.Transform, "Tracks");
        list.Layout().At(new Vector2(1f, 1f), new Vector2(-30f, -110f), new Vector2(360f, 400f), new Vector2(1f, 1f));
        var rows = new List<UIOptionElement>();
        for (int i = 1; i <= 20; i++)
        {
            // A for loop has a single i that all its lambdas would share, and every row would then
            // report "Track 21 chosen". The copy gives each row its own number.
            int track = i;
            var row = Widgets.Button(list.Content!.Transform, $"Track {i}", $"Track {i}", () => status.Text = $"Track {track} chosen");
            // Twenty rows of 48 need at least 960, more than the list's height of 400, so there is
            // something to scroll.
            row.Layout().SizeDelta = new Vector2(0f, 48f);
            row.Tints = FocusTints;
            var option = row.SceneObject.AddComponent<UIOptionElement>();
            option.button = row;
            option.borderHighlighted = FocusFrame.Build(row.Transform, "");
            rows.Add(option);
        }

        // keys and pad: the left column, the middle column of settings, the track list
        volume.Tints = name.Tints = number.Tints = FocusTints;
        var volumeNav = volume.SceneObject.AddComponent<UINavigationElementSlider>();
        var nameNav = name.SceneObject.AddComponent<UINavigationInputField>();
        var numberNav = number.SceneObject.AddComponent<UINavigationInputField>();
        var tracksNav = list.SceneObject.AddComponent<UINavigationTrackSelection>();
        tracksNav.scrollRect = list;
        // Needs the finished row list, so it comes after the loop that fills it.
        tracksNav.Setup(rows);
        // The order of the arguments is the order on screen from top to bottom, since Link joins
        // neighbours.
        Link(column[0], column[1], column[2], column[3]);
        Link(volumeNav, nameNav, numberNav);
        // Sideways moves don't remember where they came from: going right from any of the four
        // buttons lands on the volume slider, and going left from any setting lands on the first
        // button.
        foreach (var e in column) e.right = volumeNav;
        volumeNav.left = nameNav.left = numberNav.left = column[0];
        nameNav.right = numberNav.right = tracksNav;
        tracksNav.left = volumeNav;
        // Gives the keys and pad a place to start from.
        column[0].selected = true;

        var keys = Widgets.Label(panel.Transform, "Keys", "Arrows or pad move the selection · Enter presses", 18f, TextAlign.Right, new Color(0.8f, 0.84f, 0.9f));
        keys.Layout.At(new Vector2(1f, 0f), new Vector2(-30f, 26f), new Vector2(760f, 30f), new Vector2(1f, 0f));

        var gaugeBack = Widgets.Panel(panel.Transform, "Gauge Back", new Color(0.25f, 0.27f, 0.32f));
        gaugeBack.Layout.At(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(180f, 180f), new Vector2(0.5f, 0f));
        var gauge = Widgets.Panel(gaugeBack.Transform, "Gauge", new Color(1f, 0.55f, 0.1f));
        gauge.Layout.Stretch(new Vector2(10f, 10f), new Vector2(10f, 10f));
        // The fill mode is what makes FillAmount show as a slice of a circle; GaugeSweep below
        // changes only that amount.
        gauge.Kind = ImageKind.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.SceneObject.AddComponent<GaugeSweep>();
    }

    /// <summary>
    /// A copy of the default tints with only the selected colour replaced, so the control that
    /// holds the selection stands out.
    /// </summary>
    static readonly ColorTints FocusTints = ColorTints.Default with { selected = new Color(1f, 0.86f, 0.52f) };

    static UINavigationElement Navigable(Button b)
    {
        b.Tints = FocusTints;
        return b.SceneObject.AddComponent<UINavigationElement>();
    }

    // a column that the selection walks up and down
    static void Link(params UINavigationElement[] column)
    {
        // Pairs each element with the next one, so four elements get three pairs and a column of
        // one or none gets no links. The ends aren't joined: the first element's up and the last
        // one's down are left untouched.
        for (int i = 0; i + 1 < column.Length; i++)
        {
            column[i].down = column[i + 1];
            column[i + 1].up = column[i];
        }
    }

    /// <summary>Sweeps the gauge round once every three seconds.</summary>
    sealed class GaugeSweep : Behaviour
    {
        Image? image;
        protected override void OnFirstFrame() => image = GetComponent<Image>();
        protected override void OnFrame()
        {
            // Worked out from the total time instead of being added up per frame, so it can't
            // drift. At 7.5 seconds, 7.5 / 3 is 2.5 and the remainder 0.5 shows a half-filled
            // gauge; at each multiple of three seconds it falls back to empty.
            if (image != null) image.FillAmount = Time.SinceStart / 3f % 1f;
        }
    }
}
