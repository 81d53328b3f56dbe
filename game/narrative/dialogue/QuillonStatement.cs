using Engine.Dialogue;
using Engine.Mathematics;
using Engine.UI;
using Quillon.Localization;

namespace Quillon.DialogueGraph;

/// <summary>One line by localization id, with its background picture and colour and the speaker model's animation.</summary>
public sealed class QuillonStatement : IStatement
{
    public BBParameter<string> _localizationID = new("");
    public string? _debugText;
    public object? _audio;
    public string _meta = "";
    public Sprite? backgroundSprite;
    public Color backgroundColor = new(1, 1, 1, 1);
    public int animationID = -1;

    public QuillonStatement() { }

    public QuillonStatement(string debugText) { _debugText = debugText; }

    public string LocalizationID => _localizationID.value ?? "";

    public BBParameter<string> localizationID { get => _localizationID; set => _localizationID = value; }

    public string? debugText { get => _debugText; set => _debugText = value; }

    public object? audio { get => _audio; set => _audio = value; }

    public string meta { get => _meta; set => _meta = value; }

    /// <summary>The line in the current language; else the author's text between "**"; else a no-text line.</summary>
    public string text
    {
        get
        {
            string id = LocalizationID;
            if (!string.IsNullOrEmpty(id) && LocalizationManager.IsTextAvailable(id)) return LocalizationManager.GetText(id);
            if (!string.IsNullOrEmpty(debugText)) return "**" + debugText + "**";
            return "No text " + LocalizationManager.GetLanguage() + " text available";
        }
    }

    public override string ToString() => text;
}
