using Engine.UI;

namespace Quillon.General
{
    /// <summary>Hides a scroll bar while its content fits (handle size 1), from its first value change on.</summary>
    public sealed class AutoHideScrollbar : Component
    {
        public CanvasScrollbar? m_Scrollbar;

        private CanvasScrollbar? m_Listening;

        protected override void OnStarted()
        {
            if (m_Scrollbar == null) return;
            m_Listening = m_Scrollbar;
            m_Listening.OnValueChanged.AddListener(OnValueChanged);
        }

        protected override void OnDestroyed() => m_Listening?.OnValueChanged.RemoveListener(OnValueChanged);

        private void OnValueChanged(float value)
        {
            if (m_Listening == null || !EngineObject.IsAlive(m_Listening)) return;
            m_Listening.GameObject.SetActive(m_Listening.Size < 1f);
        }
    }
}
