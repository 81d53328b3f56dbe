/*
 * Builds the editor's tool interface in code: objects, components and the references between them.
 * Build loads one ToolItemList, makes the node menu, then the four tools with their carousels,
 * then the compendium, and returns the pieces in Parts. The node menu comes before the tools
 * because the select tool needs a reference to it. The bar, menus and panel are created inactive,
 * wired, and activated last, so components that start on activation find their fields filled. The
 * small helpers towards the end make the buttons, icons and texts.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;
using Nimbrel.Input;
using static Nimbrel.UI.CanvasBuilder;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The editor's tools in the editor scene: the tool bar along the bottom with the tile (W), level-object (E),
/// enemy (R) and select (Q) tools, each placement tool's item carousel above it, and the preview keeper.
/// </summary>
public static class LevelEditorTools
{
    /// <summary>
    /// The bar's size, the slot positions and the book button all derive from this and ButtonGap,
    /// but the glyph and key offsets inside a button are fixed numbers that suit 120.
    /// </summary>
    public const float ButtonSize = 120f;
    public const float ButtonGap = 24f;

    /// <summary>
    /// Buttons is keyed by the tool component itself, EditorButtons by the name of the button's
    /// game object, such as BU_Delete.
    /// </summary>
    public sealed record Parts(ToolBar ToolBar, ToolItemList Items, TileTool Tiles, LevelObjectTool LevelObjects, EnemyTool Enemies,
        ObjectSelectTool Select, IReadOnlyDictionary<Tool, RectTransform> Buttons, NodeObjectsToolbar NodeMenu, NodeObjectEditor ObjectEditor,
        IReadOnlyDictionary<string, CanvasButton> EditorButtons, LevelMakerCompendium Compendium, CanvasGroupController CompendiumPanel);

    public static Parts Build(LevelMaker builder, LevelMakerSettings settings)
    {
        // This one list goes to the placement tools, the node menu and the compendium, so all of
        // them work from the same items.
        var items = ToolItemListDefinition.LoadList();
        new GameObject("Tool Preview").AddComponent<ToolPreviewManager>().m_LevelEditorSettings = settings;

        var canvasObject = new GameObject("Tool Bar Canvas");
        // 20 lies between the node menu's canvas at 15 and the compendium's at 35; changing one
        // can alter which of them covers the others.
        canvasObject.AddComponent<Canvas>().SortingOrder = 20;
        canvasObject.AddComponent<CanvasScaler>();

        var barObject = new GameObject("Tool Bar", canvasObject.Transform);
        barObject.SetActive(false);
        // Four buttons with a gap on either side of each give 4 * 120 + 5 * 24 = 600 wide; the
        // height is 120 + 2 * 24 = 168. A fifth tool needs both factors raised.
        Place(barObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(4 * ButtonSize + 5 * ButtonGap, ButtonSize + 2 * ButtonGap));
        barObject.AddComponent<CanvasImage>().Color = Palette.Ink;
        var bar = barObject.AddComponent<ToolBar>();
        bar.m_CanvasGroup = barObject.AddComponent<CanvasGroup>();

        var (nodeMenu, objectEditor, editorButtons) = BuildNodeMenu(builder, settings, items);
        var input = NBInput.Input;
        var buttons = new Dictionary<Tool, RectTransform>();
        // Counts up with each Add call, so the order of the calls below is the order of the
        // buttons from left to right.
        int slot = 0;
        T Add<T>(string name, string glyph, string key, InputAction shortcut, ToolItem? first, bool camera) where T : Tool, new()
        {
            var go = new GameObject(name, barObject.Transform);
            // Slots are 144 apart and centred on the bar: x is -216, -72, 72 and 216. The -1.5 is
            // half of the three steps between four buttons, so it changes with their number.
            float x = -1.5f * (ButtonSize + ButtonGap) + slot++ * (ButtonSize + ButtonGap);
            var rect = Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(ButtonSize, ButtonSize));
            go.AddComponent<CanvasImage>().Color = Palette.Sky;
            var icon = Text(go, "Icon", glyph, 56, Palette.Graphite, new Vector2(0f, 10f), new Vector2(ButtonSize, 70));
            Text(go, "Key", key, 24, Palette.Graphite, new Vector2(0f, -40f), new Vector2(ButtonSize, 30));
            var highlight = new GameObject("Selected", go.Transform);
            // Anchored to both lower corners, so a width of 0 means the full button width. The
            // strip is 8 high and its lower edge lies 12 below the button's.
            Place(highlight, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -12f), new Vector2(0f, 8f));
            highlight.AddComponent<CanvasImage>().Color = Palette.Sun;
            highlight.SetActive(false);
            var tool = go.AddComponent<T>();
            tool.m_LevelMakerSettings = settings;
            tool.m_SelectedVisuals = highlight;
            tool.m_CameraMovementAllowed = camera;
            var selector = go.AddComponent<ToolSelector>();
            selector.m_ShortCut = shortcut;
            selector.m_Button = rect.Element;
            // A tool of another kind gets no item, icon view or carousel, and its first argument
            // goes unread.
            if (tool is PlacementTool placement)
            {
                placement.m_LevelBuilder = builder;
                placement.m_ToolItemList = items;
                // Null when the list holds no item of this kind, because the callers pass
                // FirstOrDefault.
                placement.m_ItemToPlace = first;
                placement.m_SelectedItemUIImage = IconView(go, icon, new Vector2(0f, 12f), 76f);
                placement.m_SelectedItemUIImage.Show(first);
                // The carousel hangs on the canvas and not on the button, so it is placed from the
                // canvas's lower edge and is not tied to the bar being active. Tool and selector
                // share this one instance.
                var menu = BuildSubMenu(canvasObject.Transform, name + " Items");
                placement.m_SubMenu = menu;
                selector.m_SubMenu = menu;
            }
            buttons[tool] = rect;
            return tool;
        }

        var select = Add<ObjectSelectTool>("Select Tool", "\uf245", "Q", input.Levelmaker.ObjectSelectTool, null, true);
        var tiles = Add<TileTool>("Tile Tool", "\uf0c8", "W", input.Levelmaker.SelectTileTool, items.GetNodes().FirstOrDefault(), false);
        var levelObjects = Add<LevelObjectTool>("Level Object Tool", "\uf024", "E", input.Levelmaker.LevelObjectTool, items.GetLevelObjects().FirstOrDefault(), false);
        var enemies = Add<EnemyTool>("Enemy Tool", "\uf3ed", "R", input.Levelmaker.EnemyTool, items.GetCharacters().FirstOrDefault(), false);
        select.m_NodeObjectsToolbar = nodeMenu;
        bar.m_DefaultTool = select;

        var (compendium, compendiumPanel) = BuildCompendium(items);
        var book = new GameObject("BU_Compendium", barObject.Transform);
        // The anchor at the bar's right edge and the pivot at the book's left put it 24 outside
        // the bar, so the 600 width needs no fifth slot.
        Place(book, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(ButtonGap, 0f), new Vector2(ButtonSize, ButtonSize));
        // Asks the panel for its state on each click, so the toggle stays right after the panel's
        // own close button was used.
        AddButton(book, Palette.Sun).OnClick.AddListener(() => compendiumPanel.Show(!compendiumPanel.IsVisible));
        Text(book, "Icon", "\uf02d", 56, Palette.Graphite, Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        bar.m_EditorOnlyButtons.Add(book);
        // Goes into the dictionary BuildNodeMenu made, so the book can be looked up beside the
        // node buttons through Parts.EditorButtons.
        editorButtons["BU_Compendium"] = book.GetComponent<CanvasButton>()!;

        barObject.SetActive(true);
        return new Parts(bar, items, tiles, levelObjects, enemies, select, buttons, nodeMenu, objectEditor, editorButtons, compendium, compendiumPanel);
    }

    /// <summary>
    /// Neighbouring slots in the node menu are 100 apart, which leaves 12 between buttons of 88; a
    /// size over 100 would make them overlap.
    /// </summary>
    public const float NodeButtonSize = 88f;
    /// <summary>
    /// Half the side of the object editor's square, which is 340 by 340.
    /// </summary>
    public const float EditorRadius = 170f;

    /// <summary>The menu over a tapped tile: the character's button above, one button per slot around it, the mover's below; and the radial object editor.</summary>
    private static (NodeObjectsToolbar, NodeObjectEditor, Dictionary<string, CanvasButton>) BuildNodeMenu(LevelMaker builder, LevelMakerSettings settings, ToolItemList items)
    {
        var canvasObject = new GameObject("Node Object Canvas");
        canvasObject.AddComponent<Canvas>().SortingOrder = 15;
        canvasObject.AddComponent<CanvasScaler>();
        // Uses the RectTransform that the canvas components may already have brought, and adds one
        // only if there is none.
        var canvasRect = canvasObject.GetComponent<RectTransform>() ?? canvasObject.AddComponent<RectTransform>();

        var menuObject = new GameObject("Node Objects Toolbar", canvasObject.Transform);
        menuObject.SetActive(false);
        Place(menuObject, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var menuGroup = Hidden(menuObject);
        var holderObject = new GameObject("Item Buttons", menuObject.Transform);
        var holder = Place(holderObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        // Character, then North, East, South, West, Centre; the tile mover's below the centre.
        Vector2[] places = { new(0f, 200f), new(0f, 100f), new(100f, 0f), new(0f, -100f), new(-100f, 0f), new(0f, 0f) };
        // The list order carries meaning: index 0 is the character, 1 to 5 follow the directions
        // as listed, and the mover is appended as index 6. A new place in the middle would shift
        // the later indices.
        var buttons = new List<NodeObjectItemButton>();
        for (int i = 0; i < places.Length; i++) buttons.Add(ItemButton(holderObject, "Item Button " + i, places[i]));
        var moverButton = ItemButton(holderObject, "Tile Mover Button", new Vector2(0f, -200f));
        buttons.Add(moverButton);

        var editorObject = new GameObject("Node Object Editor", canvasObject.Transform);
        editorObject.SetActive(false);
        Place(editorObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2 * EditorRadius, 2 * EditorRadius));
        var editorGroup = Hidden(editorObject);
        editorObject.AddComponent<SmoothRadialMenu>();
        var editor = editorObject.AddComponent<NodeObjectEditor>();
        editor.m_CanvasGroup = editorGroup;
        // Names must be unique: a second button of the same name would replace the first here
        // without an error.
        var named = new Dictionary<string, CanvasButton>(StringComparer.Ordinal);
        // All tools start stacked at the centre of the editor, and the order of these calls is
        // their order in m_Tools.
        T Tool<T>(string name) where T : NodeObjectTool, new()
        {
            var go = new GameObject(name, editorObject.Transform);
            Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
            var tool = go.AddComponent<T>();
            editor.m_Tools.Add(tool);
            return tool;
        }
        // Makes one button as a child of the tool, with its position measured from the tool's
        // centre, and enters it in the dictionary under its object name.
        void Act(NodeObjectTool tool, string name, string glyph, Vector2 at, Action action)
        {
            var go = new GameObject(name, tool.Transform);
            Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(NodeButtonSize, NodeButtonSize));
            var button = AddButton(go, Palette.Sky);
            button.OnClick.AddListener(action);
            Text(go, "Icon", glyph, 44, Palette.Graphite, Vector2.Zero, new Vector2(NodeButtonSize, NodeButtonSize));
            named[name] = button;
        }
        GameObject Marker(NodeObjectTool tool, string name, string glyph, Vector2 at) => Text(tool.GameObject, name, glyph, 28, Palette.Cloud, at, new Vector2(40f, 40f)).GameObject;
        var delete = Tool<NodeObjectDeleteTool>("Delete Tool");
        Act(delete, "BU_Delete", "\uf1f8", Vector2.Zero, delete.DeleteObject);
        var rotate = Tool<NodeObjectRotateTool>("Rotate Tool");
        Act(rotate, "BU_Rotate", "\uf2f9", Vector2.Zero, rotate.RotateObject);
        var link = Tool<NodeObjectLinkTool>("Link Tool");
        // CycleLink needs a direction, hence the lambda. At 48 either side of the centre, two
        // buttons 88 wide keep 8 between them.
        Act(link, "BU_LinkBack", "\uf053", new Vector2(-48f, 0f), () => link.CycleLink(false));
        Act(link, "BU_LinkNext", "\uf054", new Vector2(48f, 0f), () => link.CycleLink(true));
        var toggle = Tool<NodeObjectEnableDisableTool>("Enable Tool");
        Act(toggle, "BU_Toggle", "\uf011", Vector2.Zero, toggle.Toggle);
        // On and Off sit on the same spot, so they would cover each other if both were shown.
        toggle.m_ToggleOn = Marker(toggle, "On", "\uf00c", new Vector2(40f, 40f));
        toggle.m_ToggleOff = Marker(toggle, "Off", "\uf00d", new Vector2(40f, 40f));
        var plate = Tool<NodeObjectPressureplateTool>("Pressure Plate Tool");
        Act(plate, "BU_PlateEnter", "\uf2f6", new Vector2(-48f, 0f), plate.ToggleOnEnter);
        Act(plate, "BU_PlateLeave", "\uf2f5", new Vector2(48f, 0f), plate.ToggleOnLeave);
        plate.m_ToggleEnterOn = Marker(plate, "Enter On", "\uf00c", new Vector2(-48f, 50f));
        plate.m_ToggleEnterOff = Marker(plate, "Enter Off", "\uf00d", new Vector2(-48f, 50f));
        plate.m_ToggleLeaveOn = Marker(plate, "Leave On", "\uf00c", new Vector2(48f, 50f));
        plate.m_ToggleLeaveOff = Marker(plate, "Leave Off", "\uf00d", new Vector2(48f, 50f));
        var mover = Tool<NodeObjectTileMoverTool>("Tile Mover Tool");
        mover.m_LevelEditorSettings = settings;
        // Three buttons need steps of 96 from the centre to keep the same 8 between them as the
        // pairs have.
        Act(mover, "BU_MoverShorter", "\uf068", new Vector2(-96f, 0f), () => mover.ChangeLength(false));
        Act(mover, "BU_MoverLonger", "\uf067", new Vector2(0f, 0f), () => mover.ChangeLength(true));
        Act(mover, "BU_MoverTurn", "\uf01e", new Vector2(96f, 0f), () => mover.Rotate(true));
        var teleport = Tool<NodeObjectTeleportTool>("Teleport Tool");
        Act(teleport, "BU_TeleportTarget", "\uf05b", Vector2.Zero, teleport.SetTarget);
        var move = Tool<NodeObjectMoveLOTool>("Move Tool");
        Act(move, "BU_Move", "\uf047", Vector2.Zero, move.SetTarget);

        var menu = menuObject.AddComponent<NodeObjectsToolbar>();
        menu.m_LevelBuilder = builder;
        menu.m_LevelEditorSettings = settings;
        menu.m_ItemButtonHolder = holder;
        menu.m_ItemButtons = buttons;
        menu.m_TileMoverItemButton = moverButton;
        menu.m_NodeObjectEditorInstance = editor;
        menu.m_ToolItemList = items;
        menu.m_Canvas = canvasRect;
        menu.m_CanvasGroup = menuGroup;
        // The editor goes first, so it is already active when the menu that refers to it is
        // activated.
        editorObject.SetActive(true);
        menuObject.SetActive(true);
        return (menu, editor, named);
    }

    /// <summary>
    /// Builds the panel of three bars, each with a scrolling row of items on the left and a text
    /// area on the right. The controller is returned with it, because the book button shows and
    /// hides the panel through that.
    /// </summary>
    private static (LevelMakerCompendium, CanvasGroupController) BuildCompendium(ToolItemList items)
    {
        var canvasObject = new GameObject("Compendium Canvas");
        canvasObject.AddComponent<Canvas>().SortingOrder = 35;
        canvasObject.AddComponent<CanvasScaler>();
        var panel = new GameObject("Compendium", canvasObject.Transform);
        panel.SetActive(false);
        Place(panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1760f, 960f));
        panel.AddComponent<CanvasImage>().Color = Palette.Night;
        Hidden(panel);
        var controller = panel.AddComponent<CanvasGroupController>();
        controller.m_HideOnCreated = true;
        var title = Localized(Text(panel, "LA_CompendiumTitle", "", 56, Palette.Cloud, new Vector2(0f, 420f), new Vector2(1200f, 80f)), "LEVELEDITOR_UI_COMPENDIUM");
        title.FontStyle = FontStyle.Bold;
        var close = new GameObject("BU_CloseCompendium", panel.Transform);
        Place(close, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(800f, 420f), new Vector2(88f, 88f));
        AddButton(close, Palette.Sky).OnClick.AddListener(() => controller.Show(false));
        Text(close, "Icon", "\uf00d", 44, Palette.Graphite, Vector2.Zero, new Vector2(88f, 88f));

        var compendium = panel.AddComponent<LevelMakerCompendium>();
        compendium.m_ToolItems = items;
        // The compendium gets a factory instead of a template, so each item button is made from
        // scratch with its own listeners.
        compendium.m_CreateButton = CompendiumButton;
        (Transform, CanvasGroupController, LevelMakerCompendiumToolItem) Bar(string name, string titleID, string infoID, float y)
        {
            var bar = new GameObject(name, panel.Transform);
            // The bars are 260 high and their y values, 250, -20 and -290, lie 270 apart, which
            // leaves 10 between them.
            Place(bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(1700f, 260f));
            bar.AddComponent<CanvasImage>().Color = Palette.Ink;
            Localized(Text(bar, "Title", "", 40, Palette.Cloud, new Vector2(-620f, 95f), new Vector2(420f, 56f)), titleID).FontStyle = FontStyle.Bold;
            var view = new GameObject("Scroll View", bar.Transform);
            var viewRect = Place(view, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-380f, -25f), new Vector2(900f, 180f));
            // The scroll view clips its content once it has a graphic of its own.
            view.AddComponent<CanvasImage>().Color = Palette.Ink;
            var scroll = view.AddComponent<CanvasScrollRect>();
            scroll.Horizontal = true;
            scroll.Vertical = false;
            // A wheel notch moves half a button along the bar.
            scroll.ScrollSensitivity = 78f;
            var content = new GameObject("Content", view.Transform);
            // At 2600 wide in a view of 900, the row can scroll by 1700; the left anchor and pivot
            // make it begin at its first item.
            var contentRect = Place(content, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(2600f, 160f));
            var row = content.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 16f;
            // With forced expansion the layout would spread the buttons over the spare width, and
            // the scroll step of half a button would no longer fit.
            row.ChildForceExpandWidth = false;
            row.ChildForceExpandHeight = false;
            scroll.Content = contentRect;
            scroll.Viewport = viewRect;
            var infoObject = new GameObject("Default Info", bar.Transform);
            Place(infoObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(440f, 0f), new Vector2(760f, 220f));
            // This group starts visible while the item info in the same place starts hidden, so
            // the two texts do not overlap at first.
            infoObject.AddComponent<CanvasGroup>();
            var info = infoObject.AddComponent<CanvasGroupController>();
            Localized(Text(infoObject, "Text", "", 30, Palette.Cloud, Vector2.Zero, new Vector2(760f, 220f)), infoID);
            var itemObject = new GameObject("Item Info", bar.Transform);
            Place(itemObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(440f, 0f), new Vector2(760f, 220f));
            Hidden(itemObject);
            itemObject.AddComponent<CanvasGroupController>().m_HideOnCreated = true;
            var item = itemObject.AddComponent<LevelMakerCompendiumToolItem>();
            item.m_Title = Text(itemObject, "Title", "", 40, Palette.Sun, new Vector2(0f, 80f), new Vector2(760f, 56f));
            item.m_Title.FontStyle = FontStyle.Bold;
            item.m_Description = Text(itemObject, "Description", "", 30, Palette.Cloud, new Vector2(0f, -30f), new Vector2(760f, 150f));
            // The three parts land in one category's fields of the compendium, so their order must
            // match the tuple on the left of each call.
            return (bar.Transform, info, item);
        }
        (compendium.m_TilesObjectBar, compendium.m_TilesDefaultInfo, compendium.m_SpecificToolItemInfo_TILES) =
            Bar("Tiles Bar", "LEVELEDITOR_UI_COMPENDIUM_TILES", "LEVELEDITOR_UI_COMPENDIUM_TILES_INFO", 250f);
        (compendium.m_LevelObjectsObjectBar, compendium.m_LevelObjectsDefaultInfo, compendium.m_SpecificToolItemInfo_OBJS) =
            Bar("Level Objects Bar", "LEVELEDITOR_UI_COMPENDIUM_OBJECTS", "LEVELEDITOR_UI_COMPENDIUM_OBJECTS_INFO", -20f);
        (compendium.m_CharactersObjectBar, compendium.m_CharactersDefaultInfo, compendium.m_SpecificToolItemInfo_CHARS) =
            Bar("Characters Bar", "LEVELEDITOR_UI_COMPENDIUM_CHARACTERS", "LEVELEDITOR_UI_COMPENDIUM_CHARACTERS_INFO", -290f);
        panel.SetActive(true);
        return (compendium, controller);
    }

    private static LevelMakerCompendiumToolItemButton CompendiumButton(Transform content)
    {
        var go = new GameObject("Compendium Item", content);
        // The row's layout group sets the final position, so it is the size of 140 that matters
        // here: with the spacing of 16 it gives the 156 that the scroll step halves.
        Place(go, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        go.AddComponent<CanvasImage>().Color = Palette.Sky;
        var button = go.AddComponent<LevelMakerCompendiumToolItemButton>();
        button.m_Button = go.AddComponent<CanvasButton>();
        button.m_Icon = IconView(go, Text(go, "Icon", "", 64, Palette.Graphite, Vector2.Zero, new Vector2(140f, 140f)), Vector2.Zero, 110f);
        return button;
    }

    private static CanvasGroup Hidden(GameObject go)
    {
        // Alpha alone would leave an invisible object that still takes clicks, so input is turned
        // off as well. The group is added here, so the object should not have one yet.
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return group;
    }

    private static NodeObjectItemButton ItemButton(GameObject holder, string name, Vector2 at)
    {
        var go = new GameObject(name, holder.Transform);
        Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(NodeButtonSize, NodeButtonSize));
        // The picture of 72 leaves 8 of this 88 wide image visible on each side, which forms the
        // stroke.
        var stroke = go.AddComponent<CanvasImage>();
        stroke.Color = Palette.Cloud;
        var item = go.AddComponent<NodeObjectItemButton>();
        item.m_IconStroke = stroke;
        item.m_Button = go.AddComponent<CanvasButton>();
        item.m_Icon = IconView(go, Text(go, "Icon", "", 44, Palette.Graphite, Vector2.Zero, new Vector2(NodeButtonSize, NodeButtonSize)), Vector2.Zero, 72f);
        // Each slot gets a group of its own, so it can be shown without the other slots, inside
        // the menu's group that governs them all.
        item.m_CanvasGroup = Hidden(go);
        return item;
    }

    private static SubMenu BuildSubMenu(Transform canvas, string name)
    {
        var go = new GameObject(name, canvas);
        go.SetActive(false);
        // Starts 220 above the canvas's lower edge. The bar ends at 24 + 168 = 192, so 28 stay
        // free between them.
        Place(go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(1200f, 420f));
        go.AddComponent<CanvasImage>().Color = Palette.Ink;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var view = new GameObject("Scroll View", go.Transform);
        var viewRect = Place(view, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1152f, 220f));
        // The scroll view clips its content once it has a graphic of its own.
        view.AddComponent<CanvasImage>().Color = Palette.Ink;
        var scroll = view.AddComponent<CanvasScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = new GameObject("Content", view.Transform);
        // As wide as the view, so there is nothing to scroll at this size; SubMenu is given the
        // rect and can widen it for its items.
        var contentRect = Place(content, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1152f, 220f));
        scroll.Content = contentRect;
        scroll.Viewport = viewRect;

        var menu = go.AddComponent<SubMenu>();
        menu.m_ScrollRect = scroll;
        menu.m_ContentRectTransform = contentRect;
        menu.m_CanvasGroup = group;
        // The delegate's type picks the overload that takes a Transform, not the node menu's
        // ItemButton with three arguments.
        menu.m_CreateItemButton = ItemButton;
        menu.m_ItemName = Text(go, "Item Name", "", 40, Palette.Cloud, new Vector2(0f, -70f), new Vector2(1152f, 56f));
        menu.m_ItemName.RichText = true;
        menu.m_ItemName.FontStyle = FontStyle.Bold;
        menu.m_ItemDescription = Text(go, "Item Description", "", 30, Palette.Cloud, new Vector2(0f, -150f), new Vector2(1152f, 90f));
        go.SetActive(true);
        return menu;
    }

    // Each button is made afresh: a copied button would share its click listeners with the template's copies.
    private static SubMenuItem ItemButton(Transform holder)
    {
        var go = new GameObject("Item Button", holder);
        Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        go.AddComponent<CanvasImage>().Color = Palette.Sky;
        var item = go.AddComponent<SubMenuItem>();
        item.m_Button = go.AddComponent<CanvasButton>();
        item.m_Icon = IconView(go, Text(go, "Icon", "", 96, Palette.Graphite, Vector2.Zero, new Vector2(200f, 200f)), Vector2.Zero, 150f);
        // A mark 60 wide centred at 70 reaches 100, exactly the button's upper right corner.
        item.m_Locked = Text(go, "Locked", "\uf023", 48, Palette.Orange, new Vector2(70f, 70f), new Vector2(60f, 60f)).GameObject;
        return item;
    }

    /// <summary>A button's item icon: the drawn picture over the glyph, which stands in while there is none.</summary>
    private static ToolItemIconView IconView(GameObject button, CanvasText glyph, Vector2 position, float side)
    {
        var picture = new GameObject("Picture", button.Transform);
        Place(picture, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(side, side));
        var image = picture.AddComponent<CanvasImage>();
        // Clicks have to pass through the picture to the button below it.
        image.RaycastTarget = false;
        // Off until there is a picture to show, so the glyph is what appears first.
        picture.SetActive(false);
        var view = button.AddComponent<ToolItemIconView>();
        view.m_Image = image;
        view.m_Glyph = glyph;
        return view;
    }

    private static CanvasText Text(GameObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 extent)
    {
        // The text gets a child object of its own, centred on its parent, so one button can carry
        // an image and several texts at different offsets.
        var go = new GameObject(name, parent.Transform);
        Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, extent);
        return AddText(go, text, size, color, TextAnchor.MiddleCenter);
    }
}
