/*
 * Flips a boolean on a left click or navigation submit while enabled, and mirrors it as the
 * "checked" class on a child element.
 */
namespace Engine.UI;

public class Toggle : BaseField<bool>
{
    private readonly VisualElement m_Check;

    public Toggle() : base(false)
    {
        m_Check = new VisualElement { Name = "checkmark" };
        m_Check.AddToClassList("toggle-checkmark");
        HierarchyInsert(HierarchyChildren.Count, m_Check);
        Style.FlexDirection = Engine.UI.FlexDirection.Row;
        OnValueSet();
    }

    public VisualElement Checkmark => m_Check;

    /// <summary>
    /// The checkmark is null during the base constructor, hence the null test here and the
    /// constructor's own call.
    /// </summary>
    protected override void OnValueSet() => m_Check?.EnableInClassList("checked", Value);

    protected internal override void ExecuteDefaultAction(EventBase evt)
    {
        if ((evt is ClickEvent { Button: 0 } || evt is NavigationSubmitEvent) && !evt.IsHandled && EnabledInHierarchy)
        {
            // Keeps ancestors' default actions from also reacting to this event.
            evt.IsHandled = true;
            Value = !Value;
        }
    }
}
