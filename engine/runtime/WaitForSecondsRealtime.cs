namespace Engine.Runtime;

/// <summary>Like <see cref="WaitForSeconds"/> in unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}
