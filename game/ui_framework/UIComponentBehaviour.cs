namespace Nimbrel.UI;

/// <summary>What a widget does when used: a shared asset holding authored settings only.</summary>
public class UIComponentBehaviour
{
    public virtual void InitializeComponent(UIBase_Component component) { }
    public virtual void OnComponentInteraction() { }
    public virtual void PopulateComponent() { }
}
