/*
 * Loads the driver lab scene into a full engine and steps it by hand at 1/60 s a frame, so the
 * outcome doesn't hang on the speed of the machine. One test runs 3600 frames and then judges each
 * car by the FightTally it carries. The other feeds key presses through a scripted input device
 * and reads back which car the camera follows.
 */
using Ruckmoor.Game;
using Ruckmoor.Game.AI;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.AI;

/// <summary>Twelve computer cars let loose on the first arena for a minute, headless: they fight, and none stays stuck.</summary>
public class DriverLabTests
{
    [Fact]
    public void In_a_minute_every_car_lands_a_hit_and_none_stands_stuck_10_s()
    {
        using var store = new TempStore();
        using var engine = new Engine();
        // Seeded before the game is registered and the scene loaded, so that random draws made
        // while setting up repeat from run to run as well.
        RandomSource.Seed(1);
        new RuckmoorGame().Register(engine);
        engine.Scenes.LoadNow(DriverLabScene.Name);
        for (int i = 0; i < 60 * 60; i++) engine.RunFrame(1f / 60f);

        var lab = SceneObject.FindFirstOfType<DriverLab>()!;
        var report = lab.Report();
        Assert.Equal(DriverLabScene.CarCount, lab.entrants.Count);
        Assert.Equal(lab.entrants.Count, lab.cars.Count); // nobody left the arena
        foreach (var car in lab.entrants)
        {
            var t = car.GetComponent<FightTally>()!;
            Assert.True(t.hitsDealt >= 1, $"{car.Name} landed no hit\n{report}");
            // a wrecked car stands where it died: only the running ones must keep moving
            if (car.GetComponent<Ruckmoor.Game.Damage.Health>() is { IsDead: true }) continue;
            Assert.True(t.longestStill < 10f, $"{car.Name} stood still {t.longestStill:0.0} s\n{report}");
            Assert.True(t.distance > 100f, $"{car.Name} drove only {t.distance:0} m\n{report}");
        }
    }

    [Fact]
    public void The_camera_follows_the_next_or_previous_car_or_looks_over_the_arena()
    {
        using var store = new TempStore();
        using var engine = new Engine();
        var keys = new ScriptedInput();
        engine.Input.Device = keys;
        new RuckmoorGame().Register(engine);
        engine.Scenes.LoadNow(DriverLabScene.Name);
        engine.RunFrame(1f / 60f);
        var cam = SceneObject.FindFirstOfType<DriverLabCamera>()!;
        int n = cam.lab!.entrants.Count;

        // A tap takes two frames, one with the key down and one with it up. Without the second, P
        // pressed twice in a row would look like one key held down.
        void Tap(KeyCode key)
        {
            keys.Press(key);
            engine.RunFrame(1f / 60f);
            keys.Release(key);
            engine.RunFrame(1f / 60f);
        }

        // The steps build on each other, starting at index 0. Tab and N go forward and P goes
        // back, wrapping at both ends: P from 0 gives n - 1, and Tab from there gives 0. O
        // switches the overview on and off and keeps the index.
        var steps = new (KeyCode Key, int Index, bool Overview)[]
        {
            (KeyCode.Tab, 1, false), (KeyCode.N, 2, false), (KeyCode.P, 1, false), (KeyCode.P, 0, false),
            (KeyCode.P, n - 1, false), (KeyCode.Tab, 0, false), (KeyCode.O, 0, true), (KeyCode.O, 0, false),
        };
        foreach (var (key, index, overview) in steps)
        {
            Tap(key);
            Assert.Equal((index, overview), (cam.index, cam.overview));
            var followed = cam.lab.entrants[cam.index].Transform.Position;
            float away = System.Numerics.Vector3.Distance(cam.Transform.Position, followed);
            if (overview) Assert.True(cam.Transform.Position.Y > 50f, $"overview from {cam.Transform.Position}");
            else Assert.True(away < 20f, $"after {key} the camera is {away:0} m from {cam.lab.entrants[cam.index].Name}");
        }
    }
}
