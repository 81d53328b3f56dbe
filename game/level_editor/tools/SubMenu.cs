/*
 * Builds a scrolling row of item buttons for a placement tool and keeps the scroll position, the
 * shown texts and the tool's selection in step. Setup empties the row, fills it from the tool's
 * visible items and replays a click on the item the tool already had selected. After that the
 * selection changes in three ways: a button click, a call to Scroll, or the user dragging the
 * scroll view. The first two move the view themselves and raise m_SettingScroll meanwhile, so that
 * OnScroll does not answer their movement as well.
 */
using System.Numerics;
using Engine.UI;
using Nimbrel.UI;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>
/// A placement tool's item carousel: one button per listed item, 400 units apart; the centred item's name and
/// description are shown, locked items in dark red with their unlock text, and an unlocked centred item is
/// selected in the tool.
/// </summary>
public class SubMenu : MainMenuSelectUI
{
    public const float ItemSpacing = 400f;
    public const string LockedColorOpen = "<color=#A10000>";
    public const string LockedColorClose = "</color>";

    public SubMenuItem? m_ItemButtonTemplate;

    /// <summary>Makes one item button under the holder; used instead of copying the template when set.</summary>
    public Func<Transform, SubMenuItem>? m_CreateItemButton;
    public CanvasText? m_ItemName;
    public CanvasText? m_ItemDescription;
    protected RectTransform? m_ItemButtonHolder;
    protected List<SubMenuItem> m_ItemButtons = new();
    protected PlacementTool? m_Tool;
    public CanvasGroup? m_CanvasGroup;
    /// <summary>
    /// Distance between neighbouring items in normalized scroll units: five items lie 0.25 apart,
    /// from 0 to 1.
    /// </summary>
    protected float m_ScrollItemDistance;
    protected int m_CurrentScrollNumber;
    private bool m_Started;

    // Scrolls the menu makes itself show and select their item directly; only a user scrolling the open menu goes through OnScroll.
    private bool m_SettingScroll;

    public IReadOnlyList<SubMenuItem> ItemButtons => m_ItemButtons;
    public int CurrentScrollNumber => m_CurrentScrollNumber;
    public float ScrollItemDistance => m_ScrollItemDistance;
    public PlacementTool? Tool => m_Tool;
    /// <summary>
    /// Without a canvas group the menu counts as closed, and OnScroll then ignores user scrolling.
    /// </summary>
    public bool IsOpen => m_CanvasGroup != null && m_CanvasGroup.Interactable;

    protected override void OnCreated() => Begin();

    protected override void OnStarted() => Begin();

    // Set up can come before the menu's own start; the holder and listener are taken once either way.
    private void Begin()
    {
        if (m_Started) return;
        m_Started = true;
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
        m_ItemButtonHolder = m_ScrollRect?.Content ?? m_ContentRectTransform;
        m_ContentRectTransform ??= m_ItemButtonHolder;
        m_ScrollRect?.OnValueChanged.AddListener(OnScroll);
    }

    public void Setup(PlacementTool tool, List<ToolItem> items)
    {
        // Begin finds the holder that Clear empties and SetupInternal fills, so it has to run
        // first; the old selection is looked up last, once its button exists.
        Begin();
        Clear();
        m_Tool = tool;
        SetupInternal(items.Where(i => i != null && !i.HideInTools).ToList());
        SelectPreviouslyselectedItem();
    }

    protected void SetupInternal(List<ToolItem> items)
    {
        int n = items.Count;
        var holder = m_ItemButtonHolder?.Transform ?? Transform;
        for (int i = 0; i < n; i++)
        {
            var item = items[i];
            // The click handler needs its own copy: a captured i would have reached n by the time
            // anyone clicks.
            int index = i;
            // The factory wins over the template, and the plain button is the last resort, so a
            // menu without either still works.
            var button = m_CreateItemButton != null ? m_CreateItemButton(holder)
                : m_ItemButtonTemplate != null ? GameObject.Instantiate(m_ItemButtonTemplate, holder) : PlainButton(holder);
            button.GameObject.SetActive(true);
            button.Init(item, () => OnItemClick(item, index), this);
            var rect = button.GameObject.GetComponent<RectTransform>();
            // Centres the row on the holder's middle: three items land at -400, 0 and 400.
            var position = new Vector2(-0.5f * n * ItemSpacing + ItemSpacing / 2f + i * ItemSpacing, 0f);
            if (rect != null) rect.AnchoredPosition = position;
            button.Transform.LocalPosition = new Vector3(position, 0f);
            m_ItemButtons.Add(button);
        }
        if (m_ItemButtonHolder != null)
        {
            float viewWidth = m_ScrollRect?.Viewport?.Size.X ?? m_ScrollRect?.RectTransform.Size.X ?? 0f;
            // The content is wider than the view by exactly (n - 1) spacings, so a full scroll
            // runs from the first item centred to the last. Three items in a view 1000 wide give
            // 1800, which leaves 800 to scroll.
            m_ItemButtonHolder.SizeDelta = new Vector2(n * ItemSpacing + viewWidth - ItemSpacing, m_ItemButtonHolder.SizeDelta.Y);
        }
        // A carousel of one item has no step between items.
        m_ScrollItemDistance = n > 1 ? 1f / (n - 1) : 0f;
    }

    private static SubMenuItem PlainButton(Transform holder)
    {
        var go = new GameObject("Item", holder);
        var item = go.AddComponent<SubMenuItem>();
        item.m_Button = go.AddComponent<CanvasButton>();
        return item;
    }

