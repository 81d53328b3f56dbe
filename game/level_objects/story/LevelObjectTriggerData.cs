/*
 * Trigger stores the facts it is given, checks them with MeetsConditions and, when they pass,
 * starts each response with its delay. Each flag set in m_Conditions is one requirement, and all
 * of them must be met. Null facts skip the check altogether. Failed conditions are logged only
 * with m_EnableDebugMessages on, whereas a missing state manager is logged as an error regardless.
 */
using Nimbrel.Core;
using Quillon.General;
using Quillon.SaveGame;

namespace Nimbrel.LevelObjects;

/// <summary>One trigger action of a level object: its interaction kind, its conditions and its responses.</summary>
public class LevelObjectTriggerData
{
    /// <summary>
    /// Each condition needs its own bit, since MeetsConditions counts the set bits. A flag added
    /// here without a check there could never be met, and the trigger would not fire.
    /// </summary>
    [Flags]
    public enum ConditionBitmask
    {
        NONE = 0,
        DIRECTION = 2,
        FACTION = 4,
        ITEMS = 8,
        STATE = 16,
    }

    public LevelObject? m_LevelObject;
    public LevelObjectInteractionType m_Type = LevelObjectInteractionType.NONE;
    public PlayerAnimationState? m_AnimationToTriggerOnUse;
    public ConditionBitmask m_Conditions = ConditionBitmask.NONE;
    public Direction m_Direction = Direction.None;
    public FactionTypeDefinition? m_Faction;
    public List<ItemAmountPair> m_RequiredItems = new();
    /// <summary>
    /// When on, one required item that holds is enough; when off, all of them must hold.
    /// </summary>
    public bool m_AnyItemIsPresent;
    /// <summary>
    /// Accepted state indices; an empty list accepts any state but still needs a state manager.
    /// </summary>
    public List<int> m_CurrentStateCondition = new();
    public bool m_EnableDebugMessages;
    public List<LevelObjectTriggerResponse> m_Responses = new();
    public LevelObjectActionConditionData? m_ConditionsData;

    public LevelObjectTriggerData() { }

    public LevelObjectTriggerData(LevelObjectInteractionType type) { m_Type = type; }

    /// <summary>An action whose one response calls <paramref name="onTrigger"/> with the facts it was triggered with.</summary>
    public LevelObjectTriggerData(LevelObjectInteractionType type, Action<LevelObjectActionConditionData?> onTrigger)
    {
        m_Type = type;
        var response = new LevelObjectTriggerResponse();
        // The field is read when the response runs, not when it is built, so a delayed response
        // sees the facts of the latest Trigger call.
        response.m_ResponseEvent.AddListener(() => onTrigger(m_ConditionsData));
        m_Responses.Add(response);
    }

    public LevelObjectInteractionType Type => m_Type;
    public PlayerAnimationState? AnimationToTriggerOnUse => m_AnimationToTriggerOnUse;
    public IReadOnlyList<LevelObjectTriggerResponse> Responses => m_Responses;

    public void Trigger(LevelObjectActionConditionData? conditionData)
    {
        // Stored before the check, so the field holds these facts even when the conditions fail.
        m_ConditionsData = conditionData;
        if (conditionData != null && !MeetsConditions(conditionData)) return;
        // The copy lets a response change m_Responses while the loop runs.
        foreach (var response in m_Responses.ToArray()) response.TriggerResponseWithDelay();
    }

    public bool MeetsConditions(LevelObjectActionConditionData conditionData)
    {
        // DIRECTION with ITEMS is 2 + 8 = 10, binary 1010, so two conditions are required.
        int required = System.Numerics.BitOperations.PopCount((uint)(int)m_Conditions);
        int met = 0;
        if (m_Conditions.HasFlag(ConditionBitmask.DIRECTION))
        {
            // For OnStompNode and OnUse the direction counts as met whatever was received.
            if (conditionData.Direction == m_Direction || m_Type is LevelObjectInteractionType.OnStompNode or LevelObjectInteractionType.OnUse) met++;
            else Debug("Direction Condition not met! Direction needed = " + m_Direction + ". Direction received = " + conditionData.Direction);
        }
        if (m_Conditions.HasFlag(ConditionBitmask.FACTION))
        {
            // Compared by reference, so an unset m_Faction is met only by facts without a faction.
            if (ReferenceEquals(conditionData.Faction, m_Faction)) met++;
            else Debug("Faction Condition not met! Faction needed  = " + FactionName(m_Faction) + ". Faction received = " + FactionName(conditionData.Faction));
        }
        if (m_Conditions.HasFlag(ConditionBitmask.ITEMS))
        {
            // With cheats on the inventory is not consulted: the compare type of the first
            // required item alone decides, and an empty list leaves the condition unmet.
            if (OptionsSaveData.CheatsEnabled)
            {
                if (m_RequiredItems.Count > 0 && m_RequiredItems[0].m_ItemAmountCompareType == IntCompareType.IsEqualOrMore) met++;
            }
            else if (InventoryHasItems(conditionData.Inventory, m_RequiredItems)) met++;
            else Debug("Item Condition not met! Item needed not found in Inventory");
        }
        if (m_Conditions.HasFlag(ConditionBitmask.STATE))
        {
            var manager = m_LevelObject is null ? null : m_LevelObject.StateManager;
            if (manager is null)
            {
                Engine.Runtime.Log.Error("No LevelObjectStateManager attached to " + (m_LevelObject is null ? "" : m_LevelObject.Name), m_LevelObject);
            }
            else if (m_CurrentStateCondition.Count == 0 || m_CurrentStateCondition.Contains(manager.CurrentStateIndex)) met++;
            else Debug("State Condition not met! LevelObjectStateManager's CurrentState does not match the state set in the condition");
        }
        bool result = met == required;
        if (result) Debug("All conditions met!");
        return result;
    }

    public bool InventoryHasItems(Inventory? inventory, List<ItemAmountPair> requiredItems)
    {
        // Unlike the cheat branch in MeetsConditions, this passes for any list and compare type.
        if (OptionsSaveData.CheatsEnabled) return true;
        return InventoriesHaveItems(new List<Inventory?> { inventory }, requiredItems);
    }

    public bool InventoriesHaveItems(List<Inventory?> inventories, List<ItemAmountPair> requiredItems)
    {
        // Amounts are summed over the inventories before comparing, so 2 in one and 3 in another
        // meet a need of 5. A null inventory adds nothing.
        var totals = new int[requiredItems.Count];
        foreach (var inventory in inventories)
        {
            if (inventory is null) continue;
            for (int i = 0; i < requiredItems.Count; i++) totals[i] += inventory.GetItemAmount(requiredItems[i].m_ItemType);
        }
        for (int i = 0; i < requiredItems.Count; i++)
        {
            bool holds = totals[i].CompareInt(requiredItems[i].m_Amount, requiredItems[i].m_ItemAmountCompareType);
            if (m_AnyItemIsPresent && holds) return true;
            if (!m_AnyItemIsPresent && !holds) return false;
        }
        // Reached when no item settled the answer early: none held in any-item mode, or all held
        // otherwise. An empty list therefore fails in any-item mode and passes in the other.
        return !m_AnyItemIsPresent;
    }

    private static string FactionName(FactionTypeDefinition? faction) => faction is null ? "None" : faction.m_FactionName;

    private void Debug(string message)
    {
        if (m_EnableDebugMessages) Engine.Runtime.Log.Info(message, m_LevelObject);
    }
}
