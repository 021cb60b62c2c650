namespace Islefall.TestKit;

/// <summary>The repository's C# sources, for lints that read the code.</summary>
public static class SourceFiles
{
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Islefall.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found above the test's folder.");
    }

    /// <summary>Full paths of the .cs files below the given folders (relative to the root), build output left out.</summary>
    public static IEnumerable<string> Under(params string[] folders)
    {
        var root = RepositoryRoot();
        var sep = Path.DirectorySeparatorChar;
        foreach (var folder in folders)
        {
            var full = Path.Combine(root, folder);
            if (!Directory.Exists(full)) continue;
            foreach (var f in Directory.EnumerateFiles(full, "*.cs", SearchOption.AllDirectories))
            {
                if (f.Contains($"{sep}bin{sep}") || f.Contains($"{sep}obj{sep}")) continue;
                yield return f;
            }
        }
    }

    /// <summary>The same files as <see cref="Under"/>, each with its path relative to the root and its text.</summary>
    public static IEnumerable<(string Path, string Text)> Read(params string[] folders)
    {
        var root = RepositoryRoot();
        foreach (var f in Under(folders)) yield return (System.IO.Path.GetRelativePath(root, f), File.ReadAllText(f));
    }
}
