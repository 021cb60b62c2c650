/*
 * Climbs from the test's output folder to the one holding Islefall.sln, then lists the .cs files
 * beneath chosen folders.
 */
namespace Islefall.Game.Tests;

/// <summary>The repository's C# sources, for lints that read the code.</summary>
internal static class SourceFiles
{
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Islefall.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found above the test's folder.");
    }

    /// <summary>
    /// The body runs only on enumeration, so a missing root throws there and not at the call.
    /// Folders that do not exist are skipped.
    /// </summary>
    public static IEnumerable<string> Under(params string[] folders)
    {
        var root = RepositoryRoot();
        foreach (var folder in folders)
        {
            var full = Path.Combine(root, folder);
            if (!Directory.Exists(full)) continue;
            foreach (var f in Directory.EnumerateFiles(full, "*.cs", SearchOption.AllDirectories))
            {
                var sep = Path.DirectorySeparatorChar;
                // Separators on both sides match whole folder names, so a folder called cabin is
                // kept.
                if (f.Contains($"{sep}bin{sep}") || f.Contains($"{sep}obj{sep}")) continue;
                yield return f;
            }
        }
    }
}
