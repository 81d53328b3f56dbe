using Quillon.Localization;

namespace Nimbrel.Progression;

/// <summary>
/// The repetition game's answer slide: a picture for a right or wrong answer to a true statement (the friend) or a
/// false one (the egg), a title and the explanation.
/// </summary>
public class ClassQuestRepetitionFeatureSlideshowAnswerUI : InGameSlideshowSlide
{
    public LocalizedLabelUI? m_Title;
    public LocalizedLabelUI? m_AnswerDescription;
    public GameObject? m_CorrectAnswerFriend;
    public GameObject? m_CorrectAnswerEgg;
    public GameObject? m_IncorrectAnswerFriend;
    public GameObject? m_IncorrectAnswerEgg;

    public void Initialize(bool right, bool statementIsTrue, string titleID, string descriptionID)
    {
        m_CorrectAnswerFriend?.SetActive(right && statementIsTrue);
        m_CorrectAnswerEgg?.SetActive(right && !statementIsTrue);
        m_IncorrectAnswerFriend?.SetActive(!right && statementIsTrue);
        m_IncorrectAnswerEgg?.SetActive(!right && !statementIsTrue);
        m_Title?.SetLocalizationID(titleID);
        m_AnswerDescription?.SetLocalizationID(descriptionID);
    }
}
