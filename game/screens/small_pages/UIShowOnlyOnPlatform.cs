/*
 * Compares the running platform's id with a list once, during Initialize, and takes the element
 * out of the layout if the rule says so. It never switches an element on.
 */
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>An element that exists only on the listed platforms (Whitelist) or everywhere but on them (Blacklist).</summary>
public class UIShowOnlyOnPlatform : UIBase_Component
{
    public enum PlatformShowType { Whitelist = 0, Blacklist = 1 }

    public PlatformShowType m_PlatformShowType = PlatformShowType.Whitelist;
    public List<string>? m_Platforms = new();

    protected override bool m_CanSelectComponentWithinParent => false;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        var element = GetUIComponentFromLayout<VisualElement>();
        if (element == null) return;
        bool listed = IsPlatformInList();
        // A null or empty list counts as "not listed", so it hides the element under Whitelist and
        // leaves it alone under Blacklist.
        bool hide = m_PlatformShowType == PlatformShowType.Whitelist ? !listed : listed;
        if (hide) element.Style.Display = DisplayStyle.None;
    }

    public bool IsPlatformInList() => m_Platforms != null && m_Platforms.Contains(Application.PlatformId);
}
