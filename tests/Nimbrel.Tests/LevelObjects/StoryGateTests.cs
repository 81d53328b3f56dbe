/*
 * Checks a paying gate, an inventory toll, a popping plug, a miner exit and a shop trigger as
 * single objects, outside any loaded scene. Each test builds its objects in code, fills the fields
 * by hand, calls the event methods directly and steps the headless host where an effect needs
 * time. xUnit constructs the class anew for each test case, so the host field is a fresh one
 * before any GameObject is made. Objects that look up a director, player or node need that fixture
 * made before their event method is called.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.LevelObjects;

public class StoryGateTests
{
    private readonly HeadlessHost m_Host = new(0.05f);

    /// <summary>
    /// Builds the gate while its object is inactive and activates it last, so that whatever runs on
    /// activation already finds the label, the costs, the bars and the material. The label test
    /// reads the text without a host step, so the text has to be there once this returns.
    /// </summary>
    private static LevelObjectTransactorGate MakeGate(int displayValue, params int[] costs)
    {
        var go = new GameObject("transactor gate");
        go.SetActive(false);
        var label = new GameObject("cost label", go.Transform);
        label.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        label.AddComponent<CanvasText>();
        var modifier = go.AddComponent<LevelObjectInventoryModifier>();
        foreach (int c in costs) modifier.m_ItemAmountPairsToRemove.Add(new ItemAmountPair(ItemTypes.Get("MONEY_DEBIT"), c));
        var bars = new GameObject("bars", go.Transform);
        bars.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Red);
        var gate = go.AddComponent<LevelObjectTransactorGate>();
        gate.m_DisplayValue = displayValue;
        gate.m_FeedbackObjects.Add(bars);
        gate.m_DisabledObjectMaterial = new Material(Color.Gray);
        go.SetActive(true);
        return gate;
    }

    /// <summary>
    /// displayValue is an index into the list of costs. With the single cost 3, index 0 shows "3",
    /// while 1 lies past the end and -1 before the start, and both give "NOT SET" instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(0, "3")]
    [InlineData(1, "NOT SET")]
    [InlineData(-1, "NOT SET")]
    public void The_gate_labels_its_cost_entry_or_not_set(int displayValue, string shown)
    {
        var gate = MakeGate(displayValue, 3);
        Assert.Equal(shown, gate.CostTextField!.Text);
    }

    [Fact]
    public void A_refused_payment_blinks_five_times_and_ends_on_the_normal_material()
    {
        var gate = MakeGate(0, 3);
        var bars = gate.m_FeedbackObjects[0].GetComponent<MeshRenderer>()!;
        // Keeps the reference, because the last check is for this same material object and not for
        // one of equal colour.
        var normal = bars.SharedMaterial;
        gate.GiveNegativeFeedback();
        int blinks = 0;
        bool wasOff = false;
        // Counts changes from the normal to the disabled material, not frames, so a blink that
        // lasts several frames counts once. The material is read before the step, which also
        // catches a blink that starts inside the call itself. 60 frames of 0.05 s give 3 s for all
        // five blinks.
        for (int frame = 0; frame < 60; frame++)
        {
            bool off = ReferenceEquals(bars.SharedMaterial, gate.m_DisabledObjectMaterial);
            if (off && !wasOff) blinks++;
            wasOff = off;
            m_Host.Step();
        }
        Assert.Equal(5, blinks);
        Assert.Same(normal, bars.SharedMaterial);
        Assert.False(gate.IsBlinking);
    }

    [Fact]
    public void The_inventory_modifier_takes_its_toll_once_per_save_key()
    {
        var record = new LevelSaveData("c1_l4");
        var director = new GameObject("Level").AddComponent<LevelDirector>();
        // The modifier is given nothing but a key string, so the record it marks is reached
        // through this director's level data.
        director.m_LevelData = new LevelDataDefinition { m_LevelSaveData = record, m_SaveGameVariableName = "c1_l4" };
        var node = GraphFixture.MakeNode("toll", Vector3.Zero);
        var player = EnemyFixture.MakePlayer(node);
        player.m_Inventory = player.GameObject.AddComponent<Inventory>();
        player.Inventory!.AddItem(ItemTypes.Get("MONEY_DEBIT"), 5);
        var modifier = new GameObject("toll", node.Transform).AddComponent<LevelObjectInventoryModifier>();
        modifier.m_ItemAmountPairsToRemove.Add(new ItemAmountPair(ItemTypes.Get("MONEY_DEBIT"), 3));
        modifier.m_ItemAmountPairsToAdd.Add(new ItemAmountPair(ItemTypes.Get("ITEM_KEY"), 1));
        modifier.m_SaveDataString = "c1_l4_toll_1";
        // The first call takes the toll and marks the key as collected, and the second finds the
        // mark and changes nothing: 5 - 3 = 2 debits and 0 + 1 = 1 key.
        modifier.OnEventModifyItems();
        modifier.OnEventModifyItems();
        Assert.Equal((2, 1), (player.Inventory.GetItemAmount("MONEY_DEBIT"), player.Inventory.GetItemAmount("ITEM_KEY")));
        Assert.True(record.IsPickupCollected("c1_l4_toll_1"));
    }

    [Fact]
    public void The_plug_pops_with_a_torque_in_range_and_is_held_again_after_a_reset()
    {
        var go = new GameObject("plug");
        go.Transform.Position = new Vector3(0, 1, 0);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var hinges = new[] { go.AddComponent<HingeJoint>(), go.AddComponent<HingeJoint>() };
        var plug = go.AddComponent<LevelObjectPlug>();
        plug.m_RB = body;
        plug.m_HingeJoints.AddRange(hinges);
        // A fixed seed makes the 200 draws the same on each run, so a failure can be repeated.
        var random = new RandomSource(11);
        plug.UseRandom(random);
        for (int i = 0; i < 200; i++)
        {
            plug.OnEventPopPlug();
            var t = plug.LastTorque;
            // Each axis stays within -75 to 74, both ends included. The next check asks for a
            // whole number, on X alone.
            Assert.All(new[] { t.X, t.Y, t.Z }, v => Assert.InRange(v, -75, 74));
            Assert.Equal(MathF.Round(t.X), t.X);
        }
        Assert.False(body.IsKinematic);
        Assert.All(hinges, h => Assert.False(h.UseLimits));
        // The host has not stepped during the loop, so the plug's movement is seen from here on:
        // 0.2 s later it must be above its starting height of 1.
        m_Host.Step(4);
        Assert.True(go.Transform.Position.Y > 1f);

        plug.OnReset();
        Assert.True(body.IsKinematic);
        Assert.True(body.IsHeld);
        // The position is read after the reset, so the check is that a held plug stays still, not
        // that it went back to where it began.
        var held = go.Transform.Position;
        m_Host.Step(4);
        Assert.Equal(held, go.Transform.Position);
    }

    [Fact]
    public void The_miner_exit_reports_the_miner_and_carries_it_while_open()
    {
        var node = GraphFixture.MakeNode("exit", Vector3.Zero);
        var (miner, _) = EnemyFixture.Make<Miner, PathfindBehaviour>("miner", node, animator: false);
        var exit = new GameObject("miner exit").AddComponent<LevelObjectMinerExit>();
        var platform = new GameObject("platform", exit.Transform);
        platform.Transform.LocalPosition = new Vector3(0, 2, 0);
        exit.m_Miner = miner;
        exit.m_PlatformTransform = platform.Transform;
        var heard = new List<string>();
        exit.m_MinerGoToExitEvent.AddListener(() => heard.Add("go"));
        exit.m_MinerReachedExitEvent.AddListener(() => heard.Add("reached"));
        m_Host.Step();

        // Attaching is only a request. The miner becomes a child of the platform when the opening
        // animation reports that it is done, and its local position of zero then puts it on the
        // platform.
        exit.OnEventAttachMiner();
        Assert.NotSame(platform.Transform, miner.Transform.Parent);
        exit.OnAnimationEventOpened();
        Assert.Same(platform.Transform, miner.Transform.Parent);
        Assert.Equal(Vector3.Zero, miner.Transform.LocalPosition);
        exit.OnEventDetatchMiner();
        Assert.NotSame(platform.Transform, miner.Transform.Parent);
        // The miner's death raises the same event as its arrival, so "reached" is heard twice
        // before "go".
        exit.ReachedExit();
        exit.OnMinerDied(miner);
        exit.GoToExit();
        Assert.Equal(new[] { "reached", "reached", "go" }, heard);
    }

    [Fact]
    public void The_shop_hands_its_stock_to_the_director_after_the_keeper_turns()
    {
        var director = new GameObject("Level").AddComponent<LevelDirector>();
        var node = GraphFixture.MakeNode("counter", Vector3.Zero);
        // The shop stays at the origin and the player stands at z = -4, which gives the keeper a
        // yaw of 180 degrees to turn to.
        var player = EnemyFixture.MakePlayer(GraphFixture.MakeNode("front", new Vector3(0, 0, -4)));
        var shop = new GameObject("shop").AddComponent<LevelObjectShopTrigger>();
        var stock = shop.GameObject.AddComponent<Inventory>();
        var keeper = new GameObject("keeper").AddComponent<Engine.Animation.Animator>();
        shop.m_Inventory = stock;
        shop.m_ShopkeeperAnimator = keeper;
        m_Host.Step();
        shop.OnEventOpenShop();
        // Opening does not hand over the stock at once. The director still has none right after
        // the call and gets it within the next 0.6 s, or 12 steps.
        Assert.Null(director.CurrentShopInventory);
        m_Host.StepSeconds(0.6f);
        Assert.Same(stock, director.CurrentShopInventory);
        // The player stands south of the shop: the keeper faces south.
        Assert.Equal(180f, keeper.Transform.LocalEulerAngles.Y, 1);
        Assert.NotNull(player);
        Assert.NotNull(node);
    }
}
