/*
 * Checks which class members get an avatar address in the teacher's login reply, and that the
 * address serves the stored bytes. Accounts are registered through the API, but teacher status,
 * class membership and save backups are written straight to the repository. That setup must be
 * complete before the teacher logs in, because the login reply carries the class list under test.
 */
using Engine.Platform;
using Protocol.Json;
using static Nimbrel.Server.Tests.Accounts.ServerFixture;

namespace Nimbrel.Server.Tests.Accounts;

/// <summary>A teacher's class list names each member's stored portrait by an address that serves it as PNG.</summary>
public sealed class MemberPortraitTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture m_Server;

    public MemberPortraitTests(ServerFixture server) => m_Server = server;

    /// <summary>
    /// The id is looked up in the repository by name, since the later repository calls need it as a
    /// number.
    /// </summary>
    private async Task<(long Id, string Token)> RegisterAsync(string name)
    {
        var reply = await m_Server.CallAsync("register", null, ("username", name), ("password", "Geheim123"),
            ("password_confirm", "Geheim123"), ("residence", "Utrecht"), ("email", name + "@voorbeeld.nl"));
        Assert.Equal(new[] { 0 }, Errors(reply));
        return (m_Server.Server.Repository.FindAccountByName(name)!.Id, reply["token"].AsString);
    }

    /// <summary>
    /// The icon is inserted without escaping, so it must not contain quotes or backslashes.
    /// </summary>
    private static string Backup(string icon) => "{\"avatar_attributes\":{\"avatar_icon\":\"" + icon + "\"}}";

    [Fact]
    public async Task Members_with_a_stored_png_get_an_address_serving_it_and_the_others_get_none()
    {
        var repository = m_Server.Server.Repository;
        string tag = Guid.NewGuid().ToString("N")[..6];
        var (teacherId, teacherToken) = await RegisterAsync("Juf" + tag);
        repository.UpdateAccount(repository.FindAccountById(teacherId)! with { IsTeacher = true });
        long classId = repository.CreateClass("Groep 5", "ABC" + tag, teacherId);
        byte[] png = Png.Encode(new Image(4, 4));
        // Only the first entry is a real PNG. The others are base64 of plain text, text that is
        // not base64, 307,200 zero bytes and no backup at all. The index goes into the name, so
        // Kind0 is the only member who may get an address.
        var backups = new[]
        {
            Backup(Convert.ToBase64String(png)),
            Backup(Convert.ToBase64String("not a picture"u8.ToArray())),
            Backup("%%% no base64"),
            Backup(Convert.ToBase64String(new byte[300 * 1024])),
            null,
        };
        foreach (var (backup, i) in backups.Select((b, i) => (b, i)))
        {
            var (id, _) = await RegisterAsync("Kind" + i + tag);
            repository.UpdateAccount(repository.FindAccountById(id)! with { ClassId = classId });
            if (backup != null) repository.SetSaveBackup(id, backup, DateTime.UtcNow);
        }

        var login = await m_Server.CallAsync("oauthlogin", teacherToken, ("username", "Juf" + tag));
        var users = login["classes"].Single(c => c["class_id"].AsLong == classId)["class_users"].ToList();
        Assert.Equal(5, users.Count);
        string address = users.Single(u => u["username"].AsString == "Kind0" + tag)["avatar"].AsString;
        // For the other four the key must be absent, not merely empty.
        Assert.Equal(1, users.Count(u => u.ContainsKey("avatar")));

        // The client has no base address, so the server has to give an absolute one.
        var served = await m_Server.Http.GetAsync(address);
        Assert.Equal("image/png", served.Content.Headers.ContentType?.MediaType);
        Assert.Equal(png, await served.Content.ReadAsByteArrayAsync());
        // The address cannot be made up from an account id.
        string forged = address[..address.LastIndexOf('-')] + "-" + new string('0', 32) + ".png";
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await m_Server.Http.GetAsync(forged)).StatusCode);
    }
}
