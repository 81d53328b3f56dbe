using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The dissolve of a character's or object's model. The shader side belongs with the level objects; this keeps
/// the last request so the animation events that drive it have a receiver.
/// </summary>
public class DissolveEffect : LevelResetableObject
{
    public float LastSpeed { get; private set; }
    public bool IsDissolvedOut { get; private set; }

    public virtual void OnDissolveIn(float speed, bool force)
    {
        LastSpeed = speed;
        IsDissolvedOut = false;
    }

    public virtual void OnDissolveOut(float speed, bool force)
    {
        LastSpeed = speed;
        IsDissolvedOut = true;
    }

    public override void OnLevelReset() => IsDissolvedOut = false;
}
