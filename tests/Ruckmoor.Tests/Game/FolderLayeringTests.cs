using System.Text.RegularExpressions;

namespace Ruckmoor.Tests.Game;

/// <summary>
/// The game's folders call one way only: each folder may use the folders listed for it (those
/// below it) and never one above. A file's references are its using directives and the game
/// namespaces it names in full or relative to its own.
/// </summary>
public class FolderLayeringTests
{
    const string Prefix = "Ruckmoor.Game";

    static readonly string[] Runtime =
        { "shell", "vehicle", "mesh", "damage", "garage", "ai", "cameras", "ui", "player", "match", "weapons", "race", "city", "photo", "menus" };

    /// <summary>Each folder and the folders it may use, bottom up (folders still to come are here already).</summary>
    static readonly (string Folder, string[] MayUse)[] Table =
    {
        ("shell", []),
        ("vehicle", ["shell"]),
        ("mesh", Below("mesh")),
        ("damage", Below("damage")),
        ("garage", Below("garage")),
        ("ai", Below("ai")),
        ("cameras", Below("cameras")),
        ("ui", Below("ui")),
        ("player", Below("player")),
        ("match", Below("match")),
        ("weapons", Below("weapons")),
        ("race", Below("race")),
        ("city", Below("city")),
        ("photo", Below("photo")),
        ("menus", Below("menus")),
        ("content", [.. Runtime]),
        ("content/sounds", [.. Runtime, "content"]),
        ("content/effects", [.. Runtime, "content", "content/sounds"]),
        ("content/cars", [.. Runtime, "content", "content/sounds", "content/effects"]),
        ("content/arenas", [.. Runtime, "content", "content/sounds", "content/effects", "content/cars"]),
        ("content/proving", [.. Runtime, "content", "content/sounds", "content/effects", "content/cars", "content/arenas"]),
        ("content/scenes", [.. Runtime, "content", "content/sounds", "content/effects", "content/cars", "content/arenas", "content/proving"]),
    };

    static string[] Below(string folder) => Runtime[..Array.IndexOf(Runtime, folder)];

    /// <summary>Folders whose namespace isn't their name with a capital.</summary>
    static readonly Dictionary<string, string> NamespaceOfFolder = new(StringComparer.Ordinal) { ["mesh"] = "Meshes" };

    static string RepoRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Ruckmoor2.slnx"))) dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>The table folder a game namespace belongs to ("" for the game's root, null for one outside the table).</summary>
    static string? FolderOfNamespace(string ns)
    {
        if (ns == Prefix) return "";
        if (!ns.StartsWith(Prefix + ".", StringComparison.Ordinal)) return null;
        var parts = ns[(Prefix.Length + 1)..].Split('.');
        string? best = null;
        foreach (var (folder, _) in Table)
        {
            var segs = folder.Split('/');
            if (segs.Length > parts.Length) continue;
            bool match = true;
            for (int i = 0; i < segs.Length && match; i++)
            {
                string expected = NamespaceOfFolder.TryGetValue(segs[i], out var n) ? n : segs[i];
                match = string.Equals(expected, parts[i], StringComparison.OrdinalIgnoreCase);
            }
            if (match && (best == null || segs.Length > best.Split('/').Length)) best = folder;
        }
        return best;
    }

    /// <summary>The table folder of a file by its place under src/Game ("" for the root).</summary>
    static string FolderOfFile(string relative)
    {
        var dir = Path.GetDirectoryName(relative)!.Replace('\\', '/');
        if (dir.Length == 0) return "";
        var segs = dir.Split('/');
        string top = segs[0] == "content" && segs.Length > 1 ? "content/" + segs[1] : segs[0];
        return top;
    }

    static readonly Regex NamespaceLine = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
    static readonly Regex FullName = new(@"(?<![\w.])Ruckmoor\.Game(?:\.[A-Z]\w*)*", RegexOptions.Compiled);
    static readonly Regex Qualified = new(@"(?<![\w.])([A-Z]\w*)(?:\.[A-Z]\w*)+", RegexOptions.Compiled);

    /// <summary>Comments and string literals blanked, so only code is read.</summary>
    static string CodeOnly(string text) =>
        Regex.Replace(text, @"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|\$?""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\])'", " ", RegexOptions.Singleline);

