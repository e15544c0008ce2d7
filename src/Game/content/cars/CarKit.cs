using Ruckmoor.Game.Garage;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>Registers the kit: the art by resource path, and the wheel, chassis and car templates.</summary>
public static class CarKit
{
    /// <summary>Template name of a kit car.</summary>
    public static string TemplateName(BodyDesign d) => "Cars/" + d.name;

    static bool artRegistered;

    public static void Register(Templates templates)
    {
        RegisterArt();
        WheelModels.Register(templates);
        CarDamageKit.Register(templates);
        foreach (var design in CarDesigns.All)
        {
            var d = design;
            ChassisKits.Register(templates, d);
            var template = new CarTemplate(TemplateName(d), d.saveID, root => CarAssembly.Build(root, d));
            CarTemplates.Register(template);
            templates.Register(template.Name, template.Build);
        }
    }

    /// <summary>The textures the customization asset names (digits, number decal, decals).</summary>
    public static void RegisterArt()
    {
        if (artRegistered) return;
        artRegistered = true;
        CarArt.Register();
    }
}
