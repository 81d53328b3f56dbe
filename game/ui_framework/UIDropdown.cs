/*
 * Opens a list of entries over the screen and reports the one picked, with the meaning of the
 * entries left to a shared behaviour. A click on UIDropdown toggles the list and asks its
 * UIDropdownBehaviour to fill it; the behaviour builds entries with AddEntry, which hands each
 * button back to the dropdown for closing and sound. A pick runs OnDropdownContentInteraction,
 * which ends in SelectContent and its event. Searchable dropdowns fill the list from OnSearch as
 * the text changes. Because behaviours are shared, the open state, selection and entry handlers
 * live in the dropdown, which is passed to them on each call.
 */
using System.Collections;
using System.Globalization;
using Engine.Json;
using Engine.Runtime;
using Engine.UI;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>One entry of a dropdown list; <see cref="m_Content"/> is its text.</summary>
public class DropdownContent
{
    public string m_Content = "";

    public DropdownContent() { }

    public DropdownContent(string content) { m_Content = content ?? ""; }
}

public class QualityContent : DropdownContent
{
    /// <summary>
    /// A negative level stands for the automatic entry.
    /// </summary>
    public int m_QualityLevel = -1;
    public BackgroundImage? m_Sprite;

    public QualityContent(int qualityLevel, string text, BackgroundImage? sprite) : base(text)
    {
        m_QualityLevel = qualityLevel;
        m_Sprite = sprite;
    }
}

public class ClassContent : DropdownContent
{
    public JsonNode m_JSON;
    /// <summary>
    /// Position in the teacher's class list, handed to s_SetClassIndex when the entry is picked.
    /// </summary>
    public int m_ClassIndex;

    public ClassContent(JsonNode json, int classIndex) : base(json["name"].AsString)
    {
        m_JSON = json;
        m_ClassIndex = classIndex;
    }
}

/// <summary>What a dropdown lists and what picking an entry means; shared by every dropdown naming it.</summary>
public class UIDropdownBehaviour : UIButtonBehaviour
{
    public string m_DropdownScrollView = "SV_DropdownList";
    public LayoutAsset? m_ContentLayout;
    /// <summary>
    /// Chooses Set_ButtonContent over Set_FieldContent for a pick, and lets a click on the list's
    /// header close the list.
    /// </summary>
    public bool m_ButtonOnly;
    /// <summary>
    /// Makes the dropdown wire a text field to OnSearch, and places the list below the widget
    /// instead of over it.
    /// </summary>
    public bool m_IsSearchableField;

    public string DropdownScrollView => m_DropdownScrollView;
    public LayoutAsset? ContentLayout => m_ContentLayout;
    public bool ButtonOnly => m_ButtonOnly;
    public bool IsSearchableField => m_IsSearchableField;

    /// <summary>An entry was picked (also used to show the initial selection).</summary>
    public virtual void OnDropdownContentInteraction(DropdownContent content, UIDropdown dropdownComponent)
    {
        if (m_ButtonOnly) Set_ButtonContent(content, dropdownComponent);
        else Set_FieldContent(content, dropdownComponent);
    }

    /// <summary>The dropdown's button was clicked: fill the list.</summary>
    public virtual void OnComponentInteraction(UIDropdown dropdownComponent) { }

    /// <summary>
    /// By default both styles only record the selection; overrides also redraw the widget.
    /// </summary>
    public virtual void Set_ButtonContent(DropdownContent content, UIDropdown dropdownComponent) => dropdownComponent.SelectContent(content);

