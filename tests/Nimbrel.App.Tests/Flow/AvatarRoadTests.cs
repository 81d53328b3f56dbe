/*
 * Follows the avatar from the running game into the save backup on the server, and in one test
 * back again. Each test starts as a guest, changes the look through the avatar manager or the
 * store, and steps the host until the server's repository holds the change. The first test then
 * claims the account, wipes the local files and logs in from a second world, so the look can only
 * come from the server. BackedUpLook is the shared probe for what the server holds.
 */
using Engine.Mathematics;
using Nimbrel.Avatar;
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The player's look against a real local server: saved, backed up, and rebuilt on another device.</summary>
public sealed class AvatarRoadTests : GameRoadTest
{
    private const string Password = "Geheim12345";

    public AvatarRoadTests() : base("nimbrel-avatar-")
    {
    }

    /// <summary>
    /// Returns null while the account, its backup or the parsed document is missing, so callers can
    /// poll it from the first frame and simply keep stepping until a look turns up.
    /// </summary>
    private JsonNode? BackedUpLook(string user)
    {
        var account = m_Server.Repository.FindAccountByName(user);
        var backup = account == null ? null : m_Server.Repository.GetSaveBackup(account.Id);
        return backup == null ? null : JsonNode.Parse(backup.SaveGame)?["avatar_attributes"];
    }

    [Fact]
    public void A_guests_look_reaches_the_backup_and_comes_back_on_a_fresh_data_directory_after_logging_in()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        StartAsGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        string user = PlayerSaveData.Username;
        // A first-time guest gets a default look with its portrait.
        Assert.True(host.StepUntil(() => BackedUpLook(user)?["attributes"]["top"]["refID"].IsString == true, maxRealSeconds: 15), "no first look was backed up");
        Assert.True(BackedUpLook(user)!["avatar_icon"].IsString);

        var body = AvatarBody.Current!;
        var manager = AvatarManager.Instance!;
        // Both body and cap outlive this world: after the second start they are used again to find
        // the slot and to prove that the very same attribute object is equipped.
        var cap = body.Slot("Hat")!.AvatarAttributes.First(a => a.Name == "hat_cap");
        manager.EquipAttribute(cap, body.Slot("Hat"), true);
        manager.ColorAttribute(body.Slot("Hat"), Color.Red, true);
        manager.SerializeAvatar();
        // The saved colour is eight hex digits with alpha last, so opaque red reads FF0000FF.
        // Waiting for it, not just for any backup, skips the default look stored earlier.
        Assert.True(host.StepUntil(() => BackedUpLook(user)?["attributes"]["hat"]["color"].AsString == "FF0000FF", maxRealSeconds: 15), "the new look was not backed up");
        Assert.Equal("AVATAR_HAT_CAP", BackedUpLook(user)!["attributes"]["hat"]["refID"].AsString);
        int claimed = 0;
        DatabaseManager.Instance!.RegistrationSuccessEvent += () => claimed++;
        // The guest needs a password before the wipe, since the login on the second device has
        // nothing else to identify the account by. The event handler counts the success, which
        // arrives only while the host is stepped.
        DatabaseManager.Instance.ClaimDummyAccount(user, Password, Password, "Utrecht", user + "@voorbeeld.nl", false, false);
        Assert.True(host.StepUntil(() => claimed > 0, maxRealSeconds: 15), "the guest account was not claimed");
        host.World.Quit();

        // Another device: nothing of the game's own files is left.
        foreach (var dir in Directory.GetDirectories(m_Data)) Directory.Delete(dir, true);
        // The server keeps running on its database in this same directory, so every file whose
        // name starts with "server.db" must stay, including any side files the database keeps next
        // to it.
        foreach (var file in Directory.GetFiles(m_Data).Where(f => !Path.GetFileName(f).StartsWith("server.db", StringComparison.Ordinal))) File.Delete(file);
        var next = Start();
        Assert.True(next.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached on the new device");
        DatabaseManager.Instance!.PasswordLogin(user, Password, reloadGame: true);
        Assert.True(next.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached after logging in");
        next.Step(3);
        var avatar = AvatarSerializer.Instance!.m_AvatarInstance!;
        var hat = avatar.GetAttributeSlot(body.Slot("Hat"))!;
        Assert.Same(cap, hat.EquippedAttribute);
        Assert.Equal(Color.Red, hat.SlotColor);
    }

    [Fact]
    public void A_purchase_in_the_main_menus_store_reaches_the_backup_with_the_item_and_the_look()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        StartAsGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        string user = PlayerSaveData.Username;
        AvatarManager.Instance!.PlayerInventory!.AddItem("MONEY_DEBIT", 100);
        var menu = Find<Nimbrel.UI.MainMenuButtons>();
        var landing = Assert.IsType<Nimbrel.UI.StoreLandingUIController>(menu.m_StorePage);
        menu.OpenAlone(landing);
        var store = Assert.IsType<Nimbrel.UI.StoreUIController>(landing.m_StorePage);
        store.Show(true);
        host.Step(2);
        var body = AvatarBody.Current!;
        var helmet = body.Slot("Hat")!.AvatarAttributes.First(a => a.Name == "hat_helmet");
        // The tiles are matched to attributes by position: all slots' attributes in slot order,
        // keeping those the store stocks. If the helmet is the third of them, its tile is
        // Buttons[2]. A change in the store's ordering breaks this lookup.
        var tile = store.Buttons[body.AllSlots.SlotsList.SelectMany(s => s!.AvatarAttributes).Where(a => store.StoreInventory!.HasItem(a, 1)).ToList().IndexOf(helmet)];
        store.OnSelectAttribute(body.Slot("Hat")!, helmet, tile);
        store.OnSelectAttribute(body.Slot("Hat")!, helmet, tile);
        // Item and look must appear in the same backup document; one that holds the purchase but
        // still the old hat keeps the wait going.
        Assert.True(host.StepUntil(() =>
        {
            var account = m_Server.Repository.FindAccountByName(user);
            var backup = account == null ? null : m_Server.Repository.GetSaveBackup(account.Id);
            var doc = backup == null ? null : JsonNode.Parse(backup.SaveGame);
            return doc != null && doc["inventory"]["items"].ToString().Contains("AVATAR_HAT_HELMET", StringComparison.Ordinal)
                && doc["avatar_attributes"]["attributes"]["hat"]["refID"].AsString == "AVATAR_HAT_HELMET";
        }, maxRealSeconds: 15), "the purchase did not reach the backup");
        // Of the 100 added above 40 remain, so the two select calls together may charge for the
        // helmet only once.
        Assert.Equal(40, AvatarManager.Instance.PlayerInventory.GetItemAmount("MONEY_DEBIT"));
    }
}
