using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Listens to the player's stomp on or next to its node.</summary>
public class CharacterActionListener : Component
{
    /// <summary>Invoked with onMe for each performed action.</summary>
    public event Action<bool>? ActionPerformed;

    public virtual void OnCharacterActionPerformed(bool onMe) => ActionPerformed?.Invoke(onMe);
}
