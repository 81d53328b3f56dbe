/*
 * Passes a scene event on to a shared event channel, with one handler for the plain channel and
 * one for the bool; when the channel is unassigned, the call only logs a message.
 */
namespace Nimbrel.LevelObjects;

/// <summary>Raises a shared event asset (plain or with a bool).</summary>
public class LevelObjectTriggerEventAsset : Component
{
    public EventChannel? m_EventAsset;
    public EventChannel<bool>? m_BoolEventAsset;

    public void OnEventTriggerEventAsset()
    {
        if (m_EventAsset is null) Log.Info("No scriptable event assigned!", this);
        else m_EventAsset.Raise();
    }

    public void OnEventTriggerBoolEventAsset(bool value)
    {
        if (m_BoolEventAsset is null) Log.Info("No scriptable bool event assigned!", this);
        else m_BoolEventAsset.Raise(value);
    }
}
