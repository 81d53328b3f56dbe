/*
 * Rotates the edited target by one clockwise step, in a way that depends on what it is.
 * RotateObject tries a Character first, then a level object in the centre slot, then one on a
 * side, and Step supplies the next direction wherever one is stored. Successful turns end in
 * RaiseChange and a sound; a blocked side object only gets the Shake tween, which Clean stops.
 */
using Engine.Mathematics;
using Engine.Tweening;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>
/// Turns the target: a character's facing, a side object to the next free side clockwise, a centre object by 90
/// degrees. A side object with no free side shakes and nothing changes.
/// </summary>
public class NodeObjectRotateTool : NodeObjectTool
{
    public const float ShakeAngle = 15f;
    public const float ShakeTime = 0.2f;

    protected Sequence? m_NoSpotFreeFXSequence;

    public override ToolTypes GetToolType() => ToolTypes.Rotate;

    /// <summary>
    /// None steps to East just as North does; West reaches the default arm and wraps to North,
    /// closing the cycle of four.
    /// </summary>
    public static Direction Step(Direction d) => d switch
    {
        Direction.Center => Direction.Center,
        Direction.None => Direction.East,
        Direction.North => Direction.East,
        Direction.East => Direction.South,
        Direction.South => Direction.West,
        _ => Direction.North,
    };

    public override void Clean()
    {
        m_NoSpotFreeFXSequence?.Kill(false);
        m_NoSpotFreeFXSequence = null;
    }

    public void RotateObject()
    {
        var editor = m_NodeEditor;
        var target = editor?.Target;
        var tile = editor?.CurrentNode;
        if (editor == null || target == null) return;
        if (target.GetComponent<Character>() is { } character)
        {
            var direction = Step(character.StartDirection);
            character.StartDirection = direction;
            character.LookAt(direction);
            character.SetResetVars(null);
            target.GetComponent<StraightPatrolBehaviour>()?.SetStartRotation(direction);
            editor.RaiseChange(null);
            Sfx?.RotateObject();
            return;
        }
        if (target.GetComponent<LevelMakerObject>() is not { } levelObject || tile == null) return;
        var pair = tile.LevelMakerObjects.LastOrDefault(p => ReferenceEquals(p.LevelObject, levelObject));
        if (pair == null) return;
        if (pair.Direction == Direction.Center)
        {
            levelObject.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f) * levelObject.Transform.LocalRotation;
            // The stored player and target directions step along with the quarter turn, so they
            // keep matching the visible rotation.
            if (levelObject is LevelMakerCheckpoint checkpoint) checkpoint.m_PlayerDirection = Step(checkpoint.m_PlayerDirection);
            if (levelObject is Teleport teleport) teleport.m_TargetDirection = Step(teleport.m_TargetDirection);
            editor.RaiseChange(null);
            Sfx?.RotateObject();
            return;
        }
        var side = pair.Direction;
        // Three steps cover the other sides: from North with East taken and South free, the first
        // pass skips East and the second settles on South.
        for (int i = 0; i < 3; i++)
        {
            side = Step(side);
            if (tile.ContainsLevelObjectInDirection(side, false)) continue;
            int index = tile.LevelMakerObjects.IndexOf(pair);
            // The pair is replaced at its own index, which keeps the list order, and
            // UpdateLevelObjects runs only after the new side is in place.
            tile.LevelMakerObjects[index] = new LevelMakerObjectDirectionPair(levelObject, side);
            tile.UpdateLevelObjects();
            editor.RaiseChange(null);
            Sfx?.RotateObject();
            return;
        }
        Shake(levelObject.Transform);
        Sfx?.NotPossibleSound();
    }

    private void Shake(Transform target)
    {
        // A second shake during the first would take a half-turned rotation as its start and leave
        // the object there when it ends.
        if (m_NoSpotFreeFXSequence is { IsActive: true }) return;
        var start = target.LocalRotation;
        var turned = Rotation.Euler(0f, ShakeAngle, 0f) * start;
        m_NoSpotFreeFXSequence = Tween.Sequence()
            .Append(target.TweenLocalRotation(turned, ShakeTime))
            .Append(target.TweenLocalRotation(start, ShakeTime))
            .OnComplete(() => Log.Info("FX_COMPLETE"));
    }

    public bool IsShaking => m_NoSpotFreeFXSequence is { IsActive: true };
}
