using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// One trigger action of a level object. The actions themselves belong to the level objects; here an action is
/// a kind, the player's animation for a use, and the callback that runs it.
/// </summary>
public class LevelObjectTriggerData
{
    public LevelObjectInteractionType m_Type = LevelObjectInteractionType.NONE;
    public PlayerAnimationState? m_AnimationToTriggerOnUse;

    /// <summary>Runs the action with the acting character's conditions (none when the caller has none).</summary>
    public Action<LevelObjectActionConditionData?>? m_Action;

    public LevelObjectTriggerData() { }

    public LevelObjectTriggerData(LevelObjectInteractionType type, Action<LevelObjectActionConditionData?>? action = null)
    {
        m_Type = type;
        m_Action = action;
    }

    public virtual void Trigger(LevelObjectActionConditionData? conditions) => m_Action?.Invoke(conditions);
}
