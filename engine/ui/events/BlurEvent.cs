namespace Engine.UI;

/// <summary>Focus left (target only).</summary>
public sealed class BlurEvent : FocusEventBase { public override bool Bubbles => false; public override bool TricklesDown => false; }
