using System.Runtime.Intrinsics;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// The figures one body's wheels hand from stage to stage within a step, four wheels to a block
/// and one vector per figure (wheel i in block i / 4, lane i % 4): the contact frames and struts
/// leave theirs here for the tyre's set-up, which works on them where they lie instead of
/// gathering them from the wheels' records again. One body's wheels at a time; nothing here
/// outlives the body's step. Lanes of wheels in the air, or past the last wheel, hold figures
/// that are never kept.
/// </summary>
internal sealed class WheelLanes
{
    Block[] blocks = new Block[2];

    /// <summary>Room for <paramref name="wheelCount"/> wheels.</summary>
    public void Fit(int wheelCount)
    {
        int needed = (wheelCount + 3) >> 2;
        if (blocks.Length < needed) blocks = new Block[Math.Max(needed, blocks.Length * 2)];
    }

    public ref Block this[int block] => ref blocks[block];

    internal struct Block
    {
        // where each patch is and how the ground under it moves (from the casts)
        public Vector3Lanes Patch, GroundVelocity;
        // the contact frame and the strut
        public Vector3Lanes Normal, Forward, Side, Apply;
        public Vector128<float> Extension, Along, Load;
        // a push on the body (the strut's, then the tyre's warm start): what it adds to its velocity and spin
        public Vector3Lanes PushV, PushW;
        public Vector3Lanes Impulse; // the strut's impulse
        // the tyre's set-up, kept for the solver
        public Vector3Lanes Lever, SpinPerForward, SpinPerSide;
        public Vector128<float> KLong, KLat, KIso, LongStatic, LatStatic, InvLongPeak, InvLatPeak, SlideL, SlideS, GripMax;
        // the tyre's set-up, handed from stage to stage
        public Vector128<float> LongInverse, LatInverse, LockedInverse, SlipL, SlipS, Denom, TyreLoad;
        // the warm start: the impulses the sweeps start from and the spin they leave
        public Vector128<float> WarmL, WarmS, Omega;
    }
}
