namespace Engine.Animation;

/// <summary>A named receiver called on the object's components once the state has run for <see cref="Time"/> seconds.</summary>
public sealed class AnimatorStateEvent
{
    public AnimatorStateEvent(float time, string functionName, object? argument = null)
    {
        Time = time;
        FunctionName = functionName;
        Argument = argument;
    }

    public float Time { get; }
    public string FunctionName { get; }
    public object? Argument { get; }
}
