/*
 * Tests how reward codes are redeemed and what leads to a redemption: backend replies, promotional
 * events with login rewards, scanned QR codes, account nudges and scheduled codes. The constructor
 * listens to the static popup and code events and writes both into one ordered list; the tests
 * then feed replies to the managers directly or step the host until something happens. There is no
 * backend, so a request that is really sent ends as a failed scan. Much of the state is static,
 * which is why the event manager is reset before and after a test and the listeners are taken off
 * in Dispose.
 */
using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Protocol.Json;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Tests.Progression;

/// <summary>The code redemption's answers, the promotional events, QR codes and the account nudge, headless without a backend.</summary>
public sealed class CodesAndEventsTests : IDisposable
{
    private readonly ShieldRig m_Rig = new(persistentInventory: false);
    private readonly List<PopupSystem.PopupData> m_Popups = new();
    /// <summary>
    /// Popups and scan results share this list, so a test can check the order between the two kinds
    /// and not just within one.
    /// </summary>
    private readonly List<string> m_Order = new();
    private readonly UserCodeRedeemManager m_Codes;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one of them and
    /// clears the events an earlier test left in static fields.
    /// </summary>
    public CodesAndEventsTests()
    {
        PopupSystem.ShowPopupEvent += OnPopup;
        UserCodeRedeemManager.OnCodeScannedEvent += OnScanned;
        m_Codes = new GameObject("Codes").AddComponent<UserCodeRedeemManager>();
        PromoEventsManager.Reset();
    }

    /// <summary>
    /// The two events are static: without the removal they would keep this instance alive and go on
    /// filling its lists during later tests.
    /// </summary>
    public void Dispose()
    {
        PopupSystem.ShowPopupEvent -= OnPopup;
        UserCodeRedeemManager.OnCodeScannedEvent -= OnScanned;
        PromoEventsManager.Reset();
        GameModeValue.Shared.Reset();
        m_Rig.Dispose();
    }

    private void OnPopup(PopupSystem.PopupData data)
    {
        m_Popups.Add(data);
        m_Order.Add("popup " + data.Title);
    }

    private void OnScanned(bool success) => m_Order.Add("scanned " + success);

    /// <summary>
    /// Expected texts come from the same lookup the game uses, so rewording a text does not break a
    /// test.
    /// </summary>
    private static string T(string id, params object?[] tokens) => LocalizationManager.GetText(id, tokens);

    /// <summary>
    /// Skips the request and gives the callback a reply with status code 200.
    /// </summary>
    private void Answer(string json) => m_Codes.RedeemCodeCallback(new WebAPI.WebCommunicationResult(json, 200));

    [Fact]
    public void Two_rewards_pop_in_their_order_after_the_success_event_and_an_unknown_item_is_skipped()
    {
        // The rewards are JSON inside a JSON string, hence the escaped quotes. NOPE sits between
        // two known items, which shows that an unknown one is passed over without stopping the
        // rest.
        Answer("""{"status":"redeemedReward","rewards":"{\"MONEY_DEBIT\":3,\"NOPE\":1,\"ITEM_KEY\":1}","shield":"shield_daily_hero"}""");
        // The name is asked for with the amount, because an item has separate singular and plural
        // texts.
        string money = Definitions.Get<ItemTypeDefinition>("money_debit")!.GetLocalizedName(3);
        string key = Definitions.Get<ItemTypeDefinition>("item_key")!.GetLocalizedName(1);
        string shield = ChallengeListTypeDefinition.All.GetChallenge("shield_daily_hero")!.GetChallengeName();
        // Four entries: the success event, one popup per known item in the order of the reply, and
        // the shield last.
        Assert.Equal(new[]
        {
            "scanned True", "popup " + T("UI_OVERWORLD_REWARD_POPUP_REDEEM_TITLE", 3, money), "popup " + T("UI_OVERWORLD_REWARD_POPUP_REDEEM_TITLE", 1, key),
            "popup " + T("UI_OVERWORLD_REWARD_POPUP_REDEEMSHIELD_TITLE", shield),
        }, m_Order);
        Assert.Equal(T("UI_OVERWORLD_REWARD_POPUP_REDEEM_TEXT", 3, money), m_Popups[0].Body);
        Assert.All(m_Popups, p => Assert.Contains(p.CustomData, d => d is PopupSystem.SpritePopupData { Sprite: not null }));
    }

