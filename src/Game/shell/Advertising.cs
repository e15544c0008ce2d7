using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// The game's advertising, as the offline build has it: a rewarded advertisement is a short
/// break on screen (real time, so it runs over a paused game) after which the reward is paid;
/// interstitials and the other kinds are skipped with a log line. The service lives beside the
/// game-wide service and survives scene loads.
/// </summary>
public sealed class Advertising : Behaviour, IOverlay
{
    /// <summary>Seconds a rewarded break lasts.</summary>
    public const float BreakSeconds = 2f;

    [ThreadStatic] static Advertising? instance;

    Action? paid;
    string placement = "";
    float endsAt;

    /// <summary>The service, made on first use; null with no engine or while quitting.</summary>
    public static Advertising? I
    {
        get
        {
            if (!Engine.HasCurrent || Engine.Current.QuitRequested) return null;
            if (instance is { IsDestroyed: false } && instance.SceneObject.Engine == Engine.Current) return instance;
            instance = SceneObject.FindFirstOfType<Advertising>(includeInactive: true);
            if (instance != null) return instance;
            var holder = new SceneObject("Advertising");
            SceneObject.KeepAcrossLoads(holder);
            instance = holder.AddComponent<Advertising>();
            return instance;
        }
    }

    /// <summary>True while a break is on screen.</summary>
    public bool IsShowing => paid != null;

    /// <summary>A rewarded break can start (none is running).</summary>
    public bool IsRewardedReady => !IsShowing;

    /// <summary>Starts a rewarded break that pays <paramref name="onPaid"/> once when it ends; false when none can start.</summary>
    public bool ShowRewarded(string where, Action onPaid)
    {
        if (IsShowing) return false;
        paid = onPaid;
        placement = where;
        endsAt = Time.RealSinceStart + BreakSeconds;
        SceneObject.Engine.RenderWorld.Overlays.Add(this);
        Log.Info($"[ads] rewarded break '{where}' started");
        return true;
    }

    /// <summary>An interstitial: the offline build shows none.</summary>
    public void ShowInterstitial(string where) => Log.Info($"[ads] interstitial '{where}' skipped: no advertising service");

    protected override void OnFrame()
    {
        if (paid == null || Time.RealSinceStart < endsAt) return;
        var reward = paid;
        paid = null;
        SceneObject.Engine.RenderWorld.Overlays.Remove(this);
        Log.Info($"[ads] rewarded break '{placement}' paid");
        try { reward(); }
        catch (Exception e) { Log.Error($"A reward for '{placement}' failed: {e}"); }
    }

    protected override void OnDestroyed()
    {
        if (paid != null) SceneObject.Engine.RenderWorld.Overlays.Remove(this);
        paid = null;
    }

    public int SortOrder => 9_000;

    static readonly Color Backdrop = new(0.04f, 0.05f, 0.07f, 0.94f);
    static readonly Color Words = new(0.92f, 0.93f, 0.96f);
    static readonly Color Accent = new(0.98f, 0.74f, 0.2f);

    public void Draw(IScreenPainter painter)
    {
        float w = painter.Width, h = painter.Height;
        painter.FillRect(Vector2.Zero, new Vector2(w, h), Backdrop);
        float big = MathF.Max(20f, MathF.Round(h * 0.05f)), small = MathF.Round(big * 0.5f);
        Centre(painter, "Advertisement", h * 0.56f, big, Words, "DejaVuSans-Bold");
        int left = Math.Max(1, (int)MathF.Ceiling(endsAt - Time.RealSinceStart));
        Centre(painter, $"Your reward arrives in {left} s", h * 0.46f, small, Accent, "DejaVuSans");
    }

    static void Centre(IScreenPainter painter, string text, float y, float size, Color color, string font)
    {
        var measured = painter.MeasureText(text, size, font);
        painter.DrawText(text, new Vector2(MathF.Round((painter.Width - measured.X) * 0.5f), MathF.Round(y)), size, color, font);
    }
}
