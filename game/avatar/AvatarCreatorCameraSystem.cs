/*
 * Switches the creator between virtual cameras. TargetCamera turns the active camera off, plays
 * the sound, turns on the first one set up for the target and raises the event, whose listeners
 * are held in static state rather than in the component. ResetToDefaultCamera is the same switch
 * to None.
 */
using Nimbrel.Audio;
using Nimbrel.UI;

namespace Nimbrel.Avatar;

/// <summary>The creator's view: one virtual camera per body part being edited, switched by target and announced.</summary>
public class AvatarCreatorCameraSystem : Component
{
    public delegate void TargetCameraEvent(CameraSettings settings);

    private sealed class State
    {
        public TargetCameraEvent? OnCameraTarget;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Raised with the settings of each new target; every rotator listens.</summary>
    public static event TargetCameraEvent? OnCameraTargetEvent
    {
        add => s_State.Value.OnCameraTarget += value;
        remove => s_State.Value.OnCameraTarget -= value;
    }

    public List<CameraSettings> m_CameraSettings = new();
    public SoundEffectTypeDefinition? m_OnCameraSwitchSoundEffect;
    private Engine.Rendering.VirtualCamera? m_ActiveCamera;
    private CameraTarget m_PreviousTarget = CameraTarget.None;

    public CameraTarget PreviousTarget => m_PreviousTarget;
    public Engine.Rendering.VirtualCamera? ActiveCamera => m_ActiveCamera;

    public void TargetCamera(CameraTarget target)
    {
        // The field starts as None, so a first request for None does nothing either.
        if (target == m_PreviousTarget) return;
        if (m_ActiveCamera != null) m_ActiveCamera.GameObject.SetActive(false);
        UIAudio.Play(m_OnCameraSwitchSoundEffect);
        var settings = m_CameraSettings.FirstOrDefault(s => s.Target == target);
        // A target without settings leaves no camera active and raises no event, yet it still
        // becomes the previous target.
        m_ActiveCamera = settings?.VirtualCamera;
        if (m_ActiveCamera != null) m_ActiveCamera.GameObject.SetActive(true);
        if (settings != null) s_State.Value.OnCameraTarget?.Invoke(settings);
        // Set last: during the event PreviousTarget still gives the old target.
        m_PreviousTarget = target;
    }

    public void ResetToDefaultCamera() => TargetCamera(CameraTarget.None);
}
