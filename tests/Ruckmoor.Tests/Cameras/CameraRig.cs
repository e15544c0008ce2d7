using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Player;
using TestDrive = Ruckmoor.Game.Content.Proving.TestDrive;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Cameras;

/// <summary>
/// The player camera rig over a stand-in car: a floating body (no gravity) whose velocity the test
/// holds, with the player input and its camera mounts.
/// </summary>
sealed class CameraRig : IDisposable
{
    readonly TestEngine test = new();

    public CameraRig(bool mounts = true, bool bind = true)
    {
        Manager = PlayerCameraRig.Build();
        Car = new SceneObject("Car");
        Car.Transform.Position = new Vector3(0f, 1f, 0f);
        Body = Car.AddComponent<Rigidbody>();
        Body.UseGravity = false;
        Car.AddComponent<SphereCollider>().Radius = 0.5f;
        Player = Car.AddComponent<CarPlayer>();
        if (mounts) TestDrive.AddMounts(Player);
        if (bind) Manager.SetPlayerCar(Car);
        Frames(1);
    }

    public PlayerCameraManager Manager { get; }
    public SceneObject Car { get; }
    public Rigidbody Body { get; }
    public CarPlayer Player { get; }
    public PlayerCamera3rdPerson Chase => (PlayerCamera3rdPerson)Manager.cameras[0];
    public Transform RigTransform => Manager.Transform;

    /// <summary>Runs frames holding the car's velocity, given in the car's own frame.</summary>
    public void Frames(int count, Vector3 localVelocity = default, float dt = 1f / 60f, Action? afterEach = null)
    {
        for (int i = 0; i < count; i++)
        {
            Body.Velocity = Vector3.Transform(localVelocity, Car.Transform.Rotation);
            Body.AngularVelocity = Vector3.Zero;
            test.Frames(1, dt);
            afterEach?.Invoke();
        }
    }

    public void Turn(float yawDegrees) => Car.Transform.Rotation = Maths.Euler(0f, yawDegrees, 0f);

    /// <summary>Names of the enabled cameras, the game-over one included.</summary>
    public string EnabledCameras()
    {
        var names = new List<string>();
        foreach (var c in Manager.cameras) if (c.Enabled) names.Add(c.GetType().Name);
        if (Manager.gameOverCam is { Enabled: true } g) names.Add(g.GetType().Name);
        return string.Join(",", names);
    }

    public void Dispose() => test.Dispose();
}
