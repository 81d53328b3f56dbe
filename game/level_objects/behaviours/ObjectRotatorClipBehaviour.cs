using System.Numerics;
using Engine.Mathematics;
using Engine.Timeline;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Turns the track's object from the zero orientation (not from where it stands) to the clip's angles over the
/// clip, or sets them at once when the clip stops with instant rotation.
/// </summary>
public sealed class ObjectRotatorClipBehaviour : ClipBehaviour
{
    public GameObject? obj;
    public Vector3 targetRotation;
    public bool instantRotation;
    public double _clipTime;
    public float t;
    public Vector3 _originalRotation;
    public bool _startRotating;

    public override void OnBehaviourPlay(ClipFrame frame)
    {
        t = 0f;
        if (!instantRotation) _startRotating = true;
    }

    public override void ProcessFrame(ClipFrame frame, object? binding)
    {
        obj = binding as GameObject;
        _clipTime = frame.Clip.Duration;
        if (!_startRotating || obj is null) return;
        if (_clipTime > 0) t += (float)(frame.DeltaTime / _clipTime);
        obj.Transform.Rotation = Quaternion.Slerp(Rotation.Euler(_originalRotation), Rotation.Euler(targetRotation), Math.Min(t, 1f));
    }

    public override void OnBehaviourPause(ClipFrame frame)
    {
        if (instantRotation && obj is not null && EngineObject.IsAlive(obj)) obj.Transform.Rotation = Rotation.Euler(targetRotation);
    }
}
