using Quillon.General;

namespace Nimbrel.Demo;

/// <summary>Puts the second and third button in their hover and pressed looks, counts releases on the bar, and
/// every five seconds hides and shows the panel, by fading and by sliding in turn.</summary>
public sealed class GalleryWidgetsDriver : Component
{
    private CanvasGroupController? m_Controller;
    private GenericBar? m_Bar;
    private GenericButtonUI[] m_Buttons = Array.Empty<GenericButtonUI>();
    private int m_Progress = 3;
    private float m_Clock;
    private int m_Step;

    public void Init(CanvasGroupController controller, GenericBar bar, GenericButtonUI[] buttons)
    {
        m_Controller = controller;
        m_Bar = bar;
        m_Buttons = buttons;
        foreach (var b in buttons) b.AddReleaseCallback(CountRelease);
    }

    private bool m_LooksSet;

    protected override void OnStarted() => m_Bar?.SetProgress(m_Progress, 4, false);

    // In the first update, after the buttons' own start has given them their normal look.
    private void SetLooks()
    {
        m_LooksSet = true;
        if (m_Buttons.Length != 3) return;
        m_Buttons[1].OnPointerEnter(null);
        m_Buttons[2].OnPointerDown(null);
    }

    private void CountRelease()
    {
        m_Progress = m_Progress % 4 + 1;
        m_Bar?.SetProgress(m_Progress, 4, false);
    }

    protected override void OnUpdate()
    {
        if (!m_LooksSet) SetLooks();
        if (m_Controller == null) return;
        m_Clock += Time.DeltaTime;
        float wait = m_Controller.IsVisible ? 5f : 1f;
        if (m_Clock < wait) return;
        m_Clock = 0;
        if (m_Controller.IsVisible)
        {
            m_Controller.SetTransitionType(m_Step++ % 2 == 0 ? CanvasGroupController.TransitionType.Fade : CanvasGroupController.TransitionType.LerpFromRight);
            m_Controller.Show(false);
        }
        else m_Controller.Show(true);
    }
}
