namespace Engine.UI;

/// <summary>Pointer down and up on one element (the nearest element holding both).</summary>
public sealed class ClickEvent : PointerEventBase { public int ClickCount { get; init; } = 1; }
