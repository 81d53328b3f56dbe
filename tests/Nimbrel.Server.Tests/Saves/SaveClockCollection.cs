using Nimbrel.Server.Api;

namespace Nimbrel.Server.Tests.Saves;

/// <summary>Tests that set <see cref="SaveRoutes.Clock"/> run one at a time.</summary>
public static class SaveClockCollection
{
    public const string Name = "Server save clock";
}