    public virtual void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent) => dropdownComponent.SelectContent(content);

    public virtual void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected) { }

    /// <summary>Fills the list with the matches of the input; replaces the list's contents itself.</summary>
    public virtual void OnSearch(string input, UIDropdown dropdownComponent) { }

    /// <summary>
    /// The entry convention: an instance of <paramref name="layout"/> with its label and icon filled, whose first
    /// button picks the entry, closes the list and plays the click sound, in that order.
    /// </summary>
    protected TemplateContainer? AddEntry(LayoutAsset? layout, DropdownContent content, UIDropdown dropdown, bool isSelected,
        string text, BackgroundImage? icon)
    {
        if (layout == null)
        {
            Log.Warning("Dropdown behaviour " + GetType().Name + " has no content layout");
            return null;
        }
        var entry = layout.Instantiate();
        if (entry.Q<Label>("LA_Label") is { } label) label.Text = text;
        var iconElement = entry.Q("VE_Icon");
        if (icon != null && iconElement != null) iconElement.Style.BackgroundImage = icon;
        if (entry.Q("VE_Container") is { } container) container.PickingMode = PickingMode.Position;
        if (iconElement != null) iconElement.PickingMode = PickingMode.Position;
        var button = entry.Q<Button>();
        if (button != null)
        {
            // Must be attached before AddEntryHandlers: closing clears the list and detaches the
            // entry's handlers, so the pick has to come first.
            button.Clicked += () => OnDropdownContentInteraction(content, dropdown);
            dropdown.AddEntryHandlers(button);
            if (isSelected) button.AddToClassList("selected");
        }
        dropdown.ScrollView?.Add(entry);
        return entry;
    }

    /// <summary>The field style's selected-entry display: the entry drawn into the widget's "VE_SelectedElement".</summary>
    protected void ShowSelectedEntry(UIDropdown dropdown, string text, BackgroundImage? icon)
    {
        // Without a layout or a slot the selection is still recorded by SelectContent, and only
        // its display is left out.
        if (m_ContentLayout == null) return;
        var display = m_ContentLayout.Instantiate();
        if (display.Q<Label>("LA_Label") is { } label) label.Text = text;
        if (icon != null && display.Q("VE_Icon") is { } iconElement) iconElement.Style.BackgroundImage = icon;
        var slot = dropdown.FullComponent?.Q("VE_SelectedElement");
        if (slot == null) return;
        slot.Clear();
        slot.Add(display);
    }
}

/// <summary>
/// A button that opens a list of entries laid over the screen next to itself and reports the entry picked.
/// Every screen with dropdowns has one shared "VE_DropdownContainer" for the open list.
/// </summary>
public class UIDropdown : UIButton
{
    public string m_PlaceHolderText = "";
    /// <summary>
    /// When false, the code leaves position and width of the list to the page's own layout.
    /// </summary>
    public bool m_FormatDropdownContent = true;

    protected VisualElement? m_CloseDropdown;
    protected VisualElement? m_Container;
    /// <summary>
    /// The behaviour seen as a dropdown behaviour; null when m_Behaviour is unset or of another
    /// kind.
    /// </summary>
    protected UIDropdownBehaviour? m_DropdownBehaviour;
    protected ScrollView? m_ScrollView;
    protected TextField? m_TextFieldElement;
    protected VisualElement? m_SelectionElement;
    protected VisualElement? m_HeaderElement;
    protected VisualElement? m_ErrorIcon;
    protected VisualElement? m_SuccessIcon;
    protected bool dropdownToggled;
    /// <summary>
    /// Holds the closing and sound handlers of each entry button. It also tells entries from other
    /// buttons in the scroll view: EntryButtons skips any button without a key here.
    /// </summary>
    private readonly Dictionary<Button, (Action Toggle, Action Play)> m_EntryHandlers = new();

    public event Action<DropdownContent>? OnContentSelected;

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
        m_DropdownBehaviour = m_Behaviour as UIDropdownBehaviour;
        bool searchable = m_DropdownBehaviour?.IsSearchableField ?? false;

        var widget = m_FullComponent;
        m_SelectionElement = widget?.Q("VE_SelectedElement");
        // The selection element is also the rectangle that FormatDropdownContent aligns the list
        // to. Without a VE_SelectedElement, a searchable dropdown uses its input or container and
        // any other uses the whole widget.
        if (m_SelectionElement != null) m_SelectionElement.RegisterCallback<ClickEvent>(_ => OnButtonClick());
        else if (searchable) m_SelectionElement = widget?.Q("VE_Input") ?? widget?.Q("VE_Container");
        else m_SelectionElement = widget;

        if (searchable)
        {
            m_TextFieldElement = widget?.Q<TextField>();
            m_TextFieldElement?.RegisterValueChangedCallback<string>(e => OnEditTextField(e.NewValue));
            // Attached after the base class's click handler, so it runs second: the list has been
            // toggled by the time the search is emptied and the field gets the focus.
            if (m_Button != null) m_Button.Clicked += OnSearchButtonClicked;
        }

