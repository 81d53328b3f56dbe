using Engine.UI;

namespace Nimbrel.UI;

/// <summary>A button that flips an on/off state shown by the classes "on" and "off" of its "VE_Icon".</summary>
public class UIToggle : UIButton
{
    public delegate void RegisterValueChangeCallback();

    private sealed class SharedState
    {
        public RegisterValueChangeCallback? ValueChangeCallback;
    }

    private static readonly WorldLocal<SharedState> s_State = StaticManagers.Register(() => new SharedState());

    /// <summary>One list for every toggle: listeners read the state they need themselves.</summary>
    public static event RegisterValueChangeCallback? ValueChangeCallback { add => s_State.Value.ValueChangeCallback += value; remove => s_State.Value.ValueChangeCallback -= value; }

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
        s_State.Value.ValueChangeCallback?.Invoke();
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
