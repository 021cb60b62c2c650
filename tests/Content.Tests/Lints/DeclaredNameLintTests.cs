using System.Text.RegularExpressions;

namespace Islefall.Content.Tests.Lints;

/// <summary>
/// An exact string (tag, layer name, resource path, message, scene, profile key, animator parameter or state,
/// clip, model or object name) is declared once in a names table and referenced from there; a literal with the
/// same text elsewhere drifts when the table changes. The names tables are the classes named *Names, *Tags,
/// *Keys, *Params, *Paths and *Models; every string constant they declare with a literal value is a declared name.
/// </summary>
public class DeclaredNameLintTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly string[] Folders = { "src/Game", "src/Content", "src/App" };
    private static readonly Regex Table = new(@"(Names|Tags|Keys|Params|Paths|Models)$", RegexOptions.Compiled);
    private static readonly Regex TypeName = new(@"\b(?:class|struct|record|interface|enum)\s+(\w+)", RegexOptions.Compiled);
    private static readonly Regex Declaration = new(@"\b(?:const|static\s+readonly)\s+string\s+([^;]+);", RegexOptions.Compiled);
    private static readonly Regex Member = new(@"(\w+)\s*=\s*""((?:[^""\\]|\\.)*)""", RegexOptions.Compiled);

    /// <summary>Shorter texts ("", "x", "id") carry no meaning of their own.</summary>
    private const int ShortestName = 3;

    /// <summary>
    /// Calls whose text argument labels a thing nobody looks up by that text: a word that happens to match a
    /// declared name there is another meaning, not a copy of it.
    /// </summary>
    private static readonly Dictionary<string, string> LabelCalls = new()
    {
        // Geometry parts, cached meshes and synthesised sounds are named for the dumps and the cache only.
        ["Part"] = "mesh part", ["Cached"] = "mesh cache key", ["Build"] = "mesh name", ["Sequence"] = "sound name",
        // Menu and HUD elements: the builders' own element names, found by the builders' fields, not by text.
        ["ButtonAt"] = "UI element", ["TextAt"] = "UI element", ["PanelAt"] = "UI element", ["FieldAt"] = "UI element",
        ["Image"] = "UI element", ["Element"] = "UI element", ["Label"] = "UI element", ["Picture"] = "UI element",
        ["Box"] = "UI element", ["FillText"] = "UI element",
        // Animator graphs: states, layers and controllers are labels unless the code asks for a state by name,
        // and those names are the tables' *State and *Layer members (checked below all the same).
        ["AddState"] = "animator state", ["AddLayer"] = "animator layer", ["AnimatorController"] = "animator controller",
    };

    /// <summary>Display-text tables: words shown to the player, which are no names even when a name has the same letters.</summary>
    private static readonly Regex TextTable = new(@"(Labels|Texts)$", RegexOptions.Compiled);

    /// <summary>Literals that share their text with a declared name but mean something else (file, texts, why).</summary>
    private static readonly (string File, string[] Texts, string Why)[] Allowed =
    {
        ("src/Game/Hud/AimMarkAnimation.cs", ["Idle", "Run", "Shoot"], "the crosshair animator's own state names, not the character's clips or parameters"),
        ("src/Content/Island/BreakableProps.cs", ["Barrel"], "the breakable barrel prop's object name, not the tank's gun barrel part"),
        ("src/Game/Account/DetailedInformation.cs", ["Player"], "the default nickname's prefix, a shown word, not the tag"),
        ("src/Game/Descent/FlightScript.cs", ["Player"], "the player's object name, which the tag merely shares"),
        ("src/Game/Character/CharacterControl.Pickup.Dump.cs", ["glider"], "a value of the state dump's device field"),
        ("src/Game/Character/CharacterControl.Health.cs", ["Die"], "the trigger (AnimatorParams points here) named like the clip it plays"),
        ("src/Game/Character/CharacterControl.Ragdoll.cs", ["GetUpFaceDown", "GetUpFaceUp"], "the triggers (AnimatorParams points here) named like their clips"),
        ("src/Game/Pools/AniControl.cs", ["Salute", "CheckWatch", "WipeMouth", "Smoking", "HandsOnHips"], "the gesture list the showroom draws from (AnimatorParams points here); the game cannot see the content's clip table"),
        ("src/Game/Weapons/WeaponCatalog.cs", ["Handgun"], "the weapon model's name; the clip table's Handgun is a pose's name"),
        ("src/Game/Loot/WeaponData.cs", ["Armour", "Heart", "Medical"], "loot item names; the legacy pickups' tags share the words"),
        ("src/Game/Loot/Box.cs", ["Box"], "the death box's resource name; the game cannot see the content's model table"),
        ("src/Content/Maps/MapRig.cs", ["Land"], "the map's placeholder picture, not the landing clip"),
        ("src/Content/Models/GearModels.cs", ["Armour"], "the armour models' name prefix, not the legacy tag"),
        ("src/Content/Legacy/ClassicSceneBuilder.cs", ["Rifle", "Medical"], "legacy pickup names, which the clip table's weapon words and the tags share"),
        ("src/Content/Legacy/LegacyPickups.cs", ["Rifle", "Shotgun", "Sniper", "Rocket", "Medical", "MedKit", "Armour"], "legacy pickup names and their icons"),
        ("src/Content/Loot/GroundItems.cs", ["AmmoBox", "Shotgun", "Armour", "MedKit", "Rocket"], "loot item and HUD icon names"),
        ("src/Content/Hud/HudIcons.cs", ["Shotgun", "MedKit", "Rocket", "FuelCan"], "HUD icon names"),
        ("src/Content/Match/OnlineMatchSetup.cs", ["Plane"], "the networked plane's resource path"),
        ("src/Content/Vehicles/VehicleTemplates.cs", ["Door"], "the breakable door's template name"),
        ("src/Content/Sandbox/PhysicsSandbox.cs", ["Car"], "the sandbox's own box-shaped car object"),
        ("src/Content/Weapons/TrainingDummyTemplate.cs", ["Head"], "the dummy's head child's object name"),
        ("src/Content/Menu/BeginSceneBuilder.Panels.cs", ["English", "Language"], "the language button's caption and the buttons' name prefix"),
        ("src/Content/Menu/BeginSceneBuilder.cs", ["Nickname"], "the menu's nickname text object, not the profile key"),
    };

    private sealed record Name(string Table, string Member, string File, int Line);

    private sealed record Literal(string File, int Line, string Text, string? Call, string TypeName);

    [Fact]
    public void No_literal_repeats_a_declared_name()
    {
        var files = SourceFiles.Read(Folders).Select(f => (Path: f.Path.Replace('\\', '/'), Text: Code(f.Text))).ToList();
        var names = DeclaredNames(files);
        Assert.True(names.Count > 200, $"only {names.Count} declared names were found: the scan is broken");

        var found = new List<string>();
        var allowed = 0;
        var labels = 0;
        foreach (var (path, text) in files)
            foreach (var lit in Literals(path, text))
            {
                if (lit.Text.Length < ShortestName || !names.TryGetValue(lit.Text, out var declared)) continue;
                // A table's own declarations; two tables with one name are the next test's concern.
                if (declared.Any(d => d.File == path && d.Line == lit.Line) || (Table.IsMatch(lit.TypeName) && lit.Call == null && IsDeclaredIn(names, path, lit.Line))) continue;
                if (TextTable.IsMatch(lit.TypeName)) { labels++; continue; }
                if (lit.Call != null && LabelCalls.ContainsKey(lit.Call)
                    && !declared.Any(d => d.Member.EndsWith("State") || d.Member.EndsWith("Layer"))) { labels++; continue; }
                if (Allowed.Any(a => a.File == path && a.Texts.Contains(lit.Text))) { allowed++; continue; }
                var where = string.Join(", ", declared.Select(d => $"{d.Table}.{d.Member}").Distinct());
                found.Add($"{path}:{lit.Line} \"{lit.Text}\" is declared as {where}");
            }
        output.WriteLine($"{names.Count} declared names; {labels} label or display-text literals and {allowed} allowed ones share a name's text");
        Assert.True(found.Count == 0, "literals standing for a declared name:\n" + string.Join("\n", found));
    }

    [Fact]
    public void No_two_tables_declare_the_same_name()
    {
        var files = SourceFiles.Read(Folders).Select(f => (Path: f.Path.Replace('\\', '/'), Text: Code(f.Text))).ToList();
        var twice = DeclaredNames(files)
            .Where(n => n.Key.Length >= ShortestName && n.Value.Select(d => d.Table).Distinct().Count() > 1)
            .Where(n => !SharedAcrossKinds(n.Value))
            .Select(n => $"\"{n.Key}\": " + string.Join(", ", n.Value.Select(d => $"{d.Table}.{d.Member}")))
            .ToList();
        Assert.True(twice.Count == 0, "the same name declared in two tables (point one at the other):\n" + string.Join("\n", twice));
    }

    /// <summary>
    /// Kinds of name that share a word by convention, not by copy: a clip and the animator parameter or state it
    /// plays under; an object's tag and its registry prefix; a profile key and the shop item, model or clip it
    /// selects. Within one kind a second declaration is always a copy.
    /// </summary>
    private static bool SharedAcrossKinds(List<Name> declared)
    {
        var kinds = declared.Select(d => Kind(d.Table)).Distinct().ToList();
        return kinds.Count == declared.Select(d => d.Table).Distinct().Count();
    }

    private static string Kind(string table) => table switch
    {
        "ClipNames" => "clip",
        "EventNames" => "clip event",
        "AnimatorParams" or "CharacterParams" or "LegacyParams" or "WeaponParams" => "animator",
        "GameTags" or "LegacyNames" => "tag",
        "ProfileKeys" or "PromoKeys" => "profile",
        "LocalizationKeys" or "MenuKeys" => "text key",
        "IslandObjectNames" => "object",
        _ when table.EndsWith("Models") => "model",
        _ => table,
    };

    /// <summary>Every literal-valued string constant of the names tables, by its text.</summary>
    private static Dictionary<string, List<Name>> DeclaredNames(List<(string Path, string Text)> files)
    {
        var names = new Dictionary<string, List<Name>>();
        foreach (var (path, text) in files)
        {
            var type = TypeName.Match(text);
            if (!type.Success || !Table.IsMatch(type.Groups[1].Value)) continue;
            foreach (System.Text.RegularExpressions.Match d in Declaration.Matches(text))
                foreach (System.Text.RegularExpressions.Match m in Member.Matches(d.Groups[1].Value))
                {
                    var line = text.AsSpan(0, d.Groups[1].Index + m.Index).Count('\n') + 1;
                    var value = Regex.Unescape(m.Groups[2].Value);
                    if (!names.TryGetValue(value, out var list)) names[value] = list = new List<Name>();
                    list.Add(new Name(type.Groups[1].Value, m.Groups[1].Value, path, line));
                }
        }
        return names;
    }

    private static bool IsDeclaredIn(Dictionary<string, List<Name>> names, string path, int line) =>
        names.Values.Any(list => list.Any(d => d.File == path && d.Line == line));

    /// <summary>The ordinary string literals of a file (interpolated and verbatim ones left out), each with the call it is an argument of.</summary>
    private static IEnumerable<Literal> Literals(string path, string code)
    {
        var types = TypeName.Matches(code).Select(m => (m.Index, m.Groups[1].Value)).ToList();
        var opens = new Stack<string?>();
        for (var i = 0; i < code.Length; i++)
        {
            var c = code[i];
            if (c == '(')
            {
                var j = i - 1;
                while (j >= 0 && char.IsWhiteSpace(code[j])) j--;
                var end = j + 1;
                while (j >= 0 && (char.IsLetterOrDigit(code[j]) || code[j] == '_')) j--;
                opens.Push(end > j + 1 ? code[(j + 1)..end] : null);
            }
            else if (c == ')') { if (opens.Count > 0) opens.Pop(); }
            else if (c == '\'') i = SkipChar(code, i);
            else if (c == '"')
            {
                var prefix = i > 0 ? code[i - 1] : ' ';
                var close = End(code, i, verbatim: prefix == '@' || (prefix == '$' && i > 1 && code[i - 2] == '@'));
                if (prefix is not '$' and not '@')
                {
                    var text = Regex.Unescape(code[(i + 1)..close]);
                    var line = code.AsSpan(0, i).Count('\n') + 1;
                    var type = types.LastOrDefault(t => t.Index < i).Value ?? "";
                    yield return new Literal(path, line, text, opens.Count > 0 ? opens.Peek() : null, type);
                }
                i = close;
            }
        }
    }

    private static int SkipChar(string code, int i)
    {
        var j = i + 1;
        if (j < code.Length && code[j] == '\\') j++;
        var close = code.IndexOf('\'', j + 1);
        return close < 0 ? i : close;
    }

    private static int End(string code, int open, bool verbatim)
    {
        for (var i = open + 1; i < code.Length; i++)
        {
            if (!verbatim && code[i] == '\\') { i++; continue; }
            if (code[i] != '"') continue;
            if (verbatim && i + 1 < code.Length && code[i + 1] == '"') { i++; continue; }
            return i;
        }
        return code.Length - 1;
    }

    /// <summary>The text with its comments blanked out (lines kept), so that documentation may quote a name.</summary>
    private static string Code(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] == '"')
            {
                var verbatim = i > 0 && (chars[i - 1] == '@' || (chars[i - 1] == '$' && i > 1 && chars[i - 2] == '@'));
                i = End(text, i, verbatim);
            }
            else if (chars[i] == '\'') i = SkipChar(text, i);
            else if (chars[i] == '/' && i + 1 < chars.Length && chars[i + 1] == '/')
                while (i < chars.Length && chars[i] != '\n') chars[i++] = ' ';
            else if (chars[i] == '/' && i + 1 < chars.Length && chars[i + 1] == '*')
                for (; i < chars.Length && !(chars[i] == '*' && i + 1 < chars.Length && chars[i + 1] == '/'); i++)
                    if (chars[i] != '\n') chars[i] = ' ';
        }
        return new string(chars);
    }
}
