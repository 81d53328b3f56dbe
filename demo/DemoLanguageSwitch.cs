using System.Collections;
using Engine.Input;
using Quillon.Localization;

namespace Nimbrel.Demo;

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
