namespace Engine.UI;

/// <summary>Sent to each element the pointer leaves (no propagation).</summary>
public sealed class PointerLeaveEvent : PointerEventBase { public override bool Bubbles => false; public override bool TricklesDown => false; }
