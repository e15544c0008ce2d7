using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Content.Sounds;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;

namespace Ruckmoor.Game;

/// <summary>The game as the hosts see it: its scenes and templates, and where it starts.</summary>
public sealed class RuckmoorGame : IGame
{
    /// <summary>The game opens in the start-up scene, which loads the main menu.</summary>
    public string StartScene => StartupScene.Name;

    /// <summary>--track and --difficulty set the run state of the match to load.</summary>
    public IReadOnlyList<GameOption> Options => Match.MatchOptions.All;

    public void Register(Engine engine)
    {
        SceneCatalogue.Register(engine.Scenes);
        engine.Templates.Register(Utility.TemplateName, Utility.BuildTemplate);
        ShellStart.Begin(engine);
        SoundLibrary.Register();
        GarageAssets.Register();
        CarKit.Register(engine.Templates);
        EffectTemplates.Register(engine.Templates);
        ShellStart.StartMusic();
        Content.SceneShortcuts.Create(MainMenuScene.Name, SceneCatalogue.TestScenes);
    }
}
