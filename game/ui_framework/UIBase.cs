using Engine.UI;

namespace Nimbrel.UI;

/// <summary>Common base of the menu controller and the widgets: finds the document root.</summary>
public class UIBase : Component
{
    private sealed class State
    {
        public string FadeOutClassName = "CustomFade";
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>The class a page root carries while its screen is hidden; sheets attach the fade to it.</summary>
    public static string s_FadeOutClassName { get => s_State.Value.FadeOutClassName; set => s_State.Value.FadeOutClassName = value; }

    protected VisualElement? m_Root;

    public VisualElement? Root => m_Root;

    protected override void OnCreated()
    {
        m_Root = GameObject.GetComponentInParent<UIDocument>(includeInactive: true)?.RootVisualElement;
    }
}