        m_Container = parent.PageRoot?.Q("VE_DropdownContainer");
        if (m_Container == null)
        {
            Log.Error("No dropdown container found in the UIController. The UIController needs an element called VE_DropdownContainer to work, copy+paste it from one of the other UIControllers with working dropdowns.", this);
            // Leaving here skips the key handler and the behaviour's InitializeComponent, so there
            // is no initial selection either.
            return;
        }
        m_CloseDropdown = m_Container.Q("VE_CloseDropdown");
        m_HeaderElement = m_Container.Q("VE_ScrollHeader");
        if (m_DropdownBehaviour?.ButtonOnly == true) m_HeaderElement?.RegisterCallback<ClickEvent>(_ => CloseDropdown(true));
        m_CloseDropdown?.RegisterCallback<ClickEvent>(_ => CloseDropdown(true));

        // The list lives in the screen's shared container, not in the widget, and the behaviour
        // names which scroll view to use.
        if (m_DropdownBehaviour != null) m_ScrollView = m_Container.Q<ScrollView>(m_DropdownBehaviour.DropdownScrollView);
        m_ErrorIcon = widget?.Q("VE_Error");
        m_SuccessIcon = widget?.Q("VE_Success");

        widget?.RegisterCallback<KeyDownEvent>(OnKeyDown);

