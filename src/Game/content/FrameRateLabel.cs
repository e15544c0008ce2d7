using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content;

/// <summary>Shows the frames per second on its object's <see cref="ScreenLabel"/>, refreshed twice a second.</summary>
public sealed class FrameRateLabel : Behaviour
{
    const float Interval = 0.5f;
    ScreenLabel? label;
    float elapsed;
    int frames;

    protected override void OnFirstFrame() => label = GetComponent<ScreenLabel>();

    protected override void OnFrame()
    {
        elapsed += Time.UnscaledDeltaTime;
        frames++;
        if (elapsed < Interval || label == null) return;
        label.Text = $"{frames / elapsed:0} fps";
        elapsed = 0f;
        frames = 0;
    }
}