    public void Clear()
    {
        foreach (var button in m_ItemButtons) if (EngineObject.IsAlive(button)) GameObject.DestroyNow(button.GameObject);
        m_ItemButtons.Clear();
        if (m_ItemButtonHolder == null) return;
        // Removes whatever else sits under the holder, such as a template left there; the array
        // copy is needed because destroying changes the child list.
        foreach (var child in m_ItemButtonHolder.Transform.Children.ToArray()) GameObject.DestroyNow(child.GameObject);
    }

    public void Open()
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Show(true, 0.3f);
    }

    public void Close()
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Show(false, 0.3f);
    }

    private int Count => m_ItemButtons.Count;

    /// <summary>
    /// A button without an item counts as locked.
    /// </summary>
    private bool Unlocked(int index) => m_ItemButtons[index].ToolItem?.IsUnlocked() ?? false;

    /// <summary>
    /// Moves by amount items and, while the tool has anything unlocked, goes on in the same
    /// direction past locked ones. With five items, looping from 3 by 1 onto a locked 4 tries 5
    /// next, which wraps to 0. If no target is found, nothing changes.
    /// </summary>
    public void Scroll(int amount, bool loop)
    {
        int n = Count;
        if (n == 0) return;
        int c = m_CurrentScrollNumber;
        if (!Wrap(c + amount, loop, n, out int candidate)) return;
        if (m_Tool != null && m_Tool.HasUnlockedItems())
        {
            int step = amount >= 0 ? 1 : -1;
            int looked = 1;
            while (!Unlocked(candidate))
            {
                // Looping never runs off an end, so this count stops the search after one full
                // round; without looping, Wrap ends it.
                if (loop && looked >= n) return;
                amount += step;
                looked++;
                if (!Wrap(c + amount, loop, n, out candidate)) return;
            }
        }
        m_SettingScroll = true;
        try { FocusScrollRectOnButtonID(candidate); }
        finally { m_SettingScroll = false; }
        m_CurrentScrollNumber = Math.Min(n - 1, candidate);
        ShowAndSelect(m_CurrentScrollNumber);
    }

    private static bool Wrap(int index, bool loop, int n, out int wrapped)
    {
        wrapped = index;
        if (index >= 0 && index < n) return true;
        if (!loop) return false;
        // The remainder of a negative number is negative in C#, hence the added n: -1 of five
        // items gives -1, then 4.
        wrapped = ((index % n) + n) % n;
        return true;
    }

    /// <summary>The scroll view moved: the centred item's texts are shown and an unlocked one is selected.</summary>
    public void OnScroll(Vector2 position)
    {
        int n = Count;
        if (n == 0 || m_SettingScroll || !IsOpen) return;
        // Rounds to the nearest item: with five items, 0.6 gives 2.4 and so item 2. The clamp
        // keeps a position outside 0 to 1 on an existing item.
        int index = n > 1 ? Math.Clamp((int)MathF.Round(position.X * (n - 1)), 0, n - 1) : 0;
        ShowAndSelect(index);
    }

    private void ShowAndSelect(int index)
    {
        var item = m_ItemButtons[index].ToolItem;
        if (item == null) return;
        SetText(item);
        // A locked item still shows its texts, but the tool keeps its earlier selection.
        if (m_Tool != null && item.IsUnlocked()) m_Tool.SelectToolItem(item);
    }

    public void SetText(ToolItem item)
    {
        bool unlocked = item.IsUnlocked();
        string name = unlocked ? item.ToolName : LockedColorOpen + item.ToolName + LockedColorClose;
        string description = unlocked ? item.Description : item.GetLockedText();
        if (m_ItemName != null) m_ItemName.Text = name;
        if (m_ItemDescription != null) m_ItemDescription.Text = description;
        ShownName = name;
        ShownDescription = description;
    }

    /// <summary>The texts last shown for the centred item.</summary>
    public string ShownName { get; private set; } = "";
    public string ShownDescription { get; private set; } = "";

    /// <summary>
    /// Runs for real clicks and for the replayed one from Setup; Init attaches it to unlocked items
    /// only, so no lock check is made here.
    /// </summary>
    public void OnItemClick(ToolItem item, int index)
    {
        UpdateScrollPosition(index);
        Close();
        m_Tool?.SelectToolItem(item);
        SetText(item);
    }

    public void UpdateScrollPosition(int index)
    {
        float p = Math.Clamp(m_ScrollItemDistance * index, 0f, 1f);
        m_SettingScroll = true;
        try
        {
            if (m_ScrollRect != null) m_ScrollRect.NormalizedPosition = new Vector2(p, m_ScrollRect.NormalizedPosition.Y);
        }
        finally { m_SettingScroll = false; }
        // A single item has distance 0 and must not be divided by; with five items, index 3 gives
        // 0.75 and comes back as 3.
        m_CurrentScrollNumber = m_ScrollItemDistance > 0f ? (int)(p / m_ScrollItemDistance) : 0;
    }

    /// <summary>
    /// Goes through the button's click, so it also scrolls to the item and closes the menu. A
    /// hidden item has no button and a locked one no listener, so for them nothing happens.
    /// </summary>
    public void SelectPreviouslyselectedItem()
    {
        var selected = m_Tool?.SelectedToolItem;
        if (selected == null) return;
        m_ItemButtons.FirstOrDefault(b => ReferenceEquals(b.ToolItem, selected))?.FakeButtonClick();
    }
}
