/*
 * Queues a win in m_VictoryInQueue when an allowed character enters or uses the enabled exit, and
 * reports it later. OnUpdate calls CheckForVictory, which holds the queued win until LevelDirector
 * says it can be reported. Reset drops a win that is still waiting.
 */
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>The way out: a character of its faction that reaches or uses it wins, once the turn is over.</summary>
public class Exit : LevelMakerObject
{
    public FactionTypeDefinition? m_AllowedFaction;
    public MeshRenderer? m_ExitColorModel;
    public Material? m_ExitEnabledMaterial;
    public Material? m_ExitDisabledMaterial;
    public ParticleSystem? m_ParticleEffect;
    protected bool m_VictoryInQueue;

    public bool VictoryInQueue => m_VictoryInQueue;

    public override void OnCharacterEnter(Character character, Direction direction, bool snap, int numCharactersOnNode)
    {
        // The flag is only raised here, so leaving the tile again doesn't cancel the win.
        if (m_IsEnabled && ReferenceEquals(character.Faction, m_AllowedFaction)) m_VictoryInQueue = true;
    }

    public override bool OnCharacterUse(Character character)
    {
        base.OnCharacterUse(character);
        if (!m_IsEnabled || !ReferenceEquals(character.Faction, m_AllowedFaction)) return false;
        m_VictoryInQueue = true;
        return true;
    }

    public override void SetEnabled(bool state)
    {
        base.SetEnabled(state);
        if (m_ExitColorModel == null) return;
        // A state without a material keeps the look the model already has.
        var material = state ? m_ExitEnabledMaterial : m_ExitDisabledMaterial;
        if (material != null) m_ExitColorModel.SharedMaterial = material;
    }

    public override void Reset()
    {
        base.Reset();
        m_VictoryInQueue = false;
    }

    protected override void OnUpdate() => CheckForVictory();

    /// <summary>Reports a queued victory once the turn, the enemies' moves included, has finished.</summary>
    public void CheckForVictory()
    {
        var director = LevelDirector.Instance;
        if (director == null || !m_VictoryInQueue) return;
        if (!director.CanReportVictory()) return;
        director.PlayerVictory();
        if (m_ParticleEffect != null) m_ParticleEffect.Play();
        // Clearing the flag after the report keeps the next update from reporting the same win
        // again.
        m_VictoryInQueue = false;
    }
}
