using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Damage;

/// <summary>
/// A car's health. Damage marks the body (its paint wears, its windows crack in stages) and at
/// zero the car dies: it becomes a wreck, moves to the wrecks' layer, throws off its loose pieces
/// and is reported to the match. An invincible car is never killed by its health.
/// </summary>
/// <remarks>
/// The marks show the state before the latest change: they catch up with the health on the next one.
/// </remarks>
public sealed class Health : Behaviour
{
    /// <summary>The car paint's wear amount: 0 new, 1 battered.</summary>
    public const string WearProperty = Ruckmoor.Platform.Rendering.MaskedTint.Wear;
    /// <summary>Explosion that throws the loose pieces off a dying car: force, radius, upward modifier.</summary>
    public const float PieceForce = 500f, PieceRadius = 10f, PieceLift = 3f;
    /// <summary>Box collider of a piece that has no mesh to size it by.</summary>
    public static readonly Vector3 PieceBox = new(0.25f, 0.8f, 0.8f);
    /// <summary>The colour the body indicator flashes on a hit.</summary>
    public static readonly Color HitFlash = new(1f, 235f / 255f, 4f / 255f, 1f);

    public float maxHealth = 100f;
    public float curHealth;
    public bool alive;
    /// <summary>Pieces that fly off when the car dies.</summary>
    public SceneObject?[] disconnectOnDeath = Array.Empty<SceneObject?>();
    /// <summary>Damage to the health and the parts is divided by this (the car's strength).</summary>
    public float carStrength = 1f;
    public MeshRenderer? bodyMR;
    public int bodyMatIndex;
    public MeshRenderer? windowMR;
    public int windowMatIndex;
    /// <summary>Window materials from intact (0) to most broken (last); each car shows its own copies.</summary>
    public Material?[] glassMaterials = Array.Empty<Material?>();
    /// <summary>Effect template shown when the glass breaks a stage further; empty for none.</summary>
    public string glassShatterPrefab = "";
    public bool invincible;
    public bool isPlayer;
    /// <summary>Index of the window material shown.</summary>
    public int glassI;

    /// <summary>Raised after every change of health (the player's display tints its body indicator).</summary>
    public event Action<Health>? onHealthChange;
    /// <summary>Raised once, when the car dies.</summary>
    public event Action<Health>? onDeath;

    Material?[] ownGlass = Array.Empty<Material?>();
    Material? bodyMaterial;
    Color windowTint = Color.White;
    bool setUp;

    /// <summary>curHealth / maxHealth.</summary>
    public float HealthFraction => maxHealth > 0f ? curHealth / maxHealth : 0f;

    /// <summary>True once the car has died.</summary>
    public bool IsDead => setUp && !alive;

    protected override void OnFirstFrame() => SetUp();

