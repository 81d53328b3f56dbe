/*
 * Carries one language through a dropdown: its enum key, its JSON record and a flag, which stays
 * null until its image has loaded.
 */
using Engine.UI;
using Protocol.Json;
using Quillon.Localization;

namespace Nimbrel.UI;

public class LanguageContent : DropdownContent
{
    public Language m_LanguageKey;
    public JsonNode m_JSON = JsonNode.NewObject();
    public BackgroundImage? m_Sprite;

    /// <summary>The language's own name ("native"), or empty.</summary>
    public string NativeName => m_JSON["native"].AsString;
}
