using System.Collections;
using Engine.UI;
using Quillon.Localization;

namespace Nimbrel.Progression;

/// <summary>The repetition game's question slide: the statement and the two answer buttons beneath it.</summary>
public class ClassQuestRepetitionFeatureSlideshowQuestionUI : InGameSlideshowSlide
{
    public LocalizedLabelUI? m_QuestionText;
    public LayoutGroup? m_AnswersLayoutGroup;

    public void Initialize(string questionID)
    {
        m_QuestionText?.SetLocalizationID(questionID);
        StartRoutine(RebuildAnswers());
    }

    // The buttons are laid out again under the new statement's text.
    private IEnumerator RebuildAnswers()
    {
        yield return null;
        if (m_AnswersLayoutGroup != null) m_AnswersLayoutGroup.Enabled = false;
        yield return null;
        if (m_AnswersLayoutGroup != null) m_AnswersLayoutGroup.Enabled = true;
    }
}
