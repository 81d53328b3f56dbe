/*
 * Collects items when a character steps onto their tile, and makes them collectable again on
 * reset. A step passes the enabled and faction checks in OnCharacterEnter and then reaches
 * OnPickup, which the special kinds override to add animations, a text card or a saved state.
 * Those kinds keep their object active after collection so that the animation can play, and rely
 * on the enabled flag to stop a second collection. The challenge and money kinds share the level
 * director's record of removed pickups, keyed by their save variable.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Engine.Runtime;
using Nimbrel.Audio;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Nimbrel.Progression;
using Quillon.Localization;

namespace Nimbrel.LevelObjects;

/// <summary>Collected by a character of an allowed faction that steps onto its tile: an item for its inventory.</summary>
public class Pickup : LevelMakerObject
{
    public delegate void PickupDelegate(Pickup pickup, Character character);

    public ItemTypeDefinition? m_ItemType;
    public int m_Amount = 1;
    public List<FactionTypeDefinition> m_AllowedFactions = new();
    public SoundEffectTypeDefinition? m_PickupSoundEffect;

    public event PickupDelegate? PickupEvent;

    public List<FactionTypeDefinition> AllowedFactions => m_AllowedFactions;

    /// <summary>
    /// Both conditions matter: the subclasses leave the object active after a collection, so there
    /// only the enabled flag blocks a repeat.
    /// </summary>
    protected bool IsCollectable => GameObject.ActiveSelf && m_IsEnabled;

    /// <summary>
    /// A character without a faction collects nothing, and an empty faction list lets nobody
    /// collect by stepping on the tile.
    /// </summary>
    public override void OnCharacterEnter(Character character, Direction direction, bool snap, int numCharactersOnNode)
    {
        if (!IsCollectable) return;
        if (character.Faction is null || !m_AllowedFactions.Contains(character.Faction)) return;
        OnPickup(character);
    }

    /// <summary>
    /// Checks again because it can be called without going through OnCharacterEnter. The item is
    /// added before the event is raised, so listeners find the inventory already updated.
    /// </summary>
    public virtual void OnPickup(Character character)
    {
        if (!IsCollectable) return;
        GiveItem(character);
        RaisePickup(character);
        SetEnabled(false);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The inventory and the sound are independent: a character without an inventory still triggers
    /// the sound, and a missing item type only skips the item.
    /// </summary>
    protected void GiveItem(Character character)
    {
        if (character.Inventory != null && m_ItemType != null) character.Inventory.AddItem(m_ItemType.ReferenceID, m_Amount);
        if (m_PickupSoundEffect != null) m_PickupSoundEffect.Play(Transform.Position);
    }

    protected void RaisePickup(Character character) => PickupEvent?.Invoke(this, character);

    /// <summary>Every reset makes a pickup collectable again, whatever its reset state.</summary>
    public override void Reset()
    {
        // Activation and enabling come before the base reset, so the base class works on an object
        // that is already collectable.
        GameObject.SetActive(true);
        SetEnabled(true);
        base.Reset();
    }
}

/// <summary>A collectable that counts for challenges and stays collected across plays (greyed once found).</summary>
public class ChallengeblockPickup : Pickup
{
    public const string c_NoSaveVariable = "Challengeblock pickup doens't have a save variable! (it will always reappear)";

    public string m_SaveGameVariable = "";
    public Animator? m_Animator;
    public Animator? m_AnimatorWhenDisabled;
    /// <summary>
    /// Set by a collection or by the saved record; Reset does not clear it.
    /// </summary>
    public bool m_HasBeenPickedUp;

    public bool HasBeenPickedUp => m_HasBeenPickedUp;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (string.IsNullOrEmpty(m_SaveGameVariable)) Log.Warning(c_NoSaveVariable, this);
    }

    /// <summary>
    /// Hides the base start behaviour; the triggers are set before HandleVisibility decides which
    /// of the two animators stays visible.
    /// </summary>
    protected override void OnStarted()
    {
        if (m_Animator != null) m_Animator.SetTrigger("Idle");
        if (m_AnimatorWhenDisabled != null) m_AnimatorWhenDisabled.SetTrigger("Idle");
        HandleVisibility();
    }

    /// <summary>
    /// Starts from the uncollected look and swaps to the other animator only if the director lists
    /// the save variable as removed. An empty variable or a missing director therefore leaves the
    /// normal look.
    /// </summary>
    public void HandleVisibility()
    {
        if (m_Animator != null) m_Animator.GameObject.SetActive(true);
        if (m_AnimatorWhenDisabled != null) m_AnimatorWhenDisabled.GameObject.SetActive(false);
        var director = LevelDirector.Instance;
        if (string.IsNullOrEmpty(m_SaveGameVariable) || director == null || !director.HasPickupBeenRemoved(m_SaveGameVariable)) return;
        if (m_Animator != null) m_Animator.GameObject.SetActive(false);
        if (m_AnimatorWhenDisabled != null) m_AnimatorWhenDisabled.GameObject.SetActive(true);
        m_HasBeenPickedUp = true;
    }

    public override void OnPickup(Character character)
    {
        // A block found before gives nothing again: no item, event or save, just the animation of
        // the greyed model.
        if (m_HasBeenPickedUp)
        {
            if (m_AnimatorWhenDisabled != null) m_AnimatorWhenDisabled.SetTrigger("Disappear");
            return;
        }
        base.OnPickup(character);
        // The base pickup has just deactivated the object, which would stop the animation from
        // being seen.
        GameObject.SetActive(true);
        if (m_Animator != null) m_Animator.SetTrigger("Disappear");
        var director = LevelDirector.Instance;
        // Recorded under the save variable, so the next HandleVisibility finds it and shows the
        // collected model.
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

/// <summary>A pickup that shows a text card when collected.</summary>
public class DatablockPickup : Pickup
{
    public delegate void DatablockPopupDelegate(DatablockPickup pickup, string title, string text, Sprite? sprite);

    public string m_TitleLocalizationID = "";
    public string m_TextLocalizationID = "";
    public SceneEvent m_OnPickUpEvent = new();
    public Sprite? m_Sprite;
    public Animator? m_Animator;

    public event DatablockPopupDelegate? DatablockPopupEvent;

    protected override void OnStarted() { if (m_Animator != null) m_Animator.SetTrigger("Idle"); }

    public override void OnPickup(Character character)
    {
        // The base method returns nothing to say whether it collected, so the check is repeated
        // here; without it the card and the scene event would come again for a collected block.
        if (!IsCollectable) return;
        base.OnPickup(character);
        // Undoes the deactivation of the base pickup so that the animator can run; the enabled
        // flag stays off until a reset.
        GameObject.SetActive(true);
        if (m_Animator != null) m_Animator.SetTrigger("Disappear");
        DatablockPopupEvent?.Invoke(this, LocalizationManager.GetText(m_TitleLocalizationID), LocalizationManager.GetText(m_TextLocalizationID), m_Sprite);
        m_OnPickUpEvent.Invoke();
    }

    public override void Reset()
    {
        base.Reset();
        if (m_Animator != null) m_Animator.SetTrigger("Idle");
    }
}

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
    /// <summary>
    /// Read from the director once at creation and not updated by a collection, so it separates an
    /// earlier play's collection from this one's.
    /// </summary>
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
        if (director != null) m_HasPickupPreviouslyBeenRemoved = director.HasPickupBeenRemoved(m_SaveGameVariable);
    }

    /// <summary>
    /// Does not call the base pickup, so the object stays active for its animation. The event is
    /// raised even when nothing is paid, and before the item is given. The sound belongs to
    /// GiveItem, so a previously collected block is silent too.
    /// </summary>
    public override void OnPickup(Character character)
    {
        if (!IsCollectable) return;
        RaisePickup(character);
        SetEnabled(false);
        if (!m_HasPickupPreviouslyBeenRemoved)
        {
            GiveItem(character);
            var director = LevelDirector.Instance;
            if (director != null && !string.IsNullOrEmpty(m_SaveGameVariable)) director.RemovePickup(m_SaveGameVariable);
        }
        if (m_Animator != null) m_Animator.SetTrigger("Disappear");
        if (m_ParticleSystem != null) m_ParticleSystem.Stop();
    }

    public void ShowRegularVisuals() => ShowVisuals(m_RegularAnimator, m_RegularParticleSystem);

    public void ShowGrayedOutVisuals() => ShowVisuals(m_GrayedOutAnimator, m_GrayedOutParticleSystem);

    /// <summary>
    /// Switches objects only when the animator changes, then restarts the idle animation and
    /// particles in either case, since a collection has left them at Disappear and stopped.
    /// </summary>
    private void ShowVisuals(Animator? animator, ParticleSystem? particles)
    {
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

    /// <summary>
    /// Takes back the saved removal only if it was made in this play. For example, a block first
    /// collected now has the flag false, so its record is undone and it pays again; one collected
    /// earlier keeps its record and returns greyed.
    /// </summary>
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
