/*
 * Holds small widgets for testers, most of them tied to the cheats flag in OptionsSaveData. Those
 * read the flag once when they start or are initialized, then follow CheatsEnabledEvent, and
 * unsubscribe in OnDestroyed because the event is static and would otherwise keep calling a
 * destroyed widget. The frame rate, cheat menu and warp widgets work on canvas components; the
 * build info and show-or-hide widgets get their element from a page layout through Initialize. The
 * warp menu does not look at the flag: it turns the checkpoint list into options and raises events
 * for others to act on.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.LevelObjects;
using Nimbrel.UI;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The frame rate, refreshed every 0.1 s while cheats are on.</summary>
public sealed class FPSLabelUI : Component
{
    public const float RefreshSeconds = 0.1f;

    public CanvasText? m_Text;
    private Routine? m_Routine;
    /// <summary>
    /// The number now on the label. -1 is no possible frame rate, so the first pass after a start
    /// writes the text.
    /// </summary>
    private int m_Shown = -1;
    /// <summary>
    /// Texts for 0 to 999, each made when first needed, so a running counter does not build a new
    /// string at every change.
    /// </summary>
    private static readonly string[] s_Texts = new string[1000];

    public bool IsRunning => m_Routine is { IsRunning: true };

    protected override void OnStarted()
    {
        OptionsSaveData.CheatsEnabledEvent += OnCheatsEnabled;
        m_Text = GetComponent<CanvasText>();
        if (OptionsSaveData.CheatsEnabled) StartFPSCounter();
        else StopFPSCounter();
    }

    protected override void OnDestroyed()
    {
        OptionsSaveData.CheatsEnabledEvent -= OnCheatsEnabled;
        StopFPSCounter();
    }

    public void StartFPSCounter()
    {
        if (m_Text != null) m_Text.Enabled = true;
        // Starting twice must not leave two loops writing to the label.
        if (m_Routine != null) StopRoutine(m_Routine);
        m_Shown = -1;
        m_Routine = StartRoutine(UpdateFPSRoutine());
    }

    public void StopFPSCounter()
    {
        if (m_Text != null) m_Text.Enabled = false;
        if (m_Routine != null) StopRoutine(m_Routine);
        m_Routine = null;
    }

    public void OnCheatsEnabled(bool enabled)
    {
        if (enabled) StartFPSCounter();
        else StopFPSCounter();
    }

    /// <summary>The frame rate of a frame time, a whole number with halves to the even one.</summary>
    public static int FramesPerSecond(float frameTime)
    {
        if (frameTime <= 0) return 0;
        // A float frame time such as 1/59.5 s carries noise in its last digits; the half must stay a half.
        return (int)Math.Round(Math.Round(1.0 / frameTime, 3), MidpointRounding.ToEven);
    }

    public static string LabelText(int fps)
    {
        // Values outside the table get a fresh string and are not stored.
        if (fps < 0 || fps >= s_Texts.Length) return "FPS: " + fps.ToString(CultureInfo.InvariantCulture);
        return s_Texts[fps] ??= "FPS: " + fps.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator UpdateFPSRoutine()
    {
        var wait = new WaitForSeconds(RefreshSeconds);
        while (true)
        {
            // Taken from the latest frame alone and not averaged, so a single slow frame can show.
            int fps = FramesPerSecond(Time.UnscaledDeltaTime);
            if (fps != m_Shown && m_Text != null)
            {
                m_Shown = fps;
                m_Text.Text = LabelText(fps);
            }
            yield return wait;
        }
    }
}

/// <summary>The build and device facts testers quote in their reports; shown while cheats are on.</summary>
public sealed class BuildInfoLabelUI : UIBase_Component
{
    public const string BuildInfoResource = "BuildInfo";

    public string m_VersionLocalizationString = "UI_VERSION_NUMBER";
    public Label? m_Label;
    public int m_RandomFrames = 100;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_Label = GetUIComponentFromLayout<Label>();
        if (m_Label != null) m_Label.Text = "";
        // Removing first keeps one subscription however often Initialize runs; removing a handler
        // that is not there does nothing.
        OptionsSaveData.CheatsEnabledEvent -= OnCheatsEnabled;
        OptionsSaveData.CheatsEnabledEvent += OnCheatsEnabled;
        if (OptionsSaveData.CheatsEnabled) UpdateLabelText();
    }

    protected override void OnDestroyed()
    {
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
        // Counts frames, not seconds. About every 100 to 200 frames the text is built anew, which
        // picks up changes that raise no event here, such as a new resolution or quality level.
        if (--m_RandomFrames > 0) return;
        m_RandomFrames = RandomSource.Shared.Range(100, 200);
        OnCheatsEnabled(OptionsSaveData.CheatsEnabled);
    }

    public void UpdateLabelText()
    {
        if (m_Label != null) m_Label.Text = BuildText(m_VersionLocalizationString);
    }

    /// <summary>
    /// Puts one fact on each line, and every line begins with a line break, so the text opens with
    /// an empty line. A missing build info resource shows as "?".
    /// </summary>
    public static string BuildText(string versionTextID)
    {
        var text = new StringBuilder(400);
        text.Append("\nVersion: ").Append(LocalizationManager.GetText(versionTextID));
        text.Append("\nBuilt on: ").Append(TextResources.Load(BuildInfoResource) ?? "?");
        text.Append("\nTenant: ").Append(ServerSelectionSettings.GetTenantID().ToUpperInvariant());
        text.Append("\nServer: ").Append(ServerSelectionSettings.s_CurrentServer);
        text.Append("\nRegion: ").Append(RegionName());
        text.Append("\nLanguage: ").Append(CultureInfo.CurrentCulture.Name);
        text.Append("\nQuality Setting: ").Append(QualitySettingsManager.IsAutomatic ? "auto: " : "").Append(QualitySettings.CurrentLevelName);
        text.Append("\nResolution: ").Append(Screen.Width).Append(" x ").Append(Screen.Height);
        text.Append("\nScreen max resolution: ").Append(Engine.Platform.DeviceInfo.ScreenWidth).Append(" x ").Append(Engine.Platform.DeviceInfo.ScreenHeight);
        text.Append("\nPreferred Device Language: ").Append(CultureInfo.CurrentUICulture.Name);
        return text.ToString();
    }

    private static string RegionName()
    {
        // A culture without a region makes .NET throw here; the region then stays blank and the
        // other facts are still shown.
        try { return RegionInfo.CurrentRegion.Name; }
        catch (ArgumentException) { return ""; }
    }
}

/// <summary>Shows its canvas exactly while cheats are on.</summary>
public sealed class InGameCheatMenuUI : Component
{
    public Canvas? m_Canvas;

    protected override void OnStarted()
    {
        m_Canvas = GetComponent<Canvas>();
        OptionsSaveData.CheatsEnabledEvent += UpdateVisiblity;
        // The event tells of changes only, so the state at the start has to be applied by hand.
        UpdateVisiblity(OptionsSaveData.CheatsEnabled);
    }

    protected override void OnDestroyed() => OptionsSaveData.CheatsEnabledEvent -= UpdateVisiblity;

    public void UpdateVisiblity(bool enabled)
    {
        if (m_Canvas != null) m_Canvas.Enabled = OptionsSaveData.CheatsEnabled;
    }
}

/// <summary>A dropdown of the level's checkpoints with a warp button, and a button that toggles the level-complete screen.</summary>
public sealed class CheckpointWarpCheatMenuUI : Component
{
    public delegate void TogglevelCompleteScreen();

    private static readonly WorldStatic<TogglevelCompleteScreen?> s_OnCheatLevelCompleteSlot = StaticManagers.Field<TogglevelCompleteScreen?>(() => null);

    public static event TogglevelCompleteScreen? OnCheatLevelComplete
    {
        add => s_OnCheatLevelCompleteSlot.Value += value;
        remove => s_OnCheatLevelCompleteSlot.Value -= value;
    }

    public CanvasDropdown? m_DropdownMenu;
    public EventChannel<int> m_WarpToCheckpointCheatButtonEvent = new("WarpToCheckpointCheat");

    protected override void OnStarted() => SetDropdownValues(CheckpointSystem.Instance != null ? CheckpointSystem.Checkpoints : null);

    public void SetDropdownValues(IReadOnlyList<Checkpoint>? checkpoints)
    {
        if (m_DropdownMenu == null) return;
        // Cleared before the null check, so a level without a checkpoint system ends up with an
        // empty list instead of old entries.
        m_DropdownMenu.ClearOptions();
        if (checkpoints == null) return;
        var names = new List<string>(checkpoints.Count);
        // A null checkpoint still gets an entry with an empty name. Leaving it out would shift the
        // later ones, and an option's position must stay equal to the checkpoint's index.
        foreach (var checkpoint in checkpoints) names.Add(checkpoint == null ? "" : checkpoint.LevelSectorName);
        m_DropdownMenu.AddOptions(names);
    }

    public void OnButtonWarp()
    {
        // Sends the position of the chosen option, counted from 0: the third entry raises 2, the
        // index in the list given to SetDropdownValues.
        if (m_DropdownMenu != null) m_WarpToCheckpointCheatButtonEvent.Raise(m_DropdownMenu.Value);
    }

    public void ToggleLevelCompleteScreen() => s_OnCheatLevelCompleteSlot.Value?.Invoke();
}

/// <summary>A page element shown only while cheats are on (Show), or only while they are off (Hide).</summary>
public sealed class UIShowOnlyOnCheats : UIBase_Component
{
    public enum CheatsShowType { Hide = 0, Show = 1 }

    public CheatsShowType m_WhenCheatsOn = CheatsShowType.Show;
    public VisualElement? m_Element;

    protected override bool m_CanSelectComponentWithinParent => false;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_Element = GetUIComponentFromLayout<VisualElement>();
        // Sets the first state as soon as the element is known. An event that comes earlier finds
        // m_Element null and is ignored.
        UpdateVisuals(OptionsSaveData.CheatsEnabled);
    }

    protected override void OnStarted() => OptionsSaveData.CheatsEnabledEvent += UpdateVisuals;

    protected override void OnDestroyed()
    {
        OptionsSaveData.CheatsEnabledEvent -= UpdateVisuals;
        base.OnDestroyed();
    }

    public void UpdateVisuals(bool cheatsOn)
    {
        if (m_Element == null) return;
        // Shown when both sides agree. With Show, cheats on gives true == true and the element
        // appears; with Hide, cheats on gives true == false and it goes, while cheats off gives
        // false == false and it is back.
        bool shown = cheatsOn == (m_WhenCheatsOn == CheatsShowType.Show);
        m_Element.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }
}
