using Engine.Runtime;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>Common base of the menu controller and the widgets: finds the document root.</summary>
public class UIBase : Component
{
    /// <summary>The class a page root carries while its screen is hidden; sheets attach the fade to it.</summary>
    private static readonly WorldStatic<string> s_FadeOutClassNameSlot = StaticManagers.Field<string>(() => "CustomFade");
    public static string s_FadeOutClassName { get => s_FadeOutClassNameSlot.Value; set => s_FadeOutClassNameSlot.Value = value; }

    protected VisualElement? m_Root;

    public VisualElement? Root => m_Root;

    protected override void OnCreated()
    {
        m_Root = GameObject.GetComponentInParent<UIDocument>(includeInactive: true)?.RootVisualElement;
    }
}
