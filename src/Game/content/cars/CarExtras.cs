/*
 * Adds a car's optional fittings to the mesh being built, one independent block for each flag in
 * the design's extras, so flags can be combined freely. Places are worked out from the BodyProfile
 * and the design, which lets a fitting follow each car's proportions. The first argument of each
 * builder call picks the sub-mesh and so the material. Turret is split off because it also makes
 * the tracks.
 */
using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>The extras that set some cars apart: light bar, push bar, roof rack, bonnet bulge, spare wheel, snorkel, gun turret.</summary>
internal static class CarExtras
{
    static readonly Color32 red = new(255, 40, 30), blue = new(40, 90, 255);

    public static void Add(PolyBuilder b, BodyProfile p)
    {
        var d = p.Design;
        var e = d.extras;
        float roofZ = (p.RearTop + p.ScreenTop) * 0.5f;
        if ((e & BodyExtras.LightBar) != 0)
        {
            float y = d.roofHeight + 0.02f;
            b.Box(BodyShape.Trim, BodyShape.Black, new Vector3(-0.55f, y, roofZ - 0.13f), new Vector3(0.55f, y + 0.05f, roofZ + 0.13f));
            b.Box(BodyShape.Lamps, red, new Vector3(-0.52f, y + 0.05f, roofZ - 0.1f), new Vector3(-0.04f, y + 0.13f, roofZ + 0.1f));
            b.Box(BodyShape.Lamps, blue, new Vector3(0.04f, y + 0.05f, roofZ - 0.1f), new Vector3(0.52f, y + 0.13f, roofZ + 0.1f));
        }
        if ((e & BodyExtras.PushBar) != 0)
        {
            // Stands 0.14 ahead of the nose, outside the body. For Constable, with floor 0.2 and
            // nose 0.72, the uprights run from 0.25 to 0.77 and the cross bars lie at 0.73 and
            // 0.37.
            float z = d.FrontZ + 0.14f, y0 = d.floor + 0.05f, y1 = d.noseHeight + 0.05f;
            for (int side = -1; side <= 1; side += 2)
                b.Tube(BodyShape.Trim, BodyShape.Black, new Vector3(side * 0.42f, y0, z), new Vector3(side * 0.42f, y1, z), 0.035f);
            b.Tube(BodyShape.Trim, BodyShape.Black, new Vector3(-0.55f, y1 - 0.04f, z), new Vector3(0.55f, y1 - 0.04f, z), 0.035f);
            b.Tube(BodyShape.Trim, BodyShape.Black, new Vector3(-0.55f, y0 + 0.12f, z), new Vector3(0.55f, y0 + 0.12f, z), 0.035f);
        }
        if ((e & BodyExtras.RoofRack) != 0)
        {
            // The rails float 0.06 above the roof. Their feet are 0.07 tall and so sink 0.01 into
            // it, which leaves no gap.
            float y = d.roofHeight + 0.06f;
            float z0 = p.RearTop + 0.1f, z1 = p.ScreenTop - 0.1f;
            float w = d.HalfWidth * d.roofNarrow - 0.12f;
            for (int side = -1; side <= 1; side += 2)
            {
                b.Tube(BodyShape.Bright, BodyShape.Chrome, new Vector3(side * w, y, z0), new Vector3(side * w, y, z1), 0.025f);
                b.Box(BodyShape.Trim, BodyShape.Black, new Vector3(side * w - 0.03f, y - 0.07f, z0 - 0.03f), new Vector3(side * w + 0.03f, y, z0 + 0.03f));
                b.Box(BodyShape.Trim, BodyShape.Black, new Vector3(side * w - 0.03f, y - 0.07f, z1 - 0.03f), new Vector3(side * w + 0.03f, y, z1 + 0.03f));
            }
            for (int i = 0; i < 3; i++)
            {
                // The half step centres each bar in its third of the rack, at 1/6, 1/2 and 5/6 of
                // the length.
                float z = z0 + (z1 - z0) * (i + 0.5f) / 3f;
                b.Tube(BodyShape.Trim, BodyShape.Black, new Vector3(-w, y + 0.02f, z), new Vector3(w, y + 0.02f, z), 0.02f);
            }
        }
        if ((e & BodyExtras.BonnetBulge) != 0)
        {
            // Begins just ahead of the screen and covers 60% of the way to the nose. Its edges
            // take their height from the body's top at both ends, so it follows the slope of the
            // bonnet.
            float z0 = p.ScreenBase + 0.05f, z1 = z0 + (d.FrontZ - z0) * 0.6f;
            float y0 = p.TopAt(z0), y1 = p.TopAt(z1);
            var inside = new Vector3(0f, y0 - 0.2f, (z0 + z1) * 0.5f);
            var l0 = new Vector3(-0.3f, y0 + 0.025f, z0); var r0 = new Vector3(0.3f, y0 + 0.025f, z0);
            var l1 = new Vector3(-0.24f, y1 + 0.02f, z1); var r1 = new Vector3(0.24f, y1 + 0.02f, z1);
            var lt0 = new Vector3(-0.22f, y0 + 0.1f, z0); var rt0 = new Vector3(0.22f, y0 + 0.1f, z0);
            var lt1 = new Vector3(-0.18f, y1 + 0.05f, z1); var rt1 = new Vector3(0.18f, y1 + 0.05f, z1);
            b.Face(BodyShape.Paint, BodyShape.Main, inside, lt0, rt0, rt1, lt1);
            b.Face(BodyShape.Paint, BodyShape.Main, inside, l0, lt0, lt1, l1);
            b.Face(BodyShape.Paint, BodyShape.Main, inside, r0, rt0, rt1, r1);
            b.Face(BodyShape.Paint, BodyShape.Main, inside, l1, lt1, rt1, r1);
            // The end facing the screen is black trim, unlike the four painted faces.
            b.Face(BodyShape.Trim, BodyShape.Black, inside, l0, lt0, rt0, r0);
        }
        if ((e & BodyExtras.SpareWheel) != 0)
        {
            // On the suv style this gives (0.36 + 1.12) / 2 + 0.15 = 0.89. The tyre lies from 0.02
            // to 0.24 behind the tail, and the chrome disc ends 0.01 further out, so it shows in
            // front of the rubber.
            float z = d.RearZ - 0.12f, y = (d.floor + d.deckHeight) * 0.5f + 0.15f;
            b.Tube(BodyShape.Trim, BodyShape.Rubber, new Vector3(0f, y, z + 0.1f), new Vector3(0f, y, z - 0.12f), d.wheelRadius, 14);
            b.Tube(BodyShape.Bright, BodyShape.Chrome, new Vector3(0f, y, z - 0.11f), new Vector3(0f, y, z - 0.13f), d.wheelRadius * 0.55f, 14);
        }
        if ((e & BodyExtras.Snorkel) != 0)
        {
            float x = d.HalfWidth - 0.02f, z = p.ScreenBase - 0.05f;
            b.Tube(BodyShape.Trim, BodyShape.Black, new Vector3(x, p.TopAt(z) - 0.3f, z + 0.1f), new Vector3(x, d.roofHeight + 0.05f, z - 0.05f), 0.05f);
        }
        if ((e & BodyExtras.Turret) != 0) Turret(b, d, p);
    }

