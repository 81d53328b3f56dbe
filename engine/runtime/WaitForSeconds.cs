namespace Engine.Runtime;

/// <summary>Resumes at the first routines step whose game time is at least the start plus the seconds (time scale 0 holds it).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}
