/*
 * Checks how a LevelSector finds its children, resets them in passes, starts and stops its
 * enemies, reports content changes and saves itself to JSON. The stub components write a line into
 * one shared list from their callbacks, so the order of that list is the order of the sector's
 * calls. Build makes a sector with two nodes and one stub of each other kind. The lifecycle tests
 * then call StartSector, ResetLevelSector and StopSector, and step the headless host because
 * enemies are initialised only as a frame runs.
 */
using System.Numerics;
using System.Text;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Tests.Core;

public class LevelSectorTests
{
    /// <summary>
    /// Static because the nested stubs hold no reference to the test instance. It therefore
    /// outlives a single test, and the constructor has to empty it before each one.
    /// </summary>
    private static readonly List<string> s_Log = new();
    private readonly HeadlessHost m_Host = new();

    public LevelSectorTests() => s_Log.Clear();

    private sealed class TNode : Node
    {
        public override void PreReset() => s_Log.Add("node pre " + Name);
        /// <summary>
        /// Logs first and then runs the real node reset, so the node is still restored while the
        /// order is recorded.
        /// </summary>
        public override void Reset() { s_Log.Add("node reset " + Name); base.Reset(); }
        public override void PostReset() => s_Log.Add("node post " + Name);
    }

    private sealed class TObject : LevelObject
    {
        public override void OnReset() => s_Log.Add("object reset");
    }

    private sealed class TMakerObject : LevelMakerObject
    {
        public override void PreReset() => s_Log.Add("maker pre");
        public override void Reset() => s_Log.Add("maker reset");
        public override void PostReset() => s_Log.Add("maker post");
    }

    private sealed class TResetable : Component, IResetableEvents
    {
        public void OnReset() => s_Log.Add("resetable");
    }

    private sealed class TEnemy : Enemy
    {
        public int Turns;
        public override EnemyTypes EnemyType => EnemyTypes.Guard;
        /// <summary>
        /// Sets the flag without calling the base, so the log shows just when the sector asks for
        /// initialisation.
        /// </summary>
        public override void Initialize() { m_IsInitialized = true; s_Log.Add("enemy init"); }
        public override void Deinitialize() { base.Deinitialize(); m_IsInitialized = false; }
        public override void PreReset() => s_Log.Add("enemy pre");
        public override void Reset() => s_Log.Add("enemy reset");
        public override void PostReset() => s_Log.Add("enemy post");
        public override void DoEnemyTurn()
        {
            Turns++;
            // Checked from inside the turn, the only moment that shows input is held while enemies
            // act. It needs a live LevelTurnManager, so a test must create one before a turn
            // reaches this enemy.
            Assert.True(LevelTurnManager.Instance!.PlayerInputBlocker.IsBlocked);
        }
    }

    /// <summary>
    /// The order of creation matters: t0 comes before t1, and the expected logs list them that way
    /// within each pass.
    /// </summary>
    private static (LevelSector sector, TEnemy enemy) Build()
    {
        var root = new GameObject("sector");
        var sector = root.AddComponent<LevelSector>();
        for (int i = 0; i < 2; i++)
        {
            var n = new GameObject("t" + i, root.Transform);
            n.AddComponent<TNode>();
        }
        new GameObject("object", root.Transform).AddComponent<TObject>();
        new GameObject("maker", root.Transform).AddComponent<TMakerObject>();
        new GameObject("resetable", root.Transform).AddComponent<TResetable>();
        var enemy = new GameObject("enemy", root.Transform).AddComponent<TEnemy>();
        return (sector, enemy);
    }

    [Fact]
    public void Start_detects_resets_in_the_fixed_passes_and_initialises_enemies_at_the_end_of_the_frame()
    {
        var tm = new GameObject("turns").AddComponent<LevelTurnManager>();
        var (sector, enemy) = Build();
        sector.StartSector();
        sector.StartSector(); // a second start in the same frame initialises once
        Assert.Equal(2, sector.GetNumberOfNodes());
        // Entries are grouped by pass, not by object: all the pre calls, then all the resets, then
        // all the post calls. TObject and TResetable have just one callback, so they show up in
        // the middle pass alone.
        var firstReset = new[]
        {
            "node pre t0", "node pre t1", "maker pre", "node reset t0", "node reset t1", "object reset", "maker reset",
            "resetable", "node post t0", "node post t1", "maker post",
        };
        // Both starts reset the sector, so the 11 entries appear twice, 22 in all.
        Assert.Equal(firstReset.Concat(firstReset), s_Log); // enemies not yet initialised: left alone
        s_Log.Clear();
        m_Host.Step();
        Assert.Equal(new[] { "enemy init" }, s_Log);
        m_Host.Step();
        // Nothing is moving, so the whole turn completes inside this call and the counter can be
        // read at once.
        tm.EndPlayerTurn();
        Assert.Equal(1, enemy.Turns);
        Assert.False(tm.PlayerInputBlocker.IsBlocked);

        s_Log.Clear();
        sector.ResetLevelSector();
        // The enemy is now initialised and takes the last place in each pass, which makes 14
        // entries instead of 11.
        Assert.Equal(new[]
        {
            "node pre t0", "node pre t1", "maker pre", "enemy pre", "node reset t0", "node reset t1", "object reset",
            "maker reset", "resetable", "enemy reset", "node post t0", "node post t1", "maker post", "enemy post",
        }, s_Log);

        sector.StopSector();
        // The turn still runs after the stop, but the counter stays at 1: a stopped sector's
        // enemies no longer take part.
        tm.EndPlayerTurn();
        Assert.Equal(1, enemy.Turns);
        Assert.False(enemy.IsInitialized);
    }

