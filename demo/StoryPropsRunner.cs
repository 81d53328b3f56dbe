/*
 * Wires the level's events, adds the bugs and refreshes two lines of text, working from references
 * that StoryPropsScene.Build fills in. OnUpdate does the one-time work behind flags and then calls
 * Write on every update. Write derives the caption from the player's node, the gate and the win
 * flag, so nothing has to tell it when a station changes. Missing references are tolerated: their
 * part is skipped or shown as zero.
 */
using System.Globalization;
using System.Text;
using Engine.Rendering;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>
/// Runs the story-props scene: starts the level and its sector, puts two bugs on the player's head once the swarm
/// has loaded, and writes what the station under the player does and what the player carries.
/// </summary>
public sealed class StoryPropsRunner : Component
{
    public LevelDirector? Director;
    public LevelSector? Sector;
    public Player? Player;
    public Dictionary<(int, int), Node> Nodes = new();
    public LevelObjectStateManager? Door;
    public LevelObjectTransactorGate? Gate;
    public LevelObjectTileMover? Mover;
    public LevelObjectEquipAvatarAttribute[] Hats = Array.Empty<LevelObjectEquipAvatarAttribute>();
    public LevelObjectAvatarCrusher? Crusher;
    public ClickerButton? Clicker;
    public Cannon? Cannon;
    public CountDownLevelObject? Countdown;
    public LevelObjectStateManager? LastDoor;
    public VirtualCameraSystem? Cameras;
    public VirtualCamera? CloseUp;
    public ScreenText? Caption;
    public ScreenText? Status;
    public Inventory? Inventory;
    public AvatarManager? Avatars;

    private bool m_Started;
    private bool m_BugsAdded;
    private bool m_Won;
    private string m_CaptionId = StoryPropsScene.Captions[StoryPropsScene.Start];

    public bool Won => m_Won;
    public string CaptionId => m_CaptionId;

    protected override void OnUpdate()
    {
        // The handlers are attached before Initialize so that events raised during it are not
        // missed. The flag limits this to one pass, as a second would attach every handler again.
        if (!m_Started && Director != null)
        {
            m_Started = true;
            Director.LevelPreStartEvent += () => Sector?.StartSector();
            Director.LevelResetEvent += () => Sector?.ResetLevelSector();
            Director.LevelEndVictoryEvent += () => m_Won = true;
            Director.Initialize(true);
        }
        var swarm = Player == null ? null : Player.m_BugSwarm;
        // Waits until the swarm has visuals, which may take several updates.
        if (!m_BugsAdded && swarm != null && swarm.BugVisuals.Count > 0)
        {
            m_BugsAdded = true;
            swarm.AddBug();
            swarm.AddBug();
        }
        Write();
    }

    private void Write()
    {
        var node = Player == null ? null : Player.CurrentNode;
        // A player between nodes matches nothing here, so the previous caption stays.
        foreach (var (cell, n) in Nodes)
            if (ReferenceEquals(n, node) && StoryPropsScene.Captions.TryGetValue(cell, out var id)) m_CaptionId = id;
        // Winning outranks the gate's blinking. Once the blinking ends, the loop above restores
        // the station's own text.
        if (m_Won) m_CaptionId = StoryPropsScene.WonText;
        else if (Gate != null && Gate.IsBlinking) m_CaptionId = StoryPropsScene.ShortText;
        if (Caption != null)
        {
            // Only these two captions take a number. The countdown is floored at zero, so -1 would
            // show as 0.
            object? token = m_CaptionId switch
            {
                "UI_STORY_PROPS_CLICKER" => Clicker?.Counter ?? 0,
                "UI_STORY_PROPS_CANNON" => Math.Max(0, Countdown?.CurrentValue ?? 0),
                _ => null,
            };
            Caption.Text = LocalizationManager.GetText(m_CaptionId, token);
        }
        if (Status == null) return;
        var sb = new StringBuilder();
        sb.Append(LocalizationManager.GetText("UI_STORY_PROPS_STATUS",
            (Inventory?.GetItemAmount(StoryPropsScene.MoneyItem) ?? 0).ToString(CultureInfo.InvariantCulture),
            (Inventory?.GetItemAmount(StoryPropsScene.DataBlockItem) ?? 0).ToString(CultureInfo.InvariantCulture),
            (Player?.m_BugSwarm?.ActiveBugCount ?? 0).ToString(CultureInfo.InvariantCulture)));
        // With nothing worn in the hat slot, the separator is left out too.
        var worn = Avatars?.GetEquippedAttribute(StoryPropsScene.HatSlot);
        if (worn != null) sb.Append(" | ").Append(LocalizationManager.GetText(worn.GetLocalizationID(1)));
        Status.Text = sb.ToString();
    }
}
