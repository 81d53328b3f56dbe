using System.Collections;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Switches the level to its virtual camera when a character of its faction enters or leaves its side, after a
/// delay; it can hold the player still while the view blends.
/// </summary>
public class VirtualCameraTrigger : LevelMakerObject
{
    public const string c_NoBrain = "No active camera brain found at index 0.";

    public VirtualCamera? m_VirtualCamera;
    public FactionTypeDefinition? m_AllowedFaction;
    public bool m_TriggerOnEnter = true;
    public bool m_TriggerOnLeave;
    public bool m_StopPlayerMovementOnEnter;
    public float m_Delay;
    public bool m_IsPerspective;
    public CameraBrain? m_Brain;

    protected override void OnStarted() => m_Brain = GetCameraBrain();

    public CameraBrain? GetCameraBrain()
    {
        var brain = CameraBrains.Registry.GetActiveBrain(0);
        if (brain == null) Log.Error(c_NoBrain, this);
        return brain;
    }

    public override void OnCharacterDirectionEnter(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_TriggerOnEnter && m_IsEnabled) TriggerCameraOnDelay(character);
        if (m_StopPlayerMovementOnEnter && m_IsEnabled && character is Player player) player.ClearPath();
    }

    public override void OnCharacterDirectionLeave(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_TriggerOnLeave && m_IsEnabled) TriggerCameraOnDelay(character);
    }

    /// <summary>For events wired in story scenes: switches for the first character on the tile.</summary>
    public void OnUse()
    {
        if (m_MyNode != null && m_MyNode.Characters.Count > 0) TriggerCameraOnDelay(m_MyNode.Characters[0]);
    }

    /// <summary>Also a delay of 0 waits for the timers step: the switch never happens inside the entry.</summary>
    public void TriggerCameraOnDelay(Character character) => Timers.Schedule(m_Delay, () => TriggerCamera(character), this);

    public void TriggerCamera(Character? character)
    {
        if (character == null || !EngineObject.IsAlive(character) || m_VirtualCamera == null) return;
        if (!ReferenceEquals(character.Faction, m_AllowedFaction)) return;
        var main = Camera.Main;
        if (main is not null) main.Orthographic = !m_IsPerspective;
        VirtualCameraSystem.UseCamera(m_VirtualCamera);
        if (m_Brain != null && m_StopPlayerMovementOnEnter) StartRoutine(BlockPlayerInputWhileCameraBlending());
    }

    public IEnumerator BlockPlayerInputWhileCameraBlending() => LevelObjectCameraTrigger.HoldWhileBlending(this, m_Brain);
}
