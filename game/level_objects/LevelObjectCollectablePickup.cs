using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A pickup on a tile that the first character entering it collects into its inventory. The full pickup (its
/// looks, sounds and the level-start bookkeeping) belongs with the level objects; this is what characters need.
/// </summary>
public class LevelObjectCollectablePickup : LevelObject
{
    public delegate void PickupDelegate(Character collector);

    public string m_ItemId = "MONEY_DEBIT";
    public int m_Amount = 1;
    public string m_SaveGameVariable = "";

    public event PickupDelegate? PickupEvent;

    public string SaveGameVariable => m_SaveGameVariable;

    public override void OnCharacterEnter(LevelObjectActionConditionData? conditions, Character? character)
    {
        base.OnCharacterEnter(conditions, character);
        if (character != null && GameObject.ActiveInHierarchy) Collect(character);
    }

    public void Collect(Character collector)
    {
        if (collector.Inventory == null)
        {
            Log.Warning(collector.Name + " can't collect " + Name + ": it has no inventory.", this);
            return;
        }
        collector.Inventory.AddItem(m_ItemId, m_Amount);
        // Only the player's own collection counts for the level's record; a carrier reports it when defeated.
        if (collector is Player) LevelDirector.Instance?.RemovePickup(m_SaveGameVariable);
        GameObject.SetActive(false);
        PickupEvent?.Invoke(collector);
    }
}
