/*
 * Exposes one read-only flag, so callers need not know the implementer's type.
 */
namespace Engine.Runtime;

internal interface IWorldLocal
{
    bool ResetWithStatics { get; }
}
