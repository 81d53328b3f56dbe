namespace Nimbrel.UI;

/// <summary>One entry of a dropdown list; <see cref="m_Content"/> is its text.</summary>
public class DropdownContent
{
    public string m_Content = "";

    public DropdownContent() { }

    public DropdownContent(string content) { m_Content = content ?? ""; }
}
