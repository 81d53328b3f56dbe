using Nimbrel.Audio;
using Nimbrel.LevelObjects;
using Nimbrel.Quiz;

namespace Nimbrel.Progression;

/// <summary>
/// The class quest's true-or-false game, itself a slide: the class judges each statement with two buttons, an
/// answer slide explains it, the score rows mark it and the level's decorations react. The slide trigger moves on
/// to the next statement; after the last one each further trigger runs the finished list.
/// </summary>
public class ClassQuestRepetitionFeature : InGameSlideshowSlide
{
    /// <summary>The text a true statement's id holds; any other statement is false.</summary>
    public const string TrueMarker = "TRUE";

    public RepetitionFeatureQuestionsList? m_QuestionsList;
    public AnimateProp? m_BadAnswerProp;
    public ClassQuestRepetitionFeatureSlideshowQuestionUI? m_QuestionUI;
    public ClassQuestRepetitionFeatureSlideshowAnswerUI? m_AnswerUI;
    public string m_CorrectTextTitleLID = "";
    public string m_IncorrectTextTitleLID = "";
    public SceneEvent m_OnClassQuestRepetitionFeatureFinished = new();
    public ClassQuestRepetitionResponse? m_ResponseHandler;
    public SoundEffectTypeDefinition? m_OnAnswerCorrect;
    public SoundEffectTypeDefinition? m_OnAnswerIncorrect;
    public ClassQuestRepetitionFeatureScoreHistoryUI[] m_ScoreUIs = Array.Empty<ClassQuestRepetitionFeatureScoreHistoryUI>();
    public InGameSlideshow? m_MiniGameSlideshow;
    public bool[] m_Results = Array.Empty<bool>();
    public int m_QuestionID = -1;
    public bool m_CurrentQuestionAnswered;
    public Action<bool, int>? m_OnAnswerGiven;

    private IReadOnlyList<RepetitionQuestionDefinition> Questions => m_QuestionsList?.Questions ?? (IReadOnlyList<RepetitionQuestionDefinition>)Array.Empty<RepetitionQuestionDefinition>();

    public bool IsFinished => m_QuestionID >= Questions.Count;

    public RepetitionQuestionDefinition? CurrentQuestion => m_QuestionID >= 0 && m_QuestionID < Questions.Count ? Questions[m_QuestionID] : null;

    public static bool IsTrueStatement(RepetitionQuestionDefinition question) => question.QuestionLID.Contains(TrueMarker, StringComparison.Ordinal);

    protected override void OnCreated()
    {
        base.OnCreated();
        m_MiniGameSlideshow = GetComponent<InGameSlideshow>();
        m_Results = new bool[Questions.Count];
        foreach (var score in m_ScoreUIs)
        {
            if (score == null) continue;
            score.Initialize(Questions.Count, out var answered);
            m_OnAnswerGiven += answered;
        }
    }

    protected override void OnShow()
    {
        m_QuestionID = 0;
        StartQuestion();
        m_QuestionUI?.Show(true, false);
        m_AnswerUI?.Hide(true, false);
    }

    public void StartQuestion()
    {
        if (CurrentQuestion is { } question) m_QuestionUI?.Initialize(question.QuestionLID);
        m_CurrentQuestionAnswered = false;
    }

    public bool StartNextQuestion()
    {
        m_QuestionID++;
        if (m_QuestionID < Questions.Count)
        {
            StartQuestion();
            m_MiniGameSlideshow?.ToPreviousSlide(false, false);
            return true;
        }
        m_OnClassQuestRepetitionFeatureFinished.Invoke();
        Log.Info("ClassQuestRepetitionFeature finished", this);
        return false;
    }

    public void OnButtonApprove()
    {
        if (!IsFinished && !m_CurrentQuestionAnswered) HandleResult(true);
    }

    public void OnButtonDecline()
    {
        if (!IsFinished && !m_CurrentQuestionAnswered) HandleResult(false);
    }

    public void HandleResult(bool approve)
    {
        var question = CurrentQuestion;
        if (question == null) return;
        bool isTrue = IsTrueStatement(question);
        bool right = approve == isTrue;
        if (m_QuestionID < m_Results.Length) m_Results[m_QuestionID] = right;
        if (m_ResponseHandler != null)
        {
            if (right) m_ResponseHandler.OnTrueResponse();
            else m_ResponseHandler.OnFalseResponse();
        }
        m_AnswerUI?.Initialize(right, isTrue, right ? m_CorrectTextTitleLID : m_IncorrectTextTitleLID,
            right ? question.CorrectAnswerLID : question.IncorrectAnswerLID);
        // After "true" the answer comes in from the left (sliding right), after "false" from the right.
        m_MiniGameSlideshow?.ToNextSlide(approve, false);
        m_OnAnswerGiven?.Invoke(right, m_QuestionID);
        if (right) m_OnAnswerCorrect?.Play();
        else
        {
            m_OnAnswerIncorrect?.Play();
            m_BadAnswerProp?.Animate();
        }
        m_CurrentQuestionAnswered = true;
    }

    /// <summary>The level trigger's entry point: the decorations go back to their colours, then the next statement once this one is answered.</summary>
    public void ToNextQuestion()
    {
        m_ResponseHandler?.ResetToStartState();
        if (!IsShowing || !m_CurrentQuestionAnswered) return;
        StartNextQuestion();
    }
}
