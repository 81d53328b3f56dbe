/*
 * Drives the profile page with simulated clicks and typing in its Verified, Unverified, Unclaimed
 * and Gameplay states, and checks both what the page shows and which routes reach a fake backend.
 * Each test builds one Rig, which starts the backend, points a client at its address, stores the
 * player data and then opens the page. Tests act through Click and Type, which step the client's
 * host so the page can react, and read the outcome through Routes, Error or the page object.
 * Player data sits in the static PlayerSaveData, so the Rig writes it anew for its test.
 */
using System.Net;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.UI;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Errors;
using Protocol.Json;
using Quillon.SaveGame;
using Form = Nimbrel.UI.ProfileUIController.ProfileState;

namespace Nimbrel.Server.Tests.Client;

/// <summary>The profile page in its forms against a backend that answers every request alike, driven by pointer and text input.</summary>
public sealed class ProfilePageTests
{
    /// <summary>
    /// The address is stored as unverified (verified is 0), which the resend test relies on even
    /// though it opens the Verified form.
    /// </summary>
    private const string Account = "{\"type\":\"default\",\"username\":\"Mila\",\"email\":\"mila@voorbeeld.nl\",\"verified\":0,\"residence\":\"Leiden\",\"receive_newsletter\":0,\"user_id\":\"7\"}";
    /// <summary>
    /// A guest has no email or residence, so the claim in the Gameplay form has to supply both.
    /// </summary>
    private const string Guest = "{\"type\":\"dummy\",\"username\":\"speler123456\",\"user_id\":\"8\"}";

    private sealed class Rig : IDisposable
    {
        public readonly FakeBackend Backend;
        public readonly ClientHarness Client;
        public readonly ProfileUIController Page;

        /// <summary>
        /// One encrypted reply answers all requests of a test; the default carries only error code
        /// 0. The player data is stored before the page is added, so the page opens on the given
        /// account, and the username comes from the same JSON so the two agree.
        /// </summary>
        public Rig(Form form, string account, string reply = "{\"errors\":[0]}")
        {
            Backend = new FakeBackend(200, PayloadCipher.Encrypt(reply, PayloadCipher.ReplyKeySet));
            Client = new ClientHarness(Backend.Address);
            var data = JsonNode.Parse(account)!;
            PlayerSaveData.SetUsername(data["username"].AsString);
            PlayerSaveData.SetOAuthToken(new string('T', 60));
            PlayerSaveData.SetPlayerData(data);
            new GameObject("EventSystem").AddComponent<UIEventSystem>();
            var pages = new GameObject("Menu").AddComponent<MenuPages>();
            Page = ProfilePage.AddTo(pages, form);
            pages.Open(ProfilePage.LayoutName);
            Client.Host.Step(3);
        }

        public VisualElement Q(string name) => Page.PageRoot!.Q(name)!;

        /// <summary>The routes sent, once as many as expected have arrived and a moment more has shown no others.</summary>
        public List<string> Routes(int expected = 0)
        {
            // With nothing expected the condition holds at once. The lock is needed because the
            // backend fills the list while the client is being stepped.
            Client.StepUntil(() => { lock (Backend.Requests) return Backend.Requests.Count >= expected; });
            // The condition can't become true, so this runs its full 0.3 seconds; a surplus
            // request arriving in that time ends up in the result and fails the caller's
            // comparison.
            Client.Host.StepUntil(() => false, maxRealSeconds: 0.3);
            // Undoes the client's packing in reverse: cut the "data=" prefix, URL-decode, open the
            // envelope with the request keys, then read its route. The list covers the whole life
            // of the Rig, not just the last action.
            lock (Backend.Requests)
                return Backend.Requests.Select(r => WebEnvelope.Open(WebUtility.UrlDecode(r.Content["data=".Length..]), PayloadCipher.RequestKeySet)!)
                    .Select(e => e["route"].AsString).ToList();
        }

        public void Click(VisualElement e)
        {
            // The form scrolls: what is clicked is brought into view first, as the player would.
            Page.PageRoot!.Q<ScrollView>("SV_Container")!.ScrollTo(e);
            // Scrolling moves the element, so the layout is renewed before the click is aimed at
            // it.
            UIPanel.Instance.Layout();
            Assert.True(e.IsDisplayedInHierarchy, e.Name + " is not shown");
            UIPanel.Instance.Click(e);
            Client.Host.Step(2);
        }

        /// <summary>Types into a field as a player does, then leaves it.</summary>
        public void Type(string field, string text)
        {
            var input = Q(field).Q<TextField>()!;
            Click(input);
            // Clearing makes the injected text replace the old value: "Mila" followed by "x" gives
            // "x", not "Milax". The click before it puts the input in the field, and the blur
            // afterwards ends the edit, which is when the name is checked and saved.
            input.Value = "";
            UIPanel.Instance.InjectText(text);
            Client.Host.Step(1);
            input.Blur();
            Client.Host.Step(1);
        }

        /// <summary>
        /// The label is read only while the field carries the error class, so null means that no
        /// error is being shown.
        /// </summary>
        public string? Error(string field) => Q(field).ClassListContains("error") ? Q(field).Q<Label>("LA_Error")!.Text : null;

        public void Dispose()
        {
            Client.Dispose();
            Backend.Dispose();
        }
    }

