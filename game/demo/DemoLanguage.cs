using System.Collections;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>The demo's localized lines and the key (L) that switches between Dutch and English.</summary>
public static class DemoLanguage
{
    public static readonly string[] LabelIds = { "UI_DEMO_TITLE", "UI_DEMO_LANGUAGE_HINT", "UI_LANGUAGE_NAME" };

    public static DemoLanguageSwitch Build()
    {
        var labels = new List<LocalizedLabelUI>();
        for (int i = 0; i < LabelIds.Length; i++)
        {
            var text = new GameObject("Localized " + LabelIds[i]).AddComponent<ScreenText>();
            text.PixelPosition = new Vector2(24, 620 - 30 * (LabelIds.Length - 1 - i));
            text.FontSize = 22;
            var label = text.GameObject.AddComponent<LocalizedLabelUI>();
            label.m_LocalizationID = LabelIds[i];
            label.m_CanvasTextLabel = text;
            labels.Add(label);
        }
        var languageSwitch = new GameObject("Language Switch").AddComponent<DemoLanguageSwitch>();
        languageSwitch.Labels.AddRange(labels);
        return languageSwitch;
    }
}

/// <summary>Loads the current language's texts when the start-up has not, and switches nl/en on L.</summary>
public sealed class DemoLanguageSwitch : Component
{
    private Routine? m_Switching;

    public List<LocalizedLabelUI> Labels { get; } = new();

    public bool IsBusy => m_Switching is { IsRunning: true };

    protected override void OnStarted()
    {
        if (LocalizationManager.IsCurrentLanguageLoaded()) return;
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        m_Switching = StartRoutine(LoadThenRefresh());
    }

    protected override void OnUpdate()
    {
        if (Keyboard.Current[Key.L].WasPressedThisFrame) SwitchLanguage();
    }

    public void SwitchLanguage()
    {
        if (IsBusy) return;
        var next = LocalizationManager.GetLanguage() == Language.nl ? Language.en : Language.nl;
        m_Switching = StartRoutine(LocalizationManager.SetLanguageRoutine(next, true));
    }

    private IEnumerator LoadThenRefresh()
    {
        yield return LocalizationManager.LoadFromCacheOrBakedJSON();
        // The first load raises no event (the start-up asks instead), so the labels are told here.
        foreach (var label in Labels) label.UpdateLabel();
    }
}
