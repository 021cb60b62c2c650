/*
 * Guards scene names from two sides. Reflection over the name constants proves that each is in the
 * build order and known to the host, and a text scan of the game and content sources proves that
 * scene loads use those constants instead of loose strings. The scan reads source files, so it
 * also covers loads that no test ever runs.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Islefall.Game;
using Islefall.Platform.Backends.Headless;

namespace Islefall.Content.Tests.Menu;

/// <summary>Every scene the code loads exists in the build.</summary>
public sealed partial class SceneNameLintTests
{
    [Fact]
    public void Every_scene_name_is_registered_in_the_build_order()
    {
        using var host = HeadlessBackend.CreateHost();
        ContentCatalog.RegisterAll(host);
        // Reading the raw value works for constants only; a public static field that is not a
        // constant would throw here.
        var names = typeof(SceneNames).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetRawConstantValue()!).ToList();
        foreach (var name in names)
        {
            Assert.Contains(name, ContentCatalog.SceneOrder);
            Assert.True(host.Scenes.Exists(name), name);
        }
    }

    [Fact]
    public void Every_scene_load_in_the_code_names_a_declared_scene()
    {
        // Here the field names are collected, not their values, because the scan meets the
        // constants as they are written in source.
        var declared = typeof(SceneNames).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name).ToHashSet();
        var problems = new List<string>();
        var loads = 0;
        foreach (var (path, text) in SourceFiles.Read("src/Game", "src/Content"))
        {
            foreach (System.Text.RegularExpressions.Match m in SceneLoad().Matches(text))
            {
                var arg = m.Groups["arg"].Value.Trim();
                if (arg == "SceneName" || arg.StartsWith("string ", StringComparison.Ordinal)) continue; // the loader's own parameter
                loads++;
                var constant = Regex.Match(arg, @"^SceneNames\.(\w+)$");
                // Two kinds of problem are told apart: an argument that is no SceneNames constant
                // at all, such as a literal, and one that names an unknown constant.
                if (!constant.Success) problems.Add($"{path}: {m.Value}");
                else if (!declared.Contains(constant.Groups[1].Value)) problems.Add($"{path}: unknown {arg}");
            }
        }
        Assert.Empty(problems);
        // Without a lower bound, a pattern that stopped matching would find no problems and pass.
        Assert.True(loads >= 4, "the scan found the loads of the menu, loading and start scenes");
    }

    /// <summary>
    /// The argument runs to the first closing bracket, so a call inside the argument is cut short
    /// there and then reported as not being a constant.
    /// </summary>
    [GeneratedRegex(@"(?:Scenes\.Load|Scenes\.LoadAsync|AsyncLoading)\((?<arg>[^)]*)\)")]
    private static partial Regex SceneLoad();
}
