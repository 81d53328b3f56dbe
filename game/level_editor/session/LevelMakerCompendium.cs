/*
 * Fills three bars with one button per tool item at start, choosing the bar by the item's type and
 * wiring the button to that bar's toggle method. The three toggle methods share Toggle, which
 * swaps the bar's default information for its detail panel and back. Which item is open is not
 * stored here: Toggle reads it from the panel's Showing and CurrentToolItem. The bars are
 * independent, so opening an item in one leaves the others as they are.
 */
using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The level maker's reference of every tool item, locked and hidden ones included, in three bars (tiles, level
/// objects, characters). An item's button opens its bar's panel with the long description; pressing it again
/// closes the panel and brings back the bar's default information.
/// </summary>
public class LevelMakerCompendium : Component
{
    public LevelMakerCompendiumToolItemButton? m_ToolItemCompendiumTemplate;

    /// <summary>Makes one button inside a bar's content; used instead of copying the template when set.</summary>
    public Func<Transform, LevelMakerCompendiumToolItemButton>? m_CreateButton;

    public ToolItemList? m_ToolItems;
    public Transform? m_TilesObjectBar;
    public Transform? m_LevelObjectsObjectBar;
    public Transform? m_CharactersObjectBar;
    public CanvasGroupController? m_TilesDefaultInfo;
    public CanvasGroupController? m_LevelObjectsDefaultInfo;
    public CanvasGroupController? m_CharactersDefaultInfo;
    public LevelMakerCompendiumToolItem? m_SpecificToolItemInfo_TILES;
    public LevelMakerCompendiumToolItem? m_SpecificToolItemInfo_OBJS;
    public LevelMakerCompendiumToolItem? m_SpecificToolItemInfo_CHARS;

    private readonly List<LevelMakerCompendiumToolItemButton> m_Buttons = new();

    public IReadOnlyList<LevelMakerCompendiumToolItemButton> Buttons => m_Buttons;

    protected override void OnStarted()
    {
        foreach (var item in m_ToolItems?.GetList() ?? new List<ToolItem>())
        {
            // Each action captures the item of its own loop pass, so a button keeps toggling the
            // item it was made for.
            var (bar, action) = item.ItemType switch
            {
                ToolItem.ToolItemType.Character => (m_CharactersObjectBar, (Action)(() => ToggleToolItemChars(item))),
                ToolItem.ToolItemType.LevelObject => (m_LevelObjectsObjectBar, () => ToggleToolItemObj(item)),
                ToolItem.ToolItemType.Node => (m_TilesObjectBar, () => ToggleToolItemTiles(item)),
                _ => (null, null!),
            };
            // Covers an unassigned bar as well as an item type without a bar; the null action of
            // the latter is therefore never used.
            if (bar == null) continue;
            // Buttons go into the bar's scroll content, even if that is inactive, or straight into
            // the bar when there is none.
            var content = bar.GetComponentInChildren<CanvasScrollRect>(includeInactive: true)?.Content?.Transform ?? bar;
            var button = m_CreateButton != null ? m_CreateButton(content)
                : m_ToolItemCompendiumTemplate != null ? GameObject.Instantiate(m_ToolItemCompendiumTemplate, content) : null;
            if (button == null) continue;
            button.Init(item, action);
            m_Buttons.Add(button);
        }
    }

    public void ToggleToolItemTiles(ToolItem item) => Toggle(m_TilesDefaultInfo, m_SpecificToolItemInfo_TILES, item);

    public void ToggleToolItemObj(ToolItem item) => Toggle(m_LevelObjectsDefaultInfo, m_SpecificToolItemInfo_OBJS, item);

    public void ToggleToolItemChars(ToolItem item) => Toggle(m_CharactersDefaultInfo, m_SpecificToolItemInfo_CHARS, item);

    /// <summary>
    /// Pressing A opens A, pressing B then replaces it with B, and pressing B again closes the
    /// panel.
    /// </summary>
    private static void Toggle(CanvasGroupController? defaultInfo, LevelMakerCompendiumToolItem? panel, ToolItem item)
    {
        defaultInfo?.Show(false);
        if (panel == null) return;
        // Both tests are needed: a hidden panel still remembers its last item, and without the
        // Showing test the next press on that item would hide it instead of opening it.
        if (panel.Showing && ReferenceEquals(panel.CurrentToolItem, item))
        {
            panel.Show(false);
            defaultInfo?.Show(true);
            return;
        }
        panel.Show(true);
        panel.Init(item);
    }

    /// <summary>
    /// Leaves the default information as it is, unlike closing an item through its button.
    /// </summary>
    public void HideToolItems()
    {
        m_SpecificToolItemInfo_TILES?.Show(false);
        m_SpecificToolItemInfo_OBJS?.Show(false);
        m_SpecificToolItemInfo_CHARS?.Show(false);
    }

    public void HideEverything()
    {
        HideToolItems();
        m_TilesDefaultInfo?.Show(false);
        m_LevelObjectsDefaultInfo?.Show(false);
        m_CharactersDefaultInfo?.Show(false);
    }
}
