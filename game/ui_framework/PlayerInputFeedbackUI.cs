using Nimbrel.Audio;
using System.Collections;
using System.Text;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>Base of the sliding tab panels: slides out to its side by the class "slideLeft" or "slideRight".</summary>
public class Tab
{
    public enum Position { Left = 0, Right = 1 }

    protected Position m_position;
    protected VisualElement m_Container;
    protected Label? m_Header;
    protected VisualElement? m_HeaderIcon;
    protected VisualElement? m_ScrollViewContainer;
    public SoundEffectTypeDefinition? m_OnTabActivateSoundEffect;

    public Tab(Position position, VisualElement container)
    {
        m_position = position;
        m_Container = container ?? throw new ArgumentNullException(nameof(container));
        m_ScrollViewContainer = container.Q("SV_Buttons");
        m_Header = container.Q<Label>("LA_Label");
        m_HeaderIcon = container.Q("VE_HeaderIcon");
        foreach (var child in container.Children())
            if (child.ClassListContains("disableInBuild")) child.Style.Display = DisplayStyle.None;
    }

    public VisualElement Container => m_Container;
    public Label? Header => m_Header;
    public VisualElement? HeaderIcon => m_HeaderIcon;
    public VisualElement? ScrollViewContainer => m_ScrollViewContainer;

    private string SlideClass => "slide" + m_position;

    public virtual void Activate()
    {
        m_Container.RemoveFromClassList(SlideClass);
        UIAudio.Play(m_OnTabActivateSoundEffect);
    }

    public virtual void Disable() => m_Container.AddToClassList(SlideClass);

    /// <summary>Removes the tab's buttons; pictures made for them at run time go with them.</summary>
    public virtual void Clear()
    {
        if (m_ScrollViewContainer == null) return;
        foreach (var child in m_ScrollViewContainer.Children().ToList())
            if (child.ResolvedStyle.BackgroundImage?.Asset is IDisposable owned) owned.Dispose();
        m_ScrollViewContainer.Clear();
    }

    /// <summary>Takes a scroll view's content out of the layout for one frame, so it lays out its new content.</summary>
    public IEnumerator WaitToEndOfFrameToFixScrollView(ScrollView? view)
    {
        if (view == null) yield break;
        view.ContentContainer.Style.Display = DisplayStyle.None;
        yield return new WaitForEndOfFrame();
        view.ContentContainer.Style.Display = DisplayStyle.Flex;
    }
}

/// <summary>A ripple where the player clicks, on the menu controller's document.</summary>
public class PlayerInputFeedbackUI : Component
{
    public const float s_AnimationSeconds = 0.4f;

    public MenuController? m_MenuController;
    protected InputAction? m_LeftMouseClick;
    protected VisualElement? m_PlayerInputFeedback;
    protected bool m_Animating;

    public bool IsAnimating => m_Animating;
    public VisualElement? FeedbackElement => m_PlayerInputFeedback;

    protected override void OnEnabled()
    {
        m_LeftMouseClick = new InputAction("LeftMouseClick", InputActionType.Value, "<Mouse>/leftButton");
        m_LeftMouseClick.Started += OnLeftMouseClick;
        m_LeftMouseClick.Enable();
    }

    protected override void OnDisabled()
    {
        if (m_LeftMouseClick == null) return;
        m_LeftMouseClick.Started -= OnLeftMouseClick;
        m_LeftMouseClick.Disable();
    }

    public void OnLeftMouseClick(InputAction.CallbackContext context) => OnLeftMouseClick();

    public void OnLeftMouseClick()
    {
        if (m_PlayerInputFeedback == null)
        {
            var page = m_MenuController?.CurrentOpenUIController?.PageRoot;
            if (page == null) return;
            m_PlayerInputFeedback = page.Parent?.Q("VE_PlayerInputFeedbackUI");
            if (m_PlayerInputFeedback == null) return;
        }
        if (!m_Animating) StartRoutine(Animate());
    }

    public IEnumerator Animate()
    {
        PlaceVisualElementUnderCursor();
        m_Animating = true;
        m_PlayerInputFeedback?.AddToClassList("growScaleAndFadeOut");
        yield return new WaitForSeconds(s_AnimationSeconds);
        m_PlayerInputFeedback?.RemoveFromClassList("growScaleAndFadeOut");
        m_Animating = false;
    }

