using System.Collections;
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Flow;

/// <summary>
/// The account menu scene's director (its pages are built by <see cref="AccountMenuPages"/>): picking another region stores the tenant and reloads the whole game, and
/// after the reload the screen that was open is opened again.
/// </summary>
public sealed class AccountMenuDirector : Component
{
    private sealed class State
    {
        public string ActivateUIController = "";
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>The object name of the screen to open again after the reload a region change makes.</summary>
    public static string s_ActivateUIController { get => s_State.Value.ActivateUIController; set => s_State.Value.ActivateUIController = value ?? ""; }

    public List<UIRegionSelectionDropdown> m_RegionSelectionDropdown = new();
    public MenuController? m_MenuController;
    public string m_CurrentTenantID = "";

    protected override void OnStarted()
    {
        m_CurrentTenantID = ServerSelectionSettings.GetTenantID();
        var label = GetComponent<UIDocument>()?.RootVisualElement?.Q<Label>("LA_Region");
        if (label != null) label.Text = Quillon.Localization.LocalizationManager.GetText("UI_ACCOUNTMENU_REGION");
        foreach (var dropdown in m_RegionSelectionDropdown)
        {
            dropdown.RegionSelectedEvent -= OnRegionSelected;
            dropdown.RegionSelectedEvent += OnRegionSelected;
        }
        if (string.IsNullOrEmpty(s_ActivateUIController) || m_MenuController == null) return;
        foreach (var dropdown in m_RegionSelectionDropdown)
        {
            var screen = dropdown.GetComponentInParent<UIController>(includeInactive: true);
            if (screen == null || screen.GameObject.Name != s_ActivateUIController) continue;
            m_MenuController.OpenMenu(screen);
            s_ActivateUIController = "";
            return;
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var dropdown in m_RegionSelectionDropdown) dropdown.RegionSelectedEvent -= OnRegionSelected;
    }

    public void OnRegionSelected(string tenantID)
    {
        if (tenantID == m_CurrentTenantID) return;
        ServerSelectionSettings.SetServerAddress(tenantID);
        s_ActivateUIController = m_MenuController?.CurrentOpenUIController?.GameObject.Name ?? "";
        StartRoutine(ReloadGame());
    }

    public IEnumerator ReloadGame()
    {
        UILoadingOverlayUIController.Instance?.AddRotating();
        yield return null;
        GameSceneManager.ReloadGlobalScene();
    }
}
