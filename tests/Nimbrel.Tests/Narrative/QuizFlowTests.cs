/*
 * Checks the rules of a quiz from trigger to result, mostly by comparing the fixture's recorded
 * events. Nearly all tests start a trigger, give answers by method call on the bare quiz screen,
 * and look at the end of the list, where a finished quiz leaves its result followed by "end".
 * Others watch the input blocker, the remaining question ids, the sounds played or the JSON record
 * of an answer. Tests that need more objects in the level add them through the fixture's setup
 * action, so they exist before the quiz starts.
 */
using Engine.Audio;
using Engine.Runtime;
using Nimbrel.Audio;
using Nimbrel.Progression;
using Nimbrel.Quiz;

namespace Nimbrel.Tests.Narrative;

public class QuizFlowTests
{
    /// <summary>
    /// The space-free prefix "question" matches only the entries written for a new question, so the
    /// count equals the questions shown.
    /// </summary>
    private static int Asked(QuizFixture f) => f.Events.Count(e => e.StartsWith("question", StringComparison.Ordinal));

    /// <summary>
    /// The quiz stops as soon as it is decided: "RR" ends after two questions although the pool
    /// allows three, while "RWR" needs the third.
    /// </summary>
    [Theory]
    [InlineData("RR", true, 2)]
    [InlineData("WW", false, 2)]
    [InlineData("RWR", true, 3)]
    [InlineData("RWW", false, 3)]
    public void The_default_pool_passes_at_the_second_right_answer_and_fails_at_the_second_wrong_one(string answers, bool passes, int asked)
    {
        var f = new QuizFixture(QuizFixture.Pool(5));
        f.Start();
        Assert.True(f.Quiz.IsQuizOpen);
        Assert.True(f.InputBlocked);
        foreach (char a in answers) f.Answer(a == 'R');
        // The result is raised before the quiz announces its end, so it is the last entry but one.
        Assert.Equal(passes ? "passed" : "failed", f.Events[^2]);
        Assert.Equal("end", f.Events[^1]);
        Assert.Equal(asked, Asked(f));
        Assert.False(f.Quiz.IsQuizOpen);
        Assert.False(f.InputBlocked);
        // The trigger's completion event fires for a pass only; a failed quiz leaves the list
        // empty.
        Assert.Equal(passes ? new[] { "trigger 0" } : [], f.Completions);
    }

    [Fact]
    public void A_pool_asking_no_fixed_number_asks_the_ids_remaining_when_the_quiz_opens()
    {
        // With a maximum of 0 the length comes from the four unused ids. A minimum of 4 keeps the
        // quiz from passing before all of them were asked.
        var f = new QuizFixture(QuizFixture.Pool(4, max: 0, min: 4, maxWrong: 4));
        f.Start();
        Assert.Contains("start 4", f.Events);
        for (int i = 0; i < 4; i++) f.Answer(true);
        Assert.Equal(4, Asked(f));
        Assert.Equal("passed", f.Events[^2]);
    }

    [Fact]
    public void A_pool_needing_no_right_answer_passes_inside_the_start_and_announces_the_start_after_the_end()
    {
        var f = new QuizFixture(QuizFixture.Pool(3, min: 0));
        f.Start();
        // Zero right answers already meet a minimum of zero, so the quiz is over before a question
        // is raised, and the start entry comes last. Listeners cannot rely on the start arriving
        // before the end.
        Assert.Equal(new[] { "passed", "end", "start 3" }, f.Events);
        Assert.False(f.InputBlocked);
    }

    [Fact]
    public void A_trigger_without_a_pool_passes_at_once_with_nothing_shown()
    {
        // The array is written out because a bare null argument would not be taken as one trigger
        // with a missing pool.
        var f = new QuizFixture(new QuestionPoolDefinition?[] { null });
        f.Start();
        Assert.Equal(new[] { "passed" }, f.Events);
        Assert.Equal(new[] { "trigger 0" }, f.Completions);
        Assert.False(f.Quiz.IsQuizOpen);
        Assert.False(f.InputBlocked);
    }

    /// <summary>
    /// Four ids serve five questions: the first quiz uses two, the second takes the other two and
    /// then draws its third question from a refilled list, which leaves three.
    /// </summary>
    [Fact]
    public void A_random_pool_drains_its_ids_across_passed_quizzes_and_refills_them_in_the_middle_of_one()
    {
        var pool = QuizFixture.Pool(4);
        var f = new QuizFixture(pool);
        var drawn = new List<int>();
        // The id is read inside the event, while it still belongs to the question just raised.
        f.Quiz.QuizNewQuestionEvent += (_, _) => drawn.Add(f.Quiz.CurrentQuestionID);
        f.Start();
        f.Answer(true);
        f.Answer(true);
        Assert.Equal(2, f.Quiz.QuestionIDsRemaining.Count);
        Assert.Same(pool, f.Quiz.QuestionPool);
        f.Start();
        f.Answer(true);
        f.Answer(false);
        f.Answer(true); // the list ran empty before this question: it came from a full list again
        // Sorted, the first four draws must be exactly the ids 0 to 3, so none repeats before the
        // list is empty.
        Assert.Equal(new[] { 0, 1, 2, 3 }, drawn.Take(4).Order());
        Assert.Equal(5, drawn.Count);
        Assert.Equal(3, f.Quiz.QuestionIDsRemaining.Count);
        // The refilled list has already given up the fifth draw, so that id cannot come again
        // until the next refill.
        Assert.DoesNotContain(drawn[4], f.Quiz.QuestionIDsRemaining);
    }

