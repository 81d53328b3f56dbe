/*
 * Collects through Pickup.OnPickup, then plays the Disappear clip and hands the localized title
 * and text and the sprite to DatablockPopupEvent, followed by m_OnPickUpEvent. No card is drawn
 * here; subscribers get the data for it. Reset makes the object collectable again.
 */
using Engine.Animation;
using Engine.UI;
using Nimbrel.Core;
using Quillon.Localization;

namespace Nimbrel.LevelObjects;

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
        // The base method makes the same check but returns silently, so without this one a
        // disabled pickup would still raise the card.
        if (!IsCollectable) return;
        base.OnPickup(character);
        // Undoes the base method's SetActive(false) so that the clip can play.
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
