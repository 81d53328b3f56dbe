namespace Engine.UI;

/// <summary>Sent to each element the pointer enters (no propagation).</summary>
public sealed class PointerEnterEvent : PointerEventBase { public override bool Bubbles => false; public override bool TricklesDown => false; }
