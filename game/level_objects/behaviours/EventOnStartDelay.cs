namespace Nimbrel.LevelObjects;

/// <summary>Runs a trigger response once the object starts, after the response's own delay.</summary>
public class EventOnStartDelay : Component
{
    public LevelObjectTriggerResponse m_Event = new();

    protected override void OnStarted() => m_Event?.TriggerResponseWithDelay();
}
