/*
 * Checks the content files of the true-or-false game against the naming rule the game depends on.
 * The theory runs once per JSON file in the repetition_questions folder and walks through its
 * statements, comparing the id's ending, the game's own IsTrueStatement and the two answer ids.
 */
using System.Text.RegularExpressions;
using Nimbrel.Progression;
using Nimbrel.Quiz;
using Nimbrel.Tests.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Tests.Progression.ClassQuests;

/// <summary>The shipped true-or-false statements: the game tells a true one by "TRUE" in its id, so only true ones may hold it.</summary>
public sealed partial class RepetitionContentTests
{
    [GeneratedRegex("^[A-Z0-9_]+_S[0-9]+_(TRUE|FALSE)$")]
    private static partial Regex StatementId();

    /// <summary>
    /// Bare file names keep the test names short, and the ordinal sort gives the same order
    /// whatever the file system returns.
    /// </summary>
    public static TheoryData<string> Lists => new(Directory.GetFiles(LevelDocumentFixture.ContentPath("definitions", "repetition_questions"), "*.json")
        .Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(Lists))]
    public void Each_statement_says_true_or_false_at_its_end_only_and_its_two_answers_follow_its_id(string file)
    {
        var questions = JsonNode.Parse(File.ReadAllText(LevelDocumentFixture.ContentPath("definitions", "repetition_questions", file)))!["questions"];
        Assert.NotEmpty(questions);
        foreach (var q in questions)
        {
            string id = q["question_lid"].AsString;
            var match = StatementId().Match(id);
            Assert.True(match.Success, id + " does not end in _TRUE or _FALSE");
            // Taken from the ending alone, so the game's verdict below is checked against a
            // separately found one.
            bool isTrue = match.Groups[1].Value == "TRUE";
            // "TRUE" nowhere else: a false statement named "..._NOT_TRUE_FALSE" would count as true.
            Assert.Equal(isTrue ? 1 : 0, Regex.Count(id, "TRUE"));
            Assert.Equal(isTrue, ClassQuestRepetitionFeature.IsTrueStatement(new RepetitionQuestionDefinition { QuestionLID = id }));
            Assert.Equal((id + "_RIGHT", id + "_WRONG"), (q["correct_answer_lid"].AsString, q["incorrect_answer_lid"].AsString));
        }
        // A list with one kind of statement could be won by pressing the same button throughout,
        // so both kinds must occur.
        Assert.Contains(questions, q => q["question_lid"].AsString.EndsWith("_TRUE", StringComparison.Ordinal));
        Assert.Contains(questions, q => q["question_lid"].AsString.EndsWith("_FALSE", StringComparison.Ordinal));
    }
}
