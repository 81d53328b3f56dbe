using System.Runtime.CompilerServices;
using Engine.Assets;
using Protocol.Json;

namespace Nimbrel;

/// <summary>
/// A named game event that code raises and listeners hear, with an optional payload (none, a text or a
/// definition). Listeners are kept per world, as definitions are shared.
/// </summary>
[DefinitionKind("events")]
public class EventAssetDefinition : Definition
{
    public enum PayloadKind { None = 0, Text = 1, Asset = 2 }

    public PayloadKind m_Payload;

    public PayloadKind Payload => m_Payload;

    private sealed class Channels
    {
        public readonly ConditionalWeakTable<EventAssetDefinition, EventChannel<object?>> Table = new();
    }

    private static readonly WorldLocal<Channels> s_Channels = new(() => new Channels());

    private EventChannel<object?> Channel => s_Channels.Value.Table.GetValue(this, d => new EventChannel<object?>(d.Name));

    public int ListenerCount => Channel.ListenerCount;

    /// <summary>Adds a listener that gets the payload (none for events without one).</summary>
    public void AddListener(Action<object?> listener, EngineObject? owner = null) => Channel.Add(listener, owner);

    public void RemoveListener(Action<object?> listener) => Channel.Remove(listener);

    public void Raise() => Channel.Raise(null);

    public void Raise(string text) => Channel.Raise(text);

    public void Raise(Definition? asset) => Channel.Raise(asset);

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        string payload = json["payload"].AsString;
        if (payload.Length == 0) return;
        if (Enum.TryParse<PayloadKind>(payload, ignoreCase: true, out var kind)) m_Payload = kind;
        else reader.Error("payload must be none, text or asset");
    }
}

/// <summary>
/// Listens to one event asset of any payload and calls back without arguments each time it is raised, between
/// <see cref="StartListening"/> and <see cref="StopListening"/>.
/// </summary>
public sealed class EventAssetListener
{
    public EventAssetDefinition? m_Event;
    private Action? m_Callback;

    public EventAssetListener(EventAssetDefinition? eventAsset = null) => m_Event = eventAsset;

    public bool IsListening => m_Callback != null;

    public void StartListening(Action callback)
    {
        StopListening();
        if (m_Event == null || callback == null) return;
        m_Callback = callback;
        m_Event.AddListener(OnRaised);
    }

    public void StopListening()
    {
        if (m_Callback == null) return;
        m_Event?.RemoveListener(OnRaised);
        m_Callback = null;
    }

    private void OnRaised(object? payload) => m_Callback?.Invoke();
}
