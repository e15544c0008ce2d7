using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;
using static Ruckmoor.Game.Match.DisplayLayout;

namespace Ruckmoor.Game.Match;

/// <summary>
/// The demolition display: the cars-left counter over the in-match display, and the places the
/// pause menu and the end screen are made in when first needed.
/// </summary>
public sealed class UIDemolitionMode : Behaviour
{
    public Label? txtCarsLeft;
    public SceneObject? menuIngame;
    /// <summary>Builders of the end screen and of the pause menu (made under this display on first use).</summary>
    public Func<Transform, UIGameOver>? menuGameOver;
    /// <summary>
    /// Pause and end screens go under this display's own transform, beside menuIngame rather than
    /// inside it, so hiding the in-match part leaves them visible.
    /// </summary>
    public Func<Transform, UIPause>? menuPaused;

    /// <summary>
    /// Held per thread, so engines running on different threads don't overwrite each other's entry.
    /// </summary>
    [ThreadStatic] static UIDemolitionMode? cached;

    /// <summary>
    /// The cached display is reused until it is destroyed or another engine becomes current; then
    /// the scene is searched again, inactive objects included. A search that finds nothing is
    /// repeated on the next read.
    /// </summary>
    public static UIDemolitionMode? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached == null || cached.IsDestroyed || cached.SceneObject.Engine != Engine.Current)
                cached = SceneObject.FindFirstOfType<UIDemolitionMode>(includeInactive: true);
            return cached;
        }
    }

    /// <summary>
    /// The manager calls this after spawning and again after each wreck, once the car has left the
    /// active list.
    /// </summary>
    public void SetCarsLeft(int count)
    {
        if (txtCarsLeft != null) txtCarsLeft.Text = DemolitionRules.CarsLeft(count);
    }

    public void HideIngame() => menuIngame?.SetActive(false);

    /// <summary>
    /// Each call builds a new menu, so the caller has to keep the result; GameManager.PauseGame
    /// does so with ??=. Null when no builder is set.
    /// </summary>
    public UIPause? MakePauseMenu(GameManager match)
    {
        var menu = menuPaused?.Invoke(Transform);
        if (menu != null) menu.match = match;
        return menu;
    }

    /// <summary>
    /// The match is assigned only after the builder returns, so the builder itself can't use it;
    /// GameManager.GameOver fills in the results afterwards.
    /// </summary>
    public UIGameOver? MakeGameOver(GameManager match)
    {
        var screen = menuGameOver?.Invoke(Transform);
        if (screen != null) screen.match = match;
        return screen;
    }

    /// <summary>The display with its counter, message feed, opponents' bars and the player's bar, on a canvas of its own.</summary>
    public static UIDemolitionMode Build(int sortOrder = 25)
    {
        var canvas = Widgets.Canvas("DemolitionUI", sortOrder);
        var ui = canvas.SceneObject.AddComponent<UIDemolitionMode>();
        var ingame = new SceneObject("Ingame", canvas.Transform);
        Stretch(ingame);
        ui.menuIngame = ingame;
        var counter = MenuStyle.Panel(ingame.Transform, "CarsLeft", new Vector2(0.5f, 1f), new Vector2(0f, -74f), new Vector2(220f, 48f));
        ui.txtCarsLeft = Widgets.Label(counter.Transform, "Text", DemolitionRules.CarsLeft(0), 26f, TextAlign.Center, MenuStyle.Ink);
        ui.txtCarsLeft.Font = MenuStyle.BoldFont;
        UIMessageFeed.Build(ingame.Transform);
        UIHealthAI.Build(ingame.Transform);
        PlayerHeathbar.Build(ingame.Transform);
        // The builders are only stored here; nothing of either screen exists until a Make method
        // invokes them.
        ui.menuGameOver = UIGameOver.Build;
        ui.menuPaused = UIPause.Build;
        return ui;
    }
}

