using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Sets a story health bar to its health and shows or hides it when a character of its faction enters its side.</summary>
public class HealthbarTrigger : LevelMakerObject
{
    public Healthbar? m_Healthbar;
    public FactionTypeDefinition? m_AllowedFaction;
    public int m_Health;
    public bool m_Immediately;
    public bool m_Show = true;

    public override bool CanUse(Character character) => m_Healthbar != null && ReferenceEquals(character.Faction, m_AllowedFaction);

    // The enabled state is not consulted.
    public override void OnCharacterDirectionEnter(Character character, bool snap, int numCharactersOnNode)
    {
        if (!CanUse(character)) return;
        RaiseCharacterEnter(character, false, numCharactersOnNode);
        m_Healthbar!.SetHealth(m_Health, m_Immediately);
        m_Healthbar.Show(m_Show);
    }
}
