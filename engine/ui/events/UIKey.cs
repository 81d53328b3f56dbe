namespace Engine.UI;

/// <summary>Keys the toolkit reacts to; letters for shortcuts (select all, copy, cut, paste).</summary>
public enum UIKey
{
    None, Backspace, Delete, Left, Right, Up, Down, Home, End, Enter, Escape, Tab, Space,
    A, C, V, X, Z, Other,
}
