/*
 * Lets a scene event advance a slideshow or a repetition game: OnEventTrigger calls the one target
 * that m_Action selects and ignores the other.
 */
using Nimbrel.Progression;

namespace Nimbrel.LevelObjects;

/// <summary>Moves a class quest's slideshow or its repetition game on.</summary>
public class InGameSlideshowTrigger : Component
{
    public enum TriggerAction
    {
        MoveToNextSlide = 0,
        MoveToNextQuestion = 1,
    }

    public TriggerAction m_Action;
    public InGameSlideshow? m_Slideshow;
    public ClassQuestRepetitionFeature? m_MinigameSlideshow;

    public void OnEventTrigger()
    {
        switch (m_Action)
        {
            case TriggerAction.MoveToNextSlide:
                m_Slideshow?.ToNextSlide();
                break;
            case TriggerAction.MoveToNextQuestion:
                m_MinigameSlideshow?.ToNextQuestion();
                break;
            // Reached only by a value outside the enum; a selected target that is not set is
            // skipped without a log entry.
            default:
                Log.Error("InGameSlideshowTrigger is setup incorrectly. Selected an action but the target is not a minigame slideshow.", this);
                break;
        }
    }
}
