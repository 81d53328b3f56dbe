/*
 * Keeps two facts apart: a collection from an earlier play, read from LevelDirector once in
 * OnCreated, and one made in this play, which OnPickup records with RemovePickup. The first
 * decides whether OnPickup pays and which visuals Reset shows. Reset takes the second back with
 * UndoRemovePickup. m_Animator and m_ParticleSystem point at the set now in use, regular or
 * greyed, and ShowVisuals swaps them together.
 */
using Engine.Animation;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Pays once per level: collected in an earlier play it shows greyed and pays nothing; a reset undoes this play's collection.</summary>
public class MoneyblockPickup : Pickup
{
    public const string c_NoSaveVariable = "Moneyblock pickup doens't have a save variable! (it will always reappear)";

    public string m_SaveGameVariable = "";
    public Animator? m_RegularAnimator;
    public Animator? m_GrayedOutAnimator;
    public Animator? m_Animator;
    public ParticleSystem? m_RegularParticleSystem;
    public ParticleSystem? m_GrayedOutParticleSystem;
    public ParticleSystem? m_ParticleSystem;
    public bool m_HasPickupPreviouslyBeenRemoved;

    public bool HasPickupPreviouslyBeenRemoved => m_HasPickupPreviouslyBeenRemoved;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_Animator = m_RegularAnimator;
        m_ParticleSystem = m_RegularParticleSystem;
        if (string.IsNullOrEmpty(m_SaveGameVariable))
        {
            Log.Warning(c_NoSaveVariable, this);
            return;
        }
        var director = LevelDirector.Instance;
        // Read before this object can record anything, and not refreshed on pickup; otherwise
        // Reset couldn't tell which removals to undo.
        if (director != null) m_HasPickupPreviouslyBeenRemoved = director.HasPickupBeenRemoved(m_SaveGameVariable);
    }

    public override void OnPickup(Character character)
    {
        if (!IsCollectable) return;
        // base.OnPickup isn't called, because it would pay every time and switch the object off
        // before the clip. The event is raised for a greyed block too.
        RaisePickup(character);
        SetEnabled(false);
        if (!m_HasPickupPreviouslyBeenRemoved)
        {
            // The pickup sound belongs to GiveItem, so a greyed block skips that too.
            GiveItem(character);
            var director = LevelDirector.Instance;
            if (director != null && !string.IsNullOrEmpty(m_SaveGameVariable)) director.RemovePickup(m_SaveGameVariable);
        }
        if (m_Animator != null) m_Animator.SetTrigger("Disappear");
        if (m_ParticleSystem != null) m_ParticleSystem.Stop();
    }

    public void ShowRegularVisuals() => ShowVisuals(m_RegularAnimator, m_RegularParticleSystem);

    public void ShowGrayedOutVisuals() => ShowVisuals(m_GrayedOutAnimator, m_GrayedOutParticleSystem);

    private void ShowVisuals(Animator? animator, ParticleSystem? particles)
    {
        // When the set is already in use, only the clip and particles restart.
        if (!ReferenceEquals(m_Animator, animator))
        {
            if (m_Animator != null) m_Animator.GameObject.SetActive(false);
            m_Animator = animator;
            m_ParticleSystem = particles;
            if (m_Animator != null) m_Animator.GameObject.SetActive(true);
        }
        if (m_Animator != null) m_Animator.SetTrigger("Idle");
        if (m_ParticleSystem != null) m_ParticleSystem.Play();
    }

    public override void Reset()
    {
        base.Reset();
        if (m_HasPickupPreviouslyBeenRemoved) ShowGrayedOutVisuals();
        else ShowRegularVisuals();
        var director = LevelDirector.Instance;
        if (director != null && !m_HasPickupPreviouslyBeenRemoved && !string.IsNullOrEmpty(m_SaveGameVariable)
            && director.HasPickupBeenRemoved(m_SaveGameVariable))
            director.UndoRemovePickup(m_SaveGameVariable);
    }
}
