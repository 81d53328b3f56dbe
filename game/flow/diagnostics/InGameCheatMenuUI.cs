/*
 * Keeps the Canvas on its own object in step with the cheats setting: it applies the current value
 * once at start, follows the change event after that, and unsubscribes when destroyed.
 */
using Engine.UI;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>Shows its canvas exactly while cheats are on.</summary>
public sealed class InGameCheatMenuUI : Component
{
    public Canvas? m_Canvas;

    protected override void OnStarted()
    {
        m_Canvas = GetComponent<Canvas>();
        OptionsSaveData.CheatsEnabledEvent += UpdateVisiblity;
        UpdateVisiblity(OptionsSaveData.CheatsEnabled);
    }

    protected override void OnDestroyed() => OptionsSaveData.CheatsEnabledEvent -= UpdateVisiblity;

    public void UpdateVisiblity(bool enabled)
    {
        if (m_Canvas != null) m_Canvas.Enabled = OptionsSaveData.CheatsEnabled;
    }
}
