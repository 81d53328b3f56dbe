/*
 * A time provider whose UTC time stands still until a test assigns Now.
 */
namespace Quillon.Tests.SaveGame;

public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}
