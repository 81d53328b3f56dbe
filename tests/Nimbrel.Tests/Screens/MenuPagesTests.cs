/*
 * Drives the options, bug-report and QR pages through simulated clicks and typed text, then checks
 * what reaches the save data, the mixer, the quality settings and the crash report folder. The
 * constructor builds a new menu for each test, with texts, languages, audio, loading overlay and
 * pages, all run by the host in m_Save. A test opens a page on m_Pages, lets frames pass with
 * Step, and acts through Click or Choose. Much of what the pages read is static, such as the
 * options, the cameras and the languages, so a test sets it before the page is opened or reopened.
 */
using Engine.Audio;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Flow;
using Nimbrel.Tests.Flow;
using Nimbrel.UI;
using Protocol.Json;
using Protocol.Platform;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Screens;

/// <summary>The options and bug-report pages as the main menu builds them, driven by pointer and text input.</summary>
public sealed class MenuPagesTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom before the constructor body, so the fixture and
    /// its Host exist before the mixer is loaded and before the first Step.
    /// </summary>
    private readonly SaveDocumentFixture m_Save = new();
    private readonly AudioMixer m_Mixer = AudioMixerLoader.Load();
    private readonly MenuPages m_Pages;
    private readonly UILoadingOverlayUIController m_Spinner;
    /// <summary>
    /// Filled by the handler the constructor adds to PopupSystem.ShowPopupEvent. The bug-report
    /// test reads it with Single, so a second popup before that check would fail the test.
    /// </summary>
    private readonly List<PopupSystem.PopupData> m_Popups = new();

    public MenuPagesTests()
    {
        LocalizationManager.Initialize(LocalizationData.FromSettings());
        // Loading runs as a coroutine, so it needs a component to run on and frames to advance it.
        // The wait that follows has a limit and fails with its own message, because Choose later
        // finds entries by texts from GetText.
        new GameObject("Texts").AddComponent<TextLoader>().StartRoutine(LocalizationManager.LoadFromCacheOrBakedJSON());
        Assert.True(m_Save.Host.StepUntil(LocalizationManager.IsCurrentLanguageLoaded, 600), "the texts never loaded");
        // Gives the menu two languages with their native names. The language test picks its entry
        // by the text English, which is the native value of en here.
        InitialConnectToNimbrel.s_ConnectData = JsonNode.Parse("{\"languages\":{\"nl\":{\"native\":\"Nederlands\"},\"en\":{\"native\":\"English\"}}}");
        new GameObject("EventSystem").AddComponent<UIEventSystem>();
        var audio = new GameObject("Audio").AddComponent<LoadAudioSettings>();
        // Both groups come from the mixer held in m_Mixer, so the slider test can read back with
        // GetFloat what a slider has set.
        audio.m_MasterMixer = m_Mixer.Master;
        audio.m_MusicMixer = m_Mixer.FindGroup("Music");
        m_Spinner = StartupScenes.CreateLoadingOverlay();
        m_Pages = MenuPages.Create(new GameObject("Menu").Transform);
        PopupSystem.ShowPopupEvent += m_Popups.Add;
        Step(2);
    }

    public void Dispose() => m_Save.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it only gives the text-loading coroutine a component to run on.
    /// </summary>
    private sealed class TextLoader : Component { }

    private void Step(int frames = 1) => m_Save.Host.Step(frames);

    /// <summary>
    /// Looks the page up at each use. The null-forgiving mark does no check, so the page has to
    /// exist before a test goes through this property.
    /// </summary>
    private OptionsUIController Options => m_Pages.OptionsPage!;

    /// <summary>
    /// Lays out the panel first, so the element has its current position when the click is aimed at
    /// it. A hidden element fails with its name instead of letting the click go nowhere, and two
    /// frames then let the page react.
    /// </summary>
    private void Click(VisualElement e)
    {
        UIPanel.Instance.Layout();
        Assert.True(e.IsDisplayedInHierarchy, e.Name + " is not shown");
        UIPanel.Instance.Click(e);
        Step(2);
    }

    /// <summary>
    /// Searches below the page root by name. A name that is not found is not reported here; it
    /// shows up as a null at the first use of the result.
    /// </summary>
    private VisualElement Element(UIController page, string name) => page.PageRoot!.Q(name)!;

    /// <summary>
    /// Both the resolved style and the element's own style must be free of None. Parents are not
    /// looked at here, while Click asks for the whole hierarchy.
    /// </summary>
    private static bool Shown(VisualElement e) => e.ResolvedStyle.Display != DisplayStyle.None && e.Style.Display != DisplayStyle.None;

    /// <summary>
    /// Takes the page through a full hide and show, with 30 frames between them, so that anything
    /// it reads on being shown, such as the cheat switch, is read again.
    /// </summary>
    private void Reopen(string page)
    {
        m_Pages.Close();
        Step(30);
        m_Pages.Open(page);
        Step(2);
    }

    /// <summary>Opens a dropdown of the options page and clicks the entry with that text.</summary>
    private void Choose(string dropdown, string entry)
    {
        Click(Element(Options, dropdown));
        // Entries are matched by their visible text. Single throws when no entry has it and also
        // when two have it, so a missing or doubled text fails here and not at a later assertion.
        var button = Options.PageRoot!.Q("SV_DropdownList")!.Query<Button>("BU_Entry").ToList()
            .Single(b => b.Q<Label>("LA_Label")!.Text == entry);
        Click(button);
    }

    [Fact]
    public void The_cheat_button_follows_the_cheats_at_the_next_show_and_without_a_camera_there_is_no_QR_button()
    {
        m_Pages.Open(MenuPages.Options);
        Step(2);
        Assert.False(Shown(Element(Options, "BU_Cheats")));
        Assert.False(Shown(Element(Options, "BU_QR")));

        // Changes only the saved option; the open page is not expected to follow until Reopen
        // shows it again.
        OptionsSaveData.ToggleCheats(true);
        Reopen(MenuPages.Options);
        Assert.True(Shown(Element(Options, "BU_Cheats")));
        Assert.False(Shown(Element(Options, "BU_QR")));
        var asked = new List<string>();
        // The cheat page is not opened by MenuPages itself: the click closes the options page,
        // leaving OpenPage null, and hands the page name to this event exactly once.
        m_Pages.m_OtherPageEvent.Add(asked.Add);
        Click(Element(Options, "BU_Cheats"));
        Assert.Equal(new[] { MenuPages.CheatPage }, asked);
        Assert.Null(m_Pages.OpenPage);

        OptionsSaveData.ToggleCheats(false);
        Reopen(MenuPages.Options);
        Assert.False(Shown(Element(Options, "BU_Cheats")));
    }

    [Fact]
    public void With_a_camera_the_QR_button_opens_the_scanner_page_which_runs_the_scanner_only_while_shown()
    {
        // A picture of any size counts as a camera here, and it is set before Open so that the
        // page finds it when it decides about BU_QR.
        DeviceCameras.StandInPicture = new Engine.Platform.Image(4, 4);
        m_Pages.Open(MenuPages.Options);
        Step(2);
        Click(Element(Options, "BU_QR"));
        var page = m_Pages.QRScannerPage!;
        Assert.Same(page, m_Pages.OpenPage);
        Assert.True(page.m_QRscanner!.ActiveSelf);
        Step(30);
        Click(Element(page, "BU_Close"));
        // Closing the scanner leads back to the options page it was opened from, and the scanner
        // object is switched off at the same time.
        Assert.Same(Options, m_Pages.OpenPage);
        Assert.False(page.m_QRscanner.ActiveSelf);
    }

    /// <summary>The camera's picture keeps its proportions: a square, a wide and a tall one, and one too wide for the panel.</summary>
    [Theory]
    [InlineData(40, 40)]
    [InlineData(160, 90)]
    [InlineData(90, 160)]
    [InlineData(600, 100)]
    public void The_scanner_page_shows_the_camera_picture_in_its_own_proportions(int width, int height)
    {
        DeviceCameras.StandInPicture = new Engine.Platform.Image(width, height);
        try
        {
            m_Pages.Open(MenuPages.QRScanner);
            Step(30);
            UIPanel.Instance.Layout();
            var camera = Element(m_Pages.QRScannerPage!, "VE_Camera").Layout;
            var panel = Element(m_Pages.QRScannerPage!, "VE_Panel").Layout;
            Assert.True(camera.Height > 0);
            // The cast matters: as integers 90 / 160 would be 0. Compared to two decimals, 160 by
            // 90 must give 1.78, 90 by 160 must give 0.56 and 600 by 100 must give 6.
            Assert.Equal(width / (float)height, camera.Width / camera.Height, 2);
            Assert.True(camera.Width <= panel.Width, $"the picture ({camera.Width}) is wider than its panel ({panel.Width})");
            Assert.True(camera.Height <= 360.5f, $"the picture is {camera.Height} high");
        }
        finally { DeviceCameras.StandInPicture = null; }
    }

    [Fact]
    public void Automatic_quality_after_a_fixed_level_stores_minus_one_and_keeps_the_level()
    {
        m_Pages.Open(MenuPages.Options);
        Step(2);
        Choose("DD_Quality", LocalizationManager.GetText("UI_OPTIONS_QUALITY_MIN"));
        Assert.Equal(0, Engine.Runtime.QualitySettings.GetQualityLevel());
        Assert.Equal("0", OptionsSaveData.GetAdditionalData("QualityLevel", ""));
        // Starts from the fixed level 0 set above. Automatic is stored as the text -1 but is not
        // applied as a level, so the engine still reports 0 afterwards.
        Choose("DD_Quality", LocalizationManager.GetText("UI_OPTIONS_QUALITY_AUTO"));
        Assert.Equal("-1", OptionsSaveData.GetAdditionalData("QualityLevel", ""));
        Assert.Equal(0, Engine.Runtime.QualitySettings.GetQualityLevel());
    }

    [Theory]
    [InlineData("SL_Volume", "Master")]
    [InlineData("SL_Music", "Music")]
    public void A_slider_at_zero_stores_zero_and_silences_its_mixer_group(string slider, string group)
    {
        m_Pages.Open(MenuPages.Options);
        Step(2);
        var bar = Options.PageRoot!.Q<Slider>(slider)!;
        // The slider has to start at the stored volume; only then do the changes below show that
        // it writes back to the same option.
        Assert.Equal(slider == "SL_Volume" ? OptionsSaveData.MasterVolume : OptionsSaveData.MusicVolume, bar.Value);
        bar.Value = 0f;
        Assert.Equal(0f, slider == "SL_Volume" ? OptionsSaveData.MasterVolume : OptionsSaveData.MusicVolume);
        Assert.True(m_Mixer.GetFloat(group + "_Volume", out float db));
        // The logarithm of zero is minus infinity, so silence needs a fixed floor, here -144 dB.
        // Other values follow 20 * log10(value): 0.5 gives about -6.02 dB.
        Assert.Equal(-144f, db);
        bar.Value = 0.5f;
        Assert.True(m_Mixer.GetFloat(group + "_Volume", out db));
        Assert.Equal(20f * MathF.Log10(0.5f), db, 3);
    }

    [Fact]
    public void Hiding_the_page_writes_the_options_whether_or_not_they_changed()
    {
        m_Pages.Open(MenuPages.Options);
        Step(2);
        Options.PageRoot!.Q<Slider>("SL_Music")!.Value = 0.25f;
        m_Pages.Close();
        Assert.Equal(0.25f, SaveGameManager.LoadCategory(OptionsSaveData.s_CategoryName)![OptionsSaveData.s_MusicVolumeVariableName].AsFloat);

        // Removes what the first close wrote, so a category found at the end can only come from
        // the second showing, in which no option was touched.
        SaveGameManager.RemoveCategory(new[] { OptionsSaveData.s_CategoryName });
        Reopen(MenuPages.Options);
        m_Pages.Close();
        Assert.NotNull(SaveGameManager.LoadCategory(OptionsSaveData.s_CategoryName));
    }

    [Fact]
    public void A_language_switch_raises_and_lowers_the_spinner_once()
    {
        // Counts both events because the end state alone would look the same if the spinner had
        // been raised and lowered twice during one switch.
        int shows = 0, hides = 0;
        m_Spinner.OnUIShow += () => shows++;
        m_Spinner.OnUIHide += () => hides++;
        m_Pages.Open(MenuPages.Options);
        Step(2);
        Choose("DD_Language", "English");
        Step(5);
        Assert.Equal(Language.en, OptionsSaveData.Language);
        Assert.Equal((1, 1), (shows, hides));
        Assert.False(m_Spinner.IsActivated);
    }

    [Fact]
    public void A_bug_report_joins_an_earlier_crash_event_or_sends_its_own_message_first_and_the_report_file_holds_the_description()
    {
        // Set before crash reporting starts, so that the report files of this test belong under
        // the fixture's own root.
        DataDirectory.Override = m_Save.Root;
        var client = CrashReporting.Start();
        m_Pages.Open(MenuPages.ReportBug);
        Step(2);
        var page = m_Pages.ReportBugPage!;

        // The click gives the description field the focus, since injected text carries no target.
        // One frame passes before sending, so that the page has taken in the text.
        void Report(string text)
        {
            Click(Element(page, "TF_Description"));
            UIPanel.Instance.InjectText(text);
            Step(1);
            Click(Element(page, "BU_Send"));
        }

        // With no earlier event, sending has to create one itself. Its id names the report file,
        // which must hold both the page's own message and the typed description.
        Assert.Null(client.LastEventId);
        Report("Ik viel door de vloer");
        string own = client.LastEventId!;
        string report = File.ReadAllText(Path.Combine(CrashReportFileSink.FolderPath, own + ".json"));
        Assert.Contains(ReportBugUIController.s_UserBugReportMessage, report, StringComparison.Ordinal);
        Assert.Contains("Ik viel door de vloer", report, StringComparison.Ordinal);
        Assert.Equal(LocalizationManager.GetText("UI_REPORTBUG_POPUP_SUCCESS_TITLE"), m_Popups.Single().Title);
        Assert.Null(m_Pages.OpenPage);

        // Now an event exists before the report. The last id must stay the same, and the file of
        // that event gains the description without the page's own message.
        string crash = client.CaptureMessage("Level crashed", "error")!;
        // The page closed itself after the first report. Report still uses the instance taken
        // above, so opening has to bring back that same page object.
        m_Pages.Open(MenuPages.ReportBug);
        Step(2);
        Report("Weer mis");
        Assert.Equal(crash, client.LastEventId);
        string joined = File.ReadAllText(Path.Combine(CrashReportFileSink.FolderPath, crash + ".json"));
        Assert.Contains("Weer mis", joined, StringComparison.Ordinal);
        Assert.DoesNotContain(ReportBugUIController.s_UserBugReportMessage, joined, StringComparison.Ordinal);
    }
}
