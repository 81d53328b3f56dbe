/*
 * Turns the character counts reported for a tile into one press and one release. Enter and leave
 * first run the Switch versions, which set the character that Use links hand on, then store the
 * count for ProcessUpdate. That method compares the count with m_IsPressed and fires the links
 * through base.ToggleSwitch only when the state flips. Pose and animator follow m_IsPressed,
 * except that the editor shows the plate raised without changing the field.
 */
using Engine.Animation;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A switch that fires when the first character steps on it (trigger on enter) and when the last one steps off
/// (trigger on leave), while it is enabled. It sinks on "Press" and rises on "Release".
/// </summary>
public class PressurePlate : Switch
{
    public Animator? m_Animator;
    /// <summary>
    /// The count waiting for ProcessUpdate: -1 means nothing is waiting, while 0 is a real count
    /// that releases the plate.
    /// </summary>
    public int m_CharactersOnPressurePlate = -1;
    public bool m_IsPressed;
    public TwoStatePose? m_PressPose;
    public SoundEffectTypeDefinition? m_PressSoundEffect;
    public SoundEffectTypeDefinition? m_ReleaseSoundEffect;
    private LevelMakerManager? m_Session;

    public bool IsPressed => m_IsPressed;

    private bool FactionAllows(Character character) => m_AllowedFaction is null || ReferenceEquals(character.Faction, m_AllowedFaction);

    protected override void OnStarted()
    {
        UpdatePressureplateVisuals();
        // Kept in a field so that OnDestroyed unsubscribes from the same instance this handler was
        // added to.
        m_Session = LevelMakerManager.Instance;
        if (m_Session != null) m_Session.OnEditorStateChange += OnEditorStateChange;
    }

    protected override void OnDestroyed()
    {
        if (m_Session != null) m_Session.OnEditorStateChange -= OnEditorStateChange;
        m_Session = null;
    }

    private void OnEditorStateChange(bool editing) => UpdatePressureplateVisuals();

    public override void OnCharacterDirectionEnter(Character character, bool snap, int numCharactersOnNode)
    {
        base.OnCharacterDirectionEnter(character, false, numCharactersOnNode);
        if (!FactionAllows(character)) return;
        m_CharactersOnPressurePlate = numCharactersOnNode;
        ProcessUpdate();
    }

    public override void OnCharacterDirectionLeave(Character character, bool snap, int numCharactersOnNode)
    {
        base.OnCharacterDirectionLeave(character, snap, numCharactersOnNode);
        if (!FactionAllows(character)) return;
        m_CharactersOnPressurePlate = numCharactersOnNode;
        ProcessUpdate();
    }

    /// <summary>A plate fires from <see cref="ProcessUpdate"/> on its first and last character only.</summary>
    public override void ToggleSwitch() { }

    /// <summary>
    /// With two characters coming and going the counts run 1, 2, 1, 0: the plate presses at the
    /// first 1, ignores 2 and the second 1, and releases at 0.
    /// </summary>
    public override void ProcessUpdate()
    {
        if (m_CharactersOnPressurePlate < 0) return;
        if (m_CharactersOnPressurePlate > 0 && !m_IsPressed)
        {
            // Going through base passes over the empty override above. A disabled plate still
            // sinks and plays its sound, but fires no links.
            if (m_TriggerOnEnter && m_IsEnabled) base.ToggleSwitch();
            m_IsPressed = true;
            if (m_PressSoundEffect != null) m_PressSoundEffect.Play(Transform.Position);
            UpdatePressureplateVisuals();
        }
        else if (m_CharactersOnPressurePlate == 0 && m_IsPressed)
        {
            if (m_TriggerOnLeave && m_IsEnabled) base.ToggleSwitch();
            m_IsPressed = false;
            if (m_ReleaseSoundEffect != null) m_ReleaseSoundEffect.Play(Transform.Position);
            UpdatePressureplateVisuals();
        }
        m_CharactersOnPressurePlate = -1;
    }

    public override void Reset()
    {
        base.Reset();
        m_CharactersOnPressurePlate = -1;
        m_IsPressed = false;
        UpdatePressureplateVisuals();
    }

    public void UpdatePressureplateVisuals()
    {
        var session = LevelMakerManager.Instance;
        bool editing = session != null && session.IsEditing;
        bool pressed = m_IsPressed && !editing;
        if (m_PressPose != null) m_PressPose.Show(pressed);
        if (m_Animator == null) return;
        if (!editing && (!m_Animator.GameObject.ActiveInHierarchy || !m_Animator.Enabled)) return;
        // The opposite trigger is cleared first so that a press and a release are not both
        // pending.
        m_Animator.ResetTrigger(pressed ? "Release" : "Press");
        m_Animator.SetTrigger(pressed ? "Press" : "Release");
    }
}
