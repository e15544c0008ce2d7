using Ruckmoor.Game.Damage;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Effects;

/// <summary>Takes a pooled effect each time its object is shown (an entry of the showcase's effect browser).</summary>
public sealed class ShowPooledEffect : Behaviour
{
    public string template = "";

    protected override void OnEnabled()
    {
        if (template.Length > 0) ObjectPool.Take(template, Transform.Position, Transform.Rotation);
    }
}

/// <summary>Steps an effect browser on by itself every few seconds (the showcase has no buttons).</summary>
public sealed class BrowseOnTimer : Behaviour
{
    public PXW_ParticleManager? browser;
    public float every = 1.6f;
    float next = -1f;

    protected override void OnFrame()
    {
        if (browser == null) return;
        if (next < 0f) next = Time.SinceStart + every;
        if (Time.SinceStart < next) return;
        next += every;
        browser.GoForward();
    }
}
