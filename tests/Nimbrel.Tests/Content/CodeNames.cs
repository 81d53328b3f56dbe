/*
 * Works on syntax alone, without resolving types, so classes, constants and methods are matched by
 * simple name. The constructor parses the sources and fills two lookup tables, one for constant
 * texts and one for base classes; the queries only read them. AnimatorNames and ElementLookups
 * walk the trees for calls and pass the relevant argument to LiteralTexts, which turns it into
 * zero or more texts. AnimatorNames first works out which methods merely pass a name on, so that
 * their callers are checked too.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Nimbrel.Tests.Content;

/// <summary>
/// Reads our C# sources as syntax trees and collects the names they pass to animators and to UI lookups. Only
/// literal texts (or constants holding one, or the branches of ?: and ??) count; a name computed at run time
/// is not checked here.
/// </summary>
public sealed class CodeNames
{
    /// <summary>Animator calls by method name, with the kind of entry they expect ("state" for states).</summary>
    private static readonly Dictionary<string, string> s_AnimatorCalls = new(StringComparer.Ordinal)
    {
        ["SetTrigger"] = "trigger", ["ResetTrigger"] = "trigger", ["IsTriggerSet"] = "trigger",
        ["SetBool"] = "bool", ["GetBool"] = "bool",
        ["SetFloat"] = "float", ["GetFloat"] = "float",
        ["SetInteger"] = "int", ["GetInteger"] = "int",
        ["HasParameter"] = "any",
        ["Play"] = "state", ["IsInState"] = "state",
    };

    private readonly List<(string File, SyntaxTree Tree)> m_Trees = new();
    /// <summary>
    /// Holds each constant under "Class.Name" and under its bare name. A null value marks a bare
    /// name that classes define differently.
    /// </summary>
    private readonly Dictionary<string, string?> m_Constants = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a class to the first entry of its base list, by simple name. The first declaration that
    /// has a base list wins, so parts of a partial class without one change nothing.
    /// </summary>
    private readonly Dictionary<string, string> m_BaseOf = new(StringComparer.Ordinal);

    public CodeNames(IEnumerable<(string File, string Text)> sources)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        // The file name is stored with its tree and must be passed to TextsOf in the same form.
        foreach (var (file, text) in sources) m_Trees.Add((file, CSharpSyntaxTree.ParseText(text, options, file)));
        foreach (var (_, tree) in m_Trees)
        {
            var root = tree.GetRoot();
            foreach (var type in root.DescendantNodes().OfType<ClassDeclarationSyntax>())
            {
                if (type.BaseList?.Types.FirstOrDefault()?.Type is { } baseType) m_BaseOf.TryAdd(type.Identifier.Text, SimpleName(baseType));
            }
            foreach (var field in root.DescendantNodes().OfType<FieldDeclarationSyntax>())
            {
                // `&&` binds tighter than `||`: a field counts when it is const, or when it is
                // both static and readonly.
                bool fixedText = field.Modifiers.Any(SyntaxKind.ConstKeyword)
                    || field.Modifiers.Any(SyntaxKind.StaticKeyword) && field.Modifiers.Any(SyntaxKind.ReadOnlyKeyword);
                if (!fixedText) continue;
                string owner = EnclosingClass(field);
                foreach (var v in field.Declaration.Variables)
                {
                    // Only a plain string literal is taken; a concatenation or a call as
                    // initializer leaves the constant unknown.
                    if (v.Initializer?.Value is not LiteralExpressionSyntax { RawKind: (int)SyntaxKind.StringLiteralExpression } literal) continue;
                    string value = literal.Token.ValueText;
                    m_Constants[owner + "." + v.Identifier.Text] = value;
                    // A bare name is only usable when no two classes define it differently.
                    string bare = v.Identifier.Text;
                    // With A.Key = "Open" and B.Key = "Close", the bare Key becomes null while
                    // both qualified names still resolve. Once null it stays null, because null
                    // differs from any later value.
                    if (m_Constants.TryGetValue(bare, out var known) && known != value) m_Constants[bare] = null;
                    else m_Constants[bare] = value;
                }
            }
        }
    }

    /// <summary>Our sources under the repository's product folders (no tests, no build output).</summary>
    public static CodeNames FromRepository(string repository, params string[] folders)
    {
        var files = new List<(string, string)>();
        foreach (string folder in folders)
        {
            string dir = Path.Combine(repository, folder);
            // A missing folder is skipped without an error, so a misspelt folder name simply
            // contributes no sources.
            if (!Directory.Exists(dir)) continue;
            foreach (string f in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(repository, f);
                // Compares whole path segments, so a folder such as "objects" is kept while
                // anything below "obj" is dropped.
                if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
                files.Add((rel, File.ReadAllText(f)));
            }
        }
        return new CodeNames(files);
    }

    /// <summary>The class and its bases as far as our sources declare them, nearest first.</summary>
    public IEnumerable<string> ClassAndBases(string className)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Starts with the class itself, declared or not, and follows the base table until a name
        // has no entry. The seen set ends the walk if names form a loop, which matching by simple
        // name makes possible.
        for (string? c = className; c != null && seen.Add(c); c = m_BaseOf.GetValueOrDefault(c)) yield return c;
    }

    /// <summary>
    /// Every animator parameter or state named in the code: direct calls on an animator, and calls of methods
    /// that hand one of their text parameters on to an animator (such as a character's SetAnimatorTrigger).
    /// </summary>
    public List<NameUse> AnimatorNames()
    {
        // Forwarders: method name -> (parameter index, expected kind), found to a fixed point.
        var forwarders = new Dictionary<string, (int Index, string Expected, string Class)>(StringComparer.Ordinal);
        // Repeats until a full pass adds nothing, since a method may forward to one that is only
        // discovered later. It must end, because each name is added at most once.
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var (_, tree) in m_Trees)
                foreach (var method in tree.GetRoot().DescendantNodes().OfType<MethodDeclarationSyntax>())
                {
                    string name = method.Identifier.Text;
                    // Forwarders are keyed by method name alone, so the first one found stands for
                    // its namesakes. Names of animator calls are kept out, which lets the second
                    // phase tell direct calls from forwarded ones by lookup.
                    if (forwarders.ContainsKey(name) || s_AnimatorCalls.ContainsKey(name)) continue;
                    var parameters = method.ParameterList.Parameters;
                    foreach (var call in method.DescendantNodes().OfType<InvocationExpressionSyntax>())
                    {
                        var kind = AnimatorCallKind(call, forwarders, out var args);
                        // Only a bare identifier as first argument can be a parameter being passed
                        // on; a literal there is an ordinary use, collected in the second phase.
                        if (kind is null || args.Count == 0 || args[0].Expression is not IdentifierNameSyntax id) continue;
                        // For Trigger(int delay, string name) calling SetTrigger(name) on an
                        // animator, the index is 1. A field or local is not in the list and gives
                        // -1.
                        int index = parameters.IndexOf(p => p.Identifier.Text == id.Identifier.Text);
                        if (index < 0) continue;
                        string expected = kind == "any" ? HasParameterType(args) ?? "any" : kind;
                        forwarders[name] = (index, expected, EnclosingClass(method));
                        grew = true;
                        // The first forwarding call settles the method; later calls in its body
                        // are not considered.
                        break;
                    }
                }
        }

        var uses = new List<NameUse>();
        foreach (var (file, tree) in m_Trees)
            foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                var kind = AnimatorCallKind(call, forwarders, out var args);
                if (kind is null) continue;
                int index = 0;
                string expected = kind;
                string callName = CalledName(call) ?? "";
                // A forwarder's name may sit at any position, so its recorded index replaces 0.
                // Direct animator calls take the name first.
                if (forwarders.TryGetValue(callName, out var fw))
                {
                    index = fw.Index;
                    expected = fw.Expected;
                }
                else if (kind == "any") expected = HasParameterType(args) ?? "any";
                // The call may leave out an optional parameter, and then there is no text to
                // check.
                if (index >= args.Count) continue;
                // One call can give several uses, as with a conditional argument, or none. Inside
                // a forwarder the argument is a parameter, so it gives none.
                foreach (string text in LiteralTexts(args[index].Expression, call))
                    uses.Add(new NameUse(file, Line(call), EnclosingClass(call), callName, text, expected));
            }
        return uses;
    }

    /// <summary>Every element name looked up with Q or Query, with the element kind the lookup asks for.</summary>
    public List<NameUse> ElementLookups()
    {
        var uses = new List<NameUse>();
        foreach (var (file, tree) in m_Trees)
            foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                if (call.Expression is not MemberAccessExpressionSyntax member) continue;
                string method = member.Name.Identifier.Text;
                if (method is not ("Q" or "Query")) continue;
                // Q<Label>("x") asks for a Label; without a single type argument the kind falls
                // back to VisualElement.
                string kind = member.Name is GenericNameSyntax generic && generic.TypeArgumentList.Arguments.Count == 1
                    ? SimpleName(generic.TypeArgumentList.Arguments[0]) : "VisualElement";
                var args = call.ArgumentList.Arguments;
                // An argument labelled `name:` wins wherever it stands; otherwise the first one
                // counts if it has no label. A lookup by another labelled argument alone is
                // skipped.
                var nameArg = args.FirstOrDefault(a => a.NameColon?.Name.Identifier.Text == "name")
                    ?? (args.Count > 0 && args[0].NameColon is null ? args[0] : null);
                if (nameArg is null) continue;
                foreach (string text in LiteralTexts(nameArg.Expression, call))
                    uses.Add(new NameUse(file, Line(call), EnclosingClass(call), method, text, kind));
            }
        return uses;
    }

    /// <summary>True when some class declares a public method of that name (animation events call one by name).</summary>
    public bool DeclaresPublicMethod(string name) =>
        m_Trees.Any(t => t.Tree.GetRoot().DescendantNodes().OfType<MethodDeclarationSyntax>()
            .Any(m => m.Identifier.Text == name && m.Modifiers.Any(SyntaxKind.PublicKeyword)));

    /// <summary>The literal texts of a file (with the values of constants it uses), to tell which layouts it works on.</summary>
    public HashSet<string> TextsOf(string file)
    {
        var texts = new HashSet<string>(StringComparer.Ordinal);
        // With no matching file the default tuple has a null tree, and the result is an empty set.
        var tree = m_Trees.FirstOrDefault(t => t.File == file).Tree;
        if (tree is null) return texts;
        foreach (var token in tree.GetRoot().DescendantTokens())
            if (token.IsKind(SyntaxKind.StringLiteralToken)) texts.Add(token.ValueText);
        return texts;
    }

    /// <summary>
    /// Returns the kind of entry the call expects, or null when it does not reach an animator. The
    /// arguments are set before the first return, so callers can read them either way.
    /// </summary>
    private string? AnimatorCallKind(InvocationExpressionSyntax call, Dictionary<string, (int Index, string Expected, string Class)> forwarders,
        out SeparatedSyntaxList<ArgumentSyntax> args)
    {
        args = call.ArgumentList.Arguments;
        string? name = CalledName(call);
        if (name is null) return null;
        // Names like Play are common, so the receiver's source text must also contain "nimator" in
        // any case: m_Animator.Play("Run") counts, m_Audio.Play("Run") does not.
        if (s_AnimatorCalls.TryGetValue(name, out var kind) && call.Expression is MemberAccessExpressionSyntax member
            && member.Expression.ToString().Contains("nimator", StringComparison.OrdinalIgnoreCase))
            return kind;
        if (forwarders.TryGetValue(name, out var fw))
        {
            // Forwarders are called on the object itself, from its class or a class derived from it.
            bool onSelf = call.Expression is IdentifierNameSyntax
                || call.Expression is MemberAccessExpressionSyntax { Expression: ThisExpressionSyntax or BaseExpressionSyntax };
            // The declaring class must be among the caller's class and bases, which keeps an
            // unrelated method of the same name from matching.
            if (onSelf && ClassAndBases(EnclosingClass(call)).Contains(fw.Class)) return fw.Expected;
        }
        return null;
    }

    /// <summary>
    /// Reads the type from the second argument: AnimatorParameterType.Bool becomes "bool", the same
    /// spelling the call table uses. Anything else gives null, and callers fall back to "any".
    /// </summary>
    private static string? HasParameterType(SeparatedSyntaxList<ArgumentSyntax> args) =>
        args.Count > 1 && args[1].Expression is MemberAccessExpressionSyntax type
            && type.Expression.ToString().EndsWith("AnimatorParameterType", StringComparison.Ordinal)
            ? type.Name.Identifier.Text.ToLowerInvariant() : null;

    /// <summary>
    /// Covers Foo(), x.Foo() and x?.Foo(). Other shapes, such as calling the result of another
    /// call, have no name and give null.
    /// </summary>
    private static string? CalledName(InvocationExpressionSyntax call) => call.Expression switch
    {
        IdentifierNameSyntax id => id.Identifier.Text,
        MemberAccessExpressionSyntax m => m.Name.Identifier.Text,
        MemberBindingExpressionSyntax b => b.Name.Identifier.Text,
        _ => null,
    };

    /// <summary>The texts an argument can have: a literal, a known constant, or the branches of ?: and ??.</summary>
    private IEnumerable<string> LiteralTexts(ExpressionSyntax expression, SyntaxNode at)
    {
        switch (expression)
        {
            case LiteralExpressionSyntax literal when literal.IsKind(SyntaxKind.StringLiteralExpression):
                yield return literal.Token.ValueText;
                break;
            case ConditionalExpressionSyntax conditional:
                // Either branch may be taken at run time, so both texts are reported; nested
                // conditionals unfold through the recursion.
                foreach (var t in LiteralTexts(conditional.WhenTrue, at)) yield return t;
                foreach (var t in LiteralTexts(conditional.WhenFalse, at)) yield return t;
                break;
            case BinaryExpressionSyntax coalesce when coalesce.IsKind(SyntaxKind.CoalesceExpression):
                // Only the fallback is followed: `name ?? "Idle"` gives "Idle".
                foreach (var t in LiteralTexts(coalesce.Right, at)) yield return t;
                break;
            case ParenthesizedExpressionSyntax parenthesized:
                foreach (var t in LiteralTexts(parenthesized.Expression, at)) yield return t;
                break;
            // A local or parameter hides a constant of the same name, so it must not be resolved
            // as one.
            case IdentifierNameSyntax id when !IsLocal(id):
                // The enclosing class's own constant comes first. An inherited one is found
                // through the bare name, provided that name is not ambiguous.
                if (m_Constants.TryGetValue(EnclosingClass(at) + "." + id.Identifier.Text, out var own) && own != null) yield return own;
                else if (m_Constants.TryGetValue(id.Identifier.Text, out var bare) && bare != null) yield return bare;
                break;
            // Resolves Owner.Name with exactly one qualifier; a longer chain gives nothing.
            case MemberAccessExpressionSyntax qualified when qualified.Expression is IdentifierNameSyntax owner:
                if (m_Constants.TryGetValue(owner.Identifier.Text + "." + qualified.Name.Identifier.Text, out var value) && value != null)
                    yield return value;
                break;
        }
    }

    /// <summary>True when the name is a parameter or local of the member it is used in, not a constant.</summary>
    private static bool IsLocal(IdentifierNameSyntax id)
    {
        string name = id.Identifier.Text;
        // Ancestors run from the inside out, so this is the nearest enclosing member, which may be
        // a lambda. The last check below therefore also looks at the parameters of the methods
        // around it.
        var member = id.Ancestors().FirstOrDefault(a => a is BaseMethodDeclarationSyntax or LocalFunctionStatementSyntax
            or AnonymousFunctionExpressionSyntax or AccessorDeclarationSyntax or PropertyDeclarationSyntax);
        // Outside such a member, as in a field initializer, there are no locals to hide a
        // constant.
        if (member is null) return false;
        return member.DescendantNodes().OfType<ParameterSyntax>().Any(p => p.Identifier.Text == name)
            || member.DescendantNodes().OfType<VariableDeclaratorSyntax>().Any(v => v.Identifier.Text == name)
            || member.DescendantNodes().OfType<SingleVariableDesignationSyntax>().Any(v => v.Identifier.Text == name)
            || member.Ancestors().OfType<BaseMethodDeclarationSyntax>().Any(m => m.ParameterList.Parameters.Any(p => p.Identifier.Text == name));
    }

    /// <summary>
    /// Gives the innermost type only, so a nested class appears without its outer class. Code
    /// outside any type gives an empty name.
    /// </summary>
    private static string EnclosingClass(SyntaxNode node) =>
        node.Ancestors().OfType<TypeDeclarationSyntax>().FirstOrDefault()?.Identifier.Text ?? "";

    /// <summary>
    /// Roslyn counts lines from zero, while editors count from one.
    /// </summary>
    private static int Line(SyntaxNode node) => node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;

    /// <summary>
    /// Strips qualifiers, type arguments and the nullable mark, so UI.Panel&lt;T&gt;? becomes Panel
    /// and matches the names in the tables.
    /// </summary>
    private static string SimpleName(TypeSyntax type) => type switch
    {
        QualifiedNameSyntax q => SimpleName(q.Right),
        GenericNameSyntax g => g.Identifier.Text,
        IdentifierNameSyntax i => i.Identifier.Text,
        NullableTypeSyntax n => SimpleName(n.ElementType),
        _ => type.ToString(),
    };
}
