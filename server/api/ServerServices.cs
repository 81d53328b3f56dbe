using Nimbrel.Server.Security;
using Nimbrel.Server.Storage;

namespace Nimbrel.Server.Api;

/// <summary>What handlers share: storage, hashing, the log.</summary>
public sealed class ServerServices
{
    public required IServerRepository Repository { get; init; }
    public required PasswordHasher Hasher { get; init; }
    public required ILogger Log { get; init; }

    /// <summary>The server's one clock (tests give their own).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How many levels an ordinary user may keep.</summary>
    public int MaxCustomLevelsPerUser { get; init; } = ServerOptions.DefaultMaxCustomLevelsPerUser;

    /// <summary>The seed's codes: competitions and the scheduled codes a login hands out.</summary>
    public CodeSeed Codes { get; init; } = CodeSeed.Empty;
}
