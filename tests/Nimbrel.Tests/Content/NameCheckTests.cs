/*
 * Holds the names written in the repository's source code against the content files that define
 * them, so that a misspelt name fails a test. AnimatorNameFaults, ElementNameFaults and
 * ShortNameFaults each return one line of text per fault. The tests on real code and content
 * demand an empty list, while the planted tests feed the same functions a wrong name and demand
 * its exact fault, which proves the check can fail. The code scan and the layout trees are built
 * once on first use and shared, so tests must only read them; the animator tables are read from
 * disk on each call.
 */
using Engine.Animation;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.UI;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Tests.Content;

/// <summary>
/// Names in code against the tables that define them: animator parameters and states against the kind's animator
/// table, UI element lookups against their layouts, and definition short names against each other. A wrong name
/// fails quietly at run time (a warning at most), so it has to fail here.
/// </summary>
public sealed class NameCheckTests
{
    /// <summary>
    /// Static initialisers run in the order they are written, so this must stay above s_Repository,
    /// which is computed from it. If the search finds nothing, the exception stops the type from
    /// initialising and each test of the class fails.
    /// </summary>
    private static readonly string s_Content = ContentDirectory.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    /// <summary>
    /// The parent of the content folder, which is where the source folders to scan are expected.
    /// </summary>
    private static readonly string s_Repository = Path.GetDirectoryName(s_Content)!;

    /// <summary>
    /// Lazy because scanning the source is needed by only some of the tests; the first one to read
    /// Value pays for it and the others reuse the result. A new top-level source folder is checked
    /// only once it is added to this list.
    /// </summary>
    private static readonly Lazy<CodeNames> s_Code = new(() => CodeNames.FromRepository(s_Repository, "framework", "game", "demo", "app"));

    /// <summary>
    /// The animator table of each character class; a class derived from one of these uses its table. Code in any
    /// other class (shared bases, behaviours, forwarders) must name an entry that at least one table has.
    /// </summary>
    private static readonly Dictionary<string, string> s_TableOfClass = new(StringComparer.Ordinal)
    {
        ["Player"] = "player",
        ["Guard"] = EnemyAnimations.Guard,
        ["BugEnemy"] = EnemyAnimations.Bug,
        ["Hacker"] = EnemyAnimations.Hacker,
        ["HackPawn"] = EnemyAnimations.HackPawn,
        ["Miner"] = EnemyAnimations.Miner,
    };

    /// <summary>Element names that code looks up but that no layout of ours has yet, each with its reason.</summary>
    private static readonly Dictionary<string, string> s_NamesWithoutLayout = new(StringComparer.Ordinal)
    {
        ["PopupBackground"] = "a popup panel's optional click-to-close background button; no page has such a panel yet",
        ["LA_Content"] = "the text of a player-data field (region, language); no page has one yet",
        ["VE_Flag"] = "the flag of a player-data field (region, language); no page has one yet",
    };

    // ---- animator parameters and states ----

    private static Dictionary<string, AnimatorController> AnimatorTables()
    {
        // Keyed by file name without extension, because the values of s_TableOfClass are such
        // names: "player" stands for player.json.
        var tables = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
        // Only files directly in the animation folder are read; a table in a subfolder would not
        // be seen.
        foreach (string file in Directory.EnumerateFiles(Path.Combine(s_Content, "definitions", "animation"), "*.json"))
        {
            // FromJson reports a bad table through a null result and an error text, which the
            // assert turns into a failure that names the file. A broken table therefore stops the
            // test here and does not show up later as a crowd of missing names.
            var table = AnimatorController.FromJson(JsonNode.Parse(File.ReadAllText(file)), out string error);
            Assert.True(table != null, $"{Path.GetFileName(file)}: {error}");
            tables[Path.GetFileNameWithoutExtension(file)] = table!;
        }
        return tables;
    }

    /// <summary>
    /// Gives the lower-case form, Trigger as "trigger", in which NameUse.Expected states a
    /// parameter type and in which the messages print it.
    /// </summary>
    private static string TypeName(AnimatorParameterType type) => type.ToString().ToLowerInvariant();

