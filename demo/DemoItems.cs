/*
 * Places the money block and the toll on tiles that DemoLevel has already made, and sets up the
 * player's inventory and a page that counts the money item. Build is the entry point and creates
 * the inventory before the objects that deal in items. The block gives 10 and the toll asks for 5,
 * both of the same item type. The page carries DemoItemTexts, which loads the texts if nothing
 * else has and then reloads the item's name.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.UI;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>
/// The demo level's belongings: the player's saved inventory, a money block east of the start, a toll behind it and
/// a small page with the databits counter (until the HUD carries it).
/// </summary>
public static class DemoItems
{
    /// <summary>
    /// DemoLevel compares its sector A cells with this one to decide which tile becomes a
    /// LevelMakerNode. Both cells must exist in the nodes dictionary, or Build fails on the lookup.
    /// </summary>
    public static readonly (int X, int Z) MoneyBlockCell = (1, 0);
    public static readonly (int X, int Z) TollCell = (2, 0);
    public const int MoneyBlockAmount = 10;
    public const int TollCost = 5;
    public const string MoneyBlockSaveKey = "demo_level_moneyblock_1";
    public const string TollSaveKey = "demo_level_toll_1";
    public const string CounterLayout = "UIDemoItemCounter";

    /// <summary>
    /// Looked up anew on each read and null when no such type is found, which is why the page's
    /// item name is read with a null check.
    /// </summary>
    public static ItemTypeDefinition? Money => ItemTypes.Get(Inventory.c_MoneyReferenceID);

    public static void Build(Dictionary<(int, int), Node> nodes, LevelDirector director, FactionTypeDefinition playerFaction)
    {
        PlayerInventorySetup.Create(director.Transform);
        // The cast holds only because DemoLevel builds this cell as a level-maker tile; a plain
        // Node here would throw.
        MakeMoneyBlock((LevelMakerNode)nodes[MoneyBlockCell], director, playerFaction);
        MakeToll(nodes[TollCell]);
        MakeCounterPage();
    }

    private static void MakeMoneyBlock(LevelMakerNode node, LevelDirector director, FactionTypeDefinition playerFaction)
    {
        var go = new GameObject("Money Block", node.Transform);
        // Kept inactive until the pickup has its save key, item, amount and faction, so it first
        // becomes active fully configured.
        go.SetActive(false);
        var model = new GameObject("Model", go.Transform);
        // Three boxes, each 0.45 high and set 0.45 above the last, so they touch: widths 0.9, 0.7
        // and 0.5 at heights 0.25, 0.70 and 1.15.
        for (int i = 0; i < 3; i++)
            ModelParts.Part(model, "Block " + (i + 1), Mesh.Box(new Vector3(0.9f - i * 0.2f, 0.45f, 0.9f - i * 0.2f)), new Vector3(0, 0.25f + i * 0.45f, 0), Palette.Sun);
        var block = go.AddComponent<MoneyblockPickup>();
        block.m_SaveGameVariable = MoneyBlockSaveKey;
        block.m_ItemType = Money;
        block.m_Amount = MoneyBlockAmount;
        block.m_AllowedFactions.Add(playerFaction);
        // Only the model is hidden, not the block itself, so the pickup component stays active and
        // a level reset can show the model again.
        block.PickupEvent += (_, _) => model.SetActive(false);
        // The director holds this handler and may raise the event after the model is gone, hence
        // the check.
        director.LevelResetEvent += () => { if (EngineObject.IsAlive(model)) model.SetActive(true); };
        go.SetActive(true);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(block, Direction.Center));
    }

    private static void MakeToll(Node node)
    {
        var go = new GameObject("Toll", node.Transform);
        go.Transform.LocalPosition = new Vector3(1.3f, 0, 1.3f);
        var post = ModelParts.Part(go, "Post", Mesh.Cylinder(0.3f, 1.8f), new Vector3(0, 0.9f, 0), Palette.Stone);
        // The bar is 2.4 long and centred 1.2 to the west of the post, so it runs from the post
        // back across the tile, from x = 1.3 to x = -1.1 in tile space.
        ModelParts.Part(go, "Bar", Mesh.Box(new Vector3(2.4f, 0.2f, 0.2f)), new Vector3(-1.2f, 1.5f, 0), Palette.Orange);
        StoryPropsScene.Stations.Label(go, "Cost Label", new Vector3(0, 2.5f, 0), Palette.Sun);
        var modifier = go.AddComponent<LevelObjectInventoryModifier>();
        modifier.m_SaveDataString = TollSaveKey;
        modifier.m_ItemAmountPairsToRemove.Add(new ItemAmountPair(Money, TollCost));
        var gate = go.AddComponent<LevelObjectTransactorGate>();
        gate.m_FeedbackObjects.Add(post);
        gate.m_DisabledObjectMaterial = new Material(Palette.Vermillion);
        var lo = go.AddComponent<LevelObject>();
        // Short first: paying empties the purse, and the short action must not then blink as well.
        var shortAction = new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode) { m_Conditions = LevelObjectTriggerData.ConditionBitmask.ITEMS };
        // A purse of 4 is short and one of 5 is not. With exactly 5, paying first would leave 0,
        // and this condition would then hold as well.
        shortAction.m_RequiredItems.Add(new ItemAmountPair(Money, TollCost, Quillon.General.IntCompareType.Less));
        shortAction.m_Responses.Add(StoryPropsScene.Stations.Response(gate, gate.GiveNegativeFeedback, nameof(LevelObjectTransactorGate.GiveNegativeFeedback)));
        lo.AddTriggerAction(shortAction);
        var pay = new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode) { m_Conditions = LevelObjectTriggerData.ConditionBitmask.ITEMS };
        // The price is given three times, here, in the short condition and in the modifier's
        // removal list; all of them read TollCost so that the check and the charge agree.
        pay.m_RequiredItems.Add(new ItemAmountPair(Money, TollCost));
        pay.m_Responses.Add(StoryPropsScene.Stations.Response(modifier, modifier.OnEventModifyItems, nameof(LevelObjectInventoryModifier.OnEventModifyItems)));
        lo.AddTriggerAction(pay);
        node.AddLevelObject(lo);
    }

    private static void MakeCounterPage()
    {
        var go = new GameObject(CounterLayout);
        // Inactive while the document, page, counter and name are put together, so the page comes
        // up with its layout and child components in place.
        go.SetActive(false);
        var doc = go.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get(CounterLayout);
        doc.SortOrder = 100;
        var page = go.AddComponent<UIController>();
        page.m_UIControllerType = UIController.UIControllerType.Root;
        page.m_AutoSetHeaderIcon = false;
        page.m_AutoSetHeaderTitle = false;
        page.m_SendMenuOpenAnalytics = false;
        var counter = new GameObject("ItemCounter", go.Transform).AddComponent<HUDUIInventoryItemCounter>();
        counter.m_componentLayoutName = "LA_ItemCounter";
        counter.m_ItemType = Money;
        var name = new GameObject("ItemName", go.Transform).AddComponent<LocalizedUIComponent>();
        name.m_componentLayoutName = "LA_ItemName";
        name.m_LocalizationID = Money?.GetLocalizationID(2) ?? "";
        go.AddComponent<Nimbrel.Flow.ShowScreenOnStart>();
        go.AddComponent<DemoItemTexts>().m_Name = name;
        go.SetActive(true);
    }
}

/// <summary>Loads the texts when the demo level runs without the start-up, then names the counted item.</summary>
public sealed class DemoItemTexts : Component
{
    public LocalizedUIComponent? m_Name;

    protected override void OnStarted()
    {
        // When the texts are already loaded there is nothing to wait for and the name is left
        // alone.
        if (LocalizationManager.IsCurrentLanguageLoaded()) return;
        // The manager needs its data before a load can run; data set by someone else is kept.
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        // The name is reloaded only after this wait, because the texts it looks up arrive with the
        // load.
        yield return LocalizationManager.LoadFromCacheOrBakedJSON();
        m_Name?.ReloadText();
    }
}
