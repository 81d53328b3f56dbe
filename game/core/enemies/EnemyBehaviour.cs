using System.Text;
using Nimbrel.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>
/// How an enemy walks: one step per enemy turn, decided by this component on the enemy's object. A step in
/// progress holds a key on the enemy-movement blocker until its move ends.
/// </summary>
public abstract class EnemyBehaviour : Component
{
    protected bool m_IsMoving;
    public bool m_SkipMovement;
    private readonly BlockerKeyHold m_Held = new();

    public bool IsMoving => m_IsMoving;
    public bool SkipMovement => m_SkipMovement;

    public abstract void Initialize(Character character);
    public abstract void OnEnter();
    public abstract void OnLeave();
    public abstract void FrameUpdate();
    public abstract void LevelUpdate();
    public abstract void LevelPlayerUpdate();
    public abstract bool HasValidPath();
    public abstract Node? GetNextNode();
    public abstract void OnMoveEnd(bool snap);
    public abstract bool CheckJSON(JsonNode record, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errors);
    public abstract bool BuildJSON(JsonNode record, Character? characterTemplate, ref StringBuilder errors);
    public abstract bool ConnectJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors);
    public abstract bool SaveJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors);
    public abstract void PreReset();
    public abstract void Reset();
    public abstract void PostReset();

    public void SetSkipMovement(bool skip) => m_SkipMovement = skip;

    /// <summary>Ends a step still in progress, so its blocker key is released.</summary>
    public void DeInitialize()
    {
        if (m_IsMoving) OnMoveEnd(false);
    }

    /// <summary>Adds the step's key; only for an accepted move.</summary>
    protected void HoldMovementKey(string key)
    {
        if (m_IsMoving && m_Held.IsHeld) return;
        m_Held.Add(LevelTurnManager.Instance?.EnemyMovementInputBlocker, key, this);
        m_IsMoving = true;
    }

    /// <summary>A behaviour destroyed mid-step (its enemy taken out of the level) must not keep its key.</summary>
    protected override void OnDestroyed() => m_Held.Release(this);

    /// <summary>Removes the step's key, only when this behaviour holds it and it still counts (a level reset empties the blockers).</summary>
    protected void ReleaseMovementKey(string key)
    {
        if (!m_IsMoving) return;
        m_IsMoving = false;
        m_Held.Release(this);
    }

    /// <summary>
    /// A reset ends the step in progress: its enemy's move tween is killed, so no move end will come. A key that
    /// still counts (a reset outside a level reset) is released here; after a level reset it is already gone.
    /// </summary>
    protected void EndStepOnReset()
    {
        m_IsMoving = false;
        m_Held.Release(this);
    }

    protected static bool HasAnimator(Character? character) => character != null && character.Animator != null;
}
