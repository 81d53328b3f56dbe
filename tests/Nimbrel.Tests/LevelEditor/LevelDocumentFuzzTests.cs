/*
 * Damages valid level documents at random and feeds them to the builder, to show that import,
 * export and a host step survive malformed input. Each round copies the parsed original, applies
 * one to four mutations through Mutate, then imports and exports the copy. One builder serves all
 * rounds of a document, so content left by one round is there when the next import starts.
 */
using Engine.Runtime;
using Protocol.Json;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>Seeded mutations of good documents (keys dropped, values retyped, arrays cut, deep nesting, huge counts) never throw.</summary>
public class LevelDocumentFuzzTests : IDisposable
{
    private readonly LevelDocumentFixture f = new();

    public void Dispose() => f.Dispose();

    private static readonly JsonNode[] s_Replacements =
    {
        JsonNode.Null, JsonNode.True, JsonNode.From("0001"), JsonNode.From(-1), JsonNode.From(1e9), JsonNode.From(0.5),
        JsonNode.From(""), JsonNode.NewArray(), JsonNode.NewObject(), JsonNode.From(long.MaxValue), JsonNode.From(-0.0),
    };

    /// <summary>
    /// Lists each place below the root that can be replaced. An object member has its key and index
    /// -1, an array element a null key and its index: {"a":[1]} gives (root, "a", -1) and then
    /// (array, null, 0).
    /// </summary>
    private static List<(JsonNode Parent, string? Key, int Index)> Slots(JsonNode root)
    {
        var slots = new List<(JsonNode, string?, int)>();
        void Walk(JsonNode n)
        {
            if (n.IsObject) foreach (var key in n.Keys.ToList()) { slots.Add((n, key, -1)); Walk(n[key]); }
            else if (n.IsArray) for (int i = 0; i < n.Count; i++) { slots.Add((n, null, i)); Walk(n[i]); }
        }
        Walk(root);
        return slots;
    }

    private static JsonNode Deep(int depth)
    {
        var n = JsonNode.From(1);
        for (int i = 0; i < depth; i++) n = JsonNode.ArrayOf(n);
        return n;
    }

    private static void Mutate(JsonNode root, RandomSource random)
    {
        var slots = Slots(root);
        // The root itself is no slot, so a root emptied by an earlier mutation leaves nothing to
        // pick.
        if (slots.Count == 0) return;
        var (parent, key, index) = slots[random.Next(slots.Count)];
        JsonNode? replacement = null;
        switch (random.Next(6))
        {
            case 0:
                if (key != null) parent.Remove(key); else parent.RemoveAt(index);
                return;
            case 1:
                // Copied because the table is static: a later mutation could otherwise alter the
                // shared array or object.
                replacement = s_Replacements[random.Next(s_Replacements.Length)].DeepCopy();
                break;
            case 2:
                var value = key != null ? parent[key] : parent[index];
                // Only arrays are cut, from the end, with an even chance before each further
                // removal; another kind of value stays as it is.
                if (!value.IsArray) return;
                while (value.Count > 0 && random.Next(2) == 0) value.RemoveAt(value.Count - 1);
                return;
            case 3:
                // Built in memory, so 80 levels reach the importer although the parser refuses
                // nesting deeper than 64.
                replacement = Deep(80);
                break;
            case 4:
                // Repeats the array's own first element 5000 times, so the entries look plausible;
                // any other slot is filled with zeros.
                var huge = JsonNode.NewArray();
                var item = (key != null ? parent[key] : parent[index]).IsArray && (key != null ? parent[key] : parent[index]).Count > 0
                    ? (key != null ? parent[key] : parent[index])[0] : JsonNode.From(0);
                for (int i = 0; i < 5000; i++) huge.Add(item.DeepCopy());
                replacement = huge;
                break;
            default:
                // Gives -2 to 4, values around the edges of small ids and directions.
                replacement = JsonNode.From(random.Next(7) - 2);
                break;
        }
        if (key != null) parent.Set(key, replacement); else { parent.RemoveAt(index); parent.Insert(index, replacement); }
    }

    [Theory]
    [MemberData(nameof(LevelRoundTripTests.Documents), MemberType = typeof(LevelRoundTripTests))]
    public void Mutated_documents_are_checked_without_throwing(string document)
    {
        var random = new RandomSource(TextHashSeed(document));
        var original = JsonNode.Parse(document)!;
        for (int round = 0; round < 60; round++)
        {
            var mutated = original.DeepCopy();
            int mutations = 1 + random.Next(4);
            for (int m = 0; m < mutations; m++) Mutate(mutated, random);
            var copy = mutated.ToString();
            bool imported = f.Builder.ImportSectors(mutated);
            var exported = f.Builder.ExportSectors();
            // A refused document promises nothing about the export, but an accepted one must be
            // exportable.
            if (imported) Assert.NotNull(exported);
            f.Host.Step();
            Assert.NotNull(copy);
        }
        // A good import still works after all that.
        Assert.True(f.Import(document));
    }

    /// <summary>
    /// Seeding from the text repeats the same mutations on every run, which string.GetHashCode
    /// would not do across .NET processes.
    /// </summary>
    private static int TextHashSeed(string text) => unchecked((int)TextHash.Fnv1a(text));
}
