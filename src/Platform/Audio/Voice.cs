namespace Ruckmoor.Platform.Audio;

/// <summary>
/// What the game thread wants a voice to do, copied to the mixer once a frame. A voice plays while
/// <see cref="PlayId"/> is not 0; a new id starts the clip again from <see cref="StartFrame"/>.
/// </summary>
internal struct VoiceParams
{
    public AudioClip? Clip;
    public int PlayId;
    public long StartFrame;
    /// <summary>Clip frames per output frame (pitch × clip rate / mixer rate); 0 holds the voice silent.</summary>
    public float Step;
    public float GainL, GainR;
    public bool Loop;
    public bool Paused;
    /// <summary>High-pass cut-off in Hz; 0 for none.</summary>
    public float HighPassCutoff;
    public float HighPassQ;
}

/// <summary>What the mixer reports back about a voice: where it is and whether its clip has ended.</summary>
internal struct VoiceReport
{
    public int PlayId;
    public double Position;
    public bool Finished;
}

/// <summary>The mixer's own state of a voice, touched only by the thread that mixes.</summary>
internal struct VoiceState
{
    public AudioClip? Clip;
    public int PlayId;
    public double Position;
    public bool Playing;
    public bool Loop;
    public float GainL, GainR;
    /// <summary>The last speed it moved at (kept while it is held, so it fades out at that speed).</summary>
    public float Step;
    public bool Filtered;
    public HighPassBiquad Filter;
}
