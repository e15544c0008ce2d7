/*
 * Searches the C# sources under src as plain text and fails when a library's namespace turns up
 * outside its allowed folder. The root is found by walking up from the test's output folder, so
 * the tests must run from inside the repository.
 */
namespace Ruckmoor.Tests.Platform;

/// <summary>The libraries stay behind their walls: Raylib in the window backend, Jitter2 in the physics layer.</summary>
public class LayeringTests
{
    static string RepoRoot()
    {
        // GetDirectoryName gives null above the drive's root, which ends the walk and leads to the
        // exception.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Ruckmoor2.slnx"))) dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("repository root not found");
    }

    [Theory]
    [InlineData("Raylib_cs", "src/Platform/Backends/Raylib")]
    [InlineData("Jitter2", "src/Platform/Physics")]
    public void LibraryIsUsedOnlyInsideItsFolder(string ns, string allowed)
    {
        var root = RepoRoot();
        var src = Path.Combine(root, "src");
        // The slash added to the allowed folder keeps a sibling such as
        // "src/Platform/PhysicsTools" from passing as "src/Platform/Physics". Matches in comments
        // and strings count as use.
        var offenders = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => !Path.GetRelativePath(root, f).Replace('\\', '/').StartsWith(allowed + "/", StringComparison.Ordinal))
            .Where(f => File.ReadAllText(f).Contains(ns + ".", StringComparison.Ordinal) || File.ReadAllText(f).Contains("using " + ns, StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(root, f))
            .ToList();
        Assert.True(offenders.Count == 0, $"{ns} used outside {allowed}: {string.Join(", ", offenders)}");
    }
}
