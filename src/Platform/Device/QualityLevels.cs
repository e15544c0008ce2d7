namespace Ruckmoor.Platform.Device;

/// <summary>One named set of drawing settings.</summary>
public sealed class QualityLevel
{
    public string name = "";
    /// <summary>Fraction of the window's size the scene is drawn at (then scaled up).</summary>
    public float renderScale = 1f;
    public bool shadows = true;
    /// <summary>Half-size in metres of the shadowed area around the camera.</summary>
    public float shadowDistance = 60f;
    /// <summary>Width and height in texels of the sun's shadow map.</summary>
    public int shadowMapSize = 2048;
    /// <summary>Samples per pixel for smooth edges (0 or 1: none).</summary>
    public int msaa = 4;
    /// <summary>0 = fewest particles and effects, 2 = all.</summary>
    public int effectsLevel = 2;

    public override string ToString() => name;
}

/// <summary>
/// The table of drawing quality levels and the one in use. The renderer reads
/// <see cref="Current"/> and <see cref="RenderScale"/> every frame; the game picks a level by name.
/// </summary>
public sealed class QualityLevels
{
    readonly QualityLevel[] levels;
    int current;
    float resolutionScale = 1f;

    public QualityLevels() : this(DesktopTable()) { }

    public QualityLevels(QualityLevel[] table)
    {
        levels = table.Length > 0 ? table : DesktopTable();
        current = Math.Min(1, levels.Length - 1);
    }

    /// <summary>What a desktop with a laptop-class graphics chip runs at 60 frames a second.</summary>
    public static QualityLevel[] DesktopTable() => new[]
    {
        new QualityLevel { name = "Low", renderScale = 1f, shadows = false, shadowDistance = 0f, shadowMapSize = 512, msaa = 0, effectsLevel = 0 },
        new QualityLevel { name = "Medium", renderScale = 1f, shadows = true, shadowDistance = 40f, shadowMapSize = 1024, msaa = 2, effectsLevel = 1 },
        new QualityLevel { name = "High", renderScale = 1f, shadows = true, shadowDistance = 80f, shadowMapSize = 2048, msaa = 4, effectsLevel = 2 },
    };

    public int Count => levels.Length;
    public QualityLevel this[int index] => levels[index];
    public int CurrentIndex => current;
    public QualityLevel Current => levels[current];

    /// <summary>Raised after the level or the resolution scale changed.</summary>
    public event Action? Changed;

    /// <summary>Extra scale on top of the level's (the lowest setting draws at 0.6 of the window).</summary>
    public float ResolutionScale
    {
        get => resolutionScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
            if (v == resolutionScale) return;
            resolutionScale = v;
            Changed?.Invoke();
        }
    }

    /// <summary>The fraction of the window's size the scene is drawn at.</summary>
    public float RenderScale => Current.renderScale * resolutionScale;

    /// <summary>The size the scene is drawn at for a window, each side truncated (at least 1).</summary>
    public (int Width, int Height) RenderSize(int width, int height) =>
        (Math.Max(1, (int)(width * RenderScale)), Math.Max(1, (int)(height * RenderScale)));

    /// <summary>The index of a level by name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < levels.Length; i++) if (levels[i].name == name) return i;
        return -1;
    }

    /// <summary>Selects a level by name; false (and no change) when no level has that name.</summary>
    public bool SetLevel(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        SetLevel(i);
        return true;
    }

    public void SetLevel(int index)
    {
        index = Math.Clamp(index, 0, levels.Length - 1);
        if (index == current) return;
        current = index;
        Changed?.Invoke();
    }
}
