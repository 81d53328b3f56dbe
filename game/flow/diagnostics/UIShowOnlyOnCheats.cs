/*
 * Shows or hides one page element by the cheats setting: Initialize fetches the element from the
 * layout and applies the current value, and the subscription made in OnStarted brings later
 * changes to UpdateVisuals.
 */
using Engine.UI;
using Nimbrel.UI;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>A page element shown only while cheats are on (Show), or only while they are off (Hide).</summary>
public sealed class UIShowOnlyOnCheats : UIBase_Component
{
    public enum CheatsShowType { Hide = 0, Show = 1 }

    public CheatsShowType m_WhenCheatsOn = CheatsShowType.Show;
    public VisualElement? m_Element;

    protected override bool m_CanSelectComponentWithinParent => false;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_Element = GetUIComponentFromLayout<VisualElement>();
        UpdateVisuals(OptionsSaveData.CheatsEnabled);
    }

    protected override void OnStarted() => OptionsSaveData.CheatsEnabledEvent += UpdateVisuals;

    protected override void OnDestroyed()
    {
        OptionsSaveData.CheatsEnabledEvent -= UpdateVisuals;
        base.OnDestroyed();
    }

    public void UpdateVisuals(bool cheatsOn)
    {
        // A change that arrives before Initialize has found the element can be dropped, because
        // Initialize applies the current setting itself.
        if (m_Element == null) return;
        // Equal means shown: cheats on with Show is true == true, cheats off with Hide is false ==
        // false, and the mixed cases hide the element.
        bool shown = cheatsOn == (m_WhenCheatsOn == CheatsShowType.Show);
        m_Element.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }
}
