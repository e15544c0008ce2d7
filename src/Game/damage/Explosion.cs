using System.Collections;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Damage;

/// <summary>A pooled explosion effect that goes back into the object pool four seconds after <see cref="Close"/>.</summary>
public sealed class Explosion : Behaviour
{
    public const float CloseDelay = 4f;

    /// <summary>Calls <see cref="Close"/> each time the effect is shown (how the effect template binds it).</summary>
    public bool closeWhenShown;

    public void Close() => StartRoutine(ReturnLater());

    IEnumerator ReturnLater()
    {
        yield return Wait.Seconds(CloseDelay);
        ObjectPool.Return(SceneObject);
    }

    protected override void OnEnabled()
    {
        if (closeWhenShown) Close();
    }
}
