using Engine.UI;

namespace Nimbrel.UI.AvatarCreator;

/// <summary>A navigation panel of the creator: a list of category and slot buttons with a return and a randomize button.</summary>
public class NavigationTab : Tab
{
    private readonly Button? m_ReturnButton;
    private readonly Button? m_RandomizeButton;

    public NavigationTab(Position position, VisualElement container) : base(position, container)
    {
        m_ScrollViewContainer = container.Q("SV_NavigationButtons");
        m_ReturnButton = container.Q<Button>("BU_Return");
        m_RandomizeButton = container.Q<Button>("BU_Randomize");
    }

    public Button? ReturnButton => m_ReturnButton;
    public Button? RandomizeButton => m_RandomizeButton;
}
