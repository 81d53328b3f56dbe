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
    public EventAssetDefinition? m_EventOnChallengeBlockFound;
    public EventAssetDefinition? m_EventOnMakeAStep;
    public EventAssetDefinition? m_EventOnQuestionAnswered;
    public EventAssetDefinition? m_EventOnCampaignLevelCompleted;
    public EventAssetDefinition? m_EventOnSlideshowComplete;
    public EventAssetDefinition? m_EventOnOpenMailbox;
    public EventAssetDefinition? m_EventOnBuyItem;
    public EventAssetDefinition? m_EventOnSellItem;
    public EventAssetDefinition? m_EventOnDailyMissionClaim;
    public EventAssetDefinition? m_EventOnWeeklyWinnerLevelPlayed;

    /// <summary>A manager made in code takes the content's event assets for the fields the scene left empty.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        m_EventOnChallengeBlockFound ??= Asset("ev_challenge_block_found");
        m_EventOnMakeAStep ??= Asset("ev_make_a_step");
        m_EventOnQuestionAnswered ??= Asset("ev_question_answered");
        m_EventOnCampaignLevelCompleted ??= Asset("ev_campaign_level_completed");
        m_EventOnSlideshowComplete ??= Asset("ev_slideshow_complete");
        m_EventOnOpenMailbox ??= Asset("ev_open_mailbox");
        m_EventOnBuyItem ??= Asset("ev_buy_item");
        m_EventOnSellItem ??= Asset("ev_sell_item");
        m_EventOnDailyMissionClaim ??= Asset("ev_daily_mission_claim");
        m_EventOnWeeklyWinnerLevelPlayed ??= Asset("ev_weekly_winner_level_played");
    }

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
