/*
 * Puts two cars on a flat strip with the CarTest component and checks that both end up under its
 * keyboard controls, able to drive, with their speeds listed in its text.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Player;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Driving;

public class CarTestHarnessTests
{
    [Fact]
    public void TheHarnessHandsEveryCarToTheKeyboardDriverAndListsTheirSpeeds()
    {
        using var test = new TestEngine();
        var ground = new SceneObject("Strip") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var a = PlaceholderCar.Build(new Vector3(-5f, 0.3f, 0f), 0f, Color.Red, release: false);
        var b = PlaceholderCar.Build(new Vector3(5f, 0.3f, 0f), 0f, Color.Blue, release: false);
        // Only one car starts with a player driver, so the loop below covers both replacing a
        // driver and adding controls where there was none.
        a.SceneObject.AddComponent<CarPlayer>();
        var harness = new SceneObject("CarTest").AddComponent<CarTest>();
        test.Frames(120);

        foreach (var car in new[] { a, b })
        {
            Assert.Null(car.GetComponent<CarPlayer>());
            Assert.NotNull(car.GetComponent<CarTestControls>());
            Assert.True(car.canControl);
            Assert.Equal(98, (int)car.GetComponent<Rigidbody>()!.Constraints);
        }
        // Both cars stand still, so each contributes one line of zeros after the heading.
        Assert.Equal(CarTest.Heading + "0 _ 0\n0 _ 0\n", harness.Text);
    }
}
