/*
 * Assembles the password panel in code and wires its parts. Typed text goes from the field to the
 * mini-game, a click on the button submits it, and the mini-game's event reaches the vault
 * listener, which starts one of three dialogue triggers. Two switches control visibility: the
 * caller activates the root, and the mini-game shows or hides the canvas below it.
 */
using System.Numerics;
using Engine.Dialogue;
using Engine.UI;
using Nimbrel.LevelObjects;
using Nimbrel.UI;

namespace Nimbrel.Narrative;

/// <summary>
/// Builds the password mini-game for a level's UI: the panel with its field and submit button, and the vault's
/// listener with Rud's three answers. The text typed goes to the mini-game only.
/// </summary>
public static class PasswordPanelCanvas
{
    /// <summary>
    /// Inner is the width left between both paddings: 880 - 64 = 816.
    /// </summary>
    public const float PanelWidth = 880f, PanelHeight = 520f, Padding = 32f, Inner = PanelWidth - 2 * Padding;

    /// <summary>Rud's answers: strong, too short, too few words.</summary>
    public const string StrongDialogue = "dlg_c1_l2_password_strong";
    /// <summary>
    /// Chosen below 15 trimmed characters, before words are counted.
    /// </summary>
    public const string TooShortDialogue = "dlg_c1_l2_password_short";
    /// <summary>
    /// Chosen when the length suffices but fewer than three words are found.
    /// </summary>
    public const string TooFewWordsDialogue = "dlg_c1_l2_password_words";

    public sealed class Panel
    {
        public required MinigameCreatePassword Minigame;
        public required PasswordVaultListener Vault;
        public required CanvasInputField Field;
        public required CanvasButton Submit;
    }

    /// <summary>Everything under <paramref name="parent"/>, built switched off; the caller activates the returned root.</summary>
    public static (GameObject Root, Panel Panel) Build(Transform? parent)
    {
        var root = new GameObject("Password Minigame", parent);
        // Switched off before any component is added, so references and listeners are set by the
        // time the caller activates it.
        root.SetActive(false);
        var canvasGo = new GameObject("PasswordCanvas", root.Transform);
        canvasGo.AddComponent<Canvas>().SortingOrder = 12;
        canvasGo.AddComponent<CanvasScaler>();
        var panel = CanvasBuilder.PlaceNamed(new GameObject("VE_CreatePassword", canvasGo.Transform), new Vector2(0.5f, 0.5f),
            new Vector2(-PanelWidth / 2, PanelHeight / 2), new Vector2(PanelWidth, PanelHeight));
        panel.AddComponent<CanvasImage>().Color = Palette.Ink;
        var t = panel.Transform;
        // Vertical offsets run down from the panel's top: the title ends at 96, the text spans 112
        // to 232, the field 256 to 344, and the button starts at 384.
        CanvasBuilder.Localized(InputSequencePuzzleCanvas.Text(t, "LA_PasswordTitle", new Vector2(Padding, -Padding), new Vector2(Inner, 64), 40, Palette.Cloud, bold: true), "UI_PASSWORD_TITLE");
        CanvasBuilder.Localized(InputSequencePuzzleCanvas.Text(t, "LA_PasswordText", new Vector2(Padding, -112), new Vector2(Inner, 120), 30, Palette.Cloud, wrap: true), "UI_PASSWORD_TEXT");
        var fieldGo = CanvasBuilder.PlaceNamed(new GameObject("IF_Password", t), new Vector2(0, 1), new Vector2(Padding, -256), new Vector2(Inner, 88));
        fieldGo.AddComponent<CanvasImage>().Color = Palette.Cloud;
        var field = fieldGo.AddComponent<CanvasInputField>();
        field.ContentType = InputContentType.Password;
        field.CharacterLimit = 64;
        var submit = InputSequencePuzzleCanvas.Button(t, "BU_SubmitPassword", "UI_PASSWORD_SUBMIT", new Vector2(Padding, -384), 300, Palette.Sky);

        var minigame = root.AddComponent<MinigameCreatePassword>();
        // The canvas, not the root: SubmitPassword hides this object before it raises its event,
        // and the listener and answers must stay active to respond.
        minigame.createPasswordUI = canvasGo;
        minigame.inputField = field;
        // The mini-game submits its own copy of the text, so it needs each change reported here.
        field.OnValueChanged.AddListener(minigame.SetPasswordFromInput);
        submit.OnClick.AddListener(minigame.SubmitPassword);

        var vault = root.AddComponent<PasswordVaultListener>();
        // Has to be set before the vault starts, because it subscribes to the mini-game only in
        // OnStarted.
        vault.m_Minigame = minigame;
        vault.m_StrongResponse = RudAnswer(root.Transform, StrongDialogue);
        vault.m_TooShortResponse = RudAnswer(root.Transform, TooShortDialogue);
        vault.m_TooFewWordsResponse = RudAnswer(root.Transform, TooFewWordsDialogue);
        return (root, new Panel { Minigame = minigame, Vault = vault, Field = field, Submit = submit });
    }

    /// <summary>
    /// Makes one answer object holding both the dialogue tree and the trigger that starts it. The
    /// key is the folder plus the name, such as "definitions/dialogue/dlg_c1_l2_password_short".
    /// </summary>
    private static LevelObjectDialogueTrigger RudAnswer(Transform parent, string dialogue)
    {
        var go = new GameObject("Rud " + dialogue, parent);
        var tree = go.AddComponent<DialogueTreeController>();
        tree.m_TreeKey = "definitions/dialogue/" + dialogue;
        var trigger = go.AddComponent<LevelObjectDialogueTrigger>();
        trigger.m_DialogueTree = tree;
        return trigger;
    }
}
