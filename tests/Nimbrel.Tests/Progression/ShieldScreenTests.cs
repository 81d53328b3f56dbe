/*
 * Checks the shields page against lists of made-up shields. Each test makes shields on a rig,
 * initializes them through the list helper, completes some or stores records for them, and then
 * builds a page and reads its cards, header or popup. The order matters because a page takes its
 * cards when it is built: a hidden shield earned later appears only on a new page.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Progression;
using Nimbrel.Tests.Flow;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.Localization;

namespace Nimbrel.Tests.Progression;

public class ShieldScreenTests
{
    /// <summary>
    /// Makes a separate page under a new menu object on each call, then steps the host twice before
    /// the page is read.
    /// </summary>
    private static ShieldUIController Build(ShieldRig rig, ChallengeListTypeDefinition list)
    {
        var page = ShieldsPage.Create(new GameObject("Menu").Transform, list);
        page.Show(true);
        rig.Host.Step(2);
        return page;
    }

    /// <summary>
    /// Initializes every shield, so records that a test wants read from the save document have to
    /// be stored before this call.
    /// </summary>
    private static ChallengeListTypeDefinition List(params ChallengeTypeDefinition[] shields)
    {
        var list = new ChallengeListTypeDefinition();
        list.m_Challenges.AddRange(shields);
        foreach (var shield in shields) shield.Initialize();
        return list;
    }

    private static string[] Tokens(ShieldUIController page) => page.Cards.Select(c => c.Shield.DatabaseToken).ToArray();

    private static string Header(ShieldUIController page) => page.PageRoot!.Q<Label>("LA_ShieldHeader")!.Text;

    [Fact]
    public void A_hidden_shield_gets_its_card_at_the_next_build_once_earned_and_the_header_counts_it()
    {
        using var rig = new ShieldRig();
        var plain = rig.Make("t_plain");
        var hidden = rig.Make("t_hidden");
        hidden.m_IsHidden = true;
        var stack = rig.Make("t_stack", stackable: true);
        var list = List(plain, hidden, stack);
        plain.CompleteChallenge();
        for (int i = 0; i < 3; i++) stack.CompleteChallenge();
        string title = LocalizationManager.GetText("UI_CHALLENGES_TITLE");

        var page = Build(rig, list);
        Assert.Equal(new[] { "t_plain", "t_stack" }, Tokens(page));
        // The header counts earned shields, not completions: t_plain once and t_stack three times
        // give 2, not 4. The 3 shows up only as the amount on the stackable card.
        Assert.Equal(title + " (2)", Header(page));
        var amounts = page.Cards.Select(c => c.Card.Q<Label>("LA_ShieldAmount")!).ToList();
        Assert.Equal(DisplayStyle.None, amounts[0].ResolvedStyle.Display);
        Assert.Equal((DisplayStyle.Flex, "3"), (amounts[1].ResolvedStyle.Display, amounts[1].Text));

        hidden.CompleteChallenge();
        rig.Host.Step();
        // The page already built keeps its two cards after the hidden shield is earned; the fresh
        // builds below show it and count 3.
        Assert.Equal(2, page.Cards.Count);
        Assert.Contains("t_hidden", Tokens(Build(rig, list)));
        Assert.Equal(title + " (3)", Header(Build(rig, list)));
    }

    [Fact]
    public void The_popup_of_an_unearned_shield_is_grey_tinted_in_the_not_earned_colours_and_its_picture_takes_no_clicks()
    {
        using var rig = new ShieldRig();
        var earned = rig.Make("t_earned");
        var open = rig.Make("t_open");
        open.m_Experience = 25;
        var list = List(earned, open);
        earned.CompleteChallenge();
        var page = Build(rig, list);

        page.OpenShieldPopup(open);
        rig.Host.Step(2);
        var panel = page.PageRoot!.Q("PopupPanel")!;
        var picture = panel.Q<Button>("BU_Shield")!;
        Assert.Equal(DisplayStyle.Flex, panel.ResolvedStyle.Display);
        Assert.Equal(new UIColor(0.5f, 0.5f, 0.5f, 1f), picture.ResolvedStyle.BackgroundImageTintColor);
        Assert.False(picture.ClassListContains(ShieldUIController.InteractableClassName));
        Assert.Equal(PickingMode.Ignore, picture.PickingMode);
        // Only the red, green and blue of the constant are compared; the expected alpha is fixed
        // at 1.
        var notEarned = new UIColor(ShieldsPage.NotEarned.R, ShieldsPage.NotEarned.G, ShieldsPage.NotEarned.B, 1f);
        Assert.Equal(notEarned, panel.Q("VE_ShieldBackground")!.ResolvedStyle.BackgroundColor);
        Assert.Equal("25XP", panel.Q<Label>("LA_ShieldXP")!.Text);
        Assert.Equal(DisplayStyle.None, panel.Q<Label>("LA_ShieldTitle")!.ResolvedStyle.Display);
        // The first card belongs to the earned shield, and its picture does carry the interactable
        // class, in contrast to the popup of the open one.
        Assert.True(page.Cards[0].Card.Q<Button>("BU_Shield")!.ClassListContains(ShieldUIController.InteractableClassName));
    }

    [Fact]
    public void Shields_are_listed_newest_first_by_their_stamps_and_the_others_keep_the_list_order()
    {
        using var rig = new ShieldRig();
        // The records go in before the shields are made and initialized, so that their completion
        // stamps are there to be read.
        SaveDocumentFixture.Put(JsonNode.Parse("""{"completed_count":1,"progress":0,"last_completed_at":"2026-05-01 10:00:00"}""")!, "challenges", "t_old");
        SaveDocumentFixture.Put(JsonNode.Parse("""{"completed_count":1,"progress":0,"last_completed_at":"2026-05-03 10:00:00"}""")!, "challenges", "t_new");
        var list = List(rig.Make("t_x"), rig.Make("t_old"), rig.Make("t_y"), rig.Make("t_new"));
        // 3 May comes before 1 May, so t_new leads t_old although it is last in the list. The
        // shields without a stamp follow as t_x, t_y, their order in the list.
        Assert.Equal(new[] { "t_new", "t_old", "t_x", "t_y" }, Tokens(Build(rig, list)));
    }
}
