/*
 * Turns sheet text into rules plus selector indexes that narrow down which selectors can apply to
 * an element. Load reads a file and hands its text to Parse, which seeds the variables and runs
 * the nested Parser over the text once, front to back. Each non-root rule is stored first, then
 * its selectors go through AddSelector, which files them in one index and records what they test
 * on ancestors. Those ancestor records are static, shared by all sheets and guarded by a lock,
 * while the rest belongs to one sheet. The first syntax error throws StyleSheetException with file
 * and line.
 */
using System.Text;

namespace Engine.UI;

/// <summary>
/// A parsed style sheet: rules of selectors (type, .class, #name, *, compound, descendant, child,
/// :hover :active :focus :disabled) and declarations. Variables (--name) declared in :root rules
/// are substituted where var(--name) appears.
/// </summary>
public sealed class StyleSheet
{
    private static int s_NextSheetId;

    internal readonly List<StyleRule> Rules = new();
    internal readonly List<Selector> Selectors = new();
    /// <summary>
    /// The three dictionaries and Universal are keyed by the rightmost compound, and AddSelector
    /// puts each selector in exactly one of them. A lookup must therefore visit every index that an
    /// element could fall under.
    /// </summary>
    internal readonly Dictionary<string, List<Selector>> ByName = new();
    internal readonly Dictionary<string, List<Selector>> ByClass = new();
    internal readonly Dictionary<string, List<Selector>> ByType = new();
    internal readonly List<Selector> Universal = new();
    private readonly Dictionary<string, string> m_Variables = new();

    // What selectors test on ancestors, over every sheet read so far: a change elsewhere restyles only its element.
    private static readonly HashSet<string> s_AncestorClasses = new(StringComparer.Ordinal);
    /// <summary>
    /// PseudoStates bits gathered with OR and never cleared. Writers hold s_AncestorLock because |=
    /// is a read and a write; the reader uses Volatile.Read instead of the lock.
    /// </summary>
    private static int s_AncestorPseudo;
    private static readonly object s_AncestorLock = new();

    /// <summary>
    /// Answers for all sheets together, so true can come from a sheet that the asking element does
    /// not use. HashSet does not allow reads during a write, hence the lock.
    /// </summary>
    internal static bool ClassSeenOnAncestors(string cls)
    {
        lock (s_AncestorLock) return s_AncestorClasses.Contains(cls);
    }

    internal static bool PseudoSeenOnAncestors(PseudoStates p) => (Volatile.Read(ref s_AncestorPseudo) & (int)p) != 0;

    public string FileName { get; }
    internal int Id { get; } = Interlocked.Increment(ref s_NextSheetId);

    public IReadOnlyDictionary<string, string> Variables => m_Variables;
    public int RuleCount => Rules.Count;

    private StyleSheet(string fileName) { FileName = fileName; }