    public void PlaceVisualElementUnderCursor()
    {
        var e = m_PlayerInputFeedback;
        if (e == null) return;
        var mouse = Mouse.Current.Position.ReadValue();
        var screen = e.Panel?.Size ?? UIPanel.Instance.Size;
        if (screen.X <= 0 || screen.Y <= 0) return;
        float w = e.ResolvedStyle.Width, h = e.ResolvedStyle.Height;
        e.Style.Left = Length.Percent((mouse.X - (w / 2 - 5)) / screen.X * 100f);
        e.Style.Bottom = Length.Percent((mouse.Y - (h / 2 - 5)) / screen.Y * 100f);
    }
}

/// <summary>Tells the HUD to show or hide on request of scene events.</summary>
public class ForceShowHUD : Component
{
    public delegate void ForceShowMenuDelegate();
    public delegate void ForceHideMenuDelegate();

    public const float s_ShowDelaySeconds = 1f;

    private static readonly WorldStatic<ForceShowMenuDelegate?> s_OnForceShowHUDSlot = StaticManagers.Field<ForceShowMenuDelegate?>(() => null);
    public static event ForceShowMenuDelegate? OnForceShowHUD { add => s_OnForceShowHUDSlot.Value += value; remove => s_OnForceShowHUDSlot.Value -= value; }
    private static readonly WorldStatic<ForceHideMenuDelegate?> s_OnForceHideHUDSlot = StaticManagers.Field<ForceHideMenuDelegate?>(() => null);
    public static event ForceHideMenuDelegate? OnForceHideHUD { add => s_OnForceHideHUDSlot.Value += value; remove => s_OnForceHideHUDSlot.Value -= value; }

    /// <summary>Whether the level tester records or runs a test; then the HUD shows at once.</summary>
    private static readonly WorldStatic<Func<bool>?> s_IsLevelTestingSlot = StaticManagers.Field<Func<bool>?>(() => default!);
    public static Func<bool>? s_IsLevelTesting { get => s_IsLevelTestingSlot.Value; set => s_IsLevelTestingSlot.Value = value; }

    public void ForceShow()
    {
        if (s_IsLevelTesting?.Invoke() == true) s_OnForceShowHUDSlot.Value?.Invoke();
        else Timers.Schedule(s_ShowDelaySeconds, () => s_OnForceShowHUDSlot.Value?.Invoke(), this);
    }

    public void ForceHide() => s_OnForceHideHUDSlot.Value?.Invoke();
}

/// <summary>Text helpers for code fields.</summary>
public static class UIUtilities
{
    /// <summary>ABCDEFGH with interval 4 gives ABCD-EFGH.</summary>
    public static string InsertDashes(string? input, int interval)
    {
        if (string.IsNullOrEmpty(input) || interval <= 0) return input ?? "";
        var sb = new StringBuilder(input.Length + input.Length / interval);
        for (int i = 0; i < input.Length; i++)
        {
            if (i > 0 && i % interval == 0) sb.Append('-');
            sb.Append(input[i]);
        }
        return sb.ToString();
    }

    public static bool IsNumeric(string? str)
    {
        if (string.IsNullOrEmpty(str)) return false;
        foreach (var c in str) if (c < '0' || c > '9') return false;
        return true;
    }

    /// <summary>The digits of the input as a number; 0 when none are left or the number does not fit.</summary>
    public static int SanitizeToInt(string? input)
    {
        if (string.IsNullOrEmpty(input)) return 0;
        var digits = new StringBuilder(input.Length);
        foreach (var c in input) if (c >= '0' && c <= '9') digits.Append(c);
        return int.TryParse(digits.ToString(), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}

public static class UIElementUtilities
{
    /// <summary>Sets the picking mode of the element and its direct children (grandchildren keep theirs).</summary>
    public static void SetPickingModeOfWholeElement(VisualElement element, PickingMode pickingMode)
    {
        element.PickingMode = pickingMode;
        foreach (var child in element.Children()) child.PickingMode = pickingMode;
    }
}

/// <summary>A canvas panel shown while the application has lost focus.</summary>
public class ShowOnFocusLost : Component
{
    public CanvasGroupController? m_CanvasGroupController;
    /// <summary>Do nothing while running inside an authoring tool; the game has none, so this never holds back.</summary>
    public bool m_BuildsOnly;

    private Action<bool>? m_FocusHandler;

    protected override void OnEnabled()
    {
        m_FocusHandler ??= OnApplicationFocus;
        Application.FocusChanged += m_FocusHandler;
    }

    protected override void OnDisabled()
    {
        if (m_FocusHandler != null) Application.FocusChanged -= m_FocusHandler;
    }

    /// <summary>Runs on the application's focus notice: shown at once on losing focus, faded out on regaining it.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (m_CanvasGroupController == null) return;
        if (!hasFocus) m_CanvasGroupController.ShowImmediately(true);
        else m_CanvasGroupController.Show(false);
    }
}
