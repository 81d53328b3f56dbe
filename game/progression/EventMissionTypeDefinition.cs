using Engine.Assets;
using Protocol.Json;

namespace Nimbrel.Progression;

/// <summary>A mission that counts raises of a game event (steps, won levels, answers, mailbox visits).</summary>
[DefinitionKind("missions", Variant = "event")]
public class EventMissionTypeDefinition : MissionTypeDefinition
{
    public EventAssetDefinition? m_Event;

    private sealed class EventState : RunState
    {
        public EventAssetListener? Listener;
    }

    protected override RunState CreateState() => new EventState();

    /// <summary>The listener of the event asset, one per world.</summary>
    public EventAssetListener EventListener => ((EventState)State).Listener ??= new EventAssetListener(m_Event);

    public override void StartTracking()
    {
        base.StartTracking();
        EventListener.StartListening(DoProgress);
    }

    public override void StopTracking()
    {
        base.StopTracking();
        EventListener.StopListening();
    }

    public void DoProgress()
    {
        if (IsValid()) AdvanceProgress();
    }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        base.FromJson(json, reader);
        m_Event = reader.Reference<EventAssetDefinition>(json["event"]);
        if (m_Event == null) reader.Error("event names no event asset");
    }
}