    /// <summary>
    /// A state is looked up by name, "any" accepts a parameter of any type, and anything else is
    /// taken as a type that the same parameter must have. SetBool("Walk") expects "bool", so a
    /// table that declares Walk as a trigger does not fit.
    /// </summary>
    private static bool Fits(AnimatorController table, NameUse use) => use.Expected switch
    {
        "state" => table.GetState(use.Name) != null,
        "any" => table.Parameters.Any(p => p.Name == use.Name),
        _ => table.Parameters.Any(p => p.Name == use.Name && TypeName(p.Type) == use.Expected),
    };

    /// <summary>Every animator name in the code that its table lacks, as one line each.</summary>
    public static List<string> AnimatorNameFaults(CodeNames code, IReadOnlyDictionary<string, AnimatorController> tables)
    {
        var faults = new List<string>();
        foreach (var use in code.AnimatorNames())
        {
            // The first class in the sequence from ClassAndBases that has an entry in
            // s_TableOfClass decides the table, so a derived class needs no entry of its own. A
            // class without any such entry, like Stunner in the fixture, gives null here.
            string? tableName = code.ClassAndBases(use.Class).Select(c => s_TableOfClass.GetValueOrDefault(c)).FirstOrDefault(t => t != null);
            // A known table is the only candidate; otherwise all tables are candidates and a fit
            // in one of them is enough, since shared code can drive any character's animator.
            var candidates = tableName != null && tables.TryGetValue(tableName, out var own) ? new[] { own } : tables.Values.ToArray();
            if (candidates.Any(t => Fits(t, use))) continue;
            string what = use.Expected switch { "state" => "state", "any" => "parameter", _ => use.Expected + " parameter" };
            string where = tableName != null ? $"the \"{tableName}\" animator table" : "any animator table";
            // Looks for the same name under another type, which tells a wrong call from a wrong
            // spelling: for SetBool("Walk") it yields "player" has it as a trigger. It stays empty
            // when no candidate has a parameter of that name, and the message then ends without a
            // hint.
            string instead = string.Join("; ", candidates.SelectMany(t => t.Parameters.Where(p => p.Name == use.Name)
                .Select(p => $"\"{t.Name}\" has it as a {TypeName(p.Type)}")).Distinct());
            faults.Add($"{use.Where}: {what} \"{use.Name}\" is not in {where} (content/definitions/animation/)"
                + (instead.Length > 0 ? $"; {instead}" : ""));
        }
        return faults;
    }