        // Closes and empties the list before the behaviour puts up its initial selection.
        DeactivateDropdown();
        m_DropdownBehaviour?.InitializeComponent(this);
        if (m_ScrollView != null && parent.UIConfig != null) m_ScrollView.MouseWheelScrollSize = parent.UIConfig.ScrollSpeed;
    }

    private void OnSearchButtonClicked()
    {
        OnEditTextField("");
        StartRoutine(FocusSearchFieldNextFrame());
    }

    private IEnumerator FocusSearchFieldNextFrame()
    {
        // Resumes on the next frame, so the focus is set after the current click has been dealt
        // with.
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
        // An index kept from an earlier opening would let Enter pick an entry the user has not
        // moved to.
        m_Highlighted = -1;
        // The keys reach the list through the dropdown: it keeps the focus (a search field takes it itself).
        if (dropdownToggled && m_TextFieldElement == null && m_Button is { Focusable: true } button) button.Focus();
    }

    private int m_Highlighted = -1;

    /// <summary>The entry that Enter picks, moved by Up and Down; -1 for none.</summary>
    public int HighlightedIndex => m_Highlighted;

    /// <summary>
    /// Collects the entry buttons in list order, so an index into the result is also the entry's
    /// position among the entries. Without a scroll view the result is empty.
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
        // Visits all entries, so the class is taken off the previous one in the same pass. An
        // index outside the list clears every highlight and scrolls nowhere.
        for (int i = 0; i < entries.Count; i++) entries[i].EnableInClassList(s_HighlightedClassName, i == index);
        m_Highlighted = index;
        if (index >= 0 && index < entries.Count) m_ScrollView?.ScrollTo(ContainerOf(entries[index]));
    }

    /// <summary>
    /// Climbs from the button to the direct child of the scrolled content, so that the whole entry
    /// is scrolled into view and not just its button. Callers need a scroll view, which holds for
    /// any button that EntryButtons returned.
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
            // With a text field, Down is left to the field while the list is closed.
            if (evt.Key == UIKey.Down && m_TextFieldElement == null) { evt.IsHandled = true; OnButtonClick(); }
            return;
        }
        var entries = EntryButtons();
        switch (evt.Key)
        {
            case UIKey.Down:
            case UIKey.Up:
                if (entries.Count == 0) break;
                // Movement starts at the highlight, else at the entry marked "selected", else at
                // -1.
                int start = m_Highlighted >= 0 ? m_Highlighted : entries.FindIndex(b => b.ClassListContains("selected"));
                // Moves stop at the ends and do not wrap. Of five entries with "selected" at 2,
                // Down gives 3 and Up gives 1; at 4, Down stays at 4. With no start, Down gives 0
                // and Up gives Max(0, -2), also 0.
                int next = evt.Key == UIKey.Down ? (start < 0 ? 0 : Math.Min(entries.Count - 1, start + 1)) : Math.Max(0, start - 1);
                Highlight(entries, next);
                evt.IsHandled = true;
                break;
            case UIKey.Enter:
                // With nothing highlighted the event stays unhandled, so Enter keeps its usual
                // effect.
                if (m_Highlighted < 0 || m_Highlighted >= entries.Count) break;
                // Enter picks the entry; it must not also submit (and so toggle) the dropdown's own button.
                evt.IsHandled = true;
                evt.PreventDefault();
                // The button is taken and the index reset before Press, because the press closes
                // and empties the list.
                var picked = entries[m_Highlighted];
                m_Highlighted = -1;
                picked.Press();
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

    /// <summary>
    /// May be called while the list is already open, as OnEditTextField does with each new query;
    /// it then just places the list again.
    /// </summary>
    public void ActivateDropdown()
    {
        dropdownToggled = true;
        SetDisplayed(m_Container, true);
        SetDisplayed(m_ScrollView, true);
        SetDisplayed(m_CloseDropdown, true);
        // The closing element takes clicks only while the list is open; DeactivateDropdown turns
        // this off so that it cannot swallow clicks meant for the page.
        if (m_CloseDropdown != null) m_CloseDropdown.PickingMode = PickingMode.Position;
        if (m_FormatDropdownContent) FormatDropdownContent();
    }

    /// <summary>
    /// Also used to set the closed state on a dropdown that was never opened, from Initialize and
    /// ResetComponent, so each step must tolerate an empty list and missing elements.
    /// </summary>
    public void DeactivateDropdown()
    {
        dropdownToggled = false;
        ClearScrollView();
        SetDisplayed(m_Container, false);
        SetDisplayed(m_ScrollView, false);
        SetDisplayed(m_CloseDropdown, false);
        if (m_CloseDropdown != null) m_CloseDropdown.PickingMode = PickingMode.Ignore;
        m_TextFieldElement?.Blur();
    }

    public void CloseDropdown(bool click)
    {
        if (dropdownToggled) DeactivateDropdown();
        // The search field never searches for its own placeholder.
        if (SelectedContent == null && !string.IsNullOrEmpty(m_PlaceHolderText) && m_TextFieldElement != null)
            m_TextFieldElement.SetValueWithoutNotify(UILocalization.GetText(m_PlaceHolderText));
    }

    public void SelectContent(DropdownContent content)
    {
        // Stored before the event is raised, so subscribers that read SelectedContent see the new
        // pick.
        SelectedContent = content;
        OnContentSelected?.Invoke(content);
    }

    /// <summary>Closing and the click sound of an entry's button, in that order after its pick.</summary>
    internal void AddEntryHandlers(Button button)
    {
        // An entry is clicked while its list is open, so the toggle closes it. PlayAudio gives the
        // entry the dropdown's own click sound.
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
            // Dropping the dictionary entry along with the handlers keeps removed buttons from
            // being held in memory by this dropdown.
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
        // The bounds read next must reflect style changes made since the last layout pass.
        panel?.Layout();
        // As laid out: a pressed widget's shrink must not narrow or shift the list.
        var r = m_SelectionElement.LayoutWorldContentBound;
        float listTop;
        if (m_HeaderElement != null)
        {
            Place(m_HeaderElement, r.X, r.Y, r.Width, r.Height);
            listTop = r.Y + r.Height;
        }
        else listTop = (m_DropdownBehaviour?.IsSearchableField ?? false) ? r.Y + r.Height : r.Y;
        m_ScrollView.Style.Position = Position.Absolute;
        m_ScrollView.Style.Top = listTop;
        m_ScrollView.Style.Left = r.X;
        m_ScrollView.Style.Width = r.Width;
        if (panel == null) return;
        // The height depends on the width just set, so it can be read only after another pass.
        panel.Layout();
        float height = m_ScrollView.Layout.Height, bottom = panel.Size.Y;
        if (listTop + height <= bottom) return;
        // With a header or a search field the list ends at the widget's top, otherwise at its
        // bottom. In a window 720 high, a widget at 600 that is 40 high with a header and a list
        // of 200 would reach 840, so the list moves to 600 - 200 = 400; with neither, it moves to
        // 640 - 200 = 440.
        float above = (m_HeaderElement != null || listTop > r.Y ? r.Y : r.YMax) - height;
        // If the space above is too small, the list is aligned to the window's bottom: 650 high in
        // a window of 720 gives 70. A list taller than the window starts at 0, so its first
        // entries stay visible.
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
        // An empty query removes the matches but leaves the open state as it is.
        if (string.IsNullOrEmpty(query))
        {
            ClearScrollView();
            return;
        }
        // Filled before ActivateDropdown, so the placement there measures the list with its
        // matches.
        m_DropdownBehaviour?.OnSearch(query, this);
        DisableError();
        ActivateDropdown();
    }

    public void ActivateError(string errorCode)
    {
        // The error icon decides whether the widget shows errors at all; without one, the text
        // field is left untouched too.
        if (m_ErrorIcon == null) return;
        SetDisplayed(m_SuccessIcon, false);
        SetDisplayed(m_ErrorIcon, true);
        if (m_TextFieldElement == null) return;
        // Set without notifying, or the error text would itself be searched for.
        m_TextFieldElement.SetValueWithoutNotify(errorCode);
        m_TextFieldElement.AddToClassList("error");
    }

    public void DisableError()
    {
        // Removes the icon and the styling only; the error text stays in the field until something
        // replaces it.
        if (m_ErrorIcon == null) return;
        SetDisplayed(m_ErrorIcon, false);
        m_TextFieldElement?.RemoveFromClassList("error");
    }

    public void ActivateSuccessIndicator()
    {
        if (m_SuccessIcon == null) return;
        // Error and success exclude each other: each indicator hides the other before it appears.
        DisableError();
        SetDisplayed(m_SuccessIcon, true);
    }

    public void DisableSuccessIndicator() => SetDisplayed(m_SuccessIcon, false);

    /// <summary>
    /// Clears the list, the error and the open state, but keeps SelectedContent.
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

/// <summary>A teacher picks one of their classes.</summary>
public class UIClassDropdownBehaviour : UIDropdownBehaviour
{
    public delegate void ClassSelected();

    /// <summary>
    /// The event below has no field of its own: add and remove rewrite the delegate held in this
    /// slot, and a pick invokes it from here.
    /// </summary>
    private static readonly WorldStatic<ClassSelected?> s_OnClassSelectedSlot = StaticManagers.Field<ClassSelected?>(() => null);
    public static event ClassSelected? OnClassSelected { add => s_OnClassSelectedSlot.Value += value; remove => s_OnClassSelectedSlot.Value -= value; }

    /// <summary>The teacher's class records and the class-quest play data's class index, given by the game's player data.</summary>
    private static readonly WorldStatic<Func<IReadOnlyList<JsonNode>>?> s_TeacherClassesSlot = StaticManagers.Field<Func<IReadOnlyList<JsonNode>>?>(() => default!);
    /// <summary>
    /// May be null, in which case the list is empty and nothing is selected at the start.
    /// </summary>
    public static Func<IReadOnlyList<JsonNode>>? s_TeacherClasses { get => s_TeacherClassesSlot.Value; set => s_TeacherClassesSlot.Value = value; }
    private static readonly WorldStatic<Func<int>?> s_GetClassIndexSlot = StaticManagers.Field<Func<int>?>(() => default!);
    public static Func<int>? s_GetClassIndex { get => s_GetClassIndexSlot.Value; set => s_GetClassIndexSlot.Value = value; }
    private static readonly WorldStatic<Action<int>?> s_SetClassIndexSlot = StaticManagers.Field<Action<int>?>(() => default!);
    public static Action<int>? s_SetClassIndex { get => s_SetClassIndexSlot.Value; set => s_SetClassIndexSlot.Value = value; }

    /// <summary>
    /// Returns null for an index outside the list, for example 3 when the teacher has two classes,
    /// so InitializeComponent then selects nothing.
    /// </summary>
    private static JsonNode? GetTeacherClassData(int index)
    {
        var classes = s_TeacherClasses?.Invoke();
        return classes != null && index >= 0 && index < classes.Count ? classes[index] : null;
    }

    /// <summary>
    /// The initial selection takes the same path as a user's pick, so it also writes the class
    /// index back and raises OnClassSelected.
    /// </summary>
    public override void InitializeComponent(UIBase_Component component)
    {
        if (component is not UIDropdown dropdown) return;
        int index = s_GetClassIndex?.Invoke() ?? 0;
        var record = GetTeacherClassData(index);
        if (record != null) OnDropdownContentInteraction(new ClassContent(record, index), dropdown);
    }

    public override void OnComponentInteraction(UIDropdown dropdownComponent)
    {
        var classes = s_TeacherClasses?.Invoke() ?? Array.Empty<JsonNode>();
        for (int i = 0; i < classes.Count; i++)
        {
            var content = new ClassContent(classes[i], i);
            CreateDropdownContent(content, dropdownComponent, false);
        }
    }

    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected) =>
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, content.m_Content, null);

    public override void OnDropdownContentInteraction(DropdownContent content, UIDropdown dropdownComponent)
    {
        // The index is stored first, so that subscribers to OnContentSelected and OnClassSelected
        // already find the new class in place.
        if (content is ClassContent cls) s_SetClassIndex?.Invoke(cls.m_ClassIndex);
        if (m_ButtonOnly) Set_ButtonContent(content, dropdownComponent);
        else Set_FieldContent(content, dropdownComponent);
        s_OnClassSelectedSlot.Value?.Invoke();
    }

    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        ShowSelectedEntry(dropdownComponent, content is ClassContent cls ? cls.m_JSON["name"].AsString : content.m_Content, null);
    }
}