static class DisplayLayout
{
    /// <summary>Fills the parent exactly.</summary>
    public static void Stretch(SceneObject o)
    {
        var r = Widgets.Layout(o);
        // Anchors at opposite corners with a zero size delta make the rectangle follow the
        // parent's size.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>The messages of the match, newest at the template's place and older ones 40 units lower, fading after 5 s.</summary>
public sealed class UIMessageFeed : Behaviour
{
    public sealed class Message
    {
        public RectLayout? rT;
        public Label? t;
        public Graphic? cG;
        public float creationTime;
    }

    /// <summary>
    /// Hidden model for new messages. It must carry both a RectLayout and a Label, as AddMessage
    /// reads them unchecked; without a template, messages are dropped.
    /// </summary>
    public SceneObject? prefabObject;
    public readonly List<Message> messages = new();
    public const float Spacing = 40f, Lifetime = 5f, FadeRate = 1f;

    [ThreadStatic] static UIMessageFeed? cached;

    /// <summary>
    /// Inactive feeds are found too, so wrecks reported after the in-match part is hidden still
    /// reach this one.
    /// </summary>
    public static UIMessageFeed? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached == null || cached.IsDestroyed || cached.SceneObject.Engine != Engine.Current)
                cached = SceneObject.FindFirstOfType<UIMessageFeed>(includeInactive: true);
            return cached;
        }
    }

    public void AddMessage(string s)
    {
        if (prefabObject == null) return;
        // A message becomes the template's sibling, so the copied anchors and position mean the
        // same place on screen.
        var parent = prefabObject.Transform.Parent ?? Transform;
        var o = new SceneObject("Message", parent);
        var from = prefabObject.GetComponent<RectLayout>()!;
        var rect = Widgets.Layout(o);
        rect.AnchorMin = from.AnchorMin;
        rect.AnchorMax = from.AnchorMax;
        rect.Pivot = from.Pivot;
        rect.SizeDelta = from.SizeDelta;
        rect.AnchoredPosition = from.AnchoredPosition;
        var template = prefabObject.GetComponent<Label>()!;
        var label = o.AddComponent<Label>();
        label.Text = s;
        label.FontSize = template.FontSize;
        label.Alignment = template.Alignment;
        label.Color = template.Color;
        label.Font = template.Font;
        label.Shadow = true;
        messages.Add(new Message { rT = rect, t = label, cG = label, creationTime = Time.SinceStart });
        // The list runs oldest to newest. With three messages, entries 0, 1 and 2 sit 80, 40 and 0
        // units below the template. Expired entries leave from the old end, which keeps the
        // others' offsets right without moving them.
        if (messages.Count >= 2)
            for (int j = 0; j < messages.Count; j++)
                if (messages[j].rT is { } r)
                    r.AnchoredPosition = from.AnchoredPosition - new Vector2(0f, Spacing * (messages.Count - 1 - j));
    }

    protected override void OnFrame()
    {
        float now = Time.SinceStart, dt = Time.DeltaTime;
        // Runs backwards so that RemoveAt doesn't make the loop skip an entry.
        for (int i = messages.Count - 1; i >= 0; i--)
        {
            var m = messages[i];
            if (now - m.creationTime <= Lifetime || m.cG == null) continue;
            // At one alpha unit per second, a fully opaque message is gone about 6 s after it was
            // added: 5 s shown, 1 s fading.
            m.cG.Alpha -= FadeRate * dt;
            if (m.cG.Alpha > 0f) continue;
            SceneObject.Destroy(m.cG.SceneObject);
            messages.RemoveAt(i);
        }
    }

    public static UIMessageFeed Build(Transform parent)
    {
        var holder = new SceneObject("MessageFeed", parent);
        Stretch(holder);
        var feed = holder.AddComponent<UIMessageFeed>();
        var template = Widgets.Label(holder.Transform, "MessageTemplate", "", 24f, TextAlign.Right, MenuStyle.Ink);
        template.Font = MenuStyle.BoldFont;
        template.Layout.At(new Vector2(1f, 1f), new Vector2(-24f, -90f), new Vector2(620f, 36f), new Vector2(1f, 1f));
        template.SceneObject.SetActive(false);
        feed.prefabObject = template.SceneObject;
        return feed;
    }
}

/// <summary>The health bars floating over the opponents, seen through the player's camera.</summary>
public sealed class UIHealthAI : Behaviour
{
    public sealed class Indicator
    {
        public Transform? car;
        public Health? h;
        public RectLayout? rT;
        public Image? img;
    }

    public SceneObject? indicatorPrefab;
    public readonly List<Indicator> indicators = new();
    public Vector3 indicatorOffset = new(0f, 2.2f, 0f);

    [ThreadStatic] static UIHealthAI? cached;