    /// <summary>
    /// Only I/O and access failures become StyleSheetException; other exceptions from the read,
    /// such as those for a malformed path, pass through unchanged.
    /// </summary>
    public static StyleSheet Load(string path, IReadOnlyDictionary<string, string>? variables = null)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StyleSheetException($"{path}: cannot read style sheet ({ex.Message})");
        }
        return Parse(text, path, variables);
    }

    /// <summary>Parses sheet text; <paramref name="variables"/> are those of sheets this one builds on (base.style).</summary>
    public static StyleSheet Parse(string text, string fileName = "<style>", IReadOnlyDictionary<string, string>? variables = null)
    {
        var sheet = new StyleSheet(fileName);
        // Inherited variables are copied before parsing, so var() can find them from the first
        // rule on and a :root declaration of the same name replaces them here without touching the
        // caller's dictionary.
        if (variables != null) foreach (var kv in variables) sheet.m_Variables[kv.Key] = kv.Value;
        new Parser(text, fileName, sheet).Run();
        return sheet;
    }

    private void AddSelector(Selector s)
    {
        Selectors.Add(s);
        lock (s_AncestorLock)
        {
            // Stops before the last part, which is the element being styled rather than an
            // ancestor. For ".menu:hover > .item" this records "menu" and Hover, but not "item".
            for (int i = 0; i < s.Parts.Length - 1; i++)
            {
                foreach (var c in s.Parts[i].Classes) s_AncestorClasses.Add(c);
                s_AncestorPseudo |= (int)s.Parts[i].Pseudo;
            }
        }
        // Picks one key, in the order name, first class, type. "#ok.big" is filed only under name
        // "ok", and ".a.b" only under class "a", so a hit in an index is just a candidate: the
        // remaining conditions must still be checked.
        var last = s.Parts[^1];
        if (last.Name != null) Index(ByName, last.Name, s);
        else if (last.Classes.Length > 0) Index(ByClass, last.Classes[0], s);
        else if (last.Type != null) Index(ByType, last.Type, s);
        else Universal.Add(s);
    }

    private static void Index(Dictionary<string, List<Selector>> d, string key, Selector s)
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new List<Selector>();
        list.Add(s);
    }

    /// <summary>
    /// Walks the text with m_Pos and keeps m_Line in step with it. Code that moves m_Pos past a
    /// newline must also count it, or later error messages and rule lines will be off.
    /// </summary>
    private sealed class Parser(string text, string file, StyleSheet sheet)
    {
        private int m_Pos;
        private int m_Line = 1;

        private StyleSheetException Error(string msg, int? line = null) => new($"{file}({line ?? m_Line}): {msg}");

        public void Run()
        {
            while (true)
            {
                SkipSpaceAndComments();
                if (m_Pos >= text.Length) return;
                int selLine = m_Line;
                // ReadUntil stops on the terminator without consuming it, which is why m_Pos is
                // advanced by hand after each call.
                string selectorText = ReadUntil('{', "'{' after selector").Trim();
                if (selectorText.Length == 0) throw Error("missing selector");
                m_Pos++; // {
                // Line of the opening brace, the base to which the declaration offsets of
                // SplitDeclarations are added.
                int bodyLine = m_Line;
                string body = ReadUntil('}', "'}' closing the rule");
                m_Pos++; // }
                ParseRule(selectorText, selLine, body, bodyLine);
            }
        }

        private void SkipSpaceAndComments()
        {
            while (m_Pos < text.Length)
            {
                char c = text[m_Pos];
                if (c == '\n') { m_Line++; m_Pos++; }
                else if (char.IsWhiteSpace(c)) m_Pos++;
                else if (c == '/' && m_Pos + 1 < text.Length && text[m_Pos + 1] == '*')
                {
                    int start = m_Line;
                    int end = text.IndexOf("*/", m_Pos + 2, StringComparison.Ordinal);
                    if (end < 0) throw Error("unclosed comment", start);
                    // The jump past the comment skips the newline branch above, so its newlines
                    // are counted here.
                    for (int i = m_Pos; i < end; i++) if (text[i] == '\n') m_Line++;
                    m_Pos = end + 2;
                }
                else return;
            }
        }

        // Reads up to (not including) the terminator, dropping comments and counting lines.
        private string ReadUntil(char terminator, string what)
        {
            var sb = new StringBuilder();
            int startLine = m_Line;
            bool inString = false; char quote = '\0';
            while (m_Pos < text.Length)
            {
                char c = text[m_Pos];
                if (inString)
                {
                    // Quoted text is copied whole, so braces and comment marks inside it have no
                    // effect. Only the quote character that opened the string closes it.
                    if (c == quote) inString = false;
                    if (c == '\n') m_Line++;
                    sb.Append(c); m_Pos++;
                    continue;
                }
                if (c == '"' || c == '\'') { inString = true; quote = c; sb.Append(c); m_Pos++; continue; }
                if (c == terminator) return sb.ToString();
                // The terminator was tested just before, so a brace reaching this point is the
                // wrong one, such as a second '{' inside a rule body.
                if (c == '{' || c == '}') throw Error($"unexpected '{c}', expected {what}");
                if (c == '/' && m_Pos + 1 < text.Length && text[m_Pos + 1] == '*')
                {
                    int end = text.IndexOf("*/", m_Pos + 2, StringComparison.Ordinal);
                    if (end < 0) throw Error("unclosed comment");
                    // Newlines of a dropped comment are kept in the result, because
                    // SplitDeclarations later counts them to find the line of each declaration.
                    for (int i = m_Pos; i < end; i++) if (text[i] == '\n') { m_Line++; sb.Append('\n'); }
                    m_Pos = end + 2;
                    continue;
                }
                if (c == '\n') m_Line++;
                sb.Append(c); m_Pos++;
            }
            // Reports the line where reading began, since an unclosed block is only noticed at the
            // end of the text.
            throw Error($"end of file, expected {what}", startLine);
        }

        private void ParseRule(string selectorText, int selLine, string body, int bodyLine)
        {
            // Matches only when ":root" is the whole selector text; in a list such as ":root, .a"
            // it is parsed as an ordinary pseudo-state and rejected.
            bool isRoot = selectorText == ":root";
            var decls = new List<(StyleProperty, StyleValue)>();
            int line = bodyLine;
            foreach (var rawDecl in SplitDeclarations(body))
            {
                int declLine = line + rawDecl.LineOffset;
                var d = rawDecl.Text.Trim();
                if (d.Length == 0) continue;
                int colon = d.IndexOf(':');
                // Splits at the first colon, so a value may contain more of them. Zero means the
                // property name is missing, -1 that there is no colon.
                if (colon <= 0) throw Error($"expected 'property: value' but found '{d}'", declLine);
                string name = d[..colon].Trim();
                string value = d[(colon + 1)..].Trim();
                if (name.StartsWith("--", StringComparison.Ordinal))
                {
                    if (!isRoot) throw Error($"variable '{name}' must be declared in a :root rule", declLine);
                    // Expanded now, with the variables known so far: after "--a: 4px", "--b:
                    // var(--a) 8px" is stored as "4px 8px", and a later change of --a leaves --b
                    // alone. A variable must be declared before it is used.
                    sheet.m_Variables[name] = Substitute(value, declLine);
                    continue;
                }
                if (isRoot) throw Error($"only variables (--name) may be declared in :root, not '{name}'", declLine);
                // Problems come back as text rather than as an exception, so the file and line are
                // added here.
                var err = StyleProperties.ParseDeclaration(name, Substitute(value, declLine), decls);
                if (err != null) throw Error(err, declLine);
            }
            // A :root rule leaves only variables behind; it adds no StyleRule and does not count
            // in RuleCount.
            if (isRoot) return;
            // Order is the count before adding, so it equals the rule's index in Rules and grows
            // in source order.
            var rule = new StyleRule { Declarations = decls.ToArray(), Order = sheet.Rules.Count, Line = selLine };
            sheet.Rules.Add(rule);
            // Each selector of the list shares the one rule object. An empty item, as in "a, , b",
            // is an error.
            foreach (var one in selectorText.Split(','))
                sheet.AddSelector(ParseSelector(one.Trim(), rule, selLine));
        }

        /// <summary>
        /// Replaces the leftmost var() and searches again from the start, so references inside the
        /// inserted text are expanded too. For "var(--p) 2px" with --p as "4px", i is 0 and end is
        /// 7, which gives "4px 2px".
        /// </summary>
        private string Substitute(string value, int line)
        {
            int guard = 0;
            while (true)
            {
                int i = value.IndexOf("var(", StringComparison.Ordinal);
                if (i < 0) return value;
                int end = value.IndexOf(')', i);
                if (end < 0) throw Error("unclosed var(", line);
                string name = value[(i + 4)..end].Trim();
                if (!sheet.m_Variables.TryGetValue(name, out var v)) throw Error($"unknown variable '{name}'", line);
                value = value[..i] + v + value[(end + 1)..];
                // Counts replacements, and the 65th throws. This ends the loop when a variable
                // passed in by the caller refers to itself.
                if (++guard > 64) throw Error("variables nest too deep", line);
            }
        }

        /// <summary>
        /// Splits at semicolons outside quotes and pairs each piece with its line offset from the
        /// start of the body. Pieces may be blank; ParseRule skips those.
        /// </summary>
        private static IEnumerable<(string Text, int LineOffset)> SplitDeclarations(string body)
        {
            int lineOffset = 0, startOffset = 0;
            var sb = new StringBuilder();
            bool inString = false; char quote = '\0';
            foreach (char c in body)
            {
                if (inString) { if (c == quote) inString = false; sb.Append(c); if (c == '\n') lineOffset++; continue; }
                if (c == '"' || c == '\'') { inString = true; quote = c; sb.Append(c); continue; }
                if (c == ';')
                {
                    yield return (sb.ToString(), startOffset + LeadingNewlines(sb));
                    // The next piece starts on the line of this semicolon; LeadingNewlines then
                    // adds the line breaks before its first visible character.
                    sb.Clear(); startOffset = lineOffset;
                    continue;
                }
                if (c == '\n') lineOffset++;
                sb.Append(c);
            }
            // The last declaration may omit its semicolon; trailing white space alone yields
            // nothing.
            if (sb.ToString().Trim().Length > 0) yield return (sb.ToString(), startOffset + LeadingNewlines(sb));
        }

        private static int LeadingNewlines(StringBuilder sb)
        {
            int n = 0;
            for (int i = 0; i < sb.Length && char.IsWhiteSpace(sb[i]); i++) if (sb[i] == '\n') n++;
            return n;
        }

        /// <summary>
        /// Alternates compounds and combinators from left to right, so Combinators[n] joins
        /// Parts[n] and Parts[n + 1], and there is always one combinator fewer than parts.
        /// </summary>
        private Selector ParseSelector(string s, StyleRule rule, int line)
        {
            if (s.Length == 0) throw Error("empty selector", line);
            var parts = new List<CompoundSelector>();
            var combs = new List<Combinator>();
            int i = 0;
            Combinator? pending = null;
            while (i < s.Length)
            {
                char c = s[i];
                // White space sets a combinator only when none is pending, while '>' overwrites
                // it. In "a > b" the first space gives Descendant, '>' turns it into Child, and
                // the second space leaves it so.
                if (char.IsWhiteSpace(c)) { pending ??= Combinator.Descendant; i++; continue; }
                if (c == '>')
                {
                    if (parts.Count == 0) throw Error($"selector '{s}' starts with '>'", line);
                    pending = Combinator.Child; i++; continue;
                }
                if (parts.Count > 0)
                {
                    if (pending == null) throw Error($"bad selector '{s}'", line);
                    combs.Add(pending.Value);
                }
                else if (pending == Combinator.Child) throw Error($"bad selector '{s}'", line);
                pending = null;
                parts.Add(ParseCompound(s, ref i, line));
            }
            if (pending == Combinator.Child) throw Error($"selector '{s}' ends with '>'", line);
            int ids = 0, classes = 0, types = 0;
            foreach (var p in parts)
            {
                if (p.Name != null) ids++;
                // Each distinct pseudo-state weighs as much as a class, since PopCount counts the
                // set bits.
                classes += p.Classes.Length + System.Numerics.BitOperations.PopCount((uint)p.Pseudo);
                if (p.Type != null) types++;
            }
            // "#ok .btn:hover label" has one name, two class-level tests and one type, so it
            // scores 10000 + 200 + 1 = 10201. '*' adds nothing.
            return new Selector { Parts = parts.ToArray(), Combinators = combs.ToArray(), Specificity = ids * 10000 + classes * 100 + types, Rule = rule, Text = s };
        }

        /// <summary>
        /// Reads one compound and leaves i on the white space or '&gt;' that ends it, or at the end
        /// of the text.
        /// </summary>
        private CompoundSelector ParseCompound(string s, ref int i, int line)
        {
            var cs = new CompoundSelector();
            var classes = new List<string>();
            bool any = false;
            while (i < s.Length && !char.IsWhiteSpace(s[i]) && s[i] != '>')
            {
                char c = s[i];
                // Adds no condition, so a lone '*' leaves name, classes and type unset and ends up
                // in Universal.
                if (c == '*') { i++; any = true; continue; }
                if (c is '.' or '#' or ':') i++;
                string ident = ReadIdent(s, ref i);
                // Catches a bare prefix such as "." as well as unsupported characters. Without the
                // throw, a character that ReadIdent cannot consume would keep the loop from
                // advancing.
                if (ident.Length == 0) throw Error($"bad selector '{s}'", line);
                any = true;
                switch (c)
                {
                    case '.': classes.Add(ident); break;
                    case '#': cs.Name = ident; break;
                    case ':':
                        cs.Pseudo |= ident switch
                        {
                            "hover" => PseudoStates.Hover,
                            "active" => PseudoStates.Active,
                            "focus" => PseudoStates.Focus,
                            "disabled" => PseudoStates.Disabled,
                            _ => throw Error($"unknown pseudo-state ':{ident}'", line),
                        };
                        break;
                    default:
                        // A second type name can follow a '*', as in "a*b", and is rejected.
                        if (cs.Type != null) throw Error($"bad selector '{s}'", line);
                        cs.Type = ident; break;
                }
            }
            if (!any) throw Error($"bad selector '{s}'", line);
            cs.Classes = classes.ToArray();
            return cs;
        }

        /// <summary>
        /// Advances i past letters, digits, '-' and '_'; returns an empty string, with i unmoved,
        /// when none is there.
        /// </summary>
        private static string ReadIdent(string s, ref int i)
        {
            int start = i;
            while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] is '-' or '_')) i++;
            return s[start..i];
        }
    }
}
