/*
 * Checks the chapter's content as data and as loaded scenes. One group of tests looks up level and
 * quiz definitions and follows their text ids into the language tables; another loads each scene
 * and counts the components its builder placed. The last test walks over all the chapter's texts
 * and compares the Dutch and English tables. Expected counts and id patterns are written out here,
 * so adding a prop, question or text family means changing them along with the content.
 */
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;
using Nimbrel.Quiz;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Tests.Flow;

/// <summary>Chapter 2's content: the levels' references, what each builder places, the quizzes, and the texts within their limits.</summary>
public partial class CampaignChapter2ContentTests
{
    /// <summary>
    /// Runs once, before any test of the class, because the definition lookups and scene loads
    /// below depend on these registrations.
    /// </summary>
    static CampaignChapter2ContentTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(LevelDirector).Assembly);
        StartupScenes.Register();
    }

    /// <summary>
    /// Gives one test case per level, so a level added to the chapter is checked without a change
    /// here.
    /// </summary>
    public static TheoryData<string> LevelIDs => new(CampaignChapter2.Levels.Select(l => l.LevelID));

    /// <summary>
    /// Reads the file anew on each call. The language code serves both as the file name and as the
    /// key under LANGUAGES, so the two must agree.
    /// </summary>
    private static Dictionary<string, string> Table(string language)
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDirectory.Root, "localization", language + ".json")))!["LANGUAGES"][language];
        return table.Properties.ToDictionary(p => p.Key, p => p.Value.AsString);
    }

    [Theory]
    [MemberData(nameof(LevelIDs))]
    public void Each_level_names_its_texts_shields_and_checkpoint_rows_and_plays_in_cloud_city(string id)
    {
        var host = new HeadlessHost();
        var level = CampaignChapter2.Levels.Single(l => l.LevelID == id);
        var definition = Definitions.Get<LevelDataDefinition>(id)!;
        var nl = Table("nl");
        Assert.All(new[] { definition.NameLocalizationID, definition.DescriptionLocalizationID, definition.LongDescriptionLocalizationID }, t => Assert.True(nl.ContainsKey(t), t));
        Assert.Equal(CampaignChapter2.CloudCity, level.Theme);
        Assert.Equal("definitions/audio_loops/music_cloud", definition.m_AudioLoop?.Key);
        // Every shield of the level is one of the game's list and a shield of this level.
        Assert.NotEmpty(definition.ChallengeRewardedOnCompletion);
        Assert.All(definition.ChallengeRewardedOnCompletion, s =>
        {
            // Asks for the same instance, not an equal one, so the level has to refer to the
            // list's own definition.
            Assert.Same(s, ChallengeListTypeDefinition.All.GetChallenge(s.DatabaseToken));
            Assert.StartsWith("shield_" + id + "_", s.DatabaseToken, StringComparison.Ordinal);
        });
        Assert.Contains(definition.ChallengeRewardedOnCompletion, s => s is VictoryChallengeTypeDefinition);
        // The level select's rows are the builder's story checkpoints, in order.
        Assert.Equal(level.CheckpointTiles.Select((_, i) => level.CheckpointName(i)), definition.CheckpointData.Select(c => c.LocalizationID));
        // The indices must run 0, 1, 2 and so on without gaps and in row order, one for each
        // checkpoint tile.
        Assert.Equal(Enumerable.Range(0, level.CheckpointTiles.Count), definition.CheckpointData.Select(c => c.CheckpointIndex));
        var test = Nimbrel.LevelEditor.AcceptanceTest.Find(id, "");
        Assert.NotNull(test);
        Assert.NotEmpty(test!.GetAcceptanceActions());
        Assert.NotNull(host);
    }

    /// <summary>What the builder must have placed: dialogue posts, quiz posts, personal cards, money blocks, hidden blocks, block buttons.</summary>
    public static TheoryData<string, int, int, int, int, int, int> Props => new()
    {
        { "SCN_C2L1", 1, 1, 3, 0, 0, 0 },
        { "SCN_C2L2", 1, 1, 0, 3, 0, 0 },
        { "SCN_C2L3", 0, 1, 0, 0, 0, 0 },
        { "SCN_C2L4", 2, 0, 0, 0, 0, 3 },
        { "SCN_C2L5", 2, 1, 0, 0, 1, 0 },
    };

    /// <summary>
    /// Loads the scene for real and counts components by type, so a prop placed twice fails just as
    /// a missing one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Props))]
    public void Each_builder_places_its_story_props_on_tiles_its_document_has(string scene, int dialogues, int quizzes, int cards, int money, int hidden, int blocks)
    {
        using var log = Log.Capture();
        var host = new HeadlessHost();
        host.World.SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        // Lets the builder and the placed components start before the log and the objects are
        // examined.
        host.Step(3);
        // Compares message texts instead of a count, so a failure shows what was logged.
        Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text));
        Assert.Equal(dialogues, GameObject.FindObjectsOfType<DialogueTrigger>().Length);
        Assert.Equal(quizzes, GameObject.FindObjectsOfType<LevelObjectQuizTrigger>().Length);
        Assert.All(GameObject.FindObjectsOfType<LevelObjectQuizTrigger>(), q => Assert.NotNull(q.m_QuestionPool));
        // Other datablock pickups may be in the level; only those with the personal card item
        // count.
        Assert.Equal(cards, GameObject.FindObjectsOfType<DatablockPickup>().Count(c => c.m_ItemType?.Key == "definitions/items/item_personal_card"));
        Assert.Equal(money, GameObject.FindObjectsOfType<MoneyblockPickup>().Length);
        Assert.Equal(hidden, GameObject.FindObjectsOfType<ChallengeblockPickup>().Length);
        // Clickable objects are told apart by the start of their name, so renaming the buttons in
        // a builder breaks this count.
        Assert.Equal(blocks, GameObject.FindObjectsOfType<EventOnClick>().Count(e => e.GameObject.Name.StartsWith("Block Button", StringComparison.Ordinal)));
        // Story pickups carry save ids of the level's form.
        Assert.All(GameObject.FindObjectsOfType<MoneyblockPickup>(), m => Assert.Matches("^c2_l[1-5]_mb_[1-9]$", m.m_SaveGameVariable));
        Assert.All(GameObject.FindObjectsOfType<ChallengeblockPickup>(), m => Assert.Matches("^c2_l[1-5]_hidden_1$", m.m_SaveGameVariable));
    }

    /// <summary>
    /// Covers the four levels with a quiz post; SCN_C2L4 has none, so it has no pool here.
    /// </summary>
    [Theory]
    [InlineData("quiz_c2l1", 3, false)]
    [InlineData("quiz_c2l2", 4, false)]
    [InlineData("quiz_c2l3", 4, false)]
    [InlineData("quiz_c2l5", 5, true)]
    public void Each_quiz_has_its_questions_with_one_right_answer_and_an_explanation_for_every_answer(string pool, int count, bool ordered)
    {
        var host = new HeadlessHost();
        var nl = Table("nl");
        var en = Table("en");
        var definition = Definitions.Get<QuestionPoolDefinition>("definitions/question_pools/" + pool)!;
        Assert.Equal(ordered, definition.QuestionsFollowOrder);
        Assert.Equal(count, definition.m_Questions!.Count);
        // Keeps the quiz winnable: the correct answers required cannot exceed the questions asked,
        // nor those the questions in the pool.
        Assert.True(definition.m_MaxNumberOfQuestions <= count && definition.m_MinNumberOfCorrectAnswers <= definition.m_MaxNumberOfQuestions);
        // Turns the pool's name into its text prefix: "quiz_c2l1" becomes "QUIZ_C2L1", and its
        // first question must be "QUIZ_C2L1_Q1".
        string upper = pool.Replace("quiz_", "QUIZ_", StringComparison.Ordinal).ToUpperInvariant();
        for (int i = 0; i < count; i++)
        {
            var question = definition.m_Questions[i]!;
            Assert.Equal(upper + "_Q" + (i + 1), question.Question);
            Assert.Single(question.GetAnswers(), a => a.IsCorrect);
            foreach (var answer in question.GetAnswers())
            {
                // The explanation's id is the answer's id with "_EXPL" added, for wrong answers as
                // well as the right one.
                Assert.Equal(answer.Text + "_EXPL", answer.Explanation);
                Assert.All(new[] { answer.Text, answer.Explanation }, t => Assert.True(nl.ContainsKey(t) && en.ContainsKey(t), t));
            }
        }
        Assert.NotNull(host);
    }

    /// <summary>
    /// The level, checkpoint, dialogue and quiz parts match by prefix. The closing $ belongs to the
    /// glossary part alone, so just those five exact ids match there.
    /// </summary>
    [GeneratedRegex("^(LEVEL_C2L|CHECKPOINT_C2L|DLG_C2L|QUIZ_C2L|GLOSSARY_(PRIVACY|SCAM|PASSPHRASE|UPDATE|BLOCK)$)")]
    private static partial Regex ChapterText();

    /// <summary>
    /// Matches a placeholder of capitals and underscores in braces, such as {NAME}.
    /// </summary>
    [GeneratedRegex(@"\{[A-Z_]+\}")]
    private static partial Regex Token();

    /// <summary>
    /// Splits at the white space after a full stop, exclamation or question mark and leaves the
    /// mark in place: "Stop. Think!" gives "Stop." and "Think!".
    /// </summary>
    [GeneratedRegex(@"(?<=[.!?])\s+")]
    private static partial Regex SentenceEnd();

    /// <summary>
    /// The $ keeps explanations out: an id ending in _A2 matches, one ending in _A2_EXPL does not
    /// and gets the longer limit.
    /// </summary>
    [GeneratedRegex("_A[0-9]+$")]
    private static partial Regex Answer();

    [Fact]
    public void The_chapters_texts_are_in_both_languages_with_the_same_tokens_and_within_their_limits()
    {
        var nl = Table("nl");
        var en = Table("en");
        var ids = nl.Keys.Where(k => ChapterText().IsMatch(k)).ToList();
        // Both sides are sorted, so an id missing from either language fails whatever the order in
        // the files.
        Assert.Equal(ids.Order(StringComparer.Ordinal), en.Keys.Where(k => ChapterText().IsMatch(k)).Order(StringComparer.Ordinal));
        // Guards against an empty or shrunken set, for which the loop below would pass without
        // checking much.
        Assert.True(ids.Count > 150, "the chapter's texts are not there");
        foreach (var id in ids)
        {
            foreach (var (language, text) in new[] { ("nl", nl[id]), ("en", en[id]) })
            {
                Assert.False(string.IsNullOrWhiteSpace(text), id + " is empty in " + language);
                // Names and checkpoints get 28 characters, answers 60 and everything else 140. The
                // name test comes first, so it wins if an id fits more than one.
                int limit = id.EndsWith("_NAME", StringComparison.Ordinal) || id.StartsWith("CHECKPOINT_", StringComparison.Ordinal) ? 28
                    : Answer().IsMatch(id) ? 60 : 140;
                Assert.True(text.Length <= limit, $"{id} ({language}) is {text.Length} characters, over {limit}");
                // Empty parts are dropped when counting words, so double spaces do not add to the
                // 15 allowed.
                foreach (var sentence in SentenceEnd().Split(text))
                    Assert.True(sentence.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length <= 15, $"{id} ({language}) has a sentence over 15 words: {sentence}");
                // Keeps web addresses out of the texts, whether written in full or only ending
                // like one.
                Assert.DoesNotMatch("(?i)https?:|www\\.|\\.(com|nl|org)\\b", text);
            }
            // Sorting lets a translation move its tokens around, but each must occur equally often
            // in both languages.
            Assert.Equal(Token().Matches(nl[id]).Select(m => m.Value).Order(), Token().Matches(en[id]).Select(m => m.Value).Order());
        }
    }
}
