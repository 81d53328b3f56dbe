namespace Engine.UI;

/// <summary>Before focus arrives; propagates.</summary>
public sealed class FocusInEvent : FocusEventBase { }