/// <summary>Graphics quality in the options: automatic, then each quality level.</summary>
public class UIQualityDropdownBehaviour : UIDropdownBehaviour
{
    public const string s_QualityLevelKey = "QualityLevel";

    public string m_AutoLocalizedLabelText = "UI_OPTIONS_QUALITY_AUTO";
    public string m_MinimumQualityLocalizedLabelText = "UI_OPTIONS_QUALITY_MIN";
    public string m_BalancedQualityLocalizedLabelText = "UI_OPTIONS_QUALITY_BALANCED";
    public string m_MaximumQualityLocalizedLabelText = "UI_OPTIONS_QUALITY_MAX";
    public BackgroundImage? m_AutoQualityIcon, m_MinimumQualityIcon, m_BalancedQualityIcon, m_MaximumQualityIcon;

    /// <summary>The quality levels the engine defines: the lowest is the minimum, the highest the maximum.</summary>
    public static int EngineQualityLevelCount => Engine.Runtime.QualitySettings.LevelCount;

    /// <summary>
    /// The order of the tests matters. With three levels, -1 and 3 give automatic, 0 minimum, 1
    /// balanced and 2 maximum; with a single level, 0 counts as minimum. With five, levels 1 to 3
    /// share the balanced text.
    /// </summary>
    public string GetContentText(int qualityLevel) => UILocalization.GetText(qualityLevel < 0 || qualityLevel >= EngineQualityLevelCount ? m_AutoLocalizedLabelText
        : qualityLevel == 0 ? m_MinimumQualityLocalizedLabelText
        : qualityLevel == EngineQualityLevelCount - 1 ? m_MaximumQualityLocalizedLabelText
        : m_BalancedQualityLocalizedLabelText);

