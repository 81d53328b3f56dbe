/*
 * Measures the whole path of a reward code redemption over the local server and puts it beside two
 * simpler requests. Setup starts one server, registers a guest per client and stores the same
 * backup for each; its tokens and prepared envelopes are then reused by every measured call.
 * Before each Redeem iteration NewCodes inserts a new set of codes, because a code used by its
 * account would not grant again. The three benchmarks send through SendCheckedAsync, which throws
 * on a refusal, so a fast error reply can't pass as a fast result.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Nimbrel.Server.Storage;
using Protocol.Json;

namespace Nimbrel.Bench;

/// <summary>
/// 16 concurrent clients, each its own guest with a stored backup, redeeming reward codes on the local server
/// ("redeemusercode": the once-per-account mark, then the backup read, merged with the items and a shield, checked
/// and written) next to the enciphered "ping" and to a plain backup upload of the same save ("savetodatabase"); each
/// invocation 64 requests. Every redemption must answer "redeemedReward".
/// </summary>
public class RedeemCodeBenchmarks
{
    /// <summary>
    /// 16 clients with 4 requests each make the 64 operations by which OperationsPerInvoke divides
    /// an invocation's time, so the reported figures are per request.
    /// </summary>
    private const int Clients = 16;
    private const int PerClient = 4;

    private BenchLocalServer m_Local = null!;
    private readonly string[] m_Tokens = new string[Clients];
    private string m_Ping = "";
    private string[][] m_Codes = Array.Empty<string[]>();
    /// <summary>
    /// Part of each code's text, so that codes differ between iterations; the server and its
    /// repository live on through all of them.
    /// </summary>
    private int m_Round;

    [GlobalSetup]
    public void Setup()
    {
        m_Local = BenchLocalServer.Start("redeem");
        // A backup of a player some levels in: 40 shields, 30 items, key-values, level records.
        var backup = JsonNode.NewObject();
        var challenges = JsonNode.NewObject();
        for (int i = 0; i < 40; i++) challenges["shield_" + i] = JsonNode.Parse("""{"completed_count":1,"progress":0,"last_completed_at":"2026-11-01 10:00:00"}""");
        backup["challenges"] = challenges;
        var items = JsonNode.NewArray();
        for (int i = 0; i < 30; i++) items.Add(JsonNode.Parse("{\"ITEM_" + i + "\":1}"));
        backup["inventory"] = JsonNode.NewObject();
        backup["inventory"]["items"] = items;
        var levels = JsonNode.NewObject();
        for (int i = 0; i < 10; i++) levels["c1_l" + i] = JsonNode.Parse("""{"state":2,"checkpoint_index":3,"collected_pickups":["a","b","c"]}""");
        backup["leveldata"] = levels;
        for (int c = 0; c < Clients; c++)
        {
            string name = "Bench Red " + c.ToString(CultureInfo.InvariantCulture);
            m_Tokens[c] = m_Local.RegisterGuest(name);
            var account = m_Local.Server.Repository.FindAccountByName(name) ?? throw new InvalidOperationException(name + " was not registered");
            // Written straight to the repository, so each account has a backup to merge into
            // before the first redemption is timed.
            m_Local.Server.Repository.SetSaveBackup(account.Id, JsonWriter.Write(backup), DateTime.UtcNow);
        }
        m_Ping = BenchLocalServer.Envelope("ping");
        m_Save = BenchLocalServer.Envelope(Protocol.Routes.Framework.APIEndPoints.SaveToDatabase, ("savegame", JsonWriter.Write(backup)));
    }

    /// <summary>
    /// One upload shared by all clients: only the token sent with it tells the accounts apart.
    /// </summary>
    private string m_Save = "";

    [GlobalCleanup]
    public void Cleanup() => m_Local.DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>Fresh codes for the next invocation: every request must grant, not answer "alreadyRedeemed".</summary>
    [IterationSetup(Target = nameof(Redeem))]
    public void NewCodes()
    {
        // Raised before use, so the first round's codes run from BENCH-1-0-0 to BENCH-1-15-3, 64
        // in all. One call covers one invocation of Redeem; a second invocation on the same set
        // would meet used codes and throw.
        m_Round++;
        m_Codes = new string[Clients][];
        for (int c = 0; c < Clients; c++)
        {
            m_Codes[c] = new string[PerClient];
            for (int i = 0; i < PerClient; i++)
            {
                string code = string.Create(CultureInfo.InvariantCulture, $"BENCH-{m_Round}-{c}-{i}");
                // ITEM_3 is already in the backup from Setup and shield_code_welcome is not, so
                // the first merge meets both a known item and a new shield.
                var stored = m_Local.Server.Repository.InsertRewardCode(new RewardCodeRecord
                {
                    Code = code, RewardsJson = """{"MONEY_DEBIT":5,"ITEM_3":1}""", ShieldId = "shield_code_welcome",
                });
                if (stored != StoreResult.Ok) throw new InvalidOperationException("code " + code + " was not stored");
                // The envelope is built here, outside the measured time, and filed under the
                // client whose token will send it.
                m_Codes[c][i] = BenchLocalServer.Envelope("redeemusercode", ("code", code));
            }
        }
    }

    /// <summary>
    /// The clients overlap, but each awaits one reply before its next request, so at most 16
    /// requests are in flight. No token is sent: this is the bare cost of a round trip.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Clients * PerClient)]
    public Task Ping() => Task.WhenAll(Enumerable.Range(0, Clients).Select(async _ =>
    {
        for (int i = 0; i < PerClient; i++) await SendCheckedAsync(m_Ping, null, null);
    }));

    [Benchmark(OperationsPerInvoke = Clients * PerClient)]
    public Task SaveBackup() => Task.WhenAll(Enumerable.Range(0, Clients).Select(async c =>
    {
        for (int i = 0; i < PerClient; i++) await SendCheckedAsync(m_Save, m_Tokens[c], null);
    }));

    [Benchmark(OperationsPerInvoke = Clients * PerClient)]
    public Task Redeem() => Task.WhenAll(Enumerable.Range(0, Clients).Select(async c =>
    {
        for (int i = 0; i < PerClient; i++) await SendCheckedAsync(m_Codes[c][i], m_Tokens[c], "redeemedReward");
    }));

    /// <summary>
    /// A null token sends the request without an account, and a null status skips the status check.
    /// An exception ends that client's loop and faults the task from WhenAll, which fails the
    /// benchmark.
    /// </summary>
    private async Task SendCheckedAsync(string data, string? token, string? status)
    {
        JsonNode json = BenchLocalServer.Open(await m_Local.SendAsync(data, token));
        if (json["errors"][0].AsInt != 0) throw new InvalidOperationException("refused: " + JsonWriter.Write(json));
        if (status != null && json["status"].AsString != status) throw new InvalidOperationException("answered " + JsonWriter.Write(json));
    }
}
