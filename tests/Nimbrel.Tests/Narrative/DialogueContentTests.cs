/*
 * Checks the authored dialogue trees and their speakers against the Dutch and English language
 * files. The constructor registers the definitions; the test then creates each tree, collects the
 * text ids of its lines and choices, and looks them up in the maps that Table reads. No frame is
 * stepped, since definitions and content files are all it needs.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;
using Protocol.Json;
using Protocol.Platform;
using Quillon.DialogueGraph;

namespace Nimbrel.Tests.Narrative;

/// <summary>The authored dialogues: each tree loads with its speakers, and its texts exist in both languages and fit a line.</summary>
public sealed class DialogueContentTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();

    public DialogueContentTests() => DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);

    public void Dispose() => m_Log.Dispose();

    /// <summary>
    /// Reads one language file into a map from text id to text; the file nests them under LANGUAGES
    /// and then the language code.
    /// </summary>
    private static Dictionary<string, string> Table(string language)
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDirectory.Root, "localization", language + ".json")))!["LANGUAGES"][language];
        return table.Properties.ToDictionary(p => p.Key, p => p.Value.AsString);
    }

    [Fact]
    public void Every_tree_loads_with_its_speakers_and_every_DLG_text_is_in_both_languages_within_140_characters()
    {
        var trees = Definitions.GetAll<DialogueTreeDefinition>();
        // The names are compared as a whole and sorted on both sides, so load order does not
        // matter, but a tree added, removed or renamed needs a change here too.
        Assert.Equal(new[] { "dlg_c1_l1_welcome", "dlg_c1_l2_password_short", "dlg_c1_l2_password_strong", "dlg_c1_l2_password_words", "dlg_c1_l3_1", "dlg_c1_l3_update", "dlg_c1_l4_1", "dlg_c1_l5_1", "dlg_c1_l5_2", "dlg_lm_tip_password", "dlg_lm_tip_phishing", "dlg_lm_tip_privacy", "dlg_store_nofunds" }
            .Concat(new[] { "dlg_c2_l1_profile", "dlg_c2_l2_free_hat", "dlg_c2_l3_update", "dlg_c2_l4_rud", "dlg_c2_l4_stranger", "dlg_c2_l5_leak", "dlg_c2_l5_ruzo" }).Order(),
            trees.Select(t => t.Name).Order());
        Assert.DoesNotContain(m_Log.Entries, e => e.Level >= LogLevel.Error);
        var nl = Table("nl");
        var en = Table("en");
        foreach (var definition in trees)
        {
            var tree = definition.CreateTree()!;
            Assert.All(tree.actorParameters, a => Assert.IsType<CharacterTypeDefinition>(a.Value));
            // Ids come from two places, spoken statements and the options of choice nodes; the
            // texts of both are held to the limit, with exactly 140 characters still allowed.
            var ids = tree.allNodes.OfType<QuillonStatementNode>().Select(n => n.statement.LocalizationID)
                .Concat(tree.allNodes.OfType<QuillonMultipleChoiceNode>().SelectMany(n => n.availableChoices.Select(c => c.statement.LocalizationID)));
            foreach (var id in ids)
            {
                Assert.True(nl.ContainsKey(id) && en.ContainsKey(id), definition.Name + ": " + id + " is missing a language");
                Assert.True(nl[id].Length <= 140 && en[id].Length <= 140, definition.Name + ": " + id + " is longer than 140 characters");
            }
        }
        foreach (var speaker in Definitions.GetAll<CharacterTypeDefinition>())
        {
            Assert.True(nl.ContainsKey(speaker.NameLocalizationID) && en.ContainsKey(speaker.NameLocalizationID), speaker.Name);
            var model = speaker.m_DialogueModel;
            Assert.True(model != null, speaker.Name + " has no model");
            Assert.Equal(2, model!.m_DialogueAnimations.Count);
            Assert.Single(model.m_DialogueAnimations, a => a.Loop);
        }
        // Also covers DLG_ texts that no tree uses, in one direction: each Dutch id must exist in
        // English.
        Assert.All(nl.Keys.Where(k => k.StartsWith("DLG_", StringComparison.Ordinal)), k => Assert.True(en.ContainsKey(k), k));
    }
}