    [Fact]
    public void An_item_without_a_text_gets_the_anonymous_item_text()
    {
        // Both text ids have no entry, so the item is known but has no name to show.
        var gadget = new ItemTypeDefinition { m_ReferenceID = "GADGET", m_LocalizationID = "ITEMS_NO_SUCH_TEXT", m_PluralLocalizationID = "ITEMS_NO_SUCH_TEXT" };
        // Replaces the manager's item list, since GADGET would otherwise be unknown and skipped.
        m_Codes.m_AllItems = new ItemTypeListDefinition { m_ItemTypeList = new() { gadget } };
        Answer("""{"status":"redeemedReward","rewards":"{\"GADGET\":2}"}""");
        var popup = Assert.Single(m_Popups);
        Assert.Equal(T("UI_OVERWORLD_REWARD_POPUP_REDEEM_TEXT_ANONYMOUSITEM", 2, gadget.GetLocalizedName(2)), popup.Body);
    }

    /// <summary>
    /// An empty popup text or an empty class name suppresses its popup, even with a title or the
    /// joined flag present. Rewards that are not JSON give no popup either, yet the success event
    /// still comes.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"redeemedReward","popup_title":"CODE_WELCOME_POPUP_TITLE","popup_text":""}""", new string[0])]
    [InlineData("""{"status":"redeemedReward","popup_title":"CODE_WELCOME_POPUP_TITLE","popup_text":"CODE_WELCOME_POPUP_TEXT"}""", new[] { "CODE_WELCOME_POPUP_TITLE" })]
    [InlineData("""{"status":"redeemedReward","joinedTeacherClass":true,"joinedTeacherClassName":""}""", new string[0])]
    [InlineData("""{"status":"redeemedReward","joinedTeacherClass":true,"joinedTeacherClassName":"Groep 7"}""", new[] { "UI_OVERWORLD_USERCODE_POPUP_CLASS_JOINED_TITLE" })]
    [InlineData("""{"status":"redeemedReward","rewards":"not json"}""", new string[0])]
    public void The_backends_message_and_the_joined_class_show_only_when_given(string reply, string[] titles)
    {
        Answer(reply);
        Assert.Equal(titles.Select(id => T(id)), m_Popups.Select(p => p.Title));
        Assert.Contains("scanned True", m_Order);
    }

    /// <summary>
    /// The status is matched with its exact case, so JoinedTeacherClass raises nothing.
    /// joinedCompetition raises no scan event here either, while codes 0 and 500 raise a single
    /// false.
    /// </summary>
    [Theory]
    [InlineData(200, """{"status":"JoinedTeacherClass","teacherClass":"Groep 7"}""", new string[0])]
    [InlineData(200, """{"status":"joinedCompetition","competition":"Race"}""", new string[0])]
    [InlineData(0, "", new[] { "scanned False" })]
    [InlineData(500, "oops", new[] { "scanned False" })]
    public void A_status_in_another_case_does_nothing_and_a_failed_request_only_raises_false(int code, string reply, string[] events)
    {
        m_Codes.RedeemCodeCallback(new WebAPI.WebCommunicationResult(reply, code));
        Assert.Equal(events, m_Order.Where(e => e.StartsWith("scanned", StringComparison.Ordinal)));
        Assert.False(m_Codes.IsRedeemingCode);
        // The joinedCompetition row is left out of this check; the other three must stay without a
        // popup.
        if (code != 200 || reply.Contains("JoinedTeacherClass", StringComparison.Ordinal)) Assert.Empty(m_Popups);
    }

