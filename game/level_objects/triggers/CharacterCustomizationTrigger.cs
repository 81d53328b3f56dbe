using Nimbrel.Avatar;
using Nimbrel.Core;
using Quillon.SaveGame;

namespace Nimbrel.LevelObjects;

/// <summary>Asks the level director to open the avatar customization when a character of its faction steps on it.</summary>
public class CharacterCustomizationTrigger : LevelMakerObject
{
    public FactionTypeDefinition? m_AllowedFaction;
    public bool m_OnlyTriggerWhenNew;
    public AvatarInstance? m_AvatarBuilder;

    public override bool CanUse(Character character)
    {
        var director = LevelDirector.Instance;
        if (director == null || !director.StartedFromGlobalScene || !m_IsEnabled) return false;
        if (!ReferenceEquals(character.Faction, m_AllowedFaction)) return false;
        // A player who already has a name and an avatar is not new.
        return !(m_OnlyTriggerWhenNew && PlayerSaveData.HasUsername() && m_AvatarBuilder != null);
    }

    public override void OnCharacterEnter(Character character, Direction direction, bool snap, int numCharactersOnNode)
    {
        if (!CanUse(character)) return;
        OnCharacterUse(character, BaseTrigger.c_DefaultUseAnimation);
        OpenCharacterCustomization(character.m_Inventory);
    }

    public void OpenCharacterCustomization(Inventory? characterInventory) => LevelDirector.Instance?.OpenCustomization(characterInventory);
}
