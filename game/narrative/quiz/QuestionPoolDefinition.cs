/*
 * Hands out a pool's questions in two ways: by id straight from the list, or by a draw that
 * remembers what it has dealt. The draw splits the questions into an asked and an unasked list,
 * made on first use and refilled once nothing is left. Both lists live on the pool object, so the
 * next draw goes on where the last one stopped until ResetAskedAndUnaskedQuestions is called. The
 * limits on questions and answers are only stored here; the draw doesn't apply them.
 */
using Engine.Assets;
using Protocol.Json;

namespace Nimbrel.Quiz;

/// <summary>
/// The questions of one quiz and its rules: how many are asked, how many right answers pass, how many wrong ones
/// are allowed, and whether they come in list order. A question's index in the list is its question id.
/// </summary>
[DefinitionKind("question_pools")]
public class QuestionPoolDefinition : Definition
{
    private sealed class State
    {
        public RandomSource Random = RandomSource.CreateUnpredictable();
    }

    /// <summary>
    /// The source sits in static state, not in a pool, so setting Random changes the draw for the
    /// other pools that read the same State.
    /// </summary>
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>The pool's own draw; seedable for tests.</summary>
    public static RandomSource Random { get => s_State.Value.Random; set => s_State.Value.Random = value; }

    public bool m_QuestionsFollowOrder;
    /// <summary>
    /// Matters to the random draw only: when true, a drawn question stays in the unasked list and
    /// can come up again at once.
    /// </summary>
    public bool m_QuestionsCanBeRedundant;
    public int m_MaxNumberOfQuestions = 3;
    public int m_MinNumberOfCorrectAnswers = 2;
    public int m_MaxNumberOfIncorrectAnswers = 1;
    public List<QuestionDefinition?>? m_Questions = new();
    private List<QuestionDefinition?>? m_AskedQuestions;
    private List<QuestionDefinition?>? m_UnaskedQuestions;

    public bool QuestionsFollowOrder => m_QuestionsFollowOrder;
    public bool QuestionsCanBeRedundant => m_QuestionsCanBeRedundant;
    public int MaxNumberOfQuestions => m_MaxNumberOfQuestions;
    public int MinNumberOfCorrectAnswers => m_MinNumberOfCorrectAnswers;
    public int MaxNumberOfIncorrectAnswers => m_MaxNumberOfIncorrectAnswers;

    public int GetNumberOfQuestions() => m_Questions?.Count ?? 0;

    /// <summary>The question with this id, as the quiz takes it.</summary>
    public QuestionDefinition? GetQuestion(int id)
    {
        if (m_Questions == null)
        {
            Log.Error("There are no questions to return in this question pool as the question pool is empty!");
            return null;
        }
        // An empty list isn't null, so it ends here: with a count of 0 no id is in range.
        if (id < 0 || id >= m_Questions.Count)
        {
            Log.Error("The question id is out of bounds of the question pool!");
            return null;
        }
        var question = m_Questions[id];
        if (question == null) Log.Error("The question in the pool is a null question!");
        return question;
    }

    /// <summary>The pool's own draw: in list order, or at random.</summary>
    public QuestionDefinition? GetQuestion()
    {
        if (m_Questions == null)
        {
            Log.Error("There are no questions to return in this question pool!");
            return null;
        }
        // Index 0 with removal walks the list: of A, B, C the calls give A, B, C, and the fourcall
        // refills the list and gives A again.
        return m_QuestionsFollowOrder ? GetUnaskedQuestion(0, true) : GetRandomUnaskedQuestion(!m_QuestionsCanBeRedundant);
    }

    public QuestionDefinition? GetRandomUnaskedQuestion(bool moveQuestionToAskedQuestionsList)
    {
        if (m_AskedQuestions == null || m_UnaskedQuestions == null) ResetAskedAndUnaskedQuestions();
        int index = Random.Range(0, m_UnaskedQuestions!.Count);
        return GetUnaskedQuestion(index, moveQuestionToAskedQuestionsList);
    }

    /// <summary>
    /// The id is a position in the unasked list, not a question id: once question 0 has been moved,
    /// position 0 holds question 1.
    /// </summary>
    public QuestionDefinition? GetUnaskedQuestion(int id, bool moveQuestionToAskedQuestionsList)
    {
        // The null checks must come first, since AllQuestionsWereAskedAtLeastOnce reads both lists
        // without checking them.
        if (m_AskedQuestions == null || m_UnaskedQuestions == null || AllQuestionsWereAskedAtLeastOnce()) ResetAskedAndUnaskedQuestions();
        if (id < 0 || id >= m_UnaskedQuestions!.Count)
        {
            Log.Error("The question id is out of bounds of the unasked questions list in the pool!");
            return null;
        }
        var question = m_UnaskedQuestions[id];
        if (moveQuestionToAskedQuestionsList)
        {
            m_UnaskedQuestions.RemoveAt(id);
            m_AskedQuestions!.Add(question);
        }
        return question;
    }

    public bool AllQuestionsWereAskedAtLeastOnce()
        => m_AskedQuestions!.Count == GetNumberOfQuestions() || m_UnaskedQuestions!.Count == 0;

    public void ResetAskedAndUnaskedQuestions()
    {
        m_AskedQuestions = new List<QuestionDefinition?>();
        // Copies the list, so removing drawn questions leaves m_Questions and its ids untouched.
        m_UnaskedQuestions = new List<QuestionDefinition?>(m_Questions ?? new List<QuestionDefinition?>());
    }

    /// <summary>
    /// A key that is missing or of another type leaves the field's default, so a pool without
    /// max_number_of_questions keeps 3.
    /// </summary>
    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        if (json["questions_follow_order"].IsBool) m_QuestionsFollowOrder = json["questions_follow_order"].AsBool;
        if (json["questions_can_be_redundant"].IsBool) m_QuestionsCanBeRedundant = json["questions_can_be_redundant"].AsBool;
        if (json["max_number_of_questions"].IsNumber) m_MaxNumberOfQuestions = json["max_number_of_questions"].AsInt;
        if (json["min_number_of_correct_answers"].IsNumber) m_MinNumberOfCorrectAnswers = json["min_number_of_correct_answers"].AsInt;
        if (json["max_number_of_incorrect_answers"].IsNumber) m_MaxNumberOfIncorrectAnswers = json["max_number_of_incorrect_answers"].AsInt;
        // An empty entry stays in the list: the quiz reports it when it comes up.
        foreach (var entry in json["questions"]) m_Questions!.Add(reader.Reference<QuestionDefinition>(entry));
    }
}
