/*
 * Tests the quiz data: single questions with their answers, the pools that hand questions out, the
 * count of times answered and the repetition lists read from JSON. The questions and pools come
 * from QuizFixture, and small changes to them, such as an emptied explanation or a null entry, set
 * up each edge case. Drawing, logging and counting need a current world, which the tests create
 * with HostScope, or with a save fixture where a save is involved.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Nimbrel.Quiz;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Narrative;

public class QuestionDefinitionTests
{
    /// <summary>
    /// The id is split at the underscores: QUIZ, C1L1 and Q3 give "3" once the Q is dropped. Fewer
    /// than three pieces, or an empty third one, give an empty string instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("QUIZ_C1L1_Q3", "3")]
    [InlineData("QUIZ_C1L4_Q12", "12")]
    [InlineData("A_B", "")]
    [InlineData("A_B_", "")]
    [InlineData("", "")]
    public void The_question_number_is_the_third_piece_without_its_first_letter(string id, string number)
        => Assert.Equal(number, new QuestionDefinition { m_Question = id }.GetQuestionIndexFromQuestionLocalizationID());

    [Fact]
    public void A_question_without_right_answers_is_open_and_a_missing_answer_is_unknown()
    {
        var none = new QuestionDefinition();
        Assert.True(none.IsQuestionAnOpenAnswerQuestion());
        Assert.Equal("Unknown answer", none.GetAnswerText(0));
        var question = QuizFixture.Question("QUIZ_TEST_Q1", 3);
        Assert.False(question.IsQuestionAnOpenAnswerQuestion());
        // Answer 0 is the only right one in the fixture, so clearing its mark makes the question
        // open although it still has three answers.
        question.m_Answers[0].m_IsCorrect = false;
        Assert.True(question.IsQuestionAnOpenAnswerQuestion());
        Assert.Null(question.GetAnswer(-1));
        // With three answers, 3 is the first index past the end; it gives null here and the
        // "Unknown answer" text below.
        Assert.Null(question.GetAnswer(3));
        Assert.Equal("Unknown answer", question.GetAnswerText(3));
    }

    /// <summary>
    /// Answer 0 has its own explanation and wins. No choice (-1), an index past the end (5) and an
    /// empty explanation (1) fall back to the question's postface, which may itself be empty.
    /// </summary>
    [Theory]
    [InlineData(0, "POST", "QUIZ_TEST_Q1_A1_EXPL")]
    [InlineData(-1, "POST", "POST")]
    [InlineData(1, "POST", "POST")] // answer without explanation
    [InlineData(5, "POST", "POST")]
    [InlineData(1, "", "")]
    public void The_postface_is_the_chosen_answers_explanation_else_the_questions_postface(int answer, string postface, string expected)
    {
        var question = QuizFixture.Question("QUIZ_TEST_Q1");
        question.m_Answers[1].m_Explanation = "";
        question.m_Postface = postface;
        Assert.Equal(expected, question.GetPostface(answer));
    }

    [Fact]
    public void A_new_pool_asks_three_passes_at_two_allows_one_wrong_in_random_order()
    {
        var pool = new QuestionPoolDefinition();
        Assert.Equal((3, 2, 1, false, false), (pool.MaxNumberOfQuestions, pool.MinNumberOfCorrectAnswers, pool.MaxNumberOfIncorrectAnswers, pool.QuestionsFollowOrder, pool.QuestionsCanBeRedundant));
    }

    [Fact]
    public void Taking_a_question_by_id_reports_each_fault_and_gives_none()
    {
        using var host = new HostScope();
        using var log = Log.Capture();
        var pool = QuizFixture.Pool(2);
        // The null entry sits at index 2, within bounds, so it is reported as a null question,
        // while 3 and -1 are reported as out of bounds.
        pool.m_Questions!.Add(null);
        Assert.Same(pool.m_Questions[1], pool.GetQuestion(1));
        Assert.Null(pool.GetQuestion(2));
        Assert.Null(pool.GetQuestion(-1));
        Assert.Null(pool.GetQuestion(3));
        pool.m_Questions = null;
        Assert.Null(pool.GetQuestion(0));
        // The errors follow the order of the failing calls: 2, -1, 3, and then 0 on the missing
        // list, which is reported as an empty pool. The valid id 1 adds none.
        Assert.Equal(new[]
        {
            "The question in the pool is a null question!",
            "The question id is out of bounds of the question pool!",
            "The question id is out of bounds of the question pool!",
            "There are no questions to return in this question pool as the question pool is empty!",
        }, log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }

    [Fact]
    public void The_pools_own_draw_goes_in_order_and_wraps_and_a_drained_random_pool_starts_with_its_first_question()
    {
        using var host = new HostScope();
        var ordered = QuizFixture.Pool(3, followOrder: true);
        // Seven draws from three questions make two full rounds and one more, so the wrap is seen
        // twice.
        var names = Enumerable.Range(0, 7).Select(_ => ordered.GetQuestion()!.m_Question).ToArray();
        Assert.Equal(new[] { "QUIZ_TEST_Q1", "QUIZ_TEST_Q2", "QUIZ_TEST_Q3", "QUIZ_TEST_Q1", "QUIZ_TEST_Q2", "QUIZ_TEST_Q3", "QUIZ_TEST_Q1" }, names);

        // The source is static and shared by the pools; a fixed seed makes the draw repeatable.
        QuestionPoolDefinition.Random = new RandomSource(3);
        var random = QuizFixture.Pool(3);
        var drawn = Enumerable.Range(0, 3).Select(_ => random.GetQuestion()!.m_Question).ToArray();
        // The names are sorted before the comparison: each question has to come up exactly once,
        // in whatever order.
        Assert.Equal(new[] { "QUIZ_TEST_Q1", "QUIZ_TEST_Q2", "QUIZ_TEST_Q3" }, drawn.Order());
        Assert.Equal("QUIZ_TEST_Q1", random.GetQuestion()!.m_Question);
    }

    [Fact]
    public void Answering_counts_the_times_answered()
    {
        using var host = new HostScope();
        var question = QuizFixture.Question("QUIZ_TEST_Q1");
        Assert.Equal(0, question.NumberOfTimesAnswered());
        question.AnswerQuestion();
        question.AnswerQuestion();
        Assert.Equal(2, question.NumberOfTimesAnswered());
    }

    [Fact]
    public void Each_answer_subscribes_to_the_pre_save_once_and_one_save_empties_them_all()
    {
        using var save = new Flow.SaveDocumentFixture();
        var question = QuizFixture.Question("QUIZ_TEST_Q1");
        // Other code may have subscribed already, so the test compares with this starting count
        // and not with zero.
        int before = SaveGameManager.PreSaveToDiskSubscriptionCount;
        question.AnswerQuestion();
        question.AnswerQuestion();
        // Two answers to the same question add two subscriptions, not one per question. The save
        // removes both, yet the count of times answered stays at 2.
        Assert.Equal(before + 2, SaveGameManager.PreSaveToDiskSubscriptionCount);
        SaveGameManager.SaveToFile();
        Assert.Equal(before, SaveGameManager.PreSaveToDiskSubscriptionCount);
        Assert.Equal(2, question.NumberOfTimesAnswered());
        Assert.Null(Flow.SaveDocumentFixture.Get(QuestionSaveData.Category));
    }

    [Fact]
    public void A_repetition_list_keeps_its_statements_in_order_and_a_new_one_is_empty()
    {
        Assert.Empty(new RepetitionFeatureQuestionsList().Questions);
        string root = Directory.CreateTempSubdirectory("nimbrel-repetition-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "repetition_questions"));
            // The folder name selects the kind of definition and the file name without its ending
            // is the key used below. The second question leaves out its answers on purpose.
            File.WriteAllText(Path.Combine(root, "repetition_questions", "cq_test.json"),
                "{\"questions\":[{\"question_lid\":\"CQ_TEST_Q1\",\"correct_answer_lid\":\"CQ_TEST_Q1_RIGHT\",\"incorrect_answer_lid\":\"CQ_TEST_Q1_WRONG\"},"
                + "{\"question_lid\":\"CQ_TEST_Q2\"}]}");
            using var host = new HostScope();
            var list = Engine.Assets.DefinitionDatabase.Load(root).Get<RepetitionFeatureQuestionsList>("cq_test")!;
            Assert.Equal(new[] { "CQ_TEST_Q1", "CQ_TEST_Q2" }, list.Questions.Select(q => q.QuestionLID));
            Assert.Equal(("CQ_TEST_Q1_RIGHT", "CQ_TEST_Q1_WRONG"), (list.Questions[0].CorrectAnswerLID, list.Questions[0].IncorrectAnswerLID));
            // A field missing from the JSON keeps its empty default and is not null.
            Assert.Equal("", list.Questions[1].CorrectAnswerLID);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>A world for the logging and random sources; the pools need no level.</summary>
    private sealed class HostScope : IDisposable
    {
        /// <summary>
        /// The field keeps the host reachable while the scope is in use; Dispose only extends that
        /// to the end of the test and tears nothing down.
        /// </summary>
        private readonly HeadlessHost m_Host = new();
        public void Dispose() => GC.KeepAlive(m_Host);
    }
}
