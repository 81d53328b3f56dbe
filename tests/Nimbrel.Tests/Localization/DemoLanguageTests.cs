/*
 * Checks the demo's language switch and glossary popup on a headless engine, with the built-in
 * texts and a data folder of its own. Each test initializes LocalizationManager, steps the host
 * until the texts are loaded, and then compares what a player would read. Dutch comes first in
 * both tests, as neither picks a language.
 */
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Demo;
using Nimbrel.Localization;
using Protocol.Platform;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.Tests.Localization;

public sealed class DemoLanguageTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the Guid gives each test its own folder and
    /// no saved data passes between them.
    /// </summary>
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "nimbrel-demo-loc-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_Host;

    public DemoLanguageTests()
    {
        m_Host = new HeadlessHost();
        Directory.CreateDirectory(m_Data);
        DataDirectory.Override = m_Data;
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_switch_changes_every_shown_text_at_once()
    {
        LocalizationManager.Initialize(LocalizationData.FromSettings());
        var languageSwitch = DemoLanguage.Build();
        // The components are collected once and read again after the switch, so the second
        // comparison proves that the same labels changed in place.
        var texts = languageSwitch.Labels.Select(l => l.GameObject.GetComponent<ScreenText>()!).ToList();
        m_Host.Step();
        Assert.True(m_Host.StepUntil(() => !languageSwitch.IsBusy, maxFrames: 100));
        Assert.Equal(new[] { "Welkom bij Nimbrel!", "Druk op L om de taal te wisselen.", "Nederlands" }, texts.Select(t => t.Text));

        languageSwitch.SwitchLanguage();
        Assert.True(m_Host.StepUntil(() => !languageSwitch.IsBusy, maxRealSeconds: 10));
        Assert.Equal(new[] { "Welcome to Nimbrel!", "Press L to switch the language.", "English" }, texts.Select(t => t.Text));
    }

    [Fact]
    public void A_glossary_word_opens_its_explanation()
    {
        LocalizationManager.Initialize(LocalizationData.FromSettings());
        var runner = new GameObject("runner").AddComponent<ShowGlossaryExplanation>();
        m_Host.Step();
        runner.StartRoutine(LocalizationManager.LoadFromCacheOrBakedJSON());
        Assert.True(m_Host.StepUntil(LocalizationManager.IsCurrentLanguageLoaded, maxFrames: 100));
        PopupSystem.PopupData? shown = null;
        PopupSystem.PopupDelegate listener = p => shown = p;
        PopupSystem.ShowPopupEvent += listener;
        // The event is static: without the finally, an exception in ShowGlossary would leave this
        // listener attached for later tests.
        try { runner.ShowGlossary("Phishing"); }
        finally { PopupSystem.ShowPopupEvent -= listener; }
        Assert.NotNull(shown);
        Assert.Equal("PHISHING", shown!.Title);
        Assert.StartsWith("een nepbericht", shown.Body);
    }
}
