/*
 * Tunes a car's handling in place from a preset number. Apply first sets the driving aids and
 * limits its helper strengths, then uses the same number as a row index into four tables for
 * anti-roll, tyre curves and force point. Most numeric settings are held to a floor or a range, so
 * a car already tuned inside it keeps its own value. The wheels come last, each receiving its
 * curves from the chosen row.
 */
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// The values double as row numbers in the preset tables, so reordering them or adding one means
/// changing the tables and the range check in Apply too.
/// </summary>
public enum CarBehaviourType
{
    SemiArcade = 0,
    Drift = 1,
    Arcade = 2,
    Racing = 3,
    Simulator = 4,
}

/// <summary>The five handling presets: aids, strengths, anti-roll, steering and tyre curves in one call.</summary>
public static class HandlingPresets
{
    /// <summary>Shape of a friction curve: extremum slip and value, asymptote slip and value.</summary>
    readonly record struct CurveShape(float ExSlip, float ExValue, float AsSlip, float AsValue);

    static readonly CurveShape[] forwardCurves =
    {
        new(0.2f, 2f, 2f, 2f), new(0.25f, 1f, 0.8f, 0.5f), new(0.2f, 2f, 2f, 2f), new(0.2f, 1f, 0.8f, 0.75f), new(0.2f, 1f, 0.8f, 0.75f),
    };

    static readonly CurveShape[] sidewaysCurves =
    {
        new(0.25f, 2f, 2f, 2f), new(0.4f, 1f, 0.5f, 0.75f), new(0.25f, 2f, 2f, 2f), new(0.3f, 1f, 0.25f, 0.75f), new(0.25f, 1f, 0.5f, 0.75f),
    };

    static readonly float[] minAntiRoll = { 5000f, 3500f, 50000f, 10000f, 2500f };
    static readonly float[] minForceAppPoint = { 0.35f, 0.1f, 0.35f, 0.25f, 0.1f };

    /// <summary>Keeps x within [min, max]; a maximum below the minimum keeps the minimum instead of failing.</summary>
    static float Keep(float x, float min, float max) => Maths.Clamp(x, min, max);

    /// <summary>
    /// Settings a preset does not assign stay as they were: Racing leaves ABS and ESP as it found
    /// them. Floors only raise, so applying a milder preset later does not lower them again.
    /// </summary>
    public static void Apply(Zefo_CarControllerV3 car, CarBehaviourType type)
    {
        int t = (int)type;
        // A cast can yield a number outside the enum, which would index past the tables.
        if (t < 0 || t > 4)
        {
            Log.Warning($"Unknown handling preset {t}; using SemiArcade.");
            // Both variables are reset, since the switch and the wheel loop test type while the
            // tables use t.
            type = CarBehaviourType.SemiArcade;
            t = 0;
        }
        switch (type)
        {
            case CarBehaviourType.SemiArcade:
                car.steeringHelper = true;
                car.tractionHelper = true;
                car.steerHelperLinearVelStrength = Keep(car.steerHelperLinearVelStrength, 0.2f, 1f);
                car.steerHelperAngularVelStrength = Keep(car.steerHelperAngularVelStrength, 0.35f, 1f);
                car.tractionHelperStrength = Keep(car.tractionHelperStrength, 0.25f, 1f);
                break;
            case CarBehaviourType.Drift:
                car.steeringHelper = false;
                car.tractionHelper = false;
                car.ABS = false;
                car.TCS = false;
                car.ESP = false;
                car.applyCounterSteering = true;
                // A torque of 300 becomes 5000, while 6000 stays.
                car.engineTorque = MathF.Max(car.engineTorque, 5000f);
                car.highspeedsteerAngle = Keep(car.highspeedsteerAngle, 40f, 50f);
                // With a maxspeed of 240, a setting of 60 becomes 100 and one of 300 becomes 240.
                car.highspeedsteerAngleAtspeed = Keep(car.highspeedsteerAngleAtspeed, 100f, car.maxspeed);
                car.gearShiftingDelay = Keep(car.gearShiftingDelay, 0f, 0.15f);
                // Only FWD is replaced; RWD and AWD cars keep their drive.
                if (car.driveType == DriveType.FWD)
                {
                    Log.Error($"Current behavior mode is ''Drift'', but your vehicle named {car.Name} was FWD. You have to use RWD, AWD, or BIASED to rear wheels. Setting it to *RWD* now. ");
                    car.driveType = DriveType.RWD;
                }
                break;
            case CarBehaviourType.Arcade:
                car.steeringHelper = true;
                car.tractionHelper = true;
                car.ABS = false;
                car.TCS = true;
                car.ESP = false;
                car.steerHelperLinearVelStrength = Keep(car.steerHelperLinearVelStrength, 0.5f, 1f);
                car.steerHelperAngularVelStrength = 1f;
                car.highspeedsteerAngle = Keep(car.highspeedsteerAngle, 30f, 50f);
                car.highspeedsteerAngleAtspeed = Keep(car.highspeedsteerAngleAtspeed, 100f, car.maxspeed);
                car.gearShiftingDelay = Keep(car.gearShiftingDelay, 0f, 0.1f);
                break;
            case CarBehaviourType.Racing:
                car.steeringHelper = true;
                car.tractionHelper = true;
                car.TCS = true;
                car.steerHelperLinearVelStrength = Keep(car.steerHelperLinearVelStrength, 0.25f, 1f);
                car.steerHelperAngularVelStrength = Keep(car.steerHelperAngularVelStrength, 0.25f, 1f);
                car.tractionHelperStrength = Keep(car.tractionHelperStrength, 0.25f, 1f);
                break;
            case CarBehaviourType.Simulator:
                // The anti-roll floors and wheel settings below still apply.
                car.TCS = true;
                break;
        }
        // An anti-roll of 8000 stays under SemiArcade (floor 5000) but becomes 50000 under Arcade.
        car.antiRollFrontHorizontal = MathF.Max(car.antiRollFrontHorizontal, minAntiRoll[t]);
        car.antiRollRearHorizontal = MathF.Max(car.antiRollRearHorizontal, minAntiRoll[t]);

        var fw = forwardCurves[t];
        var sw = sidewaysCurves[t];
        foreach (var wheel in car.allWheelColliders)
        {
            var wc = wheel?.wheelCollider;
            // Empty wheel slots and wheels without a collider are skipped, so the rest still get
            // the preset.
            if (wheel == null || wc == null) continue;
            wheel.forwardFrictionCurve = CarWheel.SetFrictionCurves(wc.forwardFriction, fw.ExSlip, fw.ExValue, fw.AsSlip, fw.AsValue);
            wheel.sidewaysFrictionCurve = CarWheel.SetFrictionCurves(wc.sidewaysFriction, sw.ExSlip, sw.ExValue, sw.AsSlip, sw.AsValue);
            // Set before the SemiArcade exit below, so this floor reaches the collider under every
            // preset.
            wc.forceAppPointDistance = Keep(wc.forceAppPointDistance, minForceAppPoint[t], 1f);
            if (type == CarBehaviourType.SemiArcade) continue; // the wheels apply these themselves on their first frame
            // The base stiffness is taken from the new curves, keeping it in step with what the
            // collider receives next.
            wheel.orgForwardStiffness = wheel.forwardFrictionCurve.stiffness;
            wheel.orgSidewaysStiffness = wheel.sidewaysFrictionCurve.stiffness;
            wc.forwardFriction = wheel.forwardFrictionCurve;
            wc.sidewaysFriction = wheel.sidewaysFrictionCurve;
        }
    }
}