    [Fact]
    public void A_level_reset_while_the_quiz_is_open_hides_it_and_releases_input_without_a_result()
    {
        var f = new QuizFixture(QuizFixture.Pool(3));
        f.Start();
        // Leaves the question answered but not completed, so the reset arrives between the two
        // halves of a step.
        f.Quiz.AnswerQuestion(0);
        f.Rig.Director.ResetLevel(true);
        Assert.False(f.Quiz.IsQuizOpen);
        Assert.Equal(0, f.Quiz.m_CanvasGroup!.Alpha);
        Assert.False(f.InputBlocked);
        // A reset is neither pass nor failure: it raises no end, no result and no trigger
        // completion.
        Assert.DoesNotContain("end", f.Events);
        Assert.Empty(f.Completions);
        Assert.DoesNotContain(f.Events, e => e is "passed" or "failed");
    }

    [Fact]
    public void A_reset_clears_the_active_trigger_so_the_same_trigger_starts_its_quiz_again()
    {
        var f = new QuizFixture(QuizFixture.Pool(3));
        f.Start();
        f.Rig.Director.ResetLevel(true);
        // The listener ignores triggers while a quiz is running, so an active quiz left behind
        // here would block the restart below.
        Assert.Null(f.Listener.ActiveQuiz);
        f.Events.Clear();
        f.Start();
        Assert.True(f.Quiz.IsQuizOpen);
        Assert.Contains("start 3", f.Events);
    }

    [Fact]
    public void Another_trigger_during_a_quiz_is_ignored_and_the_quiz_keeps_its_trigger()
    {
        var f = new QuizFixture(QuizFixture.Pool(3), QuizFixture.Pool(3));
        f.Start(0);
        f.Start(1);
        f.Start(0);
        Assert.Single(f.Events, e => e.StartsWith("start", StringComparison.Ordinal));
        // The blocking key must be held once. A second entry from an ignored start could outlive
        // the quiz and keep the player's input locked.
        Assert.Equal(1, f.Rig.Turns.PlayerInputBlocker.ActiveKeys.Count(k => k == QuizUI.c_QuizRunningKey));
        f.Answer(true);
        f.Answer(true);
        Assert.Equal(new[] { "trigger 0" }, f.Completions);
        Assert.False(f.InputBlocked);
    }

    /// <summary>
    /// Answering and completing alternate: a second answer to the same question is dropped, and
    /// completing without a new answer does nothing. So two wrong calls count as one mistake, and
    /// the quiz fails only with the later wrong answer.
    /// </summary>
    [Fact]
    public void One_answer_counts_per_question_until_the_presentation_moves_on()
    {
        var f = new QuizFixture(QuizFixture.Pool(3));
        f.Start();
        f.Quiz.AnswerQuestion(1);
        f.Quiz.AnswerQuestion(1);
        Assert.Equal(1, f.Quiz.NumberOfQuestionsIncorrect);
        f.Quiz.CompleteQuestion();
        f.Quiz.CompleteQuestion(); // nothing answered yet: no second step
        Assert.Equal(1, f.Quiz.NumberOfQuestionsAsked);
        Assert.True(f.Quiz.IsQuizOpen);
        f.Answer(false);
        Assert.Equal("failed", f.Events[^2]);
    }

    /// <summary>
    /// The earlier wrong answer does not matter to the cheat. With three questions all count as
    /// right and reach the minimum of 2; with one question the best possible count is 1, which
    /// stays below it.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(1, 2, false)]
    public void The_skip_cheat_counts_every_question_right_and_passes_only_when_that_reaches_the_minimum(int max, int min, bool passes)
    {
        var f = new QuizFixture(QuizFixture.Pool(3, max: max, min: min));
        f.Start();
        f.Answer(false);
        f.Quiz.OnEventSkipQuizCheat();
        Assert.Equal(passes ? "passed" : "failed", f.Events[^2]);
        Assert.False(f.InputBlocked);
    }

