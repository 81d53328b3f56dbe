/*
 * Hands itself to its behaviour a single time, during the first Initialize or an earlier
 * UpdateLabel call.
 */
using Engine.UI;

namespace Nimbrel.UI;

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
        // The flag is set even when no behaviour is assigned, so UpdateLabel does nothing once
        // Initialize has run.
        m_IsDataInitialized = true;
    }
}