    /// <summary>Full health, fresh paint and intact glass (on the first frame, or the first change before it).</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        alive = true;
        curHealth = maxHealth;
        isPlayer = GetComponent<ICarDriver>() is { IsPlayer: true };
        bodyMaterial = bodyMR != null ? bodyMR.GetOwnMaterial(bodyMatIndex) : null;
        bodyMaterial?.SetFloat(WearProperty, 0f);
        ownGlass = new Material?[glassMaterials.Length];
        for (int i = 0; i < glassMaterials.Length; i++)
            if (glassMaterials[i] is { } g) ownGlass[i] = new Material(g);
        glassI = 0;
        ShowGlass(0);
    }

    /// <summary>The window stage for a health fraction with this many stages: halves go to the even stage; −1 without stages.</summary>
    public static int GlassIndex(float fraction, int stages) =>
        stages <= 0 ? -1 : Maths.Clamp(Maths.RoundToInt((1f - fraction) * (stages - 1)), 0, stages - 1);

    /// <summary>
    /// The most one collision may take off a car: a third of full health over the car's strength,
    /// truncated to whole points (so a hit below one point does nothing).
    /// </summary>
    public static float LimitHit(float h, float maxHealth, float carStrength)
    {
        float limit = maxHealth / -3f / (carStrength != 0f ? carStrength : 1f);
        return MathF.Truncate(MathF.Max(h, limit));
    }

    /// <summary>
    /// Adds <paramref name="h"/> to the health (negative for damage); with <paramref name="limitDamage"/>
    /// a single hit is limited and rounded. The marks first show the health before this change.
    /// </summary>
    public void ChangeHealth(float h, bool limitDamage)
    {
        SetUp();
        UpdateMarks();
        if (h < 0f && limitDamage) h = LimitHit(h, maxHealth, carStrength);
        float s = curHealth + h;
        if (s < 0f)
        {
            curHealth = 0f;
            if (!invincible) Die();
        }
        else
        {
            curHealth = MathF.Min(maxHealth, s);
            if (curHealth == 0f && !invincible) Die();
        }
        onHealthChange?.Invoke(this);
    }

    /// <summary>Takes all health off (the car dies unless it is invincible).</summary>
    public void Destroy() => ChangeHealth(-maxHealth, false);

    void UpdateMarks()
    {
        float fraction = HealthFraction;
        int i = GlassIndex(fraction, ownGlass.Length);
        if (i >= 0 && i != glassI)
        {
            glassI = i;
            ShowGlass(i);
            if (!string.IsNullOrEmpty(glassShatterPrefab) && Engine.Current.Templates.Exists(glassShatterPrefab))
            {
                var shatter = Engine.Current.Templates.Instantiate(glassShatterPrefab, Transform.Position, Quaternion.Identity);
                if (shatter != null) SceneObject.Destroy(shatter, 2f);
            }
        }
        bodyMaterial?.SetFloat(WearProperty, 1f - fraction);
    }

    /// <summary>
    /// Puts window stage i on the windows. Intact glass keeps the windows' tint; a cracked stage
    /// (which brings its own opacity) shows the tint frosted towards white, so its cracks read
    /// light on any tint.
    /// </summary>
    void ShowGlass(int i)
    {
        if (windowMR == null || (uint)i >= (uint)ownGlass.Length || ownGlass[i] is not { } next) return;
        var slots = windowMR.SharedMaterials;
        if ((uint)windowMatIndex >= (uint)slots.Length) return;
        // the tint is read while the glass is intact (the garage may have changed it)
        if (slots[windowMatIndex] is { } old && !IsCrackedStage(old)) windowTint = old.Color;
        next.Color = i == 0 ? windowTint : Frosted(windowTint, glassMaterials[i]?.Color.a ?? 1f);
        slots[windowMatIndex] = next;
    }

    bool IsCrackedStage(Material m)
    {
        for (int k = 1; k < ownGlass.Length; k++) if (ReferenceEquals(ownGlass[k], m)) return true;
        return false;
    }

    /// <summary>A tint moved most of the way to white, with a cracked stage's own alpha.</summary>
    public static Color Frosted(Color tint, float alpha) =>
        new(tint.r + (1f - tint.r) * FrostShare, tint.g + (1f - tint.g) * FrostShare, tint.b + (1f - tint.b) * FrostShare, alpha);

    /// <summary>How far a cracked stage moves the windows' tint towards white.</summary>
    public const float FrostShare = 0.7f;

    /// <summary>The body indicator's colour: white at full health to red at none, black once dead.</summary>
    public static Color IndicatorColor(float curHealth, float maxHealth)
    {
        if (curHealth <= 0f) return new Color(0f, 0f, 0f, 1f);
        float t = Maths.Clamp01(maxHealth > 0f ? curHealth / maxHealth : 0f);
        return new Color(1f, t, t, 1f);
    }

    /// <summary>The fill of a health bar: green when whole, yellow at half, red when nearly gone.</summary>
    public static Color BarColor(float curHealth, float maxHealth)
    {
        float t = Maths.Clamp01(maxHealth > 0f ? curHealth / maxHealth : 0f);
        return t >= 0.5f
            ? new Color(Maths.Lerp(0.95f, 0.3f, (t - 0.5f) * 2f), 0.85f, 0.25f, 0.95f)
            : new Color(0.95f, Maths.Lerp(0.2f, 0.85f, t * 2f), 0.2f, 0.95f);
    }

    /// <summary>The death: the wreck, the layer move, the pieces thrown off and the report. Runs once.</summary>
    public void Die()
    {
        if (!alive) return;
        alive = false;
        GetComponent<Zefo_CarControllerV3>()?.Destroy();
        var settings = GameSettings.I;
        CarPartWheel.SetLayer(Transform, settings.layerDestroyed);
        if (settings.materialDestroyed != null)
            foreach (var c in SceneObject.GetComponents<Collider>()) c.Material = settings.materialDestroyed;
        ThrowOffPieces();
        MatchReferee.I?.DestroyedCar(this);
        onDeath?.Invoke(this);
    }

    void ThrowOffPieces()
    {
        var centre = Transform.Position;
        var carBody = GetComponent<Rigidbody>();
        foreach (var piece in disconnectOnDeath)
        {
            if (piece == null || piece.IsDestroyed) continue;
            Vector3 velocity = carBody != null ? carBody.GetPointVelocity(piece.Transform.Position) : Vector3.Zero;
            var (size, offset) = BoxOf(piece);
            var body = CarPartWheel.Loosen(piece, size, velocity, offset);
            body.AddExplosionForce(PieceForce, centre, PieceRadius, PieceLift);
        }
    }

    /// <summary>A piece's box: its mesh's bounds (so long bumpers don't sink through the ground), else the standard box.</summary>
    static (Vector3 Size, Vector3 Center) BoxOf(SceneObject piece)
    {
        if (piece.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
        {
            var b = mesh.Bounds;
            var size = Vector3.Max(b.size, new Vector3(0.05f));
            return (size, b.center);
        }
        return (PieceBox, Vector3.Zero);
    }
}
