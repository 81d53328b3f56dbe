/*
 * Adds to TextElement a constructor that takes the text.
 */
namespace Engine.UI;

public class Label : TextElement
{
    public Label() { }
    public Label(string text) { Text = text; }
}
