/*
 * Makes one screen label for each id in LabelIds and hands them all to a DemoLanguageSwitch, which
 * updates them after a first load and changes the language on L.
 */
using System.Numerics;
using Engine.Rendering;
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
            // The last line stays at 620 and earlier ones stack 30 pixels apart above it: three
            // ids give 560, 590 and 620.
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