    [Fact]
    public void A_sector_stopped_in_the_frame_it_started_never_initialises_its_enemies()
    {
        var tm = new GameObject("turns").AddComponent<LevelTurnManager>();
        var (sector, enemy) = Build();
        sector.StartSector();
        sector.StopSector();
        // One step was enough to initialise the enemy in the test above, so three leave ample time
        // for a pending initialisation to show itself.
        m_Host.Step(3);
        tm.EndPlayerTurn();
        Assert.False(enemy.IsInitialized);
        Assert.Equal(0, enemy.Turns);
    }

    [Fact]
    public void Content_changes_raise_their_events_and_bad_indexes_answer_none()
    {
        var sector = new GameObject("s").AddComponent<LevelSector>();
        var events = new List<string>();
        sector.OnNodeAddedEvent += n => events.Add("+" + n.Name);
        sector.OnNodeRemovedEvent += n => events.Add("-" + n.Name);
        sector.OnEnemyRemovedEvent += e => events.Add("-" + e.Name);
        var a = GraphFixture.MakeNode("a", Vector3.Zero);
        var b = GraphFixture.MakeNode("b", new Vector3(4, 0, 0));
        sector.SetNodes(new[] { a });
        // Set to false beforehand so that the true read after AddNode can only come from AddNode.
        a.m_StartsEnabled = false;
        sector.AddNode(a);
        Assert.True(a.m_StartsEnabled);
        sector.SetNodes(new[] { b });
        sector.RemoveEnemy(new GameObject("stranger").AddComponent<TEnemy>());
        // Adding a twice puts it in the list twice, so replacing the list with b reports two
        // removals before the addition. Removing an enemy the sector never held still raises the
        // event.
        Assert.Equal(new[] { "+a", "+a", "-a", "-a", "+b", "-stranger" }, events);
        Assert.Null(sector.GetNode(-1));
        // The list holds only b at index 0, so 1 is the first index past the end.
        Assert.Null(sector.GetNode(1));
        Assert.Null(sector.GetEnemy(0));
        sector.ClearNodes();
        Assert.Equal(0, sector.GetNumberOfNodes());
    }

    [Fact]
    public void The_record_writes_only_what_differs_from_the_defaults()
    {
        var root = new GameObject("sector");
        var sector = root.AddComponent<LevelSector>();
        sector.Initialize("s1");
        var errors = new StringBuilder();
        var record = JsonNode.NewObject();
        Assert.True(sector.SaveJSON(record, new List<LevelSector>(), new List<Node>(), new List<LevelMakerObject>(), new List<Enemy>(), null, ref errors));
        // The sector stands at the origin, unrotated and without content, so the name is all that
        // is written.
        Assert.Equal("""{"name":"s1"}""", record.ToString());

        root.Transform.Position = new Vector3(8, 0, 4);
        root.Transform.Rotation = Rotation.Euler(0, -90, 0);
        var tile = new GameObject("tile", root.Transform).AddComponent<LevelMakerNode>();
        // StartSector is not called here, so the new tile has to be detected by hand.
        sector.DetectAll();
        record = JsonNode.NewObject();
        // One tile without a type ID makes the save return false and adds to the error text, yet
        // the sector's own position and rotation are still written.
        Assert.False(sector.SaveJSON(record, new List<LevelSector>(), new List<Node> { tile }, new List<LevelMakerObject>(), new List<Enemy>(), null, ref errors));
        Assert.Equal("[8,0,4]", record["position"].ToString());
        // Angles are stored in the positive range: -90 becomes -90 + 360 = 270.
        Assert.Equal("[0,270,0]", record["rotation"].ToString());
        Assert.Contains("Node doesn't have a typeID", errors.ToString());
    }
}
