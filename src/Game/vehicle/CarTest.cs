using System.Numerics;
using System.Text;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// The drive-test harness: every car in the scene loses its player input (and, once they exist, its
/// race bookkeeping, health and denting), gets the keyboard test driver and is held on its line
/// (no sideways drift, no yaw or roll). A box in the corner lists each car's gear and speed.
/// </summary>
public sealed class CarTest : Behaviour, IOverlay
{
    /// <summary>Sideways position, yaw and roll frozen.</summary>
    public const RigidbodyConstraints TestConstraints =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;

    public const string Heading = "-----Speeds----\n";

    readonly List<Zefo_CarControllerV3> cars = new();
    readonly StringBuilder text = new();
    string shown = Heading;
    int[] lastGear = Array.Empty<int>(), lastSpeed = Array.Empty<int>();

    public int SortOrder { get; set; } = 50;
    /// <summary>The box's text as last built.</summary>
    public string Text => shown;

    protected override void OnCreated()
    {
        cars.AddRange(SceneObject.FindAllOfType<Zefo_CarControllerV3>());
        foreach (var car in cars)
        {
            if (car.GetComponent<ICarDriver>() is Component { } player and ICarDriver { IsPlayer: true }) SceneObject.Destroy(player);
            if (car.GetComponent<CarTestControls>() == null) car.SceneObject.AddComponent<CarTestControls>();
            if (car.GetComponent<Rigidbody>() is { } body) body.Constraints = TestConstraints;
        }
        lastGear = new int[cars.Count];
        lastSpeed = new int[cars.Count];
        Array.Fill(lastGear, int.MinValue);
    }

    protected override void OnEnabled() => SceneObject.Engine.RenderWorld.Overlays.Add(this);
    protected override void OnDisabled() => SceneObject.Engine.RenderWorld.Overlays.Remove(this);

    protected override void OnFrame()
    {
        bool changed = false;
        for (int i = 0; i < cars.Count; i++)
        {
            int gear = cars[i].currentGear, kmh = Maths.RoundToInt(cars[i].speed);
            if (gear == lastGear[i] && kmh == lastSpeed[i]) continue;
            lastGear[i] = gear; lastSpeed[i] = kmh;
            changed = true;
        }
        if (!changed) return;
        text.Clear().Append(Heading);
        for (int i = 0; i < cars.Count; i++) text.Append(lastGear[i]).Append(" _ ").Append(lastSpeed[i]).Append('\n');
        shown = text.ToString();
    }

    public void Draw(IScreenPainter painter)
    {
        const float size = 18f, pad = 10f;
        int lines = cars.Count + 1;
        var box = new Vector2(200f, lines * size * 1.2f + pad * 2f);
        var at = new Vector2(20f, painter.Height - 20f - box.Y);
        painter.FillRect(at, box, new Color(0f, 0f, 0f, 0.55f));
        float y = at.Y + box.Y - pad - size;
        painter.DrawText("-----Speeds----", new Vector2(at.X + pad, y), size, Color.White);
        for (int i = 0; i < cars.Count; i++)
        {
            y -= size * 1.2f;
            painter.DrawText(Line(i), new Vector2(at.X + pad, y), size, Color.White);
        }
    }

    // one cached line per car, rebuilt only when its numbers change
    string[] lineCache = Array.Empty<string>();
    int[] lineGear = Array.Empty<int>(), lineSpeed = Array.Empty<int>();

    string Line(int i)
    {
        if (lineCache.Length != cars.Count)
        {
            lineCache = new string[cars.Count];
            lineGear = new int[cars.Count];
            lineSpeed = new int[cars.Count];
            Array.Fill(lineGear, int.MinValue);
        }
        if (lineGear[i] != lastGear[i] || lineSpeed[i] != lastSpeed[i] || lineCache[i] == null)
        {
            lineGear[i] = lastGear[i]; lineSpeed[i] = lastSpeed[i];
            lineCache[i] = $"{lastGear[i]} _ {lastSpeed[i]}";
        }
        return lineCache[i];
    }
}