    /// <summary>Every game namespace a file's code refers to.</summary>
    static IEnumerable<string> ReferencedNamespaces(string code, string ownNamespace, HashSet<string> known)
    {
        foreach (System.Text.RegularExpressions.Match m in FullName.Matches(code))
        {
            // the longest known namespace the dotted name starts with
            string name = m.Value, found = "";
            foreach (var ns in known)
                if ((name == ns || name.StartsWith(ns + ".", StringComparison.Ordinal)) && ns.Length > found.Length) found = ns;
            if (found.Length > 0) yield return found;
        }
        // names relative to the file's own namespace or one around it, as the compiler looks them up
        foreach (System.Text.RegularExpressions.Match m in Qualified.Matches(code))
        {
            string first = m.Groups[1].Value;
            if (first == "Ruckmoor") continue;
            for (string scope = ownNamespace; scope.Length > 0; scope = scope.Contains('.') ? scope[..scope.LastIndexOf('.')] : "")
            {
                if (known.Contains(scope + "." + first)) { yield return scope + "." + first; break; }
            }
        }
    }

    static List<string> BackEdges()
    {
        var root = RepoRoot();
        var game = Path.Combine(root, "src", "Game");
        var files = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (Path: f, Text: CodeOnly(File.ReadAllText(f))))
            .ToList();
        var known = new HashSet<string>(StringComparer.Ordinal) { Prefix };
        foreach (var (_, text) in files)
            foreach (System.Text.RegularExpressions.Match m in NamespaceLine.Matches(text))
                for (string ns = m.Groups[1].Value; ns.StartsWith(Prefix + ".", StringComparison.Ordinal); ns = ns[..ns.LastIndexOf('.')])
                    known.Add(ns);
        var mayUse = Table.ToDictionary(r => r.Folder, r => new HashSet<string>(r.MayUse) { r.Folder });
        var problems = new List<string>();
        foreach (var (path, text) in files)
        {
            string relative = Path.GetRelativePath(game, path).Replace('\\', '/');
            string folder = FolderOfFile(relative);
            if (folder.Length == 0) continue; // the game's entry point registers everything
            if (!mayUse.TryGetValue(folder, out var allowed))
            {
                problems.Add($"src/Game/{relative}: the folder '{folder}' has no row in the folder table");
                continue;
            }
            string own = NamespaceLine.Match(text) is { Success: true } n ? n.Groups[1].Value : Prefix;
            foreach (var ns in ReferencedNamespaces(text, own, known).Distinct())
            {
                var used = FolderOfNamespace(ns);
                if (used == null || allowed.Contains(used)) continue;
                string what = used.Length == 0 ? "the game's root" : $"'{used}'";
                problems.Add($"src/Game/{relative} (folder '{folder}') uses {what} through {ns}, which is above it");
            }
        }
        return problems;
    }

    [Fact]
    public void NoFolderUsesOneAboveIt()
    {
        var problems = BackEdges();
        Assert.True(problems.Count == 0, "Back-edges between game folders:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheTableIsOneOrderBottomUp()
    {
        // a folder may use only folders of rows before its own, so no two folders can use each other
        for (int i = 0; i < Table.Length; i++)
            foreach (var used in Table[i].MayUse)
                Assert.True(Array.FindIndex(Table, r => r.Folder == used) is >= 0 and var j && j < i,
                    $"'{Table[i].Folder}' may use '{used}', which isn't a folder below it");
    }

    [Theory]
    [InlineData("Ruckmoor.Game.Vehicle", "vehicle")]
    [InlineData("Ruckmoor.Game.Meshes", "mesh")]
    [InlineData("Ruckmoor.Game.UI", "ui")]
    [InlineData("Ruckmoor.Game.Content", "content")]
    [InlineData("Ruckmoor.Game.Content.Sounds.Music", "content/sounds")]
    [InlineData("Ruckmoor.Game.Content.Scenes", "content/scenes")]
    [InlineData("Ruckmoor.Game", "")]
    [InlineData("Ruckmoor.Platform.UI", null)]
    public void NamespacesFollowFolders(string ns, string? folder) => Assert.Equal(folder, FolderOfNamespace(ns));
}
