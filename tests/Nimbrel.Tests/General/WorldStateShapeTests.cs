/*
 * Parses the product's C# files into syntax trees and searches them for patterns that would break
 * the per-world state rules. The trees come from one lazy list shared by the tests, and each is
 * paired with its repository-relative path, which the folder rules compare against. A test gathers
 * its findings in a list and fails with all of them joined, so one run shows every offence. The
 * checks go by syntax alone: no types are resolved, so names are matched as they are written.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Protocol.Platform;

namespace Nimbrel.Tests.General;

/// <summary>
/// Per-world state keeps one shape, read from the sources: a type keeps its per-world fields in one state object
/// (one in the static managers' reset list, at most one kept across resets, such as a live instance), no system is
/// made on first use or joins the frame by itself, and the runtime names no engine subsystem.
/// </summary>
public sealed class WorldStateShapeTests
{
    private static readonly string s_Repository = Path.GetDirectoryName(ContentDirectory.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries"))!;

    private static readonly string[] s_ProductFolders = ["engine", "engine_raylib", "protocol", "framework", "game", "demo", "server", "app"];

    // The composition code and the hosts hook work into the frame; nothing else does.
    private static readonly string[] s_FrameHookFolders = ["engine/hosting", "engine_raylib", "app"];

    /// <summary>
    /// The factory runs at the first read of Value and the result is kept, so later tests reuse the
    /// same trees.
    /// </summary>
    private static readonly Lazy<List<(string File, SyntaxNode Root)>> s_Sources = new(() =>
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var sources = new List<(string, SyntaxNode)>();
        foreach (string folder in s_ProductFolders)
        {
            string dir = Path.Combine(s_Repository, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string f in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform let prefixes such as engine/runtime/ match
                // where the system separator is a backslash.
                string rel = Path.GetRelativePath(s_Repository, f).Replace(Path.DirectorySeparatorChar, '/');
                if (rel.Split('/').Any(p => p is "bin" or "obj")) continue;
                sources.Add((rel, CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, rel).GetRoot()));
            }
        }
        return sources;
    });

    [Fact]
    public void A_type_keeps_its_per_world_fields_in_one_state_object()
    {
        var faults = new List<string>();
        // Keyed by the declaring type and by whether the field is in the reset list, so a type may
        // hold one of each kind. Parts of a partial class share a key even when they sit in
        // different files.
        var perType = new Dictionary<(string Type, bool Reset), List<string>>();
        foreach (var (file, root) in s_Sources.Value)
        {
            foreach (var field in root.DescendantNodes().OfType<FieldDeclarationSyntax>())
            {
                if (!IsWorldLocal(field.Declaration.Type)) continue;
                string owner = Owner(field);
                if (!field.Modifiers.Any(SyntaxKind.StaticKeyword) || !field.Modifiers.Any(SyntaxKind.ReadOnlyKeyword))
                    faults.Add($"{file}: {owner} holds a per-world value in an instance field (a field-by-field slot)");
                // One declaration can introduce several variables with their own initializers, so
                // each is sorted separately: a direct StaticManagers.Register call counts as
                // reset, anything else as kept.
                foreach (var v in field.Declaration.Variables)
                {
                    bool reset = v.Initializer?.Value is InvocationExpressionSyntax call && call.Expression.ToString() == "StaticManagers.Register";
                    var key = (owner, reset);
                    if (!perType.TryGetValue(key, out var names)) perType[key] = names = new List<string>();
                    names.Add($"{file}: {v.Identifier.Text}");
                }
            }
        }
        foreach (var ((type, reset), names) in perType)
        {
            // Two registered states and one kept value in the same type give a single fault, for
            // the registered pair.
            if (names.Count > 1)
                faults.Add($"{type} registers {names.Count} per-world {(reset ? "states in the reset list" : "values kept across resets")}; fold them into one state object: {string.Join(", ", names)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void No_system_is_made_on_first_use_or_joins_the_frame_by_itself()
    {
        var faults = new List<string>();
        foreach (var (file, root) in s_Sources.Value)
        {
            foreach (var call in root.DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                // The name of a member access leaves out its type arguments, so x.GetService<T>()
                // yields GetService.
                string name = call.Expression switch
                {
                    MemberAccessExpressionSyntax m => m.Name.Identifier.Text,
                    IdentifierNameSyntax i => i.Identifier.Text,
                    _ => "",
                };
                if (name == "GetService")
                    faults.Add($"{file}: {call} makes a world service on first use; the composition code (engine/hosting) makes systems up front");
                // The added slash keeps "app" from also admitting a folder whose name merely
                // begins with app.
                if (name == "RegisterStep" && !s_FrameHookFolders.Any(f => file.StartsWith(f + "/", StringComparison.Ordinal)))
                    faults.Add($"{file}: {call} joins the frame outside the composition code and the hosts");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_runtime_names_no_engine_subsystem()
    {
        // Mathematics sits beneath the runtime (transforms turn by Euler angles); everything else sits above it.
        string[] below = ["Engine.Runtime", "Engine.Mathematics"];
        var faults = new List<string>();
        foreach (var (file, root) in s_Sources.Value.Where(s => s.File.StartsWith("engine/runtime/", StringComparison.Ordinal)))
        {
            var tokens = root.DescendantTokens().ToList();
            // Slides over three tokens at a time, so using directives and qualified names in code
            // are caught alike: Engine.Rendering.X gives Engine.Rendering and is reported,
            // Engine.Runtime.X passes. Comments are trivia, not tokens, so they are not searched.
            for (int i = 0; i + 2 < tokens.Count; i++)
            {
                if (tokens[i].Text != "Engine" || !tokens[i + 1].IsKind(SyntaxKind.DotToken)) continue;
                string text = "Engine." + tokens[i + 2].Text;
                if (!below.Contains(text)) faults.Add($"{file}: names {text}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A qualified name is unwrapped to its rightmost part, so WorldLocal&lt;T&gt; is found with or
    /// without a namespace in front.
    /// </summary>
    private static bool IsWorldLocal(TypeSyntax type) => type switch
    {
        GenericNameSyntax g => g.Identifier.Text == "WorldLocal",
        QualifiedNameSyntax q => IsWorldLocal(q.Right),
        _ => false,
    };

    /// <summary>
    /// Ancestors run from the innermost outwards, hence the reversal: a field of Inner nested in
    /// Outer gives Outer.Inner.
    /// </summary>
    private static string Owner(SyntaxNode node)
        => string.Join(".", node.Ancestors().OfType<BaseTypeDeclarationSyntax>().Reverse().Select(t => t.Identifier.Text));
}
