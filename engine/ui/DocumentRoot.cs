namespace Engine.UI;

/// <summary>The root of every live document: picks nothing itself and fills the panel.</summary>
public sealed class DocumentRoot : VisualElement
{
    internal int m_Sequence;
    private int m_SortOrder;

    internal DocumentRoot(object? owner, int sortOrder)
    {
        OwnerObject = owner;
        m_SortOrder = sortOrder;
        PickingMode = PickingMode.Ignore;
        Style.Position = Engine.UI.Position.Absolute;
        Style.Left = 0; Style.Top = 0; Style.Right = 0; Style.Bottom = 0;
    }

    public object? OwnerObject { get; set; }
    internal override object? OwnerSelf => OwnerObject;

    /// <summary>Higher sort orders draw over lower ones and get the pointer first.</summary>
    public int SortOrder
    {
        get => m_SortOrder;
        set { if (m_SortOrder != value) { m_SortOrder = value; Panel?.SortDocuments(); } }
    }

    public override string TypeName => "DocumentRoot";
}
