/*
 * Turns a step onto the tile into a collection: OnCharacterEnter checks the faction, then the
 * virtual OnPickup gives the item, raises PickupEvent and switches the object off. GiveItem and
 * RaisePickup are separate, which lets a subclass notify without paying. Reset makes the object
 * collectable again.
 */
using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Collected by a character of an allowed faction that steps onto its tile: an item for its inventory.</summary>
public class Pickup : LevelMakerObject
{
    public delegate void PickupDelegate(Pickup pickup, Character character);

    public ItemTypeDefinition? m_ItemType;
    public int m_Amount = 1;
    public List<FactionTypeDefinition> m_AllowedFactions = new();
    public SoundEffectTypeDefinition? m_PickupSoundEffect;

    public event PickupDelegate? PickupEvent;

    public List<FactionTypeDefinition> AllowedFactions => m_AllowedFactions;

    protected bool IsCollectable => GameObject.ActiveSelf && m_IsEnabled;

    public override void OnCharacterEnter(Character character, Direction direction, bool snap, int numCharactersOnNode)
    {
        if (!IsCollectable) return;
        // An empty list lets nobody collect it.
        if (character.Faction is null || !m_AllowedFactions.Contains(character.Faction)) return;
        OnPickup(character);
    }

    public virtual void OnPickup(Character character)
    {
        if (!IsCollectable) return;
        GiveItem(character);
        RaisePickup(character);
        SetEnabled(false);
        GameObject.SetActive(false);
    }

    protected void GiveItem(Character character)
    {
        // Without an inventory or an item type nothing is added, but the sound still plays.
        if (character.Inventory != null && m_ItemType != null) character.Inventory.AddItem(m_ItemType, m_Amount);
        if (m_PickupSoundEffect != null) m_PickupSoundEffect.Play(Transform.Position);
    }

    protected void RaisePickup(Character character) => PickupEvent?.Invoke(this, character);

    /// <summary>Every reset makes a pickup collectable again, whatever its reset state.</summary>
    public override void Reset()
    {
        GameObject.SetActive(true);
        SetEnabled(true);
        // Runs last, so an object whose m_LevelObjectEnabled is false ends up inactive again.
        base.Reset();
    }
}
