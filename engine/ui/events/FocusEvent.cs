namespace Engine.UI;

/// <summary>Focus arrived (target only).</summary>
public sealed class FocusEvent : FocusEventBase { public override bool Bubbles => false; public override bool TricklesDown => false; }
