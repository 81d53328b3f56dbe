namespace Nimbrel.Flow;

/// <summary>The backend environment a build talks to.</summary>
public enum Server
{
    LOCAL = 0,
    TESTING = 10,
    ACCEPTANCE = 11,
    LOCALE = 12,
    LIVE = 100,
}
