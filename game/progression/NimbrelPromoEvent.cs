using System.Collections;
using System.Globalization;
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.General;

namespace Nimbrel.Progression;

/// <summary>
/// One promotional event as the backend describes it: its login message and reward code, its tags (store tags
/// change prices and add shop rows) and its community bars.
/// </summary>
public class NimbrelPromoEvent
{
    public const string LoginRewardKeyPrefix = "Event_Login_Reward_";

    public int m_EventID;
    public string m_EventName = "";
    public bool m_ShowLoginMessage;
    public string m_LoginMessageTitle = "";
    public string m_LoginMessageText = "";
    public string m_RewardCode = "";
    public List<string> m_EventTags = new();
    public List<NimbrelPromoEventCommunityLevel> m_CommunityLevels = new();
    public List<ItemAmountPair> m_EventItemsForShop = new();
    public ItemTypeListDefinition? m_AllItems;
    public ChapterDataDefinition? m_PossibleCommunityLevels;

    public NimbrelPromoEvent(JsonNode node, ItemTypeListDefinition? allItems, ChapterDataDefinition? possibleCommunityLevels)
    {
        m_AllItems = allItems;
        m_PossibleCommunityLevels = possibleCommunityLevels;
        Deserialize(node);
    }

    public int EventID => m_EventID;
    public string EventName => LocalizationManager.GetText(m_EventName);
    public IReadOnlyList<string> EventTags => m_EventTags;
    public IReadOnlyList<NimbrelPromoEventCommunityLevel> CommunityLevels => m_CommunityLevels;

    public string LoginRewardKey => LoginRewardKeyPrefix + m_EventID.ToString(CultureInfo.InvariantCulture);

    public static int ParseID(JsonNode node) => node["id"].AsInt;

    public void Deserialize(JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        m_EventID = ParseID(node);
        m_EventName = node["name"].AsString;
        // Only an empty title turns the message off: an absent one still counts as a message.
        m_ShowLoginMessage = !(node["login_message_title"] is { IsString: true } t && t.AsString.Length == 0);
        m_LoginMessageTitle = node["login_message_title"].AsString;
        m_LoginMessageText = node["login_message_text"].AsString;
        m_RewardCode = node.ContainsKey("reward") ? node["reward"]["code"].AsString : "";
        m_EventTags = node["tags"].AsString.Split(',').ToList();
        if (!node.ContainsKey("tags")) m_EventTags.Clear();
        foreach (JsonNode bar in node["community_bars"])
        {
            if (!bar.IsObject) continue;
            // Matched by the level id text too, so a bar whose level this build lacks is not appended again.
            var known = m_CommunityLevels.FirstOrDefault(b => b.Matches(bar));
            if (known != null) known.Deserialize(bar, m_PossibleCommunityLevels);
            else m_CommunityLevels.Add(new NimbrelPromoEventCommunityLevel(this, bar, m_PossibleCommunityLevels));
        }
        m_EventItemsForShop = new List<ItemAmountPair>();
        foreach (string tag in m_EventTags) HandleTag(tag);
    }

    /// <summary>"SHOP:DISCOUNT:&lt;item&gt;:&lt;percent&gt;" and "SHOP:ADD:&lt;item&gt;:&lt;amount&gt;"; any other tag has no store effect.</summary>
    public void HandleTag(string tag)
    {
        if (tag == null) return;
        string[] parts = tag.Split(':');
        if (parts.Length < 4 || parts[0] != "SHOP" || (parts[1] != "DISCOUNT" && parts[1] != "ADD")) return;
        if (m_AllItems?.GetItem(parts[2]) is not { } item) return;
        if (!int.TryParse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return;
        if (parts[1] == "DISCOUNT") item.SetDiscount(value);
        else m_EventItemsForShop.Add(new ItemAmountPair(item, value, IntCompareType.IsEqualOrMore));
    }

    public void AddItemsToShop(Inventory inventory)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        inventory.AddItems(m_EventItemsForShop);
    }

    /// <summary>The login step: the message and the reward once per account, counted by the key-value.</summary>
    public IEnumerator EventStart(GameModeValue? gameMode)
    {
        if (KeyValues.GetInt(LoginRewardKey) != 0) yield break;
        if (m_ShowLoginMessage && (gameMode?.Value ?? GameMode.None) != GameMode.EventLevel)
            PopupSystem.ShowPopup(LocalizationManager.GetText(m_LoginMessageTitle), LocalizationManager.GetText(m_LoginMessageText));
        bool answered = true;
        if (m_RewardCode.Length > 0)
        {
            while (Busy) yield return null;
            if (UserCodeRedeemManager.Instance is not { } redeemer || !redeemer.Redeem(m_RewardCode))
            {
                Log.Warning("The login reward of event " + m_EventID + " could not be sent; it is tried again at the next login.");
                yield break;
            }
            while (Busy) yield return null;
            answered = redeemer.LastRedemptionAnswered;
        }
        while (Busy) yield return null;
        // A redemption that never reached the backend leaves the key unset, so the next login pays it.
        if (!answered)
        {
            Log.Warning("The login reward of event " + m_EventID + " got no answer; it is tried again at the next login.");
            yield break;
        }
        KeyValues.Increment(LoginRewardKey);
        KeyValues.Save();
        SaveGameManager.SaveToFileAndDatabase();
    }

    private static bool Busy => UserCodeRedeemManager.Instance is { IsRedeemingCode: true } || AccountDataUtility.IsRefreshing;
}
