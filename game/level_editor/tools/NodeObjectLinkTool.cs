/*
 * Reads the colour from the target's LinkableObjectInfo, writes back its neighbour and reports the
 * change; a target without that component is left alone.
 */
namespace Nimbrel.LevelEditor;

/// <summary>Steps the target's link colour forward or back through the 21 colours, None included.</summary>
public class NodeObjectLinkTool : NodeObjectTool
{
    public const int ColorCount = 21;

    public override ToolTypes GetToolType() => ToolTypes.Link;

    /// <summary>
    /// Adding ColorCount before the second remainder keeps the result non-negative: 0 stepped back
    /// gives -1, then 20, and 20 stepped forward gives 0.
    /// </summary>
    public static LevelObjectColor Next(LevelObjectColor color, bool clockWise)
        => (LevelObjectColor)((((int)color + (clockWise ? 1 : -1)) % ColorCount + ColorCount) % ColorCount);

    public void CycleLink(bool clockWise)
    {
        var editor = m_NodeEditor;
        if (editor?.Target == null || editor.Target.GetComponent<LinkableObjectInfo>() is not { } link) return;
        link.SetColor(Next(link.Color, clockWise), true);
        editor.RaiseChange(null);
        Sfx?.LinkObject();
    }
}
