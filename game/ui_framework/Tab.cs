using System.Collections;
using Engine.UI;
using Nimbrel.Audio;

namespace Nimbrel.UI;

/// <summary>Base of the sliding tab panels: slides out to its side by the class "slideLeft" or "slideRight".</summary>
public class Tab
{
    public enum Position { Left = 0, Right = 1 }

    protected Position m_position;
    protected VisualElement m_Container;
    protected Label? m_Header;
    protected VisualElement? m_HeaderIcon;
    protected VisualElement? m_ScrollViewContainer;
    public SoundEffectTypeDefinition? m_OnTabActivateSoundEffect;

    public Tab(Position position, VisualElement container)
    {
        m_position = position;
        m_Container = container ?? throw new ArgumentNullException(nameof(container));
        m_ScrollViewContainer = container.Q("SV_Buttons");
        m_Header = container.Q<Label>("LA_Label");
        m_HeaderIcon = container.Q("VE_HeaderIcon");
        foreach (var child in container.Children())
            if (child.ClassListContains("disableInBuild")) child.Style.Display = DisplayStyle.None;
    }

    public VisualElement Container => m_Container;
    public Label? Header => m_Header;
    public VisualElement? HeaderIcon => m_HeaderIcon;
    public VisualElement? ScrollViewContainer => m_ScrollViewContainer;

    private string SlideClass => "slide" + m_position;

    public virtual void Activate()
    {
        m_Container.RemoveFromClassList(SlideClass);
        UIAudio.Play(m_OnTabActivateSoundEffect);
    }

    public virtual void Disable() => m_Container.AddToClassList(SlideClass);

    /// <summary>Removes the tab's buttons; pictures made for them at run time go with them.</summary>
    public virtual void Clear()
    {
        if (m_ScrollViewContainer == null) return;
        foreach (var child in m_ScrollViewContainer.Children().ToList())
            if (child.ResolvedStyle.BackgroundImage?.Asset is IDisposable owned) owned.Dispose();
        m_ScrollViewContainer.Clear();
    }

    /// <summary>Takes a scroll view's content out of the layout for one frame, so it lays out its new content.</summary>
    public IEnumerator WaitToEndOfFrameToFixScrollView(ScrollView? view)
    {
        if (view == null) yield break;
        view.ContentContainer.Style.Display = DisplayStyle.None;
        yield return new WaitForEndOfFrame();
        view.ContentContainer.Style.Display = DisplayStyle.Flex;
    }
}
