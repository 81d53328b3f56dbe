using Engine.UI;
using Nimbrel.UI;
using Quillon.Localization;

namespace Nimbrel.Flow;

/// <summary>Marks builds that do not talk to the live server: the warning object is switched on.</summary>
public sealed class ShowServerSettingWarning : Component
{
    public const string LayoutName = "UIServerWarning";
    public const string TextID = "UI_SERVERSETTING_WARNING";

    public GameObject? m_WarningImage;
    public ServerSelectionSettings m_ServerSettings = ServerSelectionSettings.FromSettings();

    /// <summary>The warning object (inactive) with its badge, and this component beside it.</summary>
    public static ShowServerSettingWarning Create(Transform? parent = null)
    {
        var holder = new GameObject("ServerSettingWarning", parent);
        var image = new GameObject("WarningImage", holder.Transform);
        image.SetActive(false);
        var doc = image.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get(LayoutName);
        doc.SortOrder = 150;
        var warning = holder.AddComponent<ShowServerSettingWarning>();
        warning.m_WarningImage = image;
        return warning;
    }

    protected override void OnStarted() => ShowWarning();

    private Label? m_Label;
    private Language m_LabelLanguage = Language.none;

    public bool IsShown => m_WarningImage != null && m_WarningImage.ActiveSelf;

    public void ShowWarning()
    {
        if (m_WarningImage == null || m_ServerSettings.BuildServer == Server.LIVE) return;
        m_WarningImage.SetActive(true);
        m_Label = m_WarningImage.GetComponent<UIDocument>()?.RootVisualElement?.Q<Label>("LA_ServerWarning");
        if (m_Label != null) m_Label.Text = m_ServerSettings.BuildServer.ToString();
    }

    // The texts load after the scene starts and the language may change: the label follows.
    protected override void OnUpdate()
    {
        if (m_Label == null || !LocalizationManager.IsTextAvailable(TextID) || m_LabelLanguage == LocalizationManager.GetLanguage()) return;
        m_LabelLanguage = LocalizationManager.GetLanguage();
        m_Label.Text = LocalizationManager.GetText(TextID) + ": " + m_ServerSettings.BuildServer;
    }
}