    [Fact]
    public void Leaving_the_name_unchanged_sends_nothing_a_new_name_is_saved_in_place_and_an_invalid_one_stays_on_its_field()
    {
        using var rig = new Rig(Form.Verified, Account);
        var name = rig.Q("TF_Username").Q<TextField>()!;
        Assert.Equal("Mila", name.Value);
        rig.Click(name);
        name.Blur();
        rig.Client.Host.Step(2);
        // Leaving the field without an edit must not count as a change.
        Assert.Empty(rig.Routes());

        rig.Type("TF_Username", "x");
        Assert.Empty(rig.Routes());
        Assert.NotNull(rig.Error("TF_Username"));

        rig.Type("TF_Username", "Mila Maan");
        // Since Routes reports everything sent so far, this single entry also confirms that the
        // untouched name and the refused "x" sent nothing.
        Assert.Equal(new[] { "edituserprofile" }, rig.Routes(1));
        Assert.Equal(DisplayStyle.Flex, rig.Q("TF_Username").Q("VE_Success")!.Style.Display);
    }

    [Fact]
    public void The_stored_unverified_address_again_sends_the_verification_mail_only_and_a_failure_list_shows_its_first_real_code()
    {
        using var rig = new Rig(Form.Verified, Account);
        Assert.True(rig.Page.IsEmailSubmitButton);
        rig.Click(rig.Q("BU_Email"));
        Assert.Equal(new[] { "resendverificationemail" }, rig.Routes(1));
        Assert.Contains(rig.Client.Popups, p => p.Title == Quillon.Localization.LocalizationManager.GetText("UI_POPUP_VERIFICATION_EMAILSENT_TITLE"));
        // After the mail is sent the button stops being a submit button, although the address
        // itself did not change.
        Assert.False(rig.Page.IsEmailSubmitButton);

        // Calls the failure handler directly with None in front; the text expected below belongs
        // to the second code, so None has to be skipped.
        rig.Page.FailedImmediateUpdate(new List<WebAPIErrorCode> { WebAPIErrorCode.None, WebAPIErrorCode.RegisterUniqueEmail }, rig.Page.m_Email, null);
        Assert.Equal(Quillon.Localization.LocalizationManager.GetText("UI_REGISTER_ERROR_UNIQUEEMAIL"), rig.Error("TF_Email"));
    }

    [Fact]
    public void A_claim_with_the_terms_off_reports_the_terms_first_and_the_claim_button_waits_for_both_toggles()
    {
        using var rig = new Rig(Form.Unclaimed, Guest);
        var claim = rig.Q("BU_Claim");
        Assert.True(claim.ClassListContains("inactive"));
        rig.Type("TF_Password", "Geheim12345");
        rig.Click(rig.Q("TG_Supervision").Q<Button>()!);
        Assert.True(claim.ClassListContains("inactive"), "one toggle is not enough");
        Assert.Equal(DisplayStyle.None, rig.Q("BU_OpenChangePassword").Style.Display);

        // Checked by hand, as the button would be: the terms come before the supervision.
        rig.Page.m_AdultSupervision!.State = false;
        // Both toggles are off at this point, yet only the terms label may turn red: the check
        // stops at the first one missing.
        Assert.False(rig.Page.CheckRequiredToggles());
        Assert.True(rig.Q("TG_Terms").Q<Label>("LA_Label")!.ClassListContains("error"));
        Assert.False(rig.Q("TG_Supervision").Q<Label>("LA_Label")!.ClassListContains("error"));

        rig.Click(rig.Q("TG_Terms").Q<Button>()!);
        // Supervision was set to off by hand above, so this click turns it on again; with both on,
        // the claim button loses its inactive class.
        rig.Click(rig.Q("TG_Supervision").Q<Button>()!);
        Assert.False(claim.ClassListContains("inactive"));
        // The guest's own name goes with the claim, not before it.
        rig.Type("TF_Username", "Mila Maan");
        Assert.Empty(rig.Routes());
    }

    [Fact]
    public void The_unverified_form_shows_both_toggles_on_and_they_take_no_clicks()
    {
        using var rig = new Rig(Form.Unverified, Account);
        foreach (var toggle in new[] { rig.Page.m_TermsOfService!, rig.Page.m_AdultSupervision! })
        {
            // Both start on, so a click that got through would flip State to false and fail the
            // second check.
            Assert.True(toggle.State);
            UIPanel.Instance.Layout();
            UIPanel.Instance.Click(toggle.Button!);
            rig.Client.Host.Step(2);
            Assert.True(toggle.State, toggle.ComponentName + " took the click");
        }
    }

    [Fact]
    public void A_claim_in_the_gameplay_form_reads_the_account_again_raises_its_event_and_makes_the_next_main_menu_reload_the_game()
    {
        // The same reply serves the claim and the account read after it, so it carries the new
        // name, a new token and the type "default" together.
        using var rig = new Rig(Form.Gameplay, Guest, "{\"errors\":[0],\"username\":\"Mila Maan\",\"token\":\"" + new string('N', 60) + "\",\"type\":\"default\"}");
        var scenes = new GameObject("GlobalSystems").AddComponent<Nimbrel.Flow.GameSceneManager>();
        int completed = 0;
        rig.Page.OnClaimCompleteAction.AddListener(() => completed++);
        rig.Type("TF_Username", "Mila Maan");
        rig.Type("TF_Password", "Geheim12345");
        rig.Type("TF_Email", "mila@voorbeeld.nl");
        rig.Page.m_Residence!.SelectContent(new DropdownContent("Leiden"));
        rig.Click(rig.Q("TG_Terms").Q<Button>()!);
        rig.Click(rig.Q("TG_Supervision").Q<Button>()!);
        rig.Click(rig.Q("BU_Claim"));
        // Waits for the event and not for a number of requests, because the claim is complete only
        // after the account has been read again.
        rig.Client.StepUntil(() => completed > 0);
        Assert.True(scenes.m_ReloadGameOnGoToMainMenu);
        // The claim only sets the flag on the scene manager; no restart may happen while the
        // player is still in the game.
        Assert.Equal(0, rig.Client.Manager.Reloads);
        Assert.Equal("Mila Maan", PlayerSaveData.Username);
    }
}
