using Engine.Runtime;

namespace Nimbrel.Core;

/// <summary>
/// The state machine of a node's look. The node drives it on steps, leaves and stomps; the states themselves are
/// another piece of the node's presentation, so this base only remembers the last call.
/// </summary>
public class NodeStateManager : Component
{
    public string LastCall { get; protected set; } = "";

    public virtual void SetCharacterStepOnState() => LastCall = nameof(SetCharacterStepOnState);

    public virtual void SetCharacterLeaveState() => LastCall = nameof(SetCharacterLeaveState);

    public virtual void SetPlayerPostStompState(bool onMe) => LastCall = nameof(SetPlayerPostStompState);
}