    static void Turret(PolyBuilder b, BodyDesign d, BodyProfile p)
    {
        float z = -0.1f, y = p.TopAt(z);
        var inside = new Vector3(0f, y + 0.2f, z);
        const int sides = 10;
        float r0 = 0.95f, r1 = 0.7f, h = 0.42f;
        for (int i = 0; i < sides; i++)
        {
            // Ten steps of 36 degrees, the last ending at a full turn to close the ring. The base
            // is 0.95 wide to each side and 0.95 * 1.15 = 1.09 to front and back; the smaller top
            // makes the walls lean in.
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var b0 = new Vector3(MathF.Sin(a0) * r0, y, z + MathF.Cos(a0) * r0 * 1.15f);
            var b1 = new Vector3(MathF.Sin(a1) * r0, y, z + MathF.Cos(a1) * r0 * 1.15f);
            var t0 = new Vector3(MathF.Sin(a0) * r1, y + h, z + MathF.Cos(a0) * r1 * 1.1f);
            var t1 = new Vector3(MathF.Sin(a1) * r1, y + h, z + MathF.Cos(a1) * r1 * 1.1f);
            b.Face(BodyShape.Paint, BodyShape.Main, inside, b0, b1, t1, t0);
            b.Face(BodyShape.Paint, BodyShape.Roof, inside, t0, t1, new Vector3(0f, y + h, z));
        }
        // Starts inside the sloping wall, so no gap shows at its root, and the black muzzle
        // overlaps its tip by 0.1.
        b.Tube(BodyShape.Paint, BodyShape.Lower, new Vector3(0f, y + 0.22f, z + 0.7f), new Vector3(0f, y + 0.24f, z + 3.0f), 0.075f, 10);
        b.Tube(BodyShape.Trim, BodyShape.Black, new Vector3(0f, y + 0.24f, z + 2.9f), new Vector3(0f, y + 0.24f, z + 3.15f), 0.11f, 10);
        b.Box(BodyShape.Trim, BodyShape.Black, new Vector3(0.15f, y + h, z - 0.35f), new Vector3(0.45f, y + h + 0.08f, z - 0.05f));
        // the tracks along both sides, over the road wheels
        float w = d.HalfWidth;
        for (int side = -1; side <= 1; side += 2)
        {
            // On the left the outer edge is the smaller X, so the corners are sorted below. The
            // rubber starts 0.02 under the wheel tops to overlap them, and the painted guard rests
            // on it.
            float x0 = side * (w - d.tyreWidth - 0.06f), x1 = side * (w + 0.03f);
            var min = new Vector3(MathF.Min(x0, x1), d.AxleHeight + d.wheelRadius - 0.02f, d.RearAxle - d.wheelRadius - 0.25f);
            var max = new Vector3(MathF.Max(x0, x1), d.AxleHeight + d.wheelRadius + 0.07f, d.FrontAxle + d.wheelRadius + 0.3f);
            b.Box(BodyShape.Trim, BodyShape.Rubber, min, max);
            b.Box(BodyShape.Paint, BodyShape.Lower, new Vector3(min.X, max.Y, min.Z - 0.05f), new Vector3(max.X, max.Y + 0.06f, max.Z + 0.05f));
        }
    }
}
