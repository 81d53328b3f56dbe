/*
 * Opens and closes a list in the screen's shared container, while the dropdown behaviour supplies
 * the entries. Initialize finds the elements and wires clicks, keys and, for a searchable field,
 * typing. A click toggles the list, lets the behaviour fill it and places it again; typing asks
 * the behaviour to search and opens the list directly. Entries registered through AddEntryHandlers
 * close the list after their pick, and closing detaches their handlers and clears the list.
 * dropdownToggled is the open state that these paths share.
 */
using System.Collections;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>
/// A button that opens a list of entries laid over the screen next to itself and reports the entry picked.
/// Every screen with dropdowns has one shared "VE_DropdownContainer" for the open list.
/// </summary>
public class UIDropdown : UIButton
{
    public string m_PlaceHolderText = "";
    /// <summary>
    /// When false, nothing here positions the list or its header; the layout's own styles apply.
    /// </summary>
    public bool m_FormatDropdownContent = true;

    protected VisualElement? m_CloseDropdown;
    protected VisualElement? m_Container;
    protected UIDropdownBehaviour? m_DropdownBehaviour;
    protected ScrollView? m_ScrollView;
    protected TextField? m_TextFieldElement;
    protected VisualElement? m_SelectionElement;
    protected VisualElement? m_HeaderElement;
    protected VisualElement? m_ErrorIcon;
    protected VisualElement? m_SuccessIcon;
    protected bool dropdownToggled;
    /// <summary>
    /// Keeps the delegates given to each entry so ClearScrollView can detach them, and also marks
    /// which buttons in the list are entries.
    /// </summary>
    private readonly Dictionary<Button, (Action Toggle, Action Play)> m_EntryHandlers = new();

    public event Action<DropdownContent>? OnContentSelected;

    /// <summary>
    /// Setting this directly raises no event; SelectContent does both.
    /// </summary>
    public DropdownContent? SelectedContent { get; set; }
    public VisualElement? Container => m_Container;
    public ScrollView? ScrollView => m_ScrollView;
    public TextField? TextFieldElement => m_TextFieldElement;
    public VisualElement? HeaderElement => m_HeaderElement;
    public VisualElement? SelectionElement => m_SelectionElement;
    public bool IsOpen => dropdownToggled;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        // Null when the button's behaviour is of another kind; then nothing fills the list and no
        // scroll view is looked up.
        m_DropdownBehaviour = m_Behaviour as UIDropdownBehaviour;
        bool searchable = m_DropdownBehaviour?.IsSearchableField ?? false;

        var widget = m_FullComponent;
        m_SelectionElement = widget?.Q("VE_SelectedElement");
        // The fallbacks below serve to place the list and get no click handler here.
        if (m_SelectionElement != null) m_SelectionElement.RegisterCallback<ClickEvent>(_ => OnButtonClick());
        else if (searchable) m_SelectionElement = widget?.Q("VE_Input") ?? widget?.Q("VE_Container");
        else m_SelectionElement = widget;

        if (searchable)
        {
            m_TextFieldElement = widget?.Q<TextField>();
            m_TextFieldElement?.RegisterValueChangedCallback<string>(e => OnEditTextField(e.NewValue));
            if (m_Button != null) m_Button.Clicked += OnSearchButtonClicked;
        }

        m_Container = parent.PageRoot?.Q("VE_DropdownContainer");
        if (m_Container == null)
        {
            Log.Error("No dropdown container found in the UIController. The UIController needs an element called VE_DropdownContainer to work, copy+paste it from one of the other UIControllers with working dropdowns.", this);
            // Without a container the rest is skipped: no list, no key handling and no initial
            // selection by the behaviour.
            return;
        }
        m_CloseDropdown = m_Container.Q("VE_CloseDropdown");
        m_HeaderElement = m_Container.Q("VE_ScrollHeader");
        if (m_DropdownBehaviour?.ButtonOnly == true) m_HeaderElement?.RegisterCallback<ClickEvent>(_ => CloseDropdown(true));
        m_CloseDropdown?.RegisterCallback<ClickEvent>(_ => CloseDropdown(true));

