using System.Collections;

namespace Nimbrel.LevelEditor;

/// <summary>
/// One placeable item of the editor's tools. Loading its templates and its unlock rules come with the editor
/// tools; here the session can load it.
/// </summary>
public class ToolItem
{
    public string m_Name = "";

    public string Name => m_Name;

    /// <summary>Loads the item's templates; the session waits for it before it initialises the tool bar.</summary>
    public virtual IEnumerator Initialize()
    {
        yield break;
    }
}
