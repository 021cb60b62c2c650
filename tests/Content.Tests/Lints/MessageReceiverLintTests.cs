/*
 * Scans the source text of the game and its content for calls that send a message or schedule a
 * method by name, and checks by reflection that some method fits each of them. Constants are
 * gathered first, so that a name passed as a constant can be turned into its text. Each call is
 * then cut into arguments, its name resolved and its argument types inferred, which gives one Site
 * per possible name. The test fails with the sites that no method from Receivers accepts. A call
 * whose name cannot be resolved is counted in the output but does not fail the test.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Islefall.Game;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Lints;

/// <summary>
/// A message or delayed call by name finds its receiver only at run time, and a missing one is silently
/// ignored: every name the code sends must have a method of that name taking its arguments somewhere in the game
/// or its content. Argument types are checked where the source shows them, the count otherwise.
/// </summary>
public class MessageReceiverLintTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // The name is the first argument, except for SendUp(from, name, value).
    private static readonly Regex Call = new(@"\b(SendMessage|Schedule|ScheduleRepeating|DoInvoke|Send|SendUp)\(", RegexOptions.Compiled);
    /// <summary>
    /// Captures everything up to the semicolon, so a declaration of several constants is caught
    /// whole and Multi splits it afterwards.
    /// </summary>
    private static readonly Regex Const = new(@"\bconst string\s+(\w+)\s*=\s*([^;]+);", RegexOptions.Compiled);
    /// <summary>
    /// One name and its value: quoted text, a nameof or a reference to another constant. From Open
    /// = "a", Close = "b" it takes two pairs.
    /// </summary>
    private static readonly Regex Multi = new(@"(\w+)\s*=\s*(""[^""]*""|nameof\([^)]*\)|[\w.]+)", RegexOptions.Compiled);

    /// <summary>
    /// Types is null when the site can be checked by count only. A null entry inside the array is
    /// something else: a null literal was passed there.
    /// </summary>
    private sealed record Site(string File, int Line, string Method, string Name, int Arguments, Type?[]? Types);

    /// <summary>
    /// Reflection knows these types by other names (int is Int32), so Named must look here before
    /// it searches by type name.
    /// </summary>
    private static readonly Dictionary<string, Type> Keywords = new()
    {
        ["string"] = typeof(string), ["int"] = typeof(int), ["float"] = typeof(float), ["bool"] = typeof(bool),
        ["byte"] = typeof(byte), ["short"] = typeof(short), ["long"] = typeof(long), ["double"] = typeof(double),
    };

    [Fact]
    public void Every_sent_name_has_a_receiver_taking_its_arguments()
    {
        var root = SourceFiles.RepositoryRoot();
        var files = SourceFiles.Read("src/Game", "src/Content").Select(f => (f.Path, f.Text)).ToList();
        // Gathered from all files before any call is read, because a name may be a constant
        // declared in another file.
        var consts = Constants(files.Select(f => f.Text));
        var sites = new List<Site>();
        var unresolved = 0;
        var countOnly = 0;
        foreach (var (path, text) in files)
        {
            foreach (System.Text.RegularExpressions.Match m in Call.Matches(text))
            {
                var args = Arguments(text, m.Index + m.Length);
                if (args == null) continue;
                var nameAt = m.Groups[1].Value == "SendUp" ? 1 : 0;
                // An empty argument list, or one too short to hold the name, has nothing to check.
                if (args.Count <= nameAt) continue;
                var names = Branches(args[nameAt]).Select(b => Resolve(b, consts)).ToList();
                // One branch that cannot be resolved drops the whole call, even if the other
                // branch is known.
                if (names.Any(n => n == null)) { unresolved++; continue; }
                var method = m.Groups[1].Value;
                // The number of parameters the receiver must have. SendMessage("X", 5) needs one;
                // Send("X", 5) needs two, since the sender takes the place of the name in the
                // count.
                var extra = method switch
                {
                    "SendMessage" or "SendUp" => args.Count - nameAt - 1,
                    "Send" => args.Count, // the bot's Send passes itself along

                    _ => 0, // delayed calls take no arguments; the rest are times
                };
                Type?[]? types = method switch
                {
                    "SendMessage" => args.Skip(1).Select(a => TypeOf(a, text, path)).ToArray(),
                    "SendUp" => new Type?[] { typeof(float) }, // SendUp's value is a float by its signature
                    "Send" => null,
                    _ => Array.Empty<Type?>(),
                };
                // One unknown type gives up type checking for the whole call; the count is still
                // checked. Accepts therefore never sees Unknown.
                if (types != null && types.Any(t => t == Unknown)) types = null;
                if (types == null && extra > 0) countOnly++;
                var line = text.AsSpan(0, m.Index).Count('\n') + 1;
                foreach (var name in names) sites.Add(new Site(path, line, method, name!, extra, types));
            }
        }
        var receivers = Receivers();
        // The length is compared before the types are paired, because Zip stops silently at the
        // shorter list.
        var missing = sites.Where(s => !receivers.Any(r => r.Name == s.Name && r.Parameters.Length == s.Arguments
                && (s.Types == null || s.Types.Zip(r.Parameters).All(p => Accepts(p.First, p.Second)))))
            .Select(s => $"{s.File}:{s.Line} {s.Method}(\"{s.Name}\") with {(s.Types == null ? $"{s.Arguments} argument(s)" : "(" + string.Join(", ", s.Types.Select(t => t?.Name ?? "null")) + ")")}").ToList();
        output.WriteLine($"{sites.Count} call sites checked, {unresolved} send a name held in a variable; "
            + $"{countOnly} with arguments whose types the scan cannot see are checked by count only");
        foreach (var s in sites.Where(s => s.Types == null && s.Arguments > 0)) output.WriteLine($"  count only: {s.File}:{s.Line} {s.Name}");
        // Without this floor, a pattern that no longer matches would find no sites, so none
        // missing, and the test would pass.
        Assert.True(sites.Count > 40, $"only {sites.Count} call sites were found: the scan is broken");
        Assert.True(missing.Count == 0, "names sent with no receiver:\n" + string.Join("\n", missing));
    }

    /// <summary>Every component method of the game and its content, by name and parameter types.</summary>
    private static List<(string Name, Type[] Parameters)> Receivers()
    {
        var set = new List<(string, Type[])>();
        var assemblies = new[] { typeof(GameTags).Assembly, typeof(ContentCatalog).Assembly, typeof(Component).Assembly };
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // With DeclaredOnly a method is listed at the type that declares it, not again at each
        // subclass. Private methods are included, static ones are not.
        foreach (var a in assemblies)
            foreach (var t in a.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) || typeof(EngineSystem).IsAssignableFrom(t)))
                foreach (var m in t.GetMethods(all))
                    set.Add((m.Name, m.GetParameters().Select(p => p.ParameterType).ToArray()));
        return set;
    }

    /// <summary>Marks an argument whose type the scan cannot tell.</summary>
    private static readonly Type Unknown = typeof(Unknowable);

    private sealed class Unknowable;

    /// <summary>As the dispatcher takes them: assignable, a widening numeric conversion, or null to a reference.</summary>
    private static bool Accepts(Type? given, Type wanted)
    {
        // A null literal fits a reference type or a nullable value type, but not a plain int or
        // float.
        if (given == null) return !wanted.IsValueType || Nullable.GetUnderlyingType(wanted) != null;
        if (wanted.IsAssignableFrom(given)) return true;
        // Ordered from narrow to wide: an int (index 2) is accepted for a float (index 4), a float
        // for an int is not. A type outside the list gets index -1 and is refused.
        Type[] order = { typeof(byte), typeof(short), typeof(int), typeof(long), typeof(float), typeof(double) };
        var from = Array.IndexOf(order, given);
        return from >= 0 && Array.IndexOf(order, wanted) > from;
    }

    /// <summary>Both names of a conditional name (<c>c ? a : b</c>), or the one name.</summary>
    private static IEnumerable<string> Branches(string expression)
    {
        var q = expression.IndexOf('?');
        var c = expression.LastIndexOf(':');
        // A quote before the question mark means the mark may belong to the text of the name, so
        // the expression stays whole. For big ? "Open" : "Close" the mark comes first and both
        // names are returned, with spaces that Resolve trims.
        if (q < 0 || c < q || expression.Contains('"') && expression.IndexOf('"') < q) return new[] { expression };
        return new[] { expression[(q + 1)..c], expression[(c + 1)..] };
    }

    /// <summary>The type of an argument where the source shows it: a literal, a cast, a construction, <c>this</c> or a declared local or field.</summary>
    private static Type? TypeOf(string argument, string text, string path)
    {
        // The result null means the literal null, while Unknown means the type cannot be seen;
        // callers must keep the two apart.
        var a = argument.Trim();
        if (a == "null") return null;
        if (a.StartsWith('"') || a.StartsWith("nameof(") || a.StartsWith("$\"")) return typeof(string);
        if (a is "true" or "false") return typeof(bool);
        if (Regex.IsMatch(a, @"^-?\d+$")) return typeof(int);
        if (Regex.IsMatch(a, @"^-?[\d.]+[fF]$")) return typeof(float);
        var cast = Regex.Match(a, @"^\((\w+)\)\s*[\w.]+$");
        if (cast.Success) return Named(cast.Groups[1].Value);
        var made = Regex.Match(a, @"^new\s+(\w+)\s*\(");
        if (made.Success) return Named(made.Groups[1].Value);
        // Relies on the file being named after its class; only the part before the first dot
        // counts, so Foo.Bar.cs gives Foo.
        if (a == "this") return Named(Path.GetFileName(path).Split('.')[0]);
        // The argument is a bare identifier here, so it can go into the pattern below unescaped.
        if (Regex.IsMatch(a, @"^\w+$"))
        {
            var decl = Regex.Matches(text, @"\b([\w.]+)(\?)?\s+" + a + @"\b\s*(?:=|;|,|\))")
                .Select(m => m.Groups[1].Value).Where(t => t is not ("return" or "var" or "new" or "in" or "out" or "ref" or "is" or "as" or "case" or "else")).Distinct().ToList();
            // The search covers the whole file, not the scope of the call, so a name declared with
            // two different types is left unknown.
            if (decl.Count == 1) return Named(decl[0]);
        }
        return Unknown;
    }

    private static Type Named(string name)
    {
        if (Keywords.TryGetValue(name, out var k)) return k;
        var simple = name.Split('.').Last();
        var found = new[] { typeof(GameTags).Assembly, typeof(ContentCatalog).Assembly, typeof(Component).Assembly, typeof(System.Numerics.Vector3).Assembly }
            .SelectMany(a => a.GetTypes()).Where(t => t.Name == simple).Distinct().ToList();
        // A simple name shared by several types, or found nowhere, gives Unknown rather than a
        // guess.
        return found.Count == 1 ? found[0] : Unknown;
    }

    private static Dictionary<string, string> Constants(IEnumerable<string> texts)
    {
        var raw = new Dictionary<string, string>();
        foreach (var text in texts)
            foreach (System.Text.RegularExpressions.Match m in Const.Matches(text))
            {
                var body = m.Groups[1].Value + " = " + m.Groups[2].Value;
                // Keys are bare names without their class, and the first declaration met wins when
                // two classes use the same one.
                foreach (System.Text.RegularExpressions.Match d in Multi.Matches(body)) raw.TryAdd(d.Groups[1].Value, d.Groups[2].Value.Trim());
            }
        return raw;
    }

    private static string? Resolve(string expression, Dictionary<string, string> consts, int depth = 0)
    {
        expression = expression.Trim();
        // Constants may refer to other constants; the limit ends a chain that leads back to
        // itself.
        if (depth > 8) return null;
        if (expression.StartsWith('"') && expression.EndsWith('"')) return expression[1..^1];
        if (expression.StartsWith("nameof(")) return expression[7..^1].Split('.').Last().Trim();
        if (!Regex.IsMatch(expression, @"^[\w.]+$")) return null;
        // The class in front is dropped to match the keys of Constants: Names.Open is looked up as
        // Open, and its value is resolved in turn until quoted text or a nameof is reached.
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
            // Jumps to the closing quote, so commas and brackets inside a text do not split or end
            // the arguments.
            if (c == '"') { i = text.IndexOf('"', i + 1); if (i < 0) return null; continue; }
            // Depth counts open brackets, so f(a, b), c splits only at the second comma.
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
