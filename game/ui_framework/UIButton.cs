/*
 * Runs a click on the bound button, or its optional hotkey, through one method: OnButtonClick
 * tests the inactive class, plays the sound, raises the scene event if enabled and then calls the
 * behaviour. Initialize has to find the button before it wires anything, and it keeps both
 * handlers in fields so that OnDestroyed can detach the same delegates. The inactive state is held
 * by the element's class list alone.
 */
using Engine.Input;
using Engine.UI;
using Nimbrel.Audio;

namespace Nimbrel.UI;

/// <summary>A button widget; its meaning comes from its behaviour asset and/or its scene event.</summary>
public class UIButton : UIBase_Component
{
    public const string s_InactiveClassName = "inactive";

    public bool m_UseEventSystem;
    public SceneEvent m_event = new();
    public UIComponentBehaviour? m_Behaviour;
    public SoundEffectTypeDefinition? m_OnClickSoundEffect;
    public InputAction? m_Hotkey;

    protected Button? m_Button;
    private Action? m_ClickHandler;
    private Action<InputAction.CallbackContext>? m_HotkeyHandler;

    protected override bool m_CanSelectComponentWithinParent => false;

    public Button? Button => m_Button;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_Button = GetUIComponentFromLayout<Button>();
        if (m_Button == null) return;
        // Calls the virtual method, so a subclass such as UIDropdown gets clicks through its own
        // override.
        m_ClickHandler = () => OnButtonClick();
        m_Button.Clicked += m_ClickHandler;
        if (m_Hotkey != null)
        {
            if (!m_Hotkey.Enabled) m_Hotkey.Enable();
            m_HotkeyHandler = _ => OnSimulateButtonClick();
            m_Hotkey.Started += m_HotkeyHandler;
        }
    }

    private void OnSimulateButtonClick()
    {
        // The input action fires whether or not the screen is shown, so a hidden page must drop it
        // here.
        if (m_UIController != null && m_UIController.IsActivated) OnButtonClick();
    }

    public virtual void OnButtonClick()
    {
        // A hotkey bypasses picking, so PickingMode.Ignore alone would not stop it.
        if (m_Button != null && m_Button.ClassListContains(s_InactiveClassName)) return;
        PlayAudio();
        if (m_UseEventSystem) m_event.Invoke();
        m_Behaviour?.OnComponentInteraction();
        if (!m_UseEventSystem && m_Behaviour == null) Log.Warning(m_componentLayoutName + " has no behaviour", this);
    }

    public virtual void PlayAudio() => UIAudio.Play(m_OnClickSoundEffect);

    public void EnableButton()
    {
        if (m_Button == null) return;
        m_Button.RemoveFromClassList(s_InactiveClassName);
        m_Button.PickingMode = PickingMode.Position;
    }

    public void DisableButton()
    {
        if (m_Button == null) return;
        m_Button.AddToClassList(s_InactiveClassName);
        m_Button.PickingMode = PickingMode.Ignore;
    }

    protected override void OnDestroyed()
    {
        if (m_Button != null && m_ClickHandler != null) m_Button.Clicked -= m_ClickHandler;
        if (m_Hotkey != null && m_HotkeyHandler != null) m_Hotkey.Started -= m_HotkeyHandler;
    }
}
