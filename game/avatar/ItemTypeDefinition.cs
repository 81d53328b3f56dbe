using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>An item kind by reference id. Prices, pictures and the rest come with the item code.</summary>
public class ItemTypeDefinition
{
    public string m_ReferenceID = "";

    public string ReferenceID => m_ReferenceID;
}
