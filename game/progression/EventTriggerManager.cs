using Engine.Assets;
using Nimbrel.Flow;
using Nimbrel.Quiz;
using Quillon.General;

namespace Nimbrel.Progression;

/// <summary>
/// The one place where the game's code raises the game events that missions, challenges and the analytics count:
/// each field is an event asset, each operation raises its asset once.
/// </summary>
public class EventTriggerManager : Singleton<EventTriggerManager>
{
    // The content's event assets unless the scene names others; set when the manager is made, so that scene
    // wiring done right after AddComponent finds them even while the object is not yet active.
    public EventAssetDefinition? m_EventOnChallengeBlockFound = Asset("ev_challenge_block_found");
    public EventAssetDefinition? m_EventOnMakeAStep = Asset("ev_make_a_step");
    public EventAssetDefinition? m_EventOnQuestionAnswered = Asset("ev_question_answered");
    public EventAssetDefinition? m_EventOnCampaignLevelCompleted = Asset("ev_campaign_level_completed");
    public EventAssetDefinition? m_EventOnSlideshowComplete = Asset("ev_slideshow_complete");
    public EventAssetDefinition? m_EventOnOpenMailbox = Asset("ev_open_mailbox");
    public EventAssetDefinition? m_EventOnBuyItem = Asset("ev_buy_item");
    public EventAssetDefinition? m_EventOnSellItem = Asset("ev_sell_item");
    public EventAssetDefinition? m_EventOnDailyMissionClaim = Asset("ev_daily_mission_claim");
    public EventAssetDefinition? m_EventOnWeeklyWinnerLevelPlayed = Asset("ev_weekly_winner_level_played");

    private static EventAssetDefinition? Asset(string name)
    {
        var asset = Definitions.Get<EventAssetDefinition>(name);
        if (asset == null) Log.Warning("EventTriggerManager: no event asset " + name + ".");
        return asset;
    }

    public void RaiseEventOnMakeAStep() => m_EventOnMakeAStep?.Raise();

    public void RaiseEventOnLevelComplete(LevelDataDefinition level) => m_EventOnCampaignLevelCompleted?.Raise(level);

    public void RaiseEventOnQuestionAnswered(QuizSelectedAnswer quizSelectedAnswer)
    {
        ArgumentNullException.ThrowIfNull(quizSelectedAnswer);
        m_EventOnQuestionAnswered?.Raise(quizSelectedAnswer.Serialize());
    }

    public void RaiseEventOnChallengeBlockFound() => m_EventOnChallengeBlockFound?.Raise();

    public void RaiseEventOnDailyMissionClaim() => m_EventOnDailyMissionClaim?.Raise();

    public void RaiseEventOnBuyItem() => m_EventOnBuyItem?.Raise();

    public void RaiseEventOnSellItem() => m_EventOnSellItem?.Raise();

    public void RaiseEventOnOpenMailbox() => m_EventOnOpenMailbox?.Raise();

    public void RaiseEventOnSlideshowComplete() => m_EventOnSlideshowComplete?.Raise();

    public void RaiseEventOnWeeklyWinnerLevelPlayed() => m_EventOnWeeklyWinnerLevelPlayed?.Raise();
}
