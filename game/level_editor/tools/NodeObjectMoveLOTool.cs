/*
 * Relocates the edited object or character in two stages: SetTarget starts a tile pick and
 * returns, and the overlay later calls MoveToNode with the picked tile. Initialize decides which
 * of the two target fields is filled, and Move branches on them. Every refusal in Move comes
 * before its first change, so a failed move leaves the level as it was and only plays the refusal
 * sound.
 */
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>Moves the target to a tile picked with the tile-pick overlay, into a free slot; an enemy never onto a checkpoint.</summary>
public class NodeObjectMoveLOTool : NodeObjectTool
{
    protected LevelMakerObject? m_MoveTargetObject;
    protected Character? m_MoveTargetCharacter;

    public override ToolTypes GetToolType() => ToolTypes.MoveTool;

    public override void Initialize(NodeObjectEditor editor)
    {
        base.Initialize(editor);
        // Both fields are cleared first because the tool can be initialised again for another
        // target, and Move would otherwise act on the earlier one.
        m_MoveTargetObject = null;
        m_MoveTargetCharacter = null;
        var target = editor.Target;
        if (target == null || editor.TargetType == null) return;
        if (editor.TargetType.ItemType == ToolItem.ToolItemType.Character) m_MoveTargetCharacter = target.GetComponent<Character>();
        else if (editor.TargetType.ItemType == ToolItem.ToolItemType.LevelObject)
        {
            if (target.GetComponent<ObjectInfo>() is { } info) m_MoveTargetObject = info.LevelObject;
            else Log.Error("LevelEditor LevelObjects should always have a ObjectInfo script attached to them");
        }
    }

    public void SetTarget()
    {
        LevelMakerClickOverlayManager.Instance?.StartOverlay(MoveToNode, true);
        ToolPreviewManager.Instance?.StartToolPreview(m_NodeEditor?.TargetType, Direction.None);
    }

    public void MoveToNode(LevelMakerNode? tile)
    {
        ToolPreviewManager.Instance?.StopToolPreview();
        if (m_NodeEditor == null || !Move(tile))
        {
            Sfx?.NotPossibleSound();
            return;
        }
        // The new tile is passed on so that NodeObjectsToolbar.ObjectChanged can reopen its menus
        // there; with null it would fall back to the old tile's buttons.
        m_NodeEditor.RaiseChange(tile);
        Sfx?.MoveObject();
    }

    private bool Move(LevelMakerNode? tile)
    {
        var current = m_NodeEditor!.CurrentNode;
        if (m_MoveTargetObject != null && EngineObject.IsAlive(m_MoveTargetObject))
        {
            if (tile == null || current == null) return false;
            var pair = current.LevelMakerObjects.LastOrDefault(p => ReferenceEquals(p.LevelObject, m_MoveTargetObject));
            if (pair == null) return false;
            // The slot is looked up before the object leaves its old tile, so a full tile is
            // refused with nothing to undo; the slot found may differ from the old direction.
            var slot = tile.GetFreeLevelBuilderObjectDirection(pair.Direction, m_MoveTargetObject is TileMover);
            if (slot == Direction.None) return false;
            current.RemoveLevelObject(pair);
            var t = m_MoveTargetObject.Transform;
            var (p, r) = (t.LocalPosition, t.LocalRotation);
            t.SetParent(tile.Transform, false);
            t.LocalPosition = p;
            t.LocalRotation = r;
            tile.AddLevelObject(new LevelMakerObjectDirectionPair(m_MoveTargetObject, slot));
            tile.UpdateLevelObjects();
            if (m_MoveTargetObject is TileMover mover) mover.SetMyNode(tile);
            if (m_MoveTargetObject is LevelMakerCheckpoint checkpoint) checkpoint.Node = tile;
            return true;
        }
        var character = m_MoveTargetCharacter;
        if (character == null || !EngineObject.IsAlive(character)) return false;
        // These checks hold for any Character, not only an Enemy, and the occupied test also
        // refuses the tile the character already stands on.
        if (tile == null || tile.Characters.Count > 0 || EnemyTool.HoldsCheckpoint(tile) || tile.HasCharacterBlockers(Direction.Center)) return false;
        character.MoveToNode(tile, Direction.None, true);
        if (character is Enemy enemy) enemy.Initialize();
        character.SetResetVars(tile);
        return true;
    }
}
