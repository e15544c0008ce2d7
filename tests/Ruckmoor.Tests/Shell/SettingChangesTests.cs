/*
 * Checks that saving a followed setting through Serialization alone updates the object that
 * depends on it. Each case builds a car rig, a menu scene and the followers (effects, music, the
 * driving hud, the game-wide service), lets them run, changes one setting and then reads the
 * follower's state without running another frame. A listener on SettingChanges.Changed records
 * which settings were announced.
 */
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Tests.Driving;

namespace Ruckmoor.Tests.Shell;

/// <summary>A followed setting changed in one call reaches what follows it, with nothing else to call.</summary>
public class SettingChangesTests
{
    [Theory]
    [InlineData(FollowedSetting.Sound)]
    [InlineData(FollowedSetting.Music)]
    [InlineData(FollowedSetting.Graphics)]
    [InlineData(FollowedSetting.Steering)]
    [InlineData(FollowedSetting.Controls)]
    public void EachFollowedSettingReachesItsFollower(FollowedSetting setting)
    {
        using var rig = new DrivingRig(withCar: true);
        var engine = Ruckmoor.Platform.Engine.Current;
        engine.Scenes.Register("Menu", 1, _ => { });
        engine.Scenes.LoadNow("Menu");
        var utility = Utility.I!;
        var sound = AudioManager.Create();
        var music = BackgroundMusic.Create(null, new[] { AudioClip.Create("Theme", new float[8000], 1, 8000) });
        var hud = DrivingHud.Build();
        hud.Setup(rig.Car);
        // The followers are already running when the change comes, so they can't pass merely by
        // reading the stored value as they start.
        rig.Frames(2);
        var heard = new List<FollowedSetting>();
        SettingChanges.Changed += heard.Add;

        switch (setting)
        {
            case FollowedSetting.Sound:
                Serialization.SetSounds(false);
                Assert.Equal(0f, sound.volumeMulSounds);
                Assert.Equal(0f, AudioManager.EffectVolume);
                break;
            case FollowedSetting.Music:
                // The volume is checked at 1 first, so the 0 below comes from the change.
                Assert.Equal(1f, music.audioSource!.Volume);
                Serialization.SetMusic(false);
                Assert.Equal(0f, music.audioSource.Volume);
                break;
            case FollowedSetting.Graphics:
                // Both the service's quality and the engine's level must follow, with no
                // ApplyGraphicsQuality call here.
                Serialization.SetGraphics((int)GraphicsQuality.High);
                Assert.Equal(GraphicsQuality.High, utility.graphicsQuality);
                Assert.Equal("High", engine.Quality.Current.name);
                break;
            case FollowedSetting.Steering:
                Serialization.SetSteering((int)SteerType.Wheel);
                Assert.Equal(SteerType.Wheel, hud.steerType);
                Assert.NotNull(hud.wheel);
                break;
            case FollowedSetting.Controls:
                // the steering stored behind the settings' back: only the scheme's change rebuilds
                hud.SceneObject.SetActive(false);
                Ruckmoor.Platform.Storage.Prefs.SetInt(ProfileKeys.Steering, (int)SteerType.Wheel);
                Serialization.SetControls(1);
                // The hud was inactive when the scheme changed, so the new steering has to show by
                // the time it is active again.
                hud.SceneObject.SetActive(true);
                Assert.Equal(SteerType.Wheel, hud.steerType);
                break;
        }
        Assert.Contains(setting, heard);
    }
}
