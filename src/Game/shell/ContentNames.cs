using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// Checks the names a data asset gives for textures, sounds and templates. A name is judged only
/// once its library is registered (the kit's art and wheels, the synthesized sounds), so an asset
/// read before them is not blamed for names that come later.
/// </summary>
static class ContentNames
{
    public const string Textures = "Textures/", Sounds = "Sounds/";

    /// <summary>Reports a resource path under <paramref name="folder"/> that nothing makes.</summary>
    public static void Resource(AssetReport report, string field, string path, string folder, string consequence)
    {
        if (string.IsNullOrEmpty(path) || Resources.IsRegistered(path) || !Resources.AnyRegisteredUnder(folder)) return;
        report.Problem(field, $"'{path}' names nothing in {folder.TrimEnd('/')}; {consequence}");
    }

    /// <summary>Reports a template name that the running engine doesn't know, once it knows some of its kind (<paramref name="kind"/> is a name prefix).</summary>
    public static void Template(AssetReport report, string field, string name, string kind, string consequence)
    {
        if (string.IsNullOrEmpty(name) || !Engine.HasCurrent) return;
        var templates = Engine.Current.Templates;
        if (templates.Exists(name)) return;
        bool judged = false;
        foreach (var n in templates.Names) if (n.StartsWith(kind, StringComparison.Ordinal)) { judged = true; break; }
        if (judged) report.Problem(field, $"'{name}' is no template; {consequence}");
    }
}