    [Fact]
    public void The_first_right_answer_plays_its_own_sound_and_later_right_answers_the_second()
    {
        var order = new List<AudioClip>();
        var clips = new[] { "start", "first", "second", "wrong" }.Select(n => new AudioClip(n, new short[22050], 22050)).ToArray();
        // The audio player and the clips are put in place during setup, because the start sound
        // already plays when the trigger starts the quiz.
        var f = new QuizFixture(q =>
        {
            var mixer = new AudioMixer();
            mixer.AddGroup("SFX", null);
            AudioSetup.CreateAudioPlayer(mixer);
            q.Quiz.m_StartQuizSFX = SoundEffectTypeDefinition.Create("start", clips[0]);
            q.Quiz.m_AnswerCorrectFirstSFX = SoundEffectTypeDefinition.Create("first", clips[1]);
            q.Quiz.m_AnswerCorrectSecondSFX = SoundEffectTypeDefinition.Create("second", clips[2]);
            q.Quiz.m_AnswerIncorrectSFX = SoundEffectTypeDefinition.Create("wrong", clips[3]);
        }, QuizFixture.Pool(4, max: 4, min: 3, maxWrong: 1));
        f.Start();
        f.Answer(true);
        f.Answer(false);
        f.Answer(true);
        // Reads the sources in list order, so the comparison covers the order of the sounds as
        // well as their choice. The wrong answer in between does not bring the first sound back.
        var played = AudioPlayer.Instance!.m_SFXAudioSources.Where(s => s.Clip != null).Select(s => s.Clip!.Name);
        Assert.Equal(new[] { "start", "first", "wrong", "second" }, played);
    }

    [Fact]
    public void Every_answer_reaches_the_game_events_as_its_json_record_with_the_think_time()
    {
        var f = new QuizFixture(q => new GameObject("Events").AddComponent<EventTriggerManager>(), QuizFixture.Pool(1, followOrder: true, max: 1, min: 1));
        var sent = new List<string>();
        EventTriggerManager.Instance!.m_EventOnQuestionAnswered!.AddListener(text => sent.Add((string)text!));
        f.Start();
        // The think time follows the real-time clock, so it is advanced directly, without stepping
        // frames.
        f.Rig.Host.AdvanceRealTime(2.5);
        f.Quiz.AnswerQuestion(1);
        // Answer index 1 is reported by its text id, which ends in "_A2" because the fixture
        // numbers the texts from one.
        Assert.Equal("{\"isCorrect\":false,\"questionID\":\"QUIZ_TEST_Q1\",\"givenAnswerID\":\"QUIZ_TEST_Q1_A2\",\"thinkDuration\":2.5}", Assert.Single(sent));
    }

    [Fact]
    public void The_selected_answer_record_reads_back_and_absent_keys_leave_defaults()
    {
        var record = new QuizSelectedAnswer(true, "QUIZ_C1L1_Q1", QuestionDefinition.UnknownAnswer, 0.25);
        Assert.Equal("{\"isCorrect\":true,\"questionID\":\"QUIZ_C1L1_Q1\",\"givenAnswerID\":\"Unknown answer\",\"thinkDuration\":0.25}", record.Serialize());
        var back = new QuizSelectedAnswer();
        back.Deserialize(record.Serialize());
        Assert.Equal((true, "QUIZ_C1L1_Q1", "Unknown answer", 0.25), (back.m_IsCorrect, back.m_QuestionID, back.m_GivenAnswerID, back.m_ThinkDuration));
        // Reads into the object that was just filled, to show that missing keys overwrite old
        // values: the flag returns to false, the answer id to an empty string and the time to
        // zero.
        back.Deserialize("{\"questionID\":\"X\"}");
        Assert.Equal((false, "X", "", 0.0), (back.m_IsCorrect, back.m_QuestionID, back.m_GivenAnswerID, back.m_ThinkDuration));
    }

    [Fact]
    public void The_progress_tracker_fires_one_step_per_passed_quiz_and_nothing_beyond_its_last()
    {
        var fired = new List<int>();
        QuizProgressTracker tracker = null!;
        var f = new QuizFixture(q =>
        {
            tracker = new GameObject("Progress").AddComponent<QuizProgressTracker>();
            tracker.m_ProgressSteps = new[] { new QuizProgressTracker.LevelProgressStep(), new QuizProgressTracker.LevelProgressStep() };
            for (int i = 0; i < 2; i++)
            {
                int n = i;
                tracker.m_ProgressSteps[i].m_OnCompletion!.AddListener(() => fired.Add(n));
            }
        }, QuizFixture.Pool(9));
        // Three of the four quizzes pass. The first two passes fire steps 0 and 1, the failed quiz
        // in between fires nothing, and the third pass only raises the count to 3.
        foreach (var answers in new[] { "RR", "WW", "RR", "RR" })
        {
            f.Start();
            foreach (char a in answers) f.Answer(a == 'R');
        }
        Assert.Equal(new[] { 0, 1 }, fired);
        Assert.Equal(3, tracker.CompleteCount);
    }
}
