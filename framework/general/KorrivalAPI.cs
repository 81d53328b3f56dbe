namespace Quillon.General;

/// <summary>Partner sessions: the desktop game never runs inside one.</summary>
public static class KorrivalAPI
{
    public static bool IsKorrivalSession() => false;

    public static string KorrivalSessionID() => "";
}
