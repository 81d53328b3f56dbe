/*
 * Plays follow-order pools through passed, failed and interrupted quizzes, then reads from the
 * recorded events which question opens the next one. The tests share a five-question pool with the
 * fixture's default limits, where two right answers pass and a second wrong one fails.
 */
namespace Nimbrel.Tests.Narrative;

/// <summary>Where a follow-order quiz goes on: behind a passed quiz, from the start after a failed one.</summary>
public class QuizCursorTests
{
    private static string LastQuestion(QuizFixture f) => f.Events.Last(e => e.StartsWith("question", StringComparison.Ordinal));

    [Fact]
    public void A_passed_quiz_a_level_reset_and_the_next_quiz_continue_behind_it()
    {
        var f = new QuizFixture(QuizFixture.Pool(5, followOrder: true));
        f.Start();
        f.Answer(true);
        f.Answer(true);
        // Ids count from zero, so 1 is the second question, Q2, the last one asked; the next quiz
        // has to open one past it, at Q3.
        Assert.Equal(1, f.Rig.Director.GetLastQuestionID());
        f.Rig.Director.ResetLevel(true);
        f.Start();
        Assert.Equal("question 0 QUIZ_TEST_Q3", LastQuestion(f));
    }

    [Fact]
    public void A_failed_quiz_starts_again_at_the_first_question()
    {
        var f = new QuizFixture(QuizFixture.Pool(5, followOrder: true));
        f.Start();
        f.Answer(true);
        f.Answer(false);
        // One wrong answer is tolerated, so the quiz fails only here.
        f.Answer(false);
        Assert.Null(f.Quiz.QuestionPool);
        f.Start();
        Assert.Equal("question 0 QUIZ_TEST_Q1", LastQuestion(f));
    }

    [Fact]
    public void A_reset_during_a_first_quiz_leaves_the_stored_cursor_so_the_next_question_is_the_second()
    {
        var f = new QuizFixture(QuizFixture.Pool(5, followOrder: true));
        f.Start();
        f.Answer(true);
        f.Rig.Director.ResetLevel(true);
        Assert.Equal(0, f.Quiz.CurrentQuestionID); // the last-session record's question id starts at 0
        f.Start();
        Assert.Equal("question 0 QUIZ_TEST_Q2", LastQuestion(f));
    }
}
