/*
 * Extends the pickup with a lasting record: LevelDirector remembers a collection under
 * m_SaveGameVariable, and m_HasBeenPickedUp mirrors it here. OnStarted and Reset both end in
 * HandleVisibility, which asks the director and shows either the regular or the greyed animator's
 * object. OnPickup pays through the base class on the first collection; once the flag is set it
 * just plays the greyed model's clip.
 */
using Engine.Animation;
using Nimbrel.Core;
using Nimbrel.Progression;

namespace Nimbrel.LevelObjects;

/// <summary>A collectable that counts for challenges and stays collected across plays (greyed once found).</summary>
public class ChallengeblockPickup : Pickup
{
    public const string c_NoSaveVariable = "Challengeblock pickup doens't have a save variable! (it will always reappear)";

    public string m_SaveGameVariable = "";
    public Animator? m_Animator;
    public Animator? m_AnimatorWhenDisabled;
    public bool m_HasBeenPickedUp;

    public bool HasBeenPickedUp => m_HasBeenPickedUp;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (string.IsNullOrEmpty(m_SaveGameVariable)) Log.Warning(c_NoSaveVariable, this);
    }

    protected override void OnStarted()
    {
        if (m_Animator != null) m_Animator.SetTrigger("Idle");
        if (m_AnimatorWhenDisabled != null) m_AnimatorWhenDisabled.SetTrigger("Idle");
        HandleVisibility();
    }

    public void HandleVisibility()
    {
        if (m_Animator != null) m_Animator.GameObject.SetActive(true);
        if (m_AnimatorWhenDisabled != null) m_AnimatorWhenDisabled.GameObject.SetActive(false);
        var director = LevelDirector.Instance;
        // An empty variable, a missing director or no recorded removal leaves the regular model
        // showing.
        if (string.IsNullOrEmpty(m_SaveGameVariable) || director == null || !director.HasPickupBeenRemoved(m_SaveGameVariable)) return;
        if (m_Animator != null) m_Animator.GameObject.SetActive(false);
        if (m_AnimatorWhenDisabled != null) m_AnimatorWhenDisabled.GameObject.SetActive(true);
        m_HasBeenPickedUp = true;
    }

    public override void OnPickup(Character character)
    {
        // Returning before base.OnPickup means no item, no event and no second save.
        if (m_HasBeenPickedUp)
        {
            if (m_AnimatorWhenDisabled != null) m_AnimatorWhenDisabled.SetTrigger("Disappear");
            return;
        }
        base.OnPickup(character);
        // base.OnPickup switched the object off; it must be active again for the Disappear clip to
        // be seen, while m_IsEnabled stays false and so blocks another collection.
        GameObject.SetActive(true);
        if (m_Animator != null) m_Animator.SetTrigger("Disappear");
        var director = LevelDirector.Instance;
        if (director != null && !string.IsNullOrEmpty(m_SaveGameVariable)) director.RemovePickup(m_SaveGameVariable);
        m_HasBeenPickedUp = true;
        EventTriggerManager.Instance?.RaiseEventOnChallengeBlockFound();
    }

    public override void Reset()
    {
        base.Reset();
        if (m_Animator != null) m_Animator.SetTrigger("Idle");
        if (m_AnimatorWhenDisabled != null) m_AnimatorWhenDisabled.SetTrigger("Idle");
        HandleVisibility();
    }
}
