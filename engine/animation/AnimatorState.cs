namespace Engine.Animation;

/// <summary>
/// One state of the table: entered when its trigger is set (the trigger is consumed) or when its bool turns true;
/// after <see cref="Duration"/> seconds it goes on to <see cref="NextState"/> (none or a duration of 0 holds).
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, string? enterTrigger = null, string? enterBool = null, float duration = 0f, string? nextState = null, IEnumerable<AnimatorStateEvent>? events = null)
    {
        Name = name;
        EnterTrigger = string.IsNullOrEmpty(enterTrigger) ? null : enterTrigger;
        EnterBool = string.IsNullOrEmpty(enterBool) ? null : enterBool;
        Duration = duration;
        NextState = string.IsNullOrEmpty(nextState) ? null : nextState;
        Events = (events ?? Array.Empty<AnimatorStateEvent>()).OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }
    public string? EnterTrigger { get; }
    public string? EnterBool { get; }
    public float Duration { get; }
    public string? NextState { get; }
    public IReadOnlyList<AnimatorStateEvent> Events { get; }
}
