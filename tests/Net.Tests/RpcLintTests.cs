/*
 * Checks the RPC layer from two sides without running a game. One test parses the game's sources
 * with Roslyn, finds the RPCSender.CallRPC invocations and looks up their name and argument types
 * in RpcRegistry.Game. The other compares the registry's handlers with RpcIndex.Rows in both
 * directions. Both match types exactly and in order.
 */
using Islefall.Game.Net;
using Islefall.Platform.Core;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Islefall.Net.Tests;

/// <summary>Lints over the code: every call names a registered handler with its argument types; the index and the handlers agree.</summary>
public sealed class RpcLintTests
{
    [Fact]
    public void Every_CallRPC_in_the_code_names_a_registered_handler_whose_argument_types_match()
    {
        // The list is read twice below; materialising it avoids parsing and compiling the sources
        // a second time. The assertions inside CallSites also run at this point.
        var calls = CallSites().ToList();
        // Guards against a search that finds nothing, which would otherwise let the check below
        // pass on an empty list.
        Assert.NotEmpty(calls);
        var wrong = calls.Where(c => RpcRegistry.Game.Find(c.Name, c.Types).Count == 0)
            .Select(c => $"{c.Where}: {RpcRegistry.SignatureOf(c.Name, c.Types)}").ToList();
        Assert.True(wrong.Count == 0, "calls without a matching handler:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_built_row_of_the_index_has_exactly_one_handler_and_every_handler_is_in_the_index()
    {
        var handlers = RpcRegistry.Game.Handlers;
        var built = 0;
        foreach (var (name, types, cls) in RpcIndex.Rows)
        {
            var own = handlers.Where(h => h.DeclaringType.Name == cls && h.Name == name).ToList();
            // A row whose class and name have no handler is skipped as not built. Once a handler
            // of that name exists, its types must match too.
            if (own.Count == 0) continue;
            built++;
            // Overloads share class and name, so the types pick the handler: the svqii and svq
            // rows of CreatSceneObject would each need their own match.
            Assert.Single(own, h => h.ParameterTypes.SequenceEqual(types));
        }
        // Since unbuilt rows are skipped, this floor keeps the loop from passing with hardly
        // anything compared.
        Assert.True(built >= 7, "the control receiver's and the networked item's rows are built");
        var unlisted = handlers.Where(h => !RpcIndex.Rows.Any(r => r.Class == h.DeclaringType.Name && r.Name == h.Name && r.Types.SequenceEqual(h.ParameterTypes)))
            .Select(h => $"{h.DeclaringType.Name}.{h.Signature}").ToList();
        Assert.True(unlisted.Count == 0, "handlers not in the index:\n" + string.Join("\n", unlisted));
    }

    /// <summary>Every <c>RPCSender.CallRPC</c> in the game's sources, with its handler name and the argument types the compiler inferred.</summary>
    private static IEnumerable<(string Where, string Name, Type[] Types)> CallSites()
    {
        var root = RepositoryRoot();
        var trees = Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), path: f)).ToList();
        // The runtime's own assembly list supplies the references, so the semantic model can
        // resolve framework and platform types and infer generic arguments.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Append(typeof(GameHost).Assembly.Location)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("GameLint", trees, references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var byName = RpcRegistry.SupportedTypes.ToDictionary(t => t.FullName!, t => t);
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                // Filters on the bound symbol and not on the text, so an unrelated method called
                // CallRPC on another type is left out.
                if (model.GetSymbolInfo(call).Symbol is not IMethodSymbol { Name: nameof(RPCSender.CallRPC) } m || m.ContainingType.Name != nameof(RPCSender)) continue;
                // Roslyn counts lines from zero, hence the added one.
                var where = $"{Path.GetRelativePath(root, tree.FilePath)}:{call.GetLocation().GetLineSpan().StartLinePosition.Line + 1}";
                // Argument 1 is the handler name, after the view. It must be a compile-time
                // constant, or there is nothing to look up.
                var name = model.GetConstantValue(call.ArgumentList.Arguments[1].Expression);
                Assert.True(name is { HasValue: true, Value: string }, $"{where}: the handler is named by a constant (nameof)");
                // The payload types are the call's generic arguments. One outside SupportedTypes
                // becomes object, so it keeps its position and shows in the failure message.
                var types = m.TypeArguments.Select(t => byName.TryGetValue(FullName(t), out var type) ? type : typeof(object)).ToArray();
                yield return (where, (string)name.Value!, types);
            }
        }
    }

    /// <summary>
    /// Roslyn displays built-in types as keywords such as "int", while the dictionary is keyed by
    /// names such as "System.Int32"; other types lose a trailing nullable mark.
    /// </summary>
    private static string FullName(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_Boolean => typeof(bool).FullName!,
        SpecialType.System_Byte => typeof(byte).FullName!,
        SpecialType.System_Int32 => typeof(int).FullName!,
        SpecialType.System_Single => typeof(float).FullName!,
        SpecialType.System_String => typeof(string).FullName!,
        _ => t.ToDisplayString().TrimEnd('?'),
    };

    /// <summary>
    /// Climbs from the test's output directory until a folder contains Islefall.sln, and throws
    /// once the drive's root has no parent left.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Islefall.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}
