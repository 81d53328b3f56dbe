namespace Engine.UI;

/// <summary>A link span: its id, its visible text and where its characters lie among the visible characters.</summary>
public readonly record struct RichTextLink(int Index, string Id, int FirstCharacterIndex, int Length, string Text);
