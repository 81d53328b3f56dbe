namespace Engine.UI;

/// <summary>The submit of keyboard or controller navigation: a button under it is pressed.</summary>
public sealed class NavigationSubmitEvent : EventBase { }
