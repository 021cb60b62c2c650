/*
 * Reads the C# sources under src/Game as text and finds the partial void methods declared there,
 * noting for each whether it has a body and carries the hook mark. Both tests start from that list
 * and match declarations to implementations by type and method name. One reports empty seams
 * without the mark, the other marks on seams that are implemented.
 */
using System.Text.RegularExpressions;

namespace Islefall.Game.Tests.Lints;

/// <summary>
/// A <c>partial void</c> without a body compiles to nothing, so a forgotten implementation drops its behaviour
/// silently. Only the seams the online game fills may stay empty, and those say so with <c>[OnlineHook]</c>.
/// </summary>
public class PartialSeamLintTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Matches from the start of a line, with at most one access modifier before partial; group 1
    /// is the method's name.
    /// </summary>
    private static readonly Regex Seam = new(@"^\s*(?:(?:private|public|internal|protected)\s+)?partial\s+void\s+(\w+)\s*\(", RegexOptions.Compiled);

    private sealed record Declaration(string Type, string Method, string File, int Line, bool HasBody, bool Hook);

    private static List<Declaration> Seams()
    {
        var root = SourceFiles.RepositoryRoot();
        var list = new List<Declaration>();
        foreach (var file in SourceFiles.Under("src/Game"))
        {
            // One type per file: a component's partial files are named Type.Concern.cs.
            var type = Path.GetFileName(file).Split('.')[0];
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var m = Seam.Match(lines[i]);
                if (!m.Success) continue;
                var text = lines[i].Trim();
                // Judged from the one line: an arrow, or a line that does not end in a semicolon
                // because its brace follows below, counts as a body.
                var hasBody = text.Contains("=>") || !text.EndsWith(';');
                // The mark counts only when it stands alone on the line directly above the
                // declaration.
                var hook = i > 0 && lines[i - 1].Trim() == "[OnlineHook]";
                list.Add(new Declaration(type, m.Groups[1].Value, Path.GetRelativePath(root, file), i + 1, hasBody, hook));
            }
        }
        return list;
    }

    [Fact]
    public void Every_seam_without_an_implementation_is_an_online_hook()
    {
        var seams = Seams();
        // Keyed by type and method, so a body in one partial file answers for the declaration in
        // another. Overloads share one key.
        var implemented = seams.Where(s => s.HasBody).Select(s => (s.Type, s.Method)).ToHashSet();
        var empty = seams.Where(s => !s.HasBody && !implemented.Contains((s.Type, s.Method))).ToList();
        foreach (var s in empty) output.WriteLine($"{s.Type}.{s.Method}{(s.Hook ? " [OnlineHook]" : "")}  {s.File}:{s.Line}");
        // Without this the test would pass if the scan found no seams at all, for example after
        // the folder had moved.
        Assert.NotEmpty(seams);
        var silent = empty.Where(s => !s.Hook).Select(s => $"{s.File}:{s.Line} {s.Type}.{s.Method}").ToList();
        Assert.True(silent.Count == 0, "partial seams with no implementation that are no online hook:\n" + string.Join("\n", silent));
    }

    [Fact]
    public void The_online_hook_mark_stands_only_on_an_empty_seam()
    {
        var seams = Seams();
        var implemented = seams.Where(s => s.HasBody).Select(s => (s.Type, s.Method)).ToHashSet();
        var misplaced = seams.Where(s => s.Hook && (s.HasBody || implemented.Contains((s.Type, s.Method))))
            .Select(s => $"{s.File}:{s.Line} {s.Type}.{s.Method}").ToList();
        Assert.True(misplaced.Count == 0, "[OnlineHook] on a seam that has its implementation:\n" + string.Join("\n", misplaced));
    }
}
