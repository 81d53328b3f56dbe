using Nimbrel.Audio;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>What a widget does when used: a shared asset holding authored settings only.</summary>
public class UIComponentBehaviour
{
    public virtual void InitializeComponent(UIBase_Component component) { }
    public virtual void OnComponentInteraction() { }
    public virtual void PopulateComponent() { }
}

public class UIButtonBehaviour : UIComponentBehaviour
{
}

public class UIToggleBehaviour : UIButtonBehaviour
{
    /// <summary>The toggle's state when its screen initializes.</summary>
    public virtual bool Init_ToggleState() => false;
}

/// <summary>Base of widgets bound by element name to one element of their screen's page.</summary>
public class UIBase_Component : UIBase
{
    public bool m_SelectWithinParent;
    public string m_ParentComponentName = "";
    public string m_componentLayoutName = "";

    protected UIController? m_UIController;
    protected bool m_IsInitialized;
    protected VisualElement? m_FullComponent;

    protected virtual bool m_CanSelectComponentWithinParent => true;

    public string ComponentName => m_componentLayoutName;
    public VisualElement? FullComponent => m_FullComponent;
    public UIController? UIController => m_UIController;
    public bool IsInitialized => m_IsInitialized;

    public virtual void Initialize(UIController parent)
    {
        m_UIController = parent;
        m_FullComponent = GetUIComponentFromLayout<VisualElement>();
        m_IsInitialized = true;
    }

    /// <summary>Returns the widget to its neutral look.</summary>
    public virtual void ResetComponent() { }

    private List<System.Collections.IEnumerator>? m_PendingRoutines;

    /// <summary>
    /// Starts a routine owned by the widget; screens initialize their widgets before these are enabled, so a routine
    /// asked for then starts as soon as the widget is.
    /// </summary>
    public void StartRoutineWhenActive(System.Collections.IEnumerator body)
    {
        if (IsActiveAndEnabled) StartRoutine(body);
        else (m_PendingRoutines ??= new()).Add(body);
    }

    protected override void OnEnabled()
    {
        if (m_PendingRoutines == null) return;
        var pending = m_PendingRoutines;
        m_PendingRoutines = null;
        foreach (var body in pending) StartRoutine(body);
    }

    public T? GetUIComponentFromLayout<T>() where T : VisualElement
    {
        var pageRoot = m_UIController?.PageRoot;
        if (pageRoot == null) return null;
        VisualElement? searchRoot = pageRoot;
        if (m_CanSelectComponentWithinParent && m_SelectWithinParent) searchRoot = pageRoot.Q(m_ParentComponentName);
        var found = searchRoot?.Q<T>(m_componentLayoutName);
        if (found != null) return found;
        var named = searchRoot?.Q(m_componentLayoutName);
        if (named != null && named.Q<T>() is { } inner) return inner;
        Log.Warning("Could not find " + typeof(T).Name + " " + m_componentLayoutName + " for component in root of " + pageRoot.Name + ".", this);
        return null;
    }
}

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
        if (m_UIController != null && m_UIController.IsActivated) OnButtonClick();
    }

    public virtual void OnButtonClick()
    {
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

/// <summary>A button that flips an on/off state shown by the classes "on" and "off" of its "VE_Icon".</summary>
public class UIToggle : UIButton
{
    public delegate void RegisterValueChangeCallback();

    /// <summary>One list for every toggle: listeners read the state they need themselves.</summary>
    private static readonly WorldStatic<RegisterValueChangeCallback?> s_ValueChangeCallbackSlot = StaticManagers.Field<RegisterValueChangeCallback?>(() => null);
    public static event RegisterValueChangeCallback? ValueChangeCallback { add => s_ValueChangeCallbackSlot.Value += value; remove => s_ValueChangeCallbackSlot.Value -= value; }

    protected bool m_State;

    public bool State
    {
        get => m_State;
        set => UpdateToggleState(value);
    }

    private VisualElement? Icon => m_FullComponent?.Q("VE_Icon");

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        Icon?.AddToClassList("toggle");
        bool initial = !m_UseEventSystem && m_Behaviour is UIToggleBehaviour tb && tb.Init_ToggleState();
        UpdateToggleState(initial);
    }

    public void UpdateToggleState(bool state)
    {
        m_State = state;
        s_ValueChangeCallbackSlot.Value?.Invoke();
        if (state) ResetComponent();
        var icon = Icon;
        if (icon == null) return;
        icon.EnableInClassList("on", state);
        icon.EnableInClassList("off", !state);
    }

    /// <summary>Flips first, then the button's own handling (its "inactive" test, sound, event, behaviour).</summary>
    public override void OnButtonClick()
    {
        UpdateToggleState(!m_State);
        base.OnButtonClick();
    }

    public void ActivateErrorVisual()
    {
        var label = m_FullComponent?.Q<Label>();
        if (label == null) return;
        label.RemoveFromClassList("white");
        label.AddToClassList("error");
    }

    public override void ResetComponent()
    {
        var label = m_FullComponent?.Q<Label>();
        if (label == null) return;
        label.RemoveFromClassList("error");
        label.AddToClassList("white");
    }
}

/// <summary>A label whose behaviour fills it once.</summary>
public class UILabel : UIBase_Component
{
    public UIComponentBehaviour? m_ComponentBehaviour;

    protected Label? m_Label;
    protected bool m_IsDataInitialized;

    public Label? Label => m_Label;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_Label = GetUIComponentFromLayout<Label>();
        InitializeData();
    }

    public void UpdateLabel() => InitializeData();

    private void InitializeData()
    {
        if (m_IsDataInitialized) return;
        m_ComponentBehaviour?.InitializeComponent(this);
        m_IsDataInitialized = true;
    }
}

/// <summary>A label, button or text field showing one localized text.</summary>
public class LocalizedUIComponent : UIBase_Component
{
    public string m_LocalizationID = "";
    public bool m_ForceCapslock;

    protected Label? m_Label;
    protected Button? m_Button;
    protected TextField? m_TextField;
    private bool m_Subscribed;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_Label = GetUIComponentFromLayout<Label>();
        if (m_Label == null) m_Button = GetUIComponentFromLayout<Button>();
        if (m_Label == null && m_Button == null) m_TextField = GetUIComponentFromLayout<TextField>();
        ReloadText();
        if (!m_Subscribed)
        {
            m_Subscribed = true;
            UILocalization.LocalizationChangedEvent += OnLocalizationChanged;
            UILocalization.LanguageChangedEvent += OnLanguageChanged;
        }
    }

    private void OnLocalizationChanged(bool success) => ReloadText();
    private void OnLanguageChanged(Quillon.Localization.Language language) => ReloadText();

    public void ReloadText()
    {
        if (string.IsNullOrEmpty(m_LocalizationID))
        {
            Log.Warning(m_componentLayoutName + " has no LocalizationID", this);
            return;
        }
        var text = UILocalization.GetText(m_LocalizationID);
        var shown = m_ForceCapslock ? text.ToUpperInvariant() : text;
        if (m_Label != null) m_Label.Text = shown;
        else if (m_TextField != null) m_TextField.SetValueWithoutNotify(text);
        else if (m_Button != null)
        {
            var inner = m_Button.Q<Label>();
            if (inner != null) inner.Text = shown;
            else m_Button.Text = shown;
        }
    }

    protected override void OnDestroyed()
    {
        UILocalization.LocalizationChangedEvent -= OnLocalizationChanged;
        UILocalization.LanguageChangedEvent -= OnLanguageChanged;
    }
}
