/*
 * Fills a label with build, server and device facts while cheats are on and blanks it when they
 * are off. Initialize finds the label and subscribes to the cheat switch, whose handler does the
 * filling or blanking. OnUpdate calls that same handler every so many frames, so values that
 * change without an event, such as the resolution, catch up. BuildText is static and works without
 * a label.
 */
using System.Globalization;
using System.Text;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.UI;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The build and device facts testers quote in their reports; shown while cheats are on.</summary>
public sealed class BuildInfoLabelUI : UIBase_Component
{
    public const string BuildInfoResource = "BuildInfo";

    public string m_VersionLocalizationString = "UI_VERSION_NUMBER";
    public Label? m_Label;
    /// <summary>
    /// Counts down the updates left until the next refresh; starting from 100, the first comes on
    /// the 100th update.
    /// </summary>
    public int m_RandomFrames = 100;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_Label = GetUIComponentFromLayout<Label>();
        if (m_Label != null) m_Label.Text = "";
        // Removing first keeps a single subscription if Initialize runs again; removing a handler
        // that is not attached does nothing.
        OptionsSaveData.CheatsEnabledEvent -= OnCheatsEnabled;
        OptionsSaveData.CheatsEnabledEvent += OnCheatsEnabled;
        // The subscription covers only later switches, so cheats that are already on need the text
        // filled here.
        if (OptionsSaveData.CheatsEnabled) UpdateLabelText();
    }

    protected override void OnDestroyed()
    {
        // The event is static and would otherwise keep a reference to this component and go on
        // calling it.
        OptionsSaveData.CheatsEnabledEvent -= OnCheatsEnabled;
        base.OnDestroyed();
    }

    public void OnCheatsEnabled(bool state)
    {
        if (state) UpdateLabelText();
        else if (m_Label != null) m_Label.Text = "";
    }

    protected override void OnUpdate()
    {
        if (--m_RandomFrames > 0) return;
        // A new random count each time varies the spacing between refreshes.
        m_RandomFrames = RandomSource.Shared.Range(100, 200);
        OnCheatsEnabled(OptionsSaveData.CheatsEnabled);
    }

    public void UpdateLabelText()
    {
        if (m_Label != null) m_Label.Text = BuildText(m_VersionLocalizationString);
    }

    public static string BuildText(string versionTextID)
    {
        var text = new StringBuilder(400);
        text.Append("\nVersion: ").Append(LocalizationManager.GetText(versionTextID));
        // A missing build resource shows as "?" and the remaining lines still follow.
        text.Append("\nBuilt on: ").Append(TextResources.Load(BuildInfoResource) ?? "?");
        text.Append("\nTenant: ").Append(ServerSelectionSettings.GetTenantID().ToUpperInvariant());
        text.Append("\nServer: ").Append(ServerSelectionSettings.s_CurrentServer);
        text.Append("\nRegion: ").Append(RegionName());
        // This is the culture used for formatting; the one used for interface text is printed last
        // and can differ.
        text.Append("\nLanguage: ").Append(CultureInfo.CurrentCulture.Name);
        text.Append("\nQuality Setting: ").Append(QualitySettingsManager.IsAutomatic ? "auto: " : "").Append(QualitySettings.CurrentLevelName);
        text.Append("\nResolution: ").Append(Screen.Width).Append(" x ").Append(Screen.Height);
        text.Append("\nScreen max resolution: ").Append(Engine.Platform.DeviceInfo.ScreenWidth).Append(" x ").Append(Engine.Platform.DeviceInfo.ScreenHeight);
        text.Append("\nPreferred Device Language: ").Append(CultureInfo.CurrentUICulture.Name);
        return text.ToString();
    }

    private static string RegionName()
    {
        // A culture without a region, such as the invariant one, can raise this exception; the
        // empty name keeps the rest of the text available.
        try { return RegionInfo.CurrentRegion.Name; }
        catch (ArgumentException) { return ""; }
    }
}
