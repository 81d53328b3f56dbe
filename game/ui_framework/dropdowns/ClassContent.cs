/*
 * Pairs a class record with its list index and shows the record's "name" as text.
 */
using Protocol.Json;

namespace Nimbrel.UI;

public class ClassContent : DropdownContent
{
    public JsonNode m_JSON;
    public int m_ClassIndex;

    public ClassContent(JsonNode json, int classIndex) : base(json["name"].AsString)
    {
        m_JSON = json;
        m_ClassIndex = classIndex;
    }
}
