/*
 * Deletes the object the node editor is open for, treating it as a level object if it has that
 * component and otherwise as an enemy. Either way it leaves the tile, is destroyed, leaves the
 * sector if there is one, and listeners get a change with no tile.
 */
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>Removes the target from its tile and the sector.</summary>
public class NodeObjectDeleteTool : NodeObjectTool
{
    public override ToolTypes GetToolType() => ToolTypes.Delete;

    public void DeleteObject()
    {
        var editor = m_NodeEditor;
        var target = editor?.Target;
        var tile = editor?.CurrentNode;
        if (editor == null || target == null || tile == null) return;
        var sector = LevelMakerManager.Instance?.LevelMaker?.GetSector;
        if (target.GetComponent<LevelMakerObject>() is { } levelObject)
        {
            // Matches by reference, so an equal-looking object on the tile is not taken; without a
            // match nothing is destroyed or reported.
            var pair = tile.LevelMakerObjects.LastOrDefault(p => ReferenceEquals(p.LevelObject, levelObject));
            if (pair == null) return;
            tile.RemoveLevelObject(pair);
            GameObject.Destroy(target);
            LevelMakerManager.Instance?.DeRegisterLinkableObject(target.GetComponent<LinkableObjectInfo>());
            sector?.RemoveLevelMakerObject(levelObject);
            editor.RaiseChange(null);
            Sfx?.RemoveLevelObject();
        }
        else if (target.GetComponent<Enemy>() is { } enemy)
        {
            tile.EditorRemoveCharacter(enemy);
            GameObject.Destroy(target);
            sector?.RemoveEnemy(enemy);
            editor.RaiseChange(null);
            Sfx?.RemoveEnemy();
        }
    }
}
