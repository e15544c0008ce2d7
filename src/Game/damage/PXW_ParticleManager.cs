using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Damage;

/// <summary>Shows one effect of its children at a time, stepping forwards and backwards through them (a showcase).</summary>
/// <remarks>Kept name: the effects browser of a showcase, not the particle pools (those are <see cref="ParticleManager"/>).</remarks>
public sealed class PXW_ParticleManager : Behaviour
{
    public int pLength;
    public int pCurrent;
    public ScreenLabel? pText;
    public SceneObject[] particles = Array.Empty<SceneObject>();
    public bool disableObject;
    public SceneObject? goToDisable;

    protected override void OnFirstFrame()
    {
        pLength = Transform.ChildCount;
        particles = new SceneObject[pLength];
        for (int i = 0; i < pLength; i++) particles[i] = Transform.GetChild(i).SceneObject;
        pCurrent = 0;
        if (pLength > 0) particles[0].SetActive(true);
        ShowName();
        if (disableObject) goToDisable?.SetActive(false);
    }

    public void GoForward() => Step(+1);
    public void GoBackward() => Step(-1);

    void Step(int by)
    {
        if (pLength == 0) return;
        particles[pCurrent].SetActive(false);
        pCurrent = ((pCurrent + by) % pLength + pLength) % pLength;
        particles[pCurrent].SetActive(true);
        ShowName();
    }

    void ShowName()
    {
        if (pText != null && pLength > 0) pText.Text = particles[pCurrent].Name;
    }
}