    [Fact]
    public void Two_redemptions_in_one_frame_send_one_and_refuse_the_other_with_the_error()
    {
        using var log = Log.Capture();
        // The first call takes the manager until its answer is in. The second returns false and
        // logs, but raises no event, so the list ends with one entry and not two.
        Assert.True(m_Codes.Redeem("AAA"));
        Assert.False(m_Codes.Redeem("BBB"));
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Text.StartsWith("Trying to redeem multiple codes at once.", StringComparison.Ordinal));
        Assert.True(m_Rig.Host.StepUntil(() => !m_Codes.IsRedeemingCode, 10));
        Assert.Equal(new[] { "scanned False" }, m_Order);
    }

    // ---- promotional events ----

    private static string EventJson(int id, string tags = "", string code = "", string bars = "") =>
        $$"""{"id":"{{id}}","name":"EVENT_PWWEEK_NAME","login_message_title":"EVENT_PWWEEK_LOGIN_TITLE","login_message_text":"EVENT_PWWEEK_LOGIN_TEXT","tags":"{{tags}}"{{(code.Length > 0 ? ",\"reward\":{\"code\":\"" + code + "\"}" : "")}},"community_bars":[{{bars}}]}""";

    /// <summary>
    /// Puts the given events into a single reply, in the order the manager will parse them.
    /// </summary>
    private static WebAPI.WebCommunicationResult Events(params string[] events) => new("{\"events\":[" + string.Join(",", events) + "]}", 200);

    private PromoEventsManager Manager()
    {
        var manager = new GameObject("Promo").AddComponent<PromoEventsManager>();
        // With an empty chapter no level id can be found, so a community bar made through this
        // manager has no level data.
        manager.m_PossibleCommunityLevels = new ChapterDataDefinition();
        return manager;
    }

    /// <summary>
    /// An amount of -1 means that no shop row is expected. A fifth part is ignored, so the second
    /// row still gives 4; a missing amount, an unknown item, an amount that is no number, a
    /// lower-case prefix and another verb give no row.
    /// </summary>
    [Theory]
    [InlineData("SHOP:ADD:MONEY_DEBIT:2", 2)]
    [InlineData("SHOP:ADD:MONEY_DEBIT:4:whatever", 4)]
    [InlineData("SHOP:ADD:MONEY_DEBIT", -1)]
    [InlineData("SHOP:ADD:NO_SUCH_ITEM:2", -1)]
    [InlineData("SHOP:ADD:MONEY_DEBIT:two", -1)]
    [InlineData("shop:ADD:MONEY_DEBIT:2", -1)]
    [InlineData("SHOP:SELL:MONEY_DEBIT:2", -1)]
    public void A_store_tag_needs_all_four_parts_and_a_known_item_to_add_a_shop_row(string tag, int amount)
    {
        // PLAIN follows the tested tag to show that both stay in the event's tag list, whether or
        // not the first one made a row.
        var promo = new NimbrelPromoEvent(JsonNode.Parse(EventJson(7, tag + ",PLAIN"))!, ItemTypes.AllItems, null);
        Assert.Equal(new[] { tag, "PLAIN" }, promo.EventTags);
        Assert.Equal(amount < 0 ? Array.Empty<int>() : new[] { amount }, promo.m_EventItemsForShop.Select(p => p.m_Amount));
    }

    [Fact]
    public void A_discount_tag_sets_the_shared_items_discount_and_a_plain_tag_switches_a_tag_object_on()
    {
        // This item belongs to the shared list and outlives the test, so the finally block sets
        // its discount back to 0.
        var glasses = ItemTypes.AllItems!.GetItem("AVATAR_GLASSES_SUN")!;
        try
        {
            var tagged = new GameObject("Tagged");
            // Kept inactive until its tag and both event lists are filled, so that it wakes up
            // complete.
            tagged.SetActive(false);
            var decoration = tagged.AddComponent<PromoEventTagObject>();
            decoration.m_ActivationTags.Add("PWWEEK");
            int switchedOn = 0, switchedOff = 0;
            decoration.m_ActivationEvents.Add(() => switchedOn++);
            decoration.m_DeactivationEvents.Add(() => switchedOff++);
            tagged.SetActive(true);
            var tagLists = new List<List<string>>();
            PromoEventsManager.OnTagsChangedEvent += tagLists.Add;

            Manager().ParseEvents(Events(EventJson(1, "PWWEEK,SHOP:DISCOUNT:AVATAR_GLASSES_SUN:30"), EventJson(2, "OTHER")));
            Assert.Equal(30f, glasses.m_Discount);
            // The event came once per parsed promotion: 2 tags after the first, 3 after the
            // second. The lists are counted only now, so each call must have handed over a list of
            // its own; one shared list would read 3 and 3.
            Assert.Equal(new[] { 2, 3 }, tagLists.Select(l => l.Count));
            Assert.Equal((1, 0), (switchedOn, switchedOff));
            // Destroying an object that is switched on has to run its deactivation events, and do
            // so once.
            GameObject.DestroyNow(tagged);
            Assert.Equal((1, 1), (switchedOn, switchedOff));
        }
        finally { glasses.SetDiscount(0); }
    }

    /// <summary>The events and tags of one account are gone when it logs out, whether asked for or after a lost connection.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_logout_forgets_the_accounts_events_and_switches_their_tags_off(bool lostConnection)
    {
        var db = new GameObject("Accounts").AddComponent<Nimbrel.Flow.NimbrelDatabaseManager>();
        // The finally block removes the database manager even when an assert fails, so its login
        // does not reach the next test.
        try
        {
            // The events parsed below belong to this login; the logout has to drop them along with
            // it.
            db.Login("first_child", "token", false, JsonNode.Parse("{}"));
            var tagged = new GameObject("Tagged");
            var decoration = tagged.AddComponent<PromoEventTagObject>();
            decoration.m_ActivationTags.Add("PWWEEK");
            int switchedOff = 0;
            decoration.m_DeactivationEvents.Add(() => switchedOff++);
            Manager().ParseEvents(Events(EventJson(1, "PWWEEK")));
            Assert.Single(PromoEventsManager.s_OngoingEvents);

            db.Logout(lostConnection, reloadGame: false);
            Assert.Empty(PromoEventsManager.s_OngoingEvents);
            Assert.Empty(PromoEventsManager.GetEventTags());
            // Back to not loaded, so an empty list after a logout can be told from an answer that
            // brought no events.
            Assert.False(PromoEventsManager.s_EventsLoaded);
            Assert.Equal(1, switchedOff);

            // The next account starts from nothing: only its own answer brings events.
            db.Login("second_child", "token2", false, JsonNode.Parse("{}"));
            Assert.Empty(PromoEventsManager.s_OngoingEvents);
        }
        finally { GameObject.DestroyNow(db.GameObject); }
    }

    [Fact]
    public void An_event_no_longer_listed_stays_and_a_bar_without_a_level_is_not_appended_again_over_ten_polls()
    {
        var manager = Manager();
        string bar = """{"associated_level_id":"ev_nowhere","active":1,"target_amount":1000,"current_amount":5}""";
        // Ten replies with the same event and bar must leave one of each, although the bar has no
        // level it could be recognised by.
        for (int i = 0; i < 10; i++) manager.ParseEvents(Events(EventJson(1, "A", bars: bar)));
        // Event 1 is missing from this reply but stays, which gives the ids 1 and 2 and the tags A
        // and B.
        manager.ParseEvents(Events(EventJson(2, "B")));
        Assert.Equal(new[] { 1, 2 }, PromoEventsManager.s_OngoingEvents.Select(e => e.EventID));
        Assert.Equal(new[] { "A", "B" }, PromoEventsManager.GetEventTags());
        var only = Assert.Single(PromoEventsManager.GetActiveCommunityLevels());
        Assert.Equal((null, 5, 1000), (only.LevelData, only.CurrentAmount, only.TargetAmount));
    }

    [Fact]
    public void A_failed_answer_logs_its_error_and_still_marks_the_events_loaded()
    {
        using var log = Log.Capture();
        int updates = 0;
        PromoEventsManager.OnPromoEventsUpdatedEvent += () => updates++;
        // The event list is marked loaded and the update event raised once even for a 503, so code
        // waiting for either is not held up by a failed request.
        Manager().ParseEvents(new WebAPI.WebCommunicationResult("", 503));
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Text == "Couldn't get korrival url from server 503");
        Assert.True(PromoEventsManager.s_EventsLoaded);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void A_login_reward_already_paid_shows_and_redeems_nothing()
    {
        // The key ends in the event's id, here 4, and a 1 marks the reward as paid. It has to be
        // set before the reply is parsed.
        KeyValues.Set("Event_Login_Reward_4", 1);
        Manager().ParseEvents(Events(EventJson(4, code: "WACHTWOORD-WEEK")));
        m_Rig.Host.Step(3);
        Assert.Empty(m_Popups);
        // An attempt to redeem would fail for want of a backend and leave this entry, so its
        // absence shows that nothing was tried.
        Assert.DoesNotContain("scanned False", m_Order);
    }

    [Fact]
    public void A_reward_that_never_reached_the_backend_leaves_the_key_unset_for_the_next_login()
    {
        // Without a backend every request fails as a lost connection does.
        Manager().ParseEvents(Events(EventJson(5, code: "WACHTWOORD-WEEK"), EventJson(6, code: "DATA-BITS-50")));
        Assert.Equal(new[] { T("EVENT_PWWEEK_LOGIN_TITLE"), T("EVENT_PWWEEK_LOGIN_TITLE") }, m_Popups.Select(p => p.Title));
        // One code is redeemed at a time, so the second has to wait for the first to fail; two
        // false results show that neither was lost.
        Assert.True(m_Rig.Host.StepUntil(() => m_Order.Count(e => e == "scanned False") == 2, 60), "both codes were not tried in turn");
        // A few more frames, so that a key written late would still be caught by the next check.
        m_Rig.Host.Step(3);
        Assert.Equal((0, 0), (KeyValues.GetInt("Event_Login_Reward_5"), KeyValues.GetInt("Event_Login_Reward_6")));
    }

    // ---- QR codes ----

    private static string Deflated(string text)
    {
        using var ms = new MemoryStream();
        // The inner using closes the deflate stream before the bytes are read, which writes out
        // its last block; leaveOpen keeps the memory stream usable afterwards.
        using (var d = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true)) d.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(ms.ToArray());
    }

    [Fact]
    public void A_compressed_payload_is_read_a_plain_one_passes_and_one_inflating_past_64_KiB_is_unreadable()
    {
        Assert.Equal("WACHTWOORD-WEEK", QR_Scanner_Component.ReadableCode(Deflated("WACHTWOORD-WEEK")));
        Assert.Equal("DATA-BITS-50", QR_Scanner_Component.ReadableCode("DATA-BITS-50"));
        // The limit counts inflated characters and includes its own value: 65536 letters pass,
        // 65537 give null.
        Assert.Equal(new string('a', 64 * 1024), QR_Scanner_Component.ReadableCode(Deflated(new string('a', 64 * 1024))));
        Assert.Null(QR_Scanner_Component.ReadableCode(Deflated(new string('a', 64 * 1024 + 1))));
        // The scanned text has a length limit of its own, and one character above it is refused.
        Assert.Null(QR_Scanner_Component.ReadableCode(new string('A', QR_Scanner_Component.MaxScannedLength + 1)));
    }

    [Fact]
    public void A_scanned_code_is_redeemed_once_ignored_for_5_seconds_and_one_decoded_while_another_redeems_gets_no_cooldown()
    {
        var scanner = new GameObject("Scanner").AddComponent<RewardCodeQRScanner>();
        // Scanning starts a redemption, which keeps the manager busy while CODE-B is decoded.
        // CODE-B is refused and gets no cooldown entry, or it would be ignored for 5 seconds
        // without having been tried.
        scanner.CodeScanned("CODE-A");
        Assert.True(m_Codes.IsRedeemingCode);
        scanner.CodeScanned("CODE-B");
        Assert.False(scanner.CodesInCooldown.ContainsKey("CODE-B"));
        Assert.True(m_Rig.Host.StepUntil(() => !m_Codes.IsRedeemingCode, 10));

        // The waits are 4.5 and later 0.6 seconds. After the first CODE-A is still ignored;
        // together they make 5.1, past the 5 seconds, and the redemption of CODE-B in between only
        // adds to that.
        m_Rig.Host.StepSeconds(4.5f);
        scanner.CodeScanned("CODE-A");
        Assert.False(m_Codes.IsRedeemingCode, "the code was redeemed again inside its 5 s");
        scanner.CodeScanned("CODE-B");
        Assert.True(m_Codes.IsRedeemingCode, "the refused code was not tried at its next decode");
        Assert.True(m_Rig.Host.StepUntil(() => !m_Codes.IsRedeemingCode, 10));
        m_Rig.Host.StepSeconds(0.6f);
        scanner.CodeScanned("CODE-A");
        Assert.True(m_Codes.IsRedeemingCode, "the code was not redeemed again after its 5 s");
    }

    [Fact]
    public void The_scanner_component_decodes_the_stand_in_camera_picture_and_hands_it_on()
    {
        // The picture holds the compressed form, while the event below must deliver the readable
        // code. The picture is static, so the finally block takes it away again.
        DeviceCameras.StandInPicture = QrCodeReader.Encode(Deflated("DATA-BITS-50"));
        try
        {
            var codes = new List<string>();
            var go = new GameObject("QR");
            var reader = go.AddComponent<QR_Scanner_Component>();
            reader.CodeScannedEvent += codes.Add;
            Assert.True(m_Rig.Host.StepUntil(() => codes.Count > 0, 120), "nothing was scanned");
            Assert.Equal("DATA-BITS-50", codes[0]);
            // Switching the object off has to end the scan, which the scan type then shows.
            go.SetActive(false);
            Assert.Equal(QR_Scanner_Component.ScanType.None, reader.CurrentScanType);
        }
        finally { DeviceCameras.StandInPicture = null; }
    }

    // ---- account ----

    private static void PlayerData(string json) => PlayerSaveData.SetPlayerData(JsonNode.Parse(json));

    [Fact]
    public void A_menu_left_within_the_delay_nudges_nothing_and_a_guest_is_asked_once_after_it()
    {
        // The account type dummy is the one asked to claim an account; the player data must be set
        // before the nudge looks at it.
        PlayerData("""{"type":"dummy"}""");
        var nudge = new GameObject("Menu").AddComponent<AccountNudgeController>();
        nudge.TriggerPlayerNudge();
        m_Rig.Host.StepSeconds(1.2f);
        // Cancelled after 1.2 seconds. The 2 seconds that follow would be enough for the popup if
        // the cancel had not worked.
        nudge.CancelPlayerNudge();
        m_Rig.Host.StepSeconds(2f);
        Assert.Empty(m_Popups);
        // The wait starts from zero again: no popup at 1.2 seconds, one at 1.7, so the delay ends
        // between the two.
        nudge.TriggerPlayerNudge();
        m_Rig.Host.StepSeconds(1.2f);
        Assert.Empty(m_Popups);
        m_Rig.Host.StepSeconds(0.5f);
        var popup = Assert.Single(m_Popups);
        Assert.Equal((T("UI_NUDGE_CLAIM_TITLE"), PopupSystem.PopupType.YesNo), (popup.Title, popup.PopupType));
        // The popup has been shown, so a further trigger on the same controller must not bring a
        // second.
        nudge.TriggerPlayerNudge();
        m_Rig.Host.StepSeconds(2f);
        Assert.Single(m_Popups);
    }

    [Theory]
    [InlineData("""{"type":"default","verified":true}""", null)]
    [InlineData("""{"type":"default","verified":false}""", "UI_NUDGE_VERIFY_TITLE")]
    public void A_verified_account_is_never_nudged_and_an_unverified_one_is_asked_to_verify(string data, string? title)
    {
        PlayerData(data);
        var nudge = new GameObject("Menu").AddComponent<AccountNudgeController>();
        // Asked directly and then through the delayed trigger; the unverified account must still
        // see a single popup.
        nudge.NudgePlayer();
        nudge.TriggerPlayerNudge();
        m_Rig.Host.StepSeconds(2f);
        Assert.Equal(title == null ? Array.Empty<string>() : new[] { T(title) }, m_Popups.Select(p => p.Title));
        // Set for the verified account as well, although it was shown nothing.
        Assert.True(nudge.HasNudged);
    }

    [Fact]
    public void No_scheduled_codes_only_log_nope()
    {
        // The empty list has to be there before the component is made, because the component looks
        // for scheduled codes in its first frames.
        PlayerData("""{"scheduled_rewards":[]}""");
        using var log = Log.Capture();
        new GameObject("Unlocker").AddComponent<ScheduledRewardUnlocker>();
        m_Rig.Host.Step(2);
        Assert.Contains(log.Entries, e => e.Text == "NOPE! No rewards were scheduled for this player.");
        // With nothing scheduled no redemption may have started.
        Assert.False(m_Codes.IsRedeemingCode);
    }
}
