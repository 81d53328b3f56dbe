/*
 * Drives up to three kinds of label (screen text, canvas text, scene text) from one localization
 * id. On start it subscribes through the base class, finds the labels on its own object, remembers
 * a default font and writes the text. From then on reloads, language changes, changes of a listed
 * token and a new id all lead to UpdateLabel, which fetches the text anew and pushes it to
 * whichever labels are present.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;

namespace Quillon.Localization;

/// <summary>
/// Shows a localization id in a text label and refreshes it on reloads, language changes and changes
/// of the tokens it uses. A label without an id or with an empty text is hidden.
/// </summary>
public class LocalizedLabelUI : LocalizedObject
{
    [LocalizationID(true)]
    public string m_LocalizationID = "";
    /// <summary>
    /// Names are matched exactly; a token missing from this list does not refresh the label when it
    /// changes.
    /// </summary>
    public List<string> m_TokensUsed = new();
    public object?[]? m_CustomTokens;
    public ScreenText? m_CanvasTextLabel;
    /// <summary>The label of a canvas UI, when the object carries one.</summary>
    public Engine.UI.CanvasText? m_CanvasLabel;
    public ITextLabel? m_SceneTextLabel;
    public string? m_DefaultFont;

    public string LocalizationID => m_LocalizationID;

    public string Text => LocalizationManager.GetText(m_LocalizationID, m_CustomTokens);

    /// <summary>
    /// A null id is stored as the empty text, which hides the labels. The tokens replace the
    /// previous ones.
    /// </summary>
    public void SetLocalizationID(string? id, params object?[]? tokens)
    {
        m_LocalizationID = id ?? "";
        m_CustomTokens = tokens;
        UpdateLabel();
    }

    /// <summary>
    /// The null binds to the array itself, so earlier custom tokens are cleared instead of becoming
    /// one null token.
    /// </summary>
    public void SetLocalizationID(string? id) => SetLocalizationID(id, null);

    public void SetColor(Color color)
    {
        if (IsAlive(m_CanvasTextLabel)) m_CanvasTextLabel!.Color = color;
        if (IsAlive(m_CanvasLabel)) m_CanvasLabel!.Color = color;
        if (m_SceneTextLabel is not null) m_SceneTextLabel.Color = color;
    }

    /// <summary>
    /// Null restores the default font; when none was recorded, the labels keep their current one.
    /// </summary>
    public void SetFont(string? font)
    {
        font ??= m_DefaultFont;
        if (font is null) return;
        // The window's screen text draws with the one overlay font; canvas and scene labels choose theirs.
        if (IsAlive(m_CanvasLabel)) m_CanvasLabel!.Font = font;
        if (m_SceneTextLabel is null) return;
        m_SceneTextLabel.Font = font;
        m_SceneTextLabel.RebuildFontData();
    }

    public void UpdateLabel()
    {
        string text = Text;
        // The id is tested separately, so an empty id hides the labels whatever GetText returns
        // for it.
        bool show = !string.IsNullOrEmpty(m_LocalizationID) && !string.IsNullOrEmpty(text);
        if (IsAlive(m_CanvasTextLabel))
        {
            m_CanvasTextLabel!.Enabled = show;
            m_CanvasTextLabel.Text = text;
        }
        if (IsAlive(m_CanvasLabel))
        {
            m_CanvasLabel!.Enabled = show;
            m_CanvasLabel.Text = text;
        }
        if (m_SceneTextLabel is not null)
        {
            m_SceneTextLabel.Enabled = show;
            m_SceneTextLabel.Text = text;
        }
    }

    public void InitializeReferences()
    {
        m_CanvasTextLabel = GameObject.GetComponent<ScreenText>();
        m_CanvasLabel = GameObject.GetComponent<Engine.UI.CanvasText>();
        m_SceneTextLabel = GameObject.GetComponent<ITextLabel>();
    }

    /// <summary>
    /// The scene label's font wins over the canvas label's. A font set before this runs becomes the
    /// default.
    /// </summary>
    public void InitializeDefaultFont()
    {
        if (m_SceneTextLabel is not null) m_DefaultFont = m_SceneTextLabel.Font;
        else if (IsAlive(m_CanvasLabel)) m_DefaultFont = m_CanvasLabel!.Font;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        bool canvasHere = (IsAlive(m_CanvasTextLabel) && m_CanvasTextLabel!.GameObject == GameObject)
                          || (IsAlive(m_CanvasLabel) && m_CanvasLabel!.GameObject == GameObject);
        // One label already on this object is enough to keep the references as assigned; otherwise
        // all three are looked up again, replacing any that point to another object.
        if (!canvasHere && (m_SceneTextLabel is null || !IsOnThisObject(m_SceneTextLabel))) InitializeReferences();
        InitializeDefaultFont();
        UpdateLabel();
    }

    protected override void OnLocalizationReloaded(bool success) => UpdateLabel();

    protected override void OnLanguageChanged(Language language) => UpdateLabel();

    protected override void OnTokenChanged(string tokenName)
    {
        if (m_TokensUsed.Contains(tokenName)) UpdateLabel();
    }

    private bool IsOnThisObject(ITextLabel label) => label is Component c && IsAlive(c) && c.GameObject == GameObject;

    private static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);
}
