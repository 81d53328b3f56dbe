namespace Engine.UI;

/// <summary>One laid-out line of a text element, in the element's content box.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width, float Height);
