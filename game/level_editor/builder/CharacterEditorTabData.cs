/*
 * Pairs a tab name with its templates; a null entry holds an unresolved key's place.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelEditor;

/// <summary>A tab of character templates.</summary>
public class CharacterEditorTabData
{
    public string m_TabName = "";
    public List<Character?> m_CharacterData = new();

    public List<Character?> CharacterData => m_CharacterData;
}
