using System.Reflection;
using System.Text.RegularExpressions;
using Islefall.Game;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Lints;

/// <summary>
/// A message or delayed call by name finds its receiver only at run time, and a missing one is silently
/// ignored: every name the code sends must have a method of that name taking that many arguments somewhere in
/// the game or its content.
/// </summary>
public class MessageReceiverLintTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // The name is the first argument, except for SendUp(from, name, value).
    private static readonly Regex Call = new(@"\b(SendMessage|Schedule|ScheduleRepeating|DoInvoke|Send|SendUp)\(", RegexOptions.Compiled);
    private static readonly Regex Const = new(@"\bconst string\s+(\w+)\s*=\s*([^;]+);", RegexOptions.Compiled);
    private static readonly Regex Multi = new(@"(\w+)\s*=\s*(""[^""]*""|nameof\([^)]*\)|[\w.]+)", RegexOptions.Compiled);

    private sealed record Site(string File, int Line, string Method, string Name, int Arguments);

    [Fact]
    public void Every_sent_name_has_a_receiver_with_that_many_arguments()
    {
        var root = SourceFiles.RepositoryRoot();
        var files = SourceFiles.Read("src/Game", "src/Content").Select(f => (f.Path, f.Text)).ToList();
        var consts = Constants(files.Select(f => f.Text));
        var sites = new List<Site>();
        var unresolved = 0;
        foreach (var (path, text) in files)
        {
            foreach (System.Text.RegularExpressions.Match m in Call.Matches(text))
            {
                var args = Arguments(text, m.Index + m.Length);
                if (args == null) continue;
                var nameAt = m.Groups[1].Value == "SendUp" ? 1 : 0;
                if (args.Count <= nameAt) continue;
                var name = Resolve(args[nameAt], consts);
                if (name == null) { unresolved++; continue; }
                var extra = m.Groups[1].Value switch
                {
                    "SendMessage" or "SendUp" => args.Count - nameAt - 1,
                    "Send" => args.Count, // the bot's Send passes itself along

                    _ => 0, // delayed calls take no arguments; the rest are times
                };
                var line = text.AsSpan(0, m.Index).Count('\n') + 1;
                sites.Add(new Site(path, line, m.Groups[1].Value, name, extra));
            }
        }
        var receivers = Receivers();
        var missing = sites.Where(s => !receivers.Contains((s.Name, s.Arguments)))
            .Select(s => $"{s.File}:{s.Line} {s.Method}(\"{s.Name}\") with {s.Arguments} argument(s)").ToList();
        output.WriteLine($"{sites.Count} call sites checked, {unresolved} send a name held in a variable");
        Assert.True(sites.Count > 40, $"only {sites.Count} call sites were found: the scan is broken");
        Assert.True(missing.Count == 0, "names sent with no receiver:\n" + string.Join("\n", missing));
    }

    /// <summary>Every component method of the game and its content, by name and parameter count.</summary>
    private static HashSet<(string, int)> Receivers()
    {
        var set = new HashSet<(string, int)>();
        var assemblies = new[] { typeof(GameTags).Assembly, typeof(ContentCatalog).Assembly, typeof(Component).Assembly };
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var a in assemblies)
            foreach (var t in a.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) || typeof(EngineSystem).IsAssignableFrom(t)))
                foreach (var m in t.GetMethods(all))
                    set.Add((m.Name, m.GetParameters().Length));
        return set;
    }

    private static Dictionary<string, string> Constants(IEnumerable<string> texts)
    {
        var raw = new Dictionary<string, string>();
        foreach (var text in texts)
            foreach (System.Text.RegularExpressions.Match m in Const.Matches(text))
            {
                var body = m.Groups[1].Value + " = " + m.Groups[2].Value;
                foreach (System.Text.RegularExpressions.Match d in Multi.Matches(body)) raw.TryAdd(d.Groups[1].Value, d.Groups[2].Value.Trim());
            }
        return raw;
    }

    private static string? Resolve(string expression, Dictionary<string, string> consts, int depth = 0)
    {
        expression = expression.Trim();
        if (depth > 8) return null;
        if (expression.StartsWith('"') && expression.EndsWith('"')) return expression[1..^1];
        if (expression.StartsWith("nameof(")) return expression[7..^1].Split('.').Last().Trim();
        if (!Regex.IsMatch(expression, @"^[\w.]+$")) return null;
        var simple = expression.Split('.').Last();
        return consts.TryGetValue(simple, out var value) ? Resolve(value, consts, depth + 1) : null;
    }

    /// <summary>The top-level arguments of the call whose parenthesis opens just before <paramref name="start"/>.</summary>
    private static List<string>? Arguments(string text, int start)
    {
        var list = new List<string>();
        var depth = 0;
        var from = start;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '"') { i = text.IndexOf('"', i + 1); if (i < 0) return null; continue; }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (depth == 0)
                {
                    var last = text[from..i].Trim();
                    if (last.Length > 0) list.Add(last);
                    return list;
                }
                depth--;
            }
            else if (c == ',' && depth == 0) { list.Add(text[from..i].Trim()); from = i + 1; }
            else if (c == ';') return null;
        }
        return null;
    }
}