    /// <summary>
    /// Has to follow the same cases as GetContentText, or an entry's icon and label would disagree.
    /// </summary>
    public BackgroundImage? GetContentSprite(int qualityLevel) => qualityLevel < 0 || qualityLevel >= EngineQualityLevelCount ? m_AutoQualityIcon
        : qualityLevel == 0 ? m_MinimumQualityIcon
        : qualityLevel == EngineQualityLevelCount - 1 ? m_MaximumQualityIcon
        : m_BalancedQualityIcon;

    private QualityContent Entry(int level) => new(level, GetContentText(level), GetContentSprite(level));

    public override void InitializeComponent(UIBase_Component component)
    {
        if (component is not UIDropdown dropdown) return;
        // A value that is no number fails here; the screen logs it and the dropdown shows no selection.
        int level = int.Parse(OptionsSaveData.GetAdditionalData(s_QualityLevelKey, "-1"), NumberStyles.Integer, CultureInfo.InvariantCulture);
        OnDropdownContentInteraction(Entry(level), dropdown);
    }

    public override void OnComponentInteraction(UIDropdown dropdownComponent)
    {
        // Automatic comes first, so the entry at position i stands for level i - 1. None is marked
        // as selected, so the first Down highlights automatic.
        CreateDropdownContent(Entry(-1), dropdownComponent, false);
        for (int level = 0; level < EngineQualityLevelCount; level++) CreateDropdownContent(Entry(level), dropdownComponent, false);
    }

    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected) =>
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, content.m_Content, (content as QualityContent)?.m_Sprite);

    /// <summary>
    /// The button style changes only the widget's own icon; an entry without a sprite leaves the
    /// icon as it was.
    /// </summary>
    public override void Set_ButtonContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        if (content is QualityContent { m_Sprite: { } sprite } && dropdownComponent.FullComponent?.Q("VE_Icon") is { } icon)
            icon.Style.BackgroundImage = sprite;
    }

    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        // The field style draws the picked entry again inside the widget, using the same layout as
        // the list.
        ShowSelectedEntry(dropdownComponent, content.m_Content, (content as QualityContent)?.m_Sprite);
    }
}
