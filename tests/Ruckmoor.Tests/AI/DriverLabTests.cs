using Ruckmoor.Game;
using Ruckmoor.Game.AI;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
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
            Assert.True(t.longestStill < 10f, $"{car.Name} stood still {t.longestStill:0.0} s\n{report}");
            Assert.True(t.distance > 100f, $"{car.Name} drove only {t.distance:0} m\n{report}");
        }
    }
}
