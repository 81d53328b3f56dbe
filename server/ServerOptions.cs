using Nimbrel.Server.Security;

namespace Nimbrel.Server;

public sealed class ServerOptions
{
    public const int DefaultMaxCustomLevelsPerUser = 5;

    /// <summary>How many community levels an ordinary user may keep.</summary>
    public int MaxCustomLevelsPerUser { get; init; } = DefaultMaxCustomLevelsPerUser;

    /// <summary>The server's clock; none: the system's.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>The SQLite file; by default "server.db" in the user's data directory.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>Addresses to listen on ("http://127.0.0.1:5000"); none: 127.0.0.1 on <see cref="Port"/>.</summary>
    public string[]? Urls { get; init; }

    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }

    public int PasswordIterations { get; init; } = PasswordHasher.DefaultIterations;

    /// <summary>The seed file; none: content/server/seed.json when it exists.</summary>
    public string? SeedPath { get; init; }

    /// <summary>Create the seed file's accounts (known passwords) when missing; off unless asked for.</summary>
    public bool SeedDemo { get; init; }

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Information;

    /// <summary>A further log sink beside the console (tests read the lines).</summary>
    public ILoggerProvider? LogProvider { get; init; }

    /// <summary>Write the log to the console; off when a host of the server logs through <see cref="LogProvider"/> alone.</summary>
    public bool ConsoleLog { get; init; } = true;

    /// <summary>The localization tables served by the localization routes; none: content/localization.</summary>
    public string? LocalizationDirectory { get; init; }

    /// <summary>Further command-line arguments for the host (standalone runs).</summary>
    public string[] Args { get; init; } = Array.Empty<string>();
}
