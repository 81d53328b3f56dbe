/*
 * Shows and hides a named panel by combining a fade-out class with the display style. Open cancels
 * a pending hide and shows the panel at once, while Close starts the fade and leaves the hiding to
 * a timer. If the constructor finds no such panel it logs a warning, and Open and Close then do
 * nothing.
 */
using Engine.UI;
using Nimbrel.Audio;

namespace Nimbrel
{
    using Nimbrel.UI;

    /// <summary>A panel inside another screen's page that opens and closes with a fade.</summary>
    public class UIPopupPanel
    {
        private readonly VisualElement? m_Panel;
        private readonly SoundEffectTypeDefinition? m_OpenSFX, m_CloseSFX;
        private TimerHandle? m_HideTimer;

        public UIPopupPanel(VisualElement pageRoot, string panelName, SoundEffectTypeDefinition? openSFX = null, SoundEffectTypeDefinition? closeSFX = null)
        {
            m_Panel = pageRoot.Q(panelName);
            m_OpenSFX = openSFX;
            m_CloseSFX = closeSFX;
            if (m_Panel == null)
            {
                Log.Warning("Could not find the popup panel " + panelName + " in " + pageRoot.Name);
                return;
            }
            if (m_Panel.Q<Button>("PopupBackground") is { } background) background.Clicked += Close;
            // Starts the panel in its faded-out state, so that the first Open has a class to
            // remove.
            m_Panel.AddToClassList(UIBase.s_FadeOutClassName);
        }

        public VisualElement? Panel => m_Panel;

        public void Open()
        {
            if (m_Panel == null) return;
            // An open before a pending close is due wins over that close.
            m_HideTimer?.Cancel();
            m_HideTimer = null;
            m_Panel.RemoveFromClassList(UIBase.s_FadeOutClassName);
            m_Panel.Style.Display = DisplayStyle.Flex;
            UIAudio.Play(m_OpenSFX);
        }

        public void Close()
        {
            if (m_Panel == null) return;
            m_Panel.AddToClassList(UIBase.s_FadeOutClassName);
            // Runs after the class is added and before the duration is read, so the delay reflects
            // the faded-out style.
            m_Panel.Panel?.Layout();
            var durations = m_Panel.ResolvedStyle.TransitionDuration;
            // Only the first duration counts: with 0.3 and 0.5 the panel is hidden after 0.3.
            float delay = durations.Count > 0 ? durations[0] : 0;
            var panel = m_Panel;
            // A repeated Close restarts the delay, leaving one pending timer for Open to cancel.
            m_HideTimer?.Cancel();
            m_HideTimer = Timers.Schedule(delay, () => panel.Style.Display = DisplayStyle.None);
            UIAudio.Play(m_CloseSFX);
        }
    }
}