    [Fact]
    public void Every_animator_parameter_and_state_named_in_code_is_in_its_table_with_that_type()
    {
        // All faults are gathered before the assert, so one run lists every name to correct.
        var faults = AnimatorNameFaults(s_Code.Value, AnimatorTables());
        Assert.True(faults.Count == 0, "Animator names in code that their tables lack (fix the name or the table; a new character"
            + " class with a table of its own goes into s_TableOfClass):\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Source text that is scanned but never compiled. It plants five wrong names among right ones:
    /// a misspelt trigger, a trigger set as a bool, a bool passed through the forwarding
    /// SetAnimatorTrigger, one wrong branch of a conditional, and a misspelling in a class that has
    /// no table. Walk as a trigger and the state Idle are correct and must give no fault.
    /// </summary>
    private const string AnimatorFixture = """
        public class Player : Character
        {
            private void Moves()
            {
                m_Animator.SetTrigger("Wlak");
                m_Animator.SetBool("Walk", true);
                SetAnimatorTrigger("Carrying");
                m_Animator!.Play(m_Fast ? "Idle" : "Sprint");
                m_Animator.SetTrigger("Walk");
            }

            protected void SetAnimatorTrigger(string name)
            {
                if (m_Animator != null && m_Animator.HasParameter(name, AnimatorParameterType.Trigger)) m_Animator.SetTrigger(name);
            }
        }

        public class Stunner : Component
        {
            private void Stun(Animator animator) => animator.SetTrigger("Stunn");
        }
        """;

    /// <summary>
    /// The expected texts start at the class name, after the file and line that NameUse.Where
    /// prints first, so moving lines in the fixture does not break them.
    /// </summary>
    [Theory]
    [InlineData("Wlak", "Player.SetTrigger): trigger parameter \"Wlak\" is not in the \"player\" animator table")]
    [InlineData("Walk", "Player.SetBool): bool parameter \"Walk\" is not in the \"player\" animator table (content/definitions/animation/); \"player\" has it as a trigger")]
    [InlineData("Carrying", "Player.SetAnimatorTrigger): trigger parameter \"Carrying\" is not in the \"player\" animator table (content/definitions/animation/); \"player\" has it as a bool")]
    [InlineData("Sprint", "Player.Play): state \"Sprint\" is not in the \"player\" animator table")]
    [InlineData("Stunn", "Stunner.SetTrigger): trigger parameter \"Stunn\" is not in any animator table")]
    public void A_planted_wrong_animator_name_fails(string name, string expected)
    {
        // The fixture is scanned alone but checked against the real tables, so these rows also
        // rely on player.json having Walk as a trigger, Carrying as a bool and a state Idle.
        var faults = AnimatorNameFaults(new CodeNames(new[] { ("fixture/Player.cs", AnimatorFixture) }), AnimatorTables());
        // The total is checked in each row, so a false alarm on one of the fixture's correct names
        // fails as well.
        Assert.Equal(5, faults.Count);
        // The name is searched with its quotes, so that it matches as a whole name and not as part
        // of a longer one.
        var fault = Assert.Single(faults, f => f.Contains($"\"{name}\"", StringComparison.Ordinal));
        Assert.Contains(expected, fault, StringComparison.Ordinal);
        Assert.StartsWith("fixture/Player.cs:", fault, StringComparison.Ordinal);
    }

    [Fact]
    public void Animator_tables_refer_only_to_their_own_parameters_states_and_existing_receivers()
    {
        // Checks the tables themselves, where the test above checks the code that uses them.
        var faults = new List<string>();
        var tables = AnimatorTables();
        foreach (var (name, table) in tables)
        {
            string file = $"content/definitions/animation/{name}.json";
            // A missing default state is taken to mean that the table has no states at all.
            if (table.DefaultState == null) faults.Add($"{file}: no states");
            foreach (var state in table.States)
            {
                // The pattern skips states that have no enter trigger. For the others both name
                // and type must match, so a bool of the same name is still a fault.
                if (state.EnterTrigger is { } t && !table.Parameters.Any(p => p.Name == t && p.Type == AnimatorParameterType.Trigger))
                    faults.Add($"{file}: state \"{state.Name}\" is entered by trigger \"{t}\", which the table does not declare as a trigger");
                if (state.EnterBool is { } b && !table.Parameters.Any(p => p.Name == b && p.Type == AnimatorParameterType.Bool))
                    faults.Add($"{file}: state \"{state.Name}\" is entered by bool \"{b}\", which the table does not declare as a bool");
                // A next state is optional too, but when given it has to be a state of the same
                // table.
                if (state.NextState is { } next && table.GetState(next) == null)
                    faults.Add($"{file}: state \"{state.Name}\" goes on to \"{next}\", which is no state of the table");
                // An event calls a method by its name, so renaming a public method in code can
                // break a table. The check asks only whether some public method in the scanned
                // code has that name, not whether the receiving object has it.
                foreach (var e in state.Events)
                    if (!s_Code.Value.DeclaresPublicMethod(e.FunctionName))
                        faults.Add($"{file}: state \"{state.Name}\" calls \"{e.FunctionName}\", which no public method in the code is named");
            }
        }
        // Level objects play any of the player's animations by its name as a trigger.
        foreach (string animation in Enum.GetNames<PlayerAnimations>())
            if (!tables["player"].Parameters.Any(p => p.Name == animation && p.Type == AnimatorParameterType.Trigger))
                faults.Add($"content/definitions/animation/player.json: PlayerAnimations.{animation} is not a trigger of the table");
        // Reached only after the player table has also been held against every PlayerAnimations
        // value, so a new enum value needs a trigger in player.json.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // ---- UI elements ----

    private static readonly Lazy<Dictionary<string, VisualElement>> s_Layouts = new(() =>
    {
        // Layouts are fetched through the library by file name, so the dictionary keys are the
        // same names that code uses to ask for a layout.
        var library = UILayouts.Library;
        var layouts = new Dictionary<string, VisualElement>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(s_Content, "ui", "layouts"), "*.xml"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            // Instantiated because the lookups are checked on real elements, whose run-time type
            // is compared with the kind the code asks for.
            layouts[name] = library.Get(name).Instantiate();
        }
        return layouts;
    });

    /// <summary>
    /// Turns the bare type name found in source into a type. The assemblies are searched in order
    /// and the first match wins; a name that is no VisualElement type, such as Lable, gives null.
    /// </summary>
    private static Type? ElementKind(string name)
    {
        foreach (var assembly in new[] { typeof(VisualElement).Assembly, typeof(Quillon.General.LabelAutoFit).Assembly, typeof(UILayouts).Assembly })
            foreach (var type in assembly.GetTypes())
                if (type.Name == name && typeof(VisualElement).IsAssignableFrom(type)) return type;
        return null;
    }

    /// <summary>
    /// Every element lookup whose name its layout lacks, or has for another kind. A file that names layouts is
    /// checked against those; one that names none, against all of them.
    /// </summary>
    public static List<string> ElementNameFaults(CodeNames code, IReadOnlyDictionary<string, VisualElement> layouts)
    {
        var faults = new List<string>();
        foreach (var use in code.ElementLookups())
        {
            // Comes before every other check, so an exempt name is not checked for its kind
            // either. Remove the entry once a layout has the element.
            if (s_NamesWithoutLayout.ContainsKey(use.Name)) continue;
            var kind = ElementKind(use.Expected);
            if (kind is null)
            {
                faults.Add($"{use.Where}: looks up \"{use.Name}\" as a {use.Expected}, which is no element kind of ours");
                // Without a type there is nothing to compare an element with, so the lookup gets
                // this one fault and no second one about its name.
                continue;
            }
            // A text in the file that equals a layout name ties the file to that layout, as
            // "UISplashScreen" does in the fixture. Sorting keeps the messages the same from run
            // to run.
            var named = code.TextsOf(use.File).Where(layouts.ContainsKey).Order(StringComparer.Ordinal).ToList();
            var searched = named.Count > 0 ? named : layouts.Keys.Order(StringComparer.Ordinal).ToList();
            string where = named.Count > 0 ? "layout " + string.Join(" or ", named) : "any layout";
            // Collects every element of that name with its layout, since several layouts, or one
            // layout more than once, may use the name. One element of the right kind, or of a type
            // derived from it, is enough to pass.
            var found = searched.SelectMany(l => layouts[l].Query<VisualElement>(use.Name).Select(e => (Layout: l, Element: e))).ToList();
            if (found.Count == 0)
                faults.Add($"{use.Where}: looks up \"{use.Name}\", but no element of {where} (content/ui/layouts/) has that name");
            else if (!found.Any(f => kind.IsInstanceOfType(f.Element)))
                faults.Add($"{use.Where}: looks up \"{use.Name}\" as a {kind.Name}, but it is a "
                    + string.Join(", ", found.Select(f => $"{f.Element.GetType().Name} in {f.Layout}").Distinct()));
        }
        return faults;
    }

    [Fact]
    public void Every_element_looked_up_by_name_is_in_its_layout_with_that_kind()
    {
        // Passes the shared layout trees, which the check only queries.
        var faults = ElementNameFaults(s_Code.Value, s_Layouts.Value);
        Assert.True(faults.Count == 0, "UI element lookups that their layouts do not answer (fix the name or the layout; a name"
            + " whose page is not made yet goes into s_NamesWithoutLayout with its reason):\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// LayoutName does two jobs here: its text picks the layout to search, and it is itself looked
    /// up as an element. The wrong names come through a plain literal, a constant and a named
    /// argument, so the scan has to resolve all three; Lable is a kind that does not exist.
    /// </summary>
    private const string ElementFixture = """
        public sealed class SplashFixture
        {
            public const string LayoutName = "UISplashScreen";
            private const string Bar = "VE_BarFil";

            private void Find(VisualElement root)
            {
                root.Q(LayoutName);
                root.Q<Label>("LA_WelcomeText");
                root.Q<Button>("LA_ConnectionText");
                root.Q(Bar);
                root.Q<Label>(name: "LA_Message");
                root.Q<Lable>("LA_Title");
            }
        }
        """;

    [Theory]
    [InlineData("LA_ConnectionText", "SplashFixture.Q): looks up \"LA_ConnectionText\" as a Button, but it is a Label in UISplashScreen")]
    [InlineData("VE_BarFil", "SplashFixture.Q): looks up \"VE_BarFil\", but no element of layout UISplashScreen (content/ui/layouts/) has that name")]
    [InlineData("LA_Message", "looks up \"LA_Message\", but no element of layout UISplashScreen")]
    [InlineData("LA_Title", "looks up \"LA_Title\" as a Lable, which is no element kind of ours")]
    public void A_planted_wrong_element_name_fails(string name, string expected)
    {
        var faults = ElementNameFaults(new CodeNames(new[] { ("fixture/SplashFixture.cs", ElementFixture) }), s_Layouts.Value);
        // Six lookups, of which LayoutName and LA_WelcomeText are right, leave four faults.
        Assert.Equal(4, faults.Count);
        var fault = Assert.Single(faults, f => f.Contains($"\"{name}\"", StringComparison.Ordinal));
        Assert.Contains(expected, fault, StringComparison.Ordinal);
    }

    // ---- definition short names ----

    /// <summary>Short names (the file name) used by more than one definition, which makes them ambiguous.</summary>
    public static List<string> ShortNameFaults(IEnumerable<string> keys) =>
        keys.GroupBy(k => k[(k.LastIndexOf('/') + 1)..], StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .Select(g => $"short name \"{g.Key}\" is shared by {string.Join(", ", g.Order(StringComparer.Ordinal))}; rename one file")
            .ToList();

    // The tester's recorded lists are named after their level and read by path, not looked up by short name.
    private const string AcceptanceTestFolder = Nimbrel.LevelEditor.AcceptanceTest.c_Folder + "/";

    /// <summary>
    /// Makes keys like "definitions/animation/guard" from content/definitions/animation/guard.json.
    /// The separator has to become '/' on every platform, because both the folder filter and the
    /// cut after the last slash in ShortNameFaults depend on it.
    /// </summary>
    private static IEnumerable<string> DefinitionKeys() =>
        Directory.EnumerateFiles(Path.Combine(s_Content, "definitions"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(s_Content, f), null).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(k => !k.StartsWith(AcceptanceTestFolder, StringComparison.Ordinal));

    [Fact]
    public void Definition_short_names_are_unique()
    {
        // Short names are compared by ordinal rules, so two names that differ only in case count
        // as different.
        var faults = ShortNameFaults(DefinitionKeys());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_planted_second_definition_of_a_short_name_fails()
    {
        // The added key needs no file, as ShortNameFaults works on the key texts alone. It
        // collides with the real guard animation table.
        var faults = ShortNameFaults(DefinitionKeys().Append("definitions/factions/guard"));
        // Assert.Single also fails if the real definitions hold a clash of their own. The two keys
        // appear in ordinal order, animation before factions.
        Assert.Equal("short name \"guard\" is shared by definitions/animation/guard, definitions/factions/guard; rename one file", Assert.Single(faults));
    }
}
