using System.Collections;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.LevelEditor;

/// <summary>
/// One placeable item of the editor's tools: what is placed, how it looks in menus, which per-object tools its
/// placed instances offer and which challenge unlocks it. The templates are loaded by <see cref="Initialize"/>.
/// </summary>
public class ToolItem
{
    public enum ToolItemType { Character = 0, LevelObject = 1, Node = 2 }

    public const string UnlockTextID = "LEVELEDITOR_ITEM-UNLOCK-TEXT";
    public const string ShieldToken = "SHIELD_TO_UNLOCK";

    public string m_Name = "";
    public ToolItemType m_ItemType;
    public Sprite? m_Image;

    /// <summary>The icon font's glyph shown where no picture is drawn.</summary>
    public string m_IconGlyph = "";

    public string m_TemplateRef = "";
    public string m_PreviewTemplateRef = "";
    public bool m_HideInTools;
    public List<NodeObjectTool.ToolTypes> m_Tools = new();
    public ChallengeTypeDefinition? m_ChallengeNeededToUnlock;
    public string m_ToolName = "";
    public string m_Description = "";
    public string m_LongDescription = "";

    public Character? m_TemplateCharacter;
    public LevelMakerObject? m_TemplateLevelObject;
    public Node? m_TemplateNode;
    public GameObject? m_Template;
    public GameObject? m_PreviewTemplate;

    public string Name => m_Name;
    public ToolItemType ItemType => m_ItemType;
    public Sprite? Image => m_Image;
    public string IconGlyph => m_IconGlyph;
    public string TemplateRef => m_TemplateRef;
    public string PreviewTemplateRef => m_PreviewTemplateRef;
    public bool HideInTools => m_HideInTools;
    public List<NodeObjectTool.ToolTypes> Tools => m_Tools;
    public ChallengeTypeDefinition? ChallengeNeededToUnlock => m_ChallengeNeededToUnlock;
    public Character? TemplateCharacter => m_TemplateCharacter;
    public LevelMakerObject? TemplateLevelObject => m_TemplateLevelObject;
    public Node? TemplateNode => m_TemplateNode;
    public GameObject? Template => m_Template;
    public GameObject? PreviewTemplate => m_PreviewTemplate;

    public string ToolName => LocalizationManager.GetText(m_ToolName);
    public string Description => LocalizationManager.GetText(m_Description);
    public string LongDescription => LocalizationManager.GetText(m_LongDescription);

    /// <summary>Loads the templates; the session runs this for every item side by side and waits for all of them.</summary>
    public virtual IEnumerator Initialize()
    {
        var preview = Load(m_PreviewTemplateRef);
        if (IsValidKey(m_TemplateRef))
        {
            var template = Load(m_TemplateRef);
            while (template.MoveNext()) yield return template.Current;
            m_Template = Templates.Get(m_TemplateRef);
            switch (m_ItemType)
            {
                case ToolItemType.Node: m_TemplateNode = m_Template?.GetComponent<Node>(); break;
                case ToolItemType.LevelObject: m_TemplateLevelObject = m_Template?.GetComponent<LevelMakerObject>(); break;
                case ToolItemType.Character: m_TemplateCharacter = m_Template?.GetComponent<Character>(); break;
            }
        }
        while (preview.MoveNext()) yield return preview.Current;
        if (IsValidKey(m_PreviewTemplateRef)) m_PreviewTemplate = Templates.Get(m_PreviewTemplateRef);
    }

    private static bool IsValidKey(string key) => !string.IsNullOrEmpty(key) && Templates.IsKnown(key);

    // Templates are built in code; a load still completes in a later frame, as catalog loads do.
    private static IEnumerator Load(string key)
    {
        if (IsValidKey(key)) yield return null;
    }

    /// <summary>Cheats, no unlock challenge or a completed one.</summary>
    public bool IsUnlocked() => OptionsSaveData.CheatsEnabled || m_ChallengeNeededToUnlock == null || m_ChallengeNeededToUnlock.IsCompleted();

    public string GetLockedText()
    {
        LocalizationManager.SetCustomToken(ShieldToken, m_ChallengeNeededToUnlock?.GetChallengeName() ?? "");
        return LocalizationManager.GetText(UnlockTextID);
    }

    public override string ToString() => m_Name;
}
