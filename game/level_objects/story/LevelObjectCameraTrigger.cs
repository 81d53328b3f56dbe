using System.Collections;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Switches the level to one of its virtual cameras; the player cannot start a move while the view blends.</summary>
public class LevelObjectCameraTrigger : Component
{
    public const string c_BlendBlockerKey = "Camera Trigger Blend";

    public VirtualCamera? m_VirtualCamera;
    public bool m_StopPlayerMovementOnEnter;
    public bool m_IsPerspectiveCamera;
    public CameraBrain? m_VirtualCameraBrain;
    private Player? m_Player;

    protected override void OnStarted()
    {
        var main = Camera.Main;
        m_VirtualCameraBrain ??= main is null ? null : main.GetComponent<CameraBrain>();
        if (m_VirtualCameraBrain is null) Log.Error("No active camera brain found for " + Name, this);
        m_Player = Player.Instance;
    }

    public void OnEventChangeCamera()
    {
        if (m_VirtualCamera is null) return;
        m_Player ??= Player.Instance;
        if (m_StopPlayerMovementOnEnter && m_Player is not null) m_Player.ClearPath();
        var main = Camera.Main;
        if (main is not null) main.Orthographic = !m_IsPerspectiveCamera;
        VirtualCameraSystem.UseCamera(m_VirtualCamera);
        if (m_VirtualCameraBrain is not null) StartRoutine(BlendGuard());
    }

    private IEnumerator BlendGuard() => HoldWhileBlending(this, m_VirtualCameraBrain);

    /// <summary>Holds the blend key for the owner from now until the first frame the brain is no longer blending.</summary>
    internal static IEnumerator HoldWhileBlending(Component owner, CameraBrain? brain)
    {
        var hold = new BlockerKeyHold();
        hold.Add(LevelTurnManager.Instance?.PlayerMovementInputBlocker, c_BlendBlockerKey, owner);
        yield return null;
        // The brain steps after routines: read its blend at the end of each frame, once it has seen the new camera.
        do yield return new WaitForEndOfFrame();
        while (brain is not null && EngineObject.IsAlive(brain) && brain.IsBlending);
        // A level reset during the blend took the key already.
        hold.Release(owner);
    }
}
