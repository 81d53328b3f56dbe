namespace Engine.UI;

/// <summary>Before focus leaves; propagates.</summary>
public sealed class FocusOutEvent : FocusEventBase { }
