/*
 * Shows progress on one item challenge as HUD text such as 3/10. Initialize searches the current
 * level's challenges for the tracked item type, subscribes to the match's progress event and calls
 * the handler once by hand, so the label is filled before the first change. OnDestroyed ends the
 * subscription.
 */
using System.Globalization;
using Nimbrel.Flow;
using Nimbrel.Progression;

namespace Nimbrel.UI;

/// <summary>The HUD's "progress/target" label of the level's item challenge on one item type.</summary>
public class HUDUIDataBlocksCounter : UILabel
{
    public ItemTypeDefinition? m_ChallengeItemToTrack;

    private ItemChallengeTypeDefinition? m_TrackingChallenge;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        var level = GameSceneManager.Instance?.CurrentLevel;
        if (level != null)
        {
            foreach (var challenge in level.ChallengeRewardedOnCompletion)
            {
                // The last match in the list wins. The null test keeps a challenge without an item
                // type from matching an unset tracked type.
                if (challenge is ItemChallengeTypeDefinition item && item.ItemType != null && item.ItemType == m_ChallengeItemToTrack)
                    m_TrackingChallenge = item;
            }
        }
        if (m_TrackingChallenge == null)
        {
            if (m_Label != null) m_Label.Text = "0/0";
            return;
        }
        m_TrackingChallenge.ProgressChangedEvent += OnProgressChanged;
        OnProgressChanged(m_TrackingChallenge.GetProgress(), m_TrackingChallenge.TargetValue, false);
    }

    public void OnProgressChanged(int currentValue, int targetValue, bool whileLoading)
    {
        if (m_Label == null) return;
        // A completed challenge shows its target on both sides: a count of 2 against a target of
        // 10 then reads 10/10.
        int shown = m_TrackingChallenge != null && m_TrackingChallenge.IsCompleted() ? targetValue : currentValue;
        m_Label.Text = shown.ToString(CultureInfo.InvariantCulture) + "/" + targetValue.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        if (m_TrackingChallenge != null) m_TrackingChallenge.ProgressChangedEvent -= OnProgressChanged;
        m_TrackingChallenge = null;
        base.OnDestroyed();
    }
}