        // The container is shared, so the behaviour names the scroll view inside it that belongs
        // to this dropdown.
        if (m_DropdownBehaviour != null) m_ScrollView = m_Container.Q<ScrollView>(m_DropdownBehaviour.DropdownScrollView);
        m_ErrorIcon = widget?.Q("VE_Error");
        m_SuccessIcon = widget?.Q("VE_Success");

        widget?.RegisterCallback<KeyDownEvent>(OnKeyDown);

        // Start closed, then let the behaviour show its initial choice.
        DeactivateDropdown();
        m_DropdownBehaviour?.InitializeComponent(this);
        if (m_ScrollView != null && parent.UIConfig != null) m_ScrollView.MouseWheelScrollSize = parent.UIConfig.ScrollSpeed;
    }

    private void OnSearchButtonClicked()
    {
        // An empty query clears old results without closing anything.
        OnEditTextField("");
        StartRoutine(FocusSearchFieldNextFrame());
    }

    private IEnumerator FocusSearchFieldNextFrame()
    {
        // Waits a frame so that the focus comes after the rest of this click's handling;
        // DeactivateDropdown, for one, blurs the field.
        yield return null;
        if (m_TextFieldElement == null) yield break;
        m_TextFieldElement.Focus();
        m_TextFieldElement.SelectAll();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        ToggleDropdown();
        m_DropdownBehaviour?.OnComponentInteraction(this);
        // The list is filled now: place it again so that it can stay inside the window.
        if (dropdownToggled && m_FormatDropdownContent) FormatDropdownContent();
        // An index kept from the last opening could point at a different entry now.
        m_Highlighted = -1;
        // The keys reach the list through the dropdown: it keeps the focus (a search field takes it itself).
        if (dropdownToggled && m_TextFieldElement == null && m_Button is { Focusable: true } button) button.Focus();
    }

    private int m_Highlighted = -1;

    /// <summary>The entry that Enter picks, moved by Up and Down; -1 for none.</summary>
    public int HighlightedIndex => m_Highlighted;

    /// <summary>
    /// Lists the registered entries in display order, whether the child is the button or wraps it.
    /// m_Highlighted indexes this list and not the children: after a child without an entry button,
    /// the first entry still has index 0.
    /// </summary>
    private List<Button> EntryButtons()
    {
        var list = new List<Button>();
        if (m_ScrollView == null) return list;
        foreach (var child in m_ScrollView.Children())
            if ((child as Button ?? child.Q<Button>()) is { } b && m_EntryHandlers.ContainsKey(b)) list.Add(b);
        return list;
    }

    private void Highlight(List<Button> entries, int index)
    {
        // Goes over all entries, so at most one keeps the class; an index outside the list clears
        // it everywhere.
        for (int i = 0; i < entries.Count; i++) entries[i].EnableInClassList(s_HighlightedClassName, i == index);
        m_Highlighted = index;
        if (index >= 0 && index < entries.Count) m_ScrollView?.ScrollTo(ContainerOf(entries[index]));
    }

    /// <summary>
    /// Climbs to the scroll view's direct child, so that the whole row is scrolled into view and
    /// not just its button. Highlight calls it only when the scroll view exists.
    /// </summary>
    private VisualElement ContainerOf(Button entry)
    {
        VisualElement e = entry;
        while (e.Parent != null && e.Parent != m_ScrollView!.ContentContainer) e = e.Parent;
        return e;
    }

    public const string s_HighlightedClassName = "highlighted";

    /// <summary>Up and Down move through the open list, Enter picks, Escape and Tab close; Down also opens.</summary>
    private void OnKeyDown(KeyDownEvent evt)
    {
        if (evt.IsHandled) return;
        if (!dropdownToggled)
        {
            // With a search field the list opens by typing, so Down is left alone there.
            if (evt.Key == UIKey.Down && m_TextFieldElement == null) { evt.IsHandled = true; OnButtonClick(); }
            return;
        }
        var entries = EntryButtons();
        switch (evt.Key)
        {
            case UIKey.Down:
            case UIKey.Up:
                if (entries.Count == 0) break;
                // Without a highlight the keys start from the entry marked "selected", or from -1
                // if there is none.
                int start = m_Highlighted >= 0 ? m_Highlighted : entries.FindIndex(b => b.ClassListContains("selected"));
                // Stops at both ends without wrapping. With three entries, Down goes from -1 to 0
                // and stays at 2; Up from -1 gives Max(0, -2), which is 0.
                int next = evt.Key == UIKey.Down ? (start < 0 ? 0 : Math.Min(entries.Count - 1, start + 1)) : Math.Max(0, start - 1);
                Highlight(entries, next);
                evt.IsHandled = true;
                break;
            case UIKey.Enter:
                // With nothing highlighted the event stays unhandled and Enter keeps its usual
                // effect.
                if (m_Highlighted < 0 || m_Highlighted >= entries.Count) break;
                // Enter picks the entry; it must not also submit (and so toggle) the dropdown's own button.
                evt.IsHandled = true;
                evt.PreventDefault();
                var picked = entries[m_Highlighted];
                // Reset before the press, whose handlers close the list and clear its entries.
                m_Highlighted = -1;
                picked.Press();
                // The picked entry is gone with the list, so the focus returns to the dropdown for
                // further keys.
                if (m_TextFieldElement == null) m_Button?.Focus();
                break;
            case UIKey.Escape:
            case UIKey.Tab:
                evt.IsHandled = true;
                CloseDropdown(false);
                break;
        }
    }

    public void ToggleDropdown()
    {
        if (dropdownToggled) DeactivateDropdown();
        else ActivateDropdown();
    }

    public void ActivateDropdown()
    {
        dropdownToggled = true;
        SetDisplayed(m_Container, true);
        SetDisplayed(m_ScrollView, true);
        SetDisplayed(m_CloseDropdown, true);
        // While the list is open this element takes clicks, and a click on it closes the list;
        // DeactivateDropdown lets clicks through again.
        if (m_CloseDropdown != null) m_CloseDropdown.PickingMode = PickingMode.Position;
        if (m_FormatDropdownContent) FormatDropdownContent();
    }

    public void DeactivateDropdown()
    {
        dropdownToggled = false;
        // Cleared on every close, so the behaviour has to fill the list anew for each opening.
        ClearScrollView();
        SetDisplayed(m_Container, false);
        SetDisplayed(m_ScrollView, false);
        SetDisplayed(m_CloseDropdown, false);
        if (m_CloseDropdown != null) m_CloseDropdown.PickingMode = PickingMode.Ignore;
        m_TextFieldElement?.Blur();
    }

    /// <summary>
    /// The way out without a pick: it also restores the placeholder if nothing was ever selected.
    /// Entries close through ToggleDropdown and skip that step.
    /// </summary>
    public void CloseDropdown(bool click)
    {
        if (dropdownToggled) DeactivateDropdown();
        // The search field never searches for its own placeholder.
        if (SelectedContent == null && !string.IsNullOrEmpty(m_PlaceHolderText) && m_TextFieldElement != null)
            m_TextFieldElement.SetValueWithoutNotify(UILocalization.GetText(m_PlaceHolderText));
    }

    public void SelectContent(DropdownContent content)
    {
        // Set before the event, so listeners that read SelectedContent see the new entry.
        SelectedContent = content;
        OnContentSelected?.Invoke(content);
    }

    /// <summary>Closing and the click sound of an entry's button, in that order after its pick.</summary>
    internal void AddEntryHandlers(Button button)
    {
        // Attach the pick's own handler before calling this: handlers run in the order they were
        // added, and the toggle clears the list.
        Action toggle = ToggleDropdown, play = PlayAudio;
        button.Clicked += toggle;
        button.Clicked += play;
        m_EntryHandlers[button] = (toggle, play);
    }

    public void ClearScrollView()
    {
        if (m_ScrollView == null || m_ScrollView.ChildCount == 0) return;
        foreach (var child in m_ScrollView.Children())
        {
            var button = child as Button ?? child.Q<Button>();
            // Only registered entries have handlers to detach; other children are just removed
            // with the rest.
            if (button != null && m_EntryHandlers.Remove(button, out var handlers))
            {
                button.Clicked -= handlers.Toggle;
                button.Clicked -= handlers.Play;
            }
        }
        m_ScrollView.Clear();
    }

    /// <summary>
    /// Places the header over the widget and the list right below it (or over it); a list that would run past the
    /// bottom of the window opens upward, or is moved up inside the window when there is no room above either.
    /// </summary>
    public void FormatDropdownContent()
    {
        if (m_SelectionElement == null || m_ScrollView == null) return;
        var panel = m_SelectionElement.Panel;
        // Brings the bounds read below up to date with pending style changes.
        panel?.Layout();
        // As laid out: a pressed widget's shrink must not narrow or shift the list.
        var r = m_SelectionElement.LayoutWorldContentBound;
        float listTop;
        if (m_HeaderElement != null)
        {
            Place(m_HeaderElement, r.X, r.Y, r.Width, r.Height);
            // With a header the list starts under it. Without one it starts below a search field,
            // which must stay visible, but covers any other widget from its top edge.
            listTop = r.Y + r.Height;
        }
        else listTop = (m_DropdownBehaviour?.IsSearchableField ?? false) ? r.Y + r.Height : r.Y;
        m_ScrollView.Style.Position = Position.Absolute;
        m_ScrollView.Style.Top = listTop;
        m_ScrollView.Style.Left = r.X;
        m_ScrollView.Style.Width = r.Width;
        if (panel == null) return;
        // Laid out a second time, because the list's height depends on the width and the content
        // it has just been given.
        panel.Layout();
        float height = m_ScrollView.Layout.Height, bottom = panel.Size.Y;
        if (listTop + height <= bottom) return;
        // With the widget at 800 to 850, a window of 1000 and a list of 300 below a header, 850 +
        // 300 is too far, so the list goes to 800 - 300 = 500. A list that covers the widget ends
        // at the widget's lower edge instead: 850 - 300 = 550.
        float above = (m_HeaderElement != null || listTop > r.Y ? r.Y : r.YMax) - height;
        // A list of 900 would start at -100 above the widget, so it moves to 1000 - 900 = 100; one
        // taller than the window starts at 0.
        m_ScrollView.Style.Top = above >= 0 ? above : MathF.Max(0, bottom - height);
    }

    private static void Place(VisualElement e, float left, float top, float width, float height)
    {
        e.Style.Position = Position.Absolute;
        e.Style.Left = left;
        e.Style.Top = top;
        e.Style.Width = width;
        e.Style.Height = height;
    }

    private void OnEditTextField(string query)
    {
        if (string.IsNullOrEmpty(query))
        {
            ClearScrollView();
            return;
        }
        // The results are in place before the list opens, so its height can be measured.
        m_DropdownBehaviour?.OnSearch(query, this);
        DisableError();
        // Opens directly and does not toggle, because each further letter would otherwise close
        // the list again.
        ActivateDropdown();
        // Under the field it is typed in (or above it near the window's bottom), as a clicked list is.
        if (m_FormatDropdownContent) FormatDropdownContent();
    }

    public void ActivateError(string errorCode)
    {
        // A widget without an error icon shows no errors at all, not even in its text field.
        if (m_ErrorIcon == null) return;
        SetDisplayed(m_SuccessIcon, false);
        SetDisplayed(m_ErrorIcon, true);
        if (m_TextFieldElement == null) return;
        // The message replaces the field's value; without notification, so that it does not start
        // a search for itself.
        m_TextFieldElement.SetValueWithoutNotify(errorCode);
        m_TextFieldElement.AddToClassList("error");
    }

    public void DisableError()
    {
        if (m_ErrorIcon == null) return;
        SetDisplayed(m_ErrorIcon, false);
        m_TextFieldElement?.RemoveFromClassList("error");
    }

    public void ActivateSuccessIndicator()
    {
        if (m_SuccessIcon == null) return;
        DisableError();
        SetDisplayed(m_SuccessIcon, true);
    }

    public void DisableSuccessIndicator() => SetDisplayed(m_SuccessIcon, false);

    /// <summary>
    /// Closes the list and clears the error mark, but keeps SelectedContent and the success icon.
    /// </summary>
    public override void ResetComponent()
    {
        ClearScrollView();
        DisableError();
        DeactivateDropdown();
    }

    /// <summary>Brings the list and the container up to date after their content changed.</summary>
    public void ForceRepaint() => (m_ScrollView ?? m_Container)?.Panel?.Layout();

    private static void SetDisplayed(VisualElement? e, bool shown)
    {
        if (e != null) e.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }
}
