using System.Collections;
using Quillon.Localization;

namespace Nimbrel.Flow;

/// <summary>Downloads the current language's texts when the service has newer ones.</summary>
public sealed class InitializeDownloadLocalizations : InitializeElement
{
    public override IEnumerator Execute()
    {
        yield return LocalizationManager.DeserializeFromLocalizationManagerRoutine(LocalizationManager.GetLanguage(), LocalizationManager.s_CurrentLocalizationType, false);
    }
}
