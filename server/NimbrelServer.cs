using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Nimbrel.Server.Api;
using Nimbrel.Server.Security;
using Nimbrel.Server.Storage;
using Protocol.Platform;

namespace Nimbrel.Server;

/// <summary>The local game server: started in-process by the app, by tests, or alone by its own program.</summary>
public sealed class NimbrelServer : IAsyncDisposable
{
    public const string DatabaseFileName = "server.db";

    private const string HostingDiagnostics = "Microsoft.AspNetCore.Hosting.Diagnostics";

    private static readonly string[] s_ProbeMethods = { "HEAD", "GET" };

    private readonly WebApplication m_App;
    private readonly IServerRepository m_Repository;

    private NimbrelServer(WebApplication app, IServerRepository repository, string address)
    {
        m_App = app;
        m_Repository = repository;
        Address = address;
    }

    /// <summary>The base address the server answers on, without a trailing "/" ("http://127.0.0.1:41234").</summary>
    public string Address { get; }

    public IServerRepository Repository => m_Repository;

    public static async Task<NimbrelServer> StartAsync(ServerOptions options, Action<RouteTable>? addRoutes = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = options.Args });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // The host's own request lines quote the Host header and path as sent; ours below cut and escape them.
        builder.Logging.AddFilter(HostingDiagnostics, LogLevel.Warning);
        if (options.LogProvider is not null) builder.Logging.AddProvider(options.LogProvider);
        builder.Services.Configure<FormOptions>(o =>
        {
            o.ValueLengthLimit = FormReader.MaxValueLength;
            o.MultipartBodyLengthLimit = FormReader.MaxBody;
            o.ValueCountLimit = FormReader.MaxFields;
            o.KeyLengthLimit = FormReader.MaxKeyLength;
        });
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = FormReader.MaxBody;
            k.AddServerHeader = false;
        });
        if (options.Urls is { Length: > 0 }) builder.WebHost.UseUrls(options.Urls);
        else if (!options.Args.Any(a => a.StartsWith("--urls", StringComparison.Ordinal)))
            builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));

        // The database is made, migrated and seeded while the host is built: each takes about a tenth of a second.
        string databasePath = options.DatabasePath ?? DataDirectory.Combine(DatabaseFileName);
        var hasher = new PasswordHasher(options.PasswordIterations);
        var storageLog = new DeferredLog();
        TimeProvider clock = options.Clock ?? TimeProvider.System;
        var codes = CodeSeed.Load(options.SeedPath);
        var storage = Task.Run(() =>
        {
            var store = new SqliteServerRepository(databasePath, clock);
            try
            {
                store.Migrate();
                if (options.SeedDemo) Seed.Apply(store, hasher, options.SeedPath, storageLog, clock);
                // Shipped codes exist in every database, seeded or not.
                codes.StoreRewardCodes(store);
                return store;
            }
            catch
            {
                store.Dispose();
                throw;
            }
        });
        WebApplication app;
        try
        {
            app = builder.Build();
        }
        catch
        {
            await storage.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
            throw;
        }
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Nimbrel.Server");
        SqliteServerRepository repository;
        try
        {
            repository = await storage;
        }
        catch
        {
            storageLog.HandTo(log);
            await app.DisposeAsync();
            throw;
        }
        storageLog.HandTo(log);

        var services = new ServerServices
        {
            Repository = repository, Hasher = hasher, Log = log,
            Clock = clock, MaxCustomLevelsPerUser = options.MaxCustomLevelsPerUser, Codes = codes,
        };
        var routes = new RouteTable();
        AccountRoutes.AddTo(routes);
        SaveRoutes.AddTo(routes);
        CustomLevelRoutes.AddTo(routes);
        CodeRoutes.AddTo(routes, codes);
        PromoEventRoutes.AddTo(routes, codes);
        ClassQuestRoutes.AddTo(routes);
        MailRoutes.AddTo(routes);
        ConnectRoutes.AddTo(routes, options.SeedPath);
        addRoutes?.Invoke(routes);
        CatalogRoutes.AddTo(routes, CatalogSeed.Load(options.SeedPath, log));
        var endpoint = new EnvelopeEndpoint(routes, services);

        if (log.IsEnabled(LogLevel.Information))
        {
            app.Use(async (context, next) =>
            {
                // Read before any handler mends the path.
                string line = RequestLine(context.Request);
                try
                {
                    await next(context);
                }
                finally
                {
                    log.LogInformation("{Request} -> {Status}", line, context.Response.StatusCode);
                }
            });
        }

        // Addresses are built as base + "/" + path, and some bases already end in "/".
        app.Use((context, next) =>
        {
            string path = context.Request.Path.Value ?? "";
            if (path.Contains("//", StringComparison.Ordinal))
            {
                while (path.Contains("//", StringComparison.Ordinal)) path = path.Replace("//", "/", StringComparison.Ordinal);
                context.Request.Path = path;
            }
            return next(context);
        });
        app.UseRouting();

        foreach (string prefix in new[] { "", "/api" })
        {
            app.MapPost(prefix + "/call", (HttpContext c) => endpoint.HandleAsync(c, withToken: false));
            app.MapPost(prefix + "/oauthcall", (HttpContext c) => endpoint.HandleAsync(c, withToken: true));
        }
        CustomLevelRoutes.MapImages(app, repository);
        MemberPortraits.Map(app, repository);
        // Plain request handlers throughout: a handler with bound parameters is compiled on the first request, and
        // that first request is the start-up's connectivity probe.
        app.MapMethods("/api/ping", s_ProbeMethods, context => Results.Ok().ExecuteAsync(context));
        app.MapMethods("/generate_204", s_ProbeMethods, context => Results.NoContent().ExecuteAsync(context));
        LocalizationRoutes.MapTo(app, new LocalizationTables(options.LocalizationDirectory ?? LocalizationRoutes.DefaultDirectory()),
            Settings.Get("localization").GetText("api_token"), log);

        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        log.LogInformation("Nimbrel server listening on {Address}", address);
        return new NimbrelServer(app, repository, address);
    }

    /// <summary>
    /// Method, address and content type as the client sent them, all client text: cut to one body key's length and
    /// escaped as a whole, so one line stays one short line whatever the headers hold.
    /// </summary>
    public static string RequestLine(HttpRequest request) =>
        LogText.Cut(request.Method + " " + request.Scheme + "://" + request.Host.Value + request.PathBase.Value + request.Path.Value
                    + request.QueryString.Value + (string.IsNullOrEmpty(request.ContentType) ? "" : " " + request.ContentType));

    /// <summary>Runs until the host is told to stop (Ctrl+C).</summary>
    public Task WaitForShutdownAsync() => m_App.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        await m_App.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await m_App.StopAsync();
        await m_App.DisposeAsync();
        m_Repository.Dispose();
    }
}
