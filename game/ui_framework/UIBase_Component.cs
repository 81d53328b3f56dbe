using Engine.UI;

namespace Nimbrel.UI;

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
