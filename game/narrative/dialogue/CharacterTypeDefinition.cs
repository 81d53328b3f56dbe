/*
 * Describes a dialogue speaker as a definition that the dialogue system can use directly as an
 * actor. FromJson fills the fields, or Create does so in code; the properties only read them, with
 * the lower-case ones giving the same data under the names the actor interface uses. The model is
 * held as a template key and fetched when asked for, so loading a speaker builds no model.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Dialogue;
using Engine.Mathematics;
using Engine.UI;
using Nimbrel.Core;
using Protocol.Json;
using Quillon.Localization;

namespace Quillon.DialogueGraph;

/// <summary>
/// A speaker of the dialogues: name, portrait or 3D model, panel side and colour. Read from
/// content/definitions/speakers/: {"name_localization_id", "dialogue_side": "Left"|"Right", "text_color": "#RRGGBB", "model": template key}.
/// </summary>
[DefinitionKind("speakers")]
public sealed class CharacterTypeDefinition : Definition, IDialogueActor
{
    public string m_NameLocalizationID = "";
    public Sprite? m_DialogueSprite;
    public DialogueSide m_DefaultDialogueSide = DialogueSide.Left;
    public string? m_TextFont;
    public Color m_TextColor = new(1, 1, 1, 1);

    /// <summary>The template key of the speaker's model; empty for none.</summary>
    public string m_DialogueModelKey = "";

    /// <summary>The model template, built in this world on first use.</summary>
    public DialogueModel? m_DialogueModel => m_DialogueModelKey.Length == 0 ? null : Templates.Get<DialogueModel>(m_DialogueModelKey);

    public string NameLocalizationID => m_NameLocalizationID;
    public Sprite? DialogueSprite => m_DialogueSprite;
    public DialogueSide DefaultDialogueSide => m_DefaultDialogueSide;
    public string? TextFont => m_TextFont;
    public Color TextColor => m_TextColor;
    public string? font => m_TextFont;
    public DialogueSide dialogueSide => m_DefaultDialogueSide;
    public DialogueModel? portraitModel => m_DialogueModel;

    /// <summary>
    /// Looked up at each read, so the field keeps the localization ID and never the translated
    /// text.
    /// </summary>
    public string name => LocalizationManager.GetText(m_NameLocalizationID);
    public object? portrait => null;
    public Sprite? portraitSprite => m_DialogueSprite;
    public Color dialogueColor => m_TextColor;
    public Vector3 dialoguePosition => Vector3.Zero;
    public Transform? transform => null;

    /// <summary>A speaker made in code (tests, scene builders).</summary>
    public static CharacterTypeDefinition Create(string nameID, DialogueSide side, Color color, string modelKey = "") =>
        new() { m_NameLocalizationID = nameID, m_DefaultDialogueSide = side, m_TextColor = color, m_DialogueModelKey = modelKey };

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_NameLocalizationID = json["name_localization_id"].AsString;
        // A missing side keeps the initial Left. The match is case-sensitive: "Right" is accepted,
        // "right" throws. TryParse writes straight into the field, which is why a failure must
        // throw and not continue.
        if (json["dialogue_side"].Exists && !Enum.TryParse(json["dialogue_side"].AsString, out m_DefaultDialogueSide))
            throw new DefinitionException("\"dialogue_side\" must be Left or Right");
        // Same pattern as the side: a missing colour keeps opaque white, a present but unreadable
        // one stops the load.
        if (json["text_color"].Exists && !Color.TryParseHex(json["text_color"].AsString, out m_TextColor))
            throw new DefinitionException("\"text_color\" is not a colour: " + json["text_color"].AsString);
        m_DialogueModelKey = json["model"].AsString;
        // Checks that the key is known without building the template, so a misspelt key fails at
        // load and not when the speaker first talks. An empty key means no model and skips the
        // check.
        if (m_DialogueModelKey.Length > 0 && !Templates.IsKnown(m_DialogueModelKey))
            throw new DefinitionException("\"model\" names unknown template " + m_DialogueModelKey);
        if (json["font"].IsString) m_TextFont = json["font"].AsString;
    }
}
