using Nimbrel.LevelObjects;
using Nimbrel.Progression;

namespace Nimbrel;

/// <summary>
/// The panel at the exit of a promotional event's community level: the event's shared goal with the player's own
/// completion counted in, and a continue button that lets the exit end the level.
/// </summary>
public class CommunityLevelVictoryUI : Component
{
    public GenericBar? m_CommunityLevelBar;
    public GameObject? m_CommunityBarFilledVisuals;
    public Exit? m_LevelExit;
    public Core.Character? m_PlayerCharacter;
    public NimbrelPromoEventCommunityLevel? m_Event;

    protected override void OnCreated()
    {
        m_Event ??= NimbrelPromoEventCommunityLevel.Current;
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        if (m_Event == null) return;
        int plusOne = m_Event.m_LevelData?.HasLevelBeenCompleted() == true ? 0 : 1;
        int progress = m_Event.m_CurrentAmount + plusOne;
        m_CommunityLevelBar?.SetProgress(progress, m_Event.m_TargetAmount, plusOne == 1);
        m_CommunityBarFilledVisuals?.SetActive(progress >= m_Event.m_TargetAmount);
    }

    public void OnButtonContinue()
    {
        if (m_LevelExit != null && m_PlayerCharacter != null) m_LevelExit.OnCharacterUse(m_PlayerCharacter);
        GameObject.SetActive(false);
    }
}