    public static UIHealthAI? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached == null || cached.IsDestroyed || cached.SceneObject.Engine != Engine.Current)
                cached = SceneObject.FindFirstOfType<UIHealthAI>(includeInactive: true);
            return cached;
        }
    }

    protected override void OnFirstFrame() => indicatorPrefab?.SetActive(false);

    /// <summary>
    /// The car's health should be set up before the next drawn frame, since a bar that reads zero
    /// there is dropped for good.
    /// </summary>
    public void AddCar(Health h, Transform t)
    {
        var holder = new SceneObject("HealthBar " + t.SceneObject.Name, Transform);
        var rect = Widgets.Layout(holder);
        rect.At(Vector2.Zero, Vector2.Zero, new Vector2(90f, 12f), new Vector2(0.5f, 0f));
        var back = holder.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.55f);
        var fill = Widgets.Panel(holder.Transform, "Fill", new Color(0.35f, 0.9f, 0.3f, 0.95f));
        Stretch(fill.SceneObject);
        fill.Kind = ImageKind.Filled;
        indicators.Add(new Indicator { car = t, h = h, rT = rect, img = fill });
    }

    protected override void OnFrame()
    {
        if (SceneObject.Engine.Screen.Headless) return; // bars nobody sees
        // With neither camera available, the bars stay listed but are hidden.
        var cam = PlayerCameraManager.I?.CurrentCam ?? Camera.Main;
        for (int i = indicators.Count - 1; i >= 0; i--)
        {
            var d = indicators[i];
            if (d.car == null || d.car.SceneObject.IsDestroyed || d.h == null || d.rT == null || d.img == null) { indicators.RemoveAt(i); continue; }
            var car = d.car; var h = d.h; var rT = d.rT; var img = d.img;
            // A maximum of zero counts as empty, which avoids dividing by zero.
            float f = h.maxHealth > 0f ? h.curHealth / h.maxHealth : 0f;
            // A wrecked car's bar is hidden and forgotten, so health regained later would not
            // bring it back.
            if (f <= 0f)
            {
                rT.SceneObject.SetActive(false);
                indicators.RemoveAt(i);
                continue;
            }
            bool front = false;
            if (cam != null)
            {
                var v = cam.WorldToViewportPoint(car.Position + indicatorOffset);
                // A point behind the camera still projects to an x and y, so without this test its
                // bar could appear on screen.
                front = v.Z > 0f;
                if (front)
                {
                    // Viewport coordinates serve directly as anchors because the parent fills the
                    // canvas: (0.5, 0.5) is the centre. Equal anchors keep the bar at its fixed
                    // size.
                    rT.AnchorMin = rT.AnchorMax = new Vector2(v.X, v.Y);
                    img.FillAmount = f;
                    img.Color = Health.BarColor(h.curHealth, h.maxHealth);
                }
            }
            // Only the images are switched, fill and background together, so the bar can return as
            // soon as its car is in front again.
            img.Enabled = front;
            var back = rT.SceneObject.GetComponent<Image>();
            if (back != null) back.Enabled = front;
        }
    }

    public static UIHealthAI Build(Transform parent)
    {
        var holder = new SceneObject("OpponentHealth", parent);
        Stretch(holder);
        return holder.AddComponent<UIHealthAI>();
    }
}

/// <summary>The player's health bar at the bottom of the screen.</summary>
public sealed class PlayerHeathbar : Behaviour
{
    public Health? playerHeath;
    public Image? heathbarImage;

    [ThreadStatic] static PlayerHeathbar? cached;

    public static PlayerHeathbar? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached == null || cached.IsDestroyed || cached.SceneObject.Engine != Engine.Current)
                cached = SceneObject.FindFirstOfType<PlayerHeathbar>(includeInactive: true);
            return cached;
        }
    }

    /// <summary>Shows this car's health from now on.</summary>
    public void Follow(Health h)
    {
        // Letting go of the previous car first keeps its damage from redrawing this bar, and
        // following the same car twice from subscribing twice.
        if (playerHeath != null) playerHeath.onHealthChange -= Changed;
        playerHeath = h;
        h.onHealthChange += Changed;
        // Zero health on a car that isn't dead is drawn as full: 0 of 15 shows 15 of 15. A dead
        // car shows its real value.
        ChangeColor(h.curHealth > 0f || h.IsDead ? h.curHealth : h.maxHealth, h.maxHealth);
    }

    void Changed(Health h) => ChangeColor(h.curHealth, h.maxHealth);

    public void ChangeColor(float current, float max)
    {
        if (heathbarImage == null) return;
        heathbarImage.FillAmount = max > 0f ? current / max : 0f;
        heathbarImage.Color = Health.BarColor(current, max);
    }

    public static PlayerHeathbar Build(Transform parent)
    {
        var frame = MenuStyle.Panel(parent, "PlayerHealth", new Vector2(0f, 1f), new Vector2(140f, -80f), new Vector2(300f, 30f));
        var bar = frame.SceneObject.AddComponent<PlayerHeathbar>();
        var fill = Widgets.Panel(frame.Transform, "Fill", new Color(0.35f, 0.9f, 0.3f, 0.95f));
        fill.Layout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 14f));
        fill.Kind = ImageKind.Filled;
        bar.heathbarImage = fill;
        return bar;
    }
}
