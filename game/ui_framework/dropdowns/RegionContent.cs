/*
 * Keeps one region's JSON record and reads id and name from it on each access.
 */
using Engine.UI;
using Protocol.Json;

namespace Nimbrel.UI;

public class RegionContent : DropdownContent
{
    public JsonNode m_JSON = JsonNode.NewObject();
    public BackgroundImage? m_Sprite;

    public string Id => m_JSON["id"].AsString;
    public string DisplayName => m_JSON["name"].AsString;
}
