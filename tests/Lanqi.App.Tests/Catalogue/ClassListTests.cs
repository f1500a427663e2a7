/*
 * Drives the study room's owned-courses and shop tabs through real clicks on a headless stage and
 * checks the cards, the state kept for the chosen class and the requests sent. A test starts a
 * run, scripting chosen answers before the app exists, then logs in, waits for the content area,
 * picks a main tab and perhaps a type tab, and touches keys. Each run has its own proxy, so
 * request counts start at zero, while the service behind it is shared unless a fresh one is asked
 * for. Waits cover what should happen; settling comes before checks that something did not.
 */
using Lanqi.App.Catalogue;

namespace Lanqi.App.Tests.Catalogue;

/// <summary>The owned-courses and course-shop tabs: cards, key states, claims, loading by class type.</summary>
public sealed class ClassListTests
{
    /// <summary>
    /// Both prefixes are completed with the index of a type tab, so "game/class/all/v2/2" is the
    /// owned list of tab 2. The proxy matches and counts whole targets, so the ending slash must
    /// stay.
    /// </summary>
    private const string OwnedPrefix = "game/class/all/v2/";
    private const string ShopPrefix = "game/class/findClassByA/";

    /// <summary>Shop records and what their card shows: key label and price text.</summary>
    private static readonly (string Record, string Label, string Price)[] ShopCases =
    [
        ("""{"id":11,"name":"有了","isHave":true,"price":0,"coverUrl":"/upload/cover/class_1.png","synopsis":"简介11"}""", "去学习", "¥0"),
        ("""{"id":12,"name":"免费","isHave":false,"price":0,"coverUrl":"/upload/cover/class_2.png"}""", "领取", "¥0"),
        ("""{"id":13,"name":"五角","isHave":false,"price":0.5,"coverUrl":"/upload/cover/none.png"}""", "去购买", "¥0.5"),
        ("""{"id":14,"name":"九十九","isHave":false,"price":99}""", "去购买", "¥99"),
        ("""{"id":15,"name":"买过","isHave":true,"price":199}""", "去学习", "¥199"),
        ("""{"id":16,"name":"文字零","isHave":false,"price":"0"}""", "去购买", "¥0"),   // the text "0" is not the number 0
        ("""{"id":17,"name":"没价"}""", "去购买", "¥"),
    ];

    /// <summary>
    /// Joins the records in table order into one success envelope. The tests rely on that order,
    /// since they compare card i with case i and pick cards by position.
    /// </summary>
    private static string ShopList => CountingProxy.Ok("[" + string.Join(",", ShopCases.Select(c => c.Record)) + "]");

    /// <summary>
    /// Uses the assessed account because the default demo account is led to the questionnaire
    /// instead of the study room's content.
    /// </summary>
    private static CatalogueRun LoggedIn(CatalogueRun run) => run.Login(CatalogueRun.AssessedPhone);

    /// <summary>
    /// Logging in does not guarantee that the content area is visible yet, and the tabs can only be
    /// clicked once it is.
    /// </summary>
    private static void WaitForContent(CatalogueRun run) => run.App.WaitUntil(() => run.ContentShown, "content area");

    [Fact]
    public async Task Shop_cards_show_price_and_the_key_of_their_state()
    {
        // Only the shop's type 0 answer is replaced; covers, login and lesson requests still reach
        // the real service.
        await using var run = await CatalogueRun.StartAsync(p => p.Script(ShopPrefix + "0", 200, ShopList));
        LoggedIn(run);
        WaitForContent(run);
        run.SelectMainTab(1);
        run.App.WaitUntil(() => run.ShopCards.Count == ShopCases.Length, "shop cards");
        var cards = run.ShopCards;
        for (var i = 0; i < ShopCases.Length; i++)
        {
            Assert.Equal(ShopCases[i].Label, cards[i].myBtnText!.Text);
            Assert.Equal(ShopCases[i].Price, cards[i].coursePriceText!.Text);
        }
        Assert.Equal("有了", cards[0].myCourseNameLevelText!.Text);
        // Covers load from the media server; one that is missing stays hidden.
        run.App.WaitUntil(() => cards[0].myImage!.Enabled && cards[1].myImage!.Enabled, "covers");
        // The third card's cover address names a missing image. Settling lets that request finish
        // first, otherwise the hidden cover could just mean that the answer had not arrived.
        run.Settle();
        Assert.False(cards[2].myImage!.Enabled);

        // "去购买" asks the parent gate and sends nothing: the key sound only.
        var before = run.Proxy.Targets.Count;
        // Emptied so that the exact list compared below holds only what this touch plays, not the
        // sounds of logging in and changing tabs.
        run.App.Sounds.Clear();
        run.Touch(cards[3].myBtn!.Owner);
        run.Settle();
        Assert.Equal(["音效_系统控制按钮"], run.App.Sounds);
        Assert.Equal(before, run.Proxy.Targets.Count);
        Assert.True(run.App.IsShown(UIPanelType.gameRoomPanel));
        Assert.True(run.App.IsOpen());
        // The tip is read after the gate is cancelled, so this also checks that backing out leaves
        // no message on the card.
        run.App.CancelGate();
        Assert.Equal("", cards[3].buyTipText!.Text);

        // "去学习" opens the lesson list of that class.
        run.Touch(cards[0].myBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        Assert.False(run.App.IsShown(UIPanelType.gameRoomPanel));
        // The id, cover and synopsis come from the first shop record, which shows that the card
        // hands its own class on to the lesson list.
        Assert.Equal(11, run.App.Gsm.choiceClassIndex);
        Assert.Equal("/upload/cover/class_1.png", run.App.Gsm.chooseClassImageUrl);
        Assert.Equal("简介11", run.App.Gsm.chooseClassTextStr);
        run.WaitForRequest("game/class/hour?classId=11");
    }

    [Fact]
    public async Task Claiming_a_free_class_turns_its_key_into_study_and_the_owned_tab_lists_it_on_its_next_load()
    {
        // The claim changes what the account owns, so it runs on a fresh service; on the shared
        // one the extra class would upset other tests and the exact counts here.
        await using var run = await CatalogueRun.StartAsync(freshService: true);
        LoggedIn(run);
        WaitForContent(run);
        run.App.WaitUntil(() => run.OwnedCards.Count == 3, "owned cards");
        Assert.DoesNotContain(run.OwnedCards, c => c.myCourseNameLevelText!.Text == "逻辑思维小达人");

        run.SelectMainTab(1);
        run.App.WaitUntil(() => run.ShopCards.Count == 6, "shop cards");
        var card = run.ShopCards.Single(c => c.myCourseNameLevelText!.Text == "逻辑思维小达人");
        Assert.Equal("领取", card.myBtnText!.Text);
        run.Touch(card.myBtn!.Owner);
        // Watches the card object found before the touch, so the label has to change in place,
        // without the list being loaded again.
        run.App.WaitUntil(() => card.myBtnText.Text == "去学习", "claimed");
        Assert.Equal(1, run.Proxy.Count("game/class/classReceive/6"));
        Assert.True(run.App.IsShown(UIPanelType.gameRoomPanel));

        run.SelectMainTab(0);
        // Three owned classes plus the claimed one make four. The owned list gets there because
        // showing the tab again loads it again.
        run.App.WaitUntil(() => run.OwnedCards.Count == 4, "owned cards after the claim");
        Assert.Contains(run.OwnedCards, c => c.myCourseNameLevelText!.Text == "逻辑思维小达人");

        // Back in the shop the service now says it is owned; its key opens the lesson list.
        run.SelectMainTab(1);
        run.App.WaitUntil(() => run.ShopCards.Count == 6, "shop cards again");
        // The card is looked up again because showing the shop reloads its list, so the object
        // held from before may no longer be on screen.
        card = run.ShopCards.Single(c => c.myCourseNameLevelText!.Text == "逻辑思维小达人");
        Assert.Equal("去学习", card.myBtnText!.Text);
        run.Touch(card.myBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        Assert.Equal(6, run.App.Gsm.choiceClassIndex);
        run.App.WaitUntil(() => run.Rows.Count == 3, "lesson rows");
    }

    /// <summary>
    /// Covers two kinds of failure: a refusal, which arrives as HTTP 200 with success false, and a
    /// plain HTTP error with an empty body.
    /// </summary>
    [Theory]
    [InlineData(200, CountingProxy.Refused)]
    [InlineData(500, "")]
    public async Task A_failed_claim_keeps_the_claim_key_and_it_can_be_touched_again(int status, string body)
    {
        await using var run = await CatalogueRun.StartAsync(p =>
        {
            p.Script(ShopPrefix + "0", 200, ShopList);
            p.Script("game/class/classReceive/12", status, body);
        });
        LoggedIn(run);
        WaitForContent(run);
        run.SelectMainTab(1);
        run.App.WaitUntil(() => run.ShopCards.Count == ShopCases.Length, "shop cards");
        var card = run.ShopCards[1];
        run.Touch(card.myBtn!.Owner);
        run.WaitForRequest("game/class/classReceive/12");
        // The proxy records a request on arrival, before answering it, so the count alone does not
        // show that the claim is over. The second touch has to wait until the key accepts input.
        run.App.WaitUntil(() => card.myBtn.Interactable, "key back");
        Assert.Equal("领取", card.myBtnText!.Text);
        run.Touch(card.myBtn.Owner);
        run.WaitForRequest("game/class/classReceive/12", 2);
        run.Settle();
        Assert.Equal("领取", card.myBtnText.Text);
        Assert.True(run.App.IsShown(UIPanelType.gameRoomPanel));
    }

    /// <summary>
    /// Runs the same steps on both main tabs, as the owned list and the shop share the tab
    /// behaviour of TogShowPanelManager.
    /// </summary>
    [Theory]
    [InlineData(0, OwnedPrefix)]
    [InlineData(1, ShopPrefix)]
    public async Task A_type_tab_loads_its_class_type_once_until_another_tab_or_a_new_activation(int mainTab, string prefix)
    {
        await using var run = await CatalogueRun.StartAsync();
        LoggedIn(run);
        WaitForContent(run);
        run.SelectMainTab(mainTab);
        run.WaitForRequest(prefix + "0");
        TogShowPanelManager list = mainTab == 0 ? run.Owned : run.Shop;

        run.SelectTypeTab(list, 2);
        run.WaitForRequest(prefix + "2");
        Assert.Equal(2, list.choiceIndex);
        run.SelectTypeTab(list, 2);
        // Waiting for a request accepts more than one, so the exact count of 1 is checked only
        // after settling, when a wrongly repeated load would have shown up.
        run.Settle();
        Assert.Equal(1, run.Proxy.Count(prefix + "2"));
        Assert.True(list.togList[2].IsOn);
        Assert.Equal(Color.White, list.togList[2].Owner.GetComponentInChildren<Label>()!.Color);
        Assert.Equal(Color.Black, list.togList[0].Owner.GetComponentInChildren<Label>()!.Color);

        run.SelectTypeTab(list, 1);
        run.SelectTypeTab(list, 2);
        // Passing through tab 1 makes tab 2 a new choice, so its count goes from 1 to 2.
        run.WaitForRequest(prefix + "2", 2);

        // Shown again, the panel starts over with its first tab, which loads even though it was loaded before.
        run.SelectMainTab(mainTab == 0 ? 1 : 0);
        run.SelectMainTab(mainTab);
        // Type tab 0 was not touched in between, so a second request for it can only come from the
        // panel being shown again.
        run.WaitForRequest(prefix + "0", 2);
        Assert.True(list.togList[0].IsOn);
        Assert.Equal(0, list.choiceIndex);
    }

    /// <summary>
    /// The four answers fail at different stages: HTTP status, refused envelope, data that is an
    /// object where a list is expected, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(500, "")]
    [InlineData(200, CountingProxy.Refused)]
    [InlineData(200, """{"code":200,"data":{"id":1},"success":true}""")]
    [InlineData(200, "<html>")]
    public async Task A_failed_list_stays_empty_and_its_tab_is_not_reloaded_until_another_is_chosen(int status, string body)
    {
        // Type 0 stays real and fills the list first, so the empty list seen later proves that the
        // old cards were removed.
        await using var run = await CatalogueRun.StartAsync(p => p.Script(ShopPrefix + "2", status, body));
        LoggedIn(run);
        WaitForContent(run);
        run.SelectMainTab(1);
        run.App.WaitUntil(() => run.ShopCards.Count > 0, "shop cards");
        run.SelectTypeTab(run.Shop, 2);
        Assert.Empty(run.ShopCards);          // cleared at once
        run.WaitForRequest(ShopPrefix + "2");
        run.Settle();
        Assert.Empty(run.ShopCards);
        Assert.True(run.Shop.togList[2].IsOn);
        run.SelectTypeTab(run.Shop, 2);
        run.Settle();
        // The second touch on the chosen tab adds no request, so a failed load counts as loaded
        // until another tab is picked.
        Assert.Equal(1, run.Proxy.Count(ShopPrefix + "2"));
        Assert.True(run.App.IsShown(UIPanelType.gameRoomPanel));
    }

    [Fact]
    public async Task A_late_answer_of_an_earlier_tab_does_not_fill_the_list_of_the_tab_now_chosen()
    {
        const string slow = """[{"id":91,"name":"慢来的课","isHave":false,"price":9}]""";
        await using var run = await CatalogueRun.StartAsync(p => p.Script(ShopPrefix + "1", 200, CountingProxy.Ok(slow), delayMs: 700));
        LoggedIn(run);
        WaitForContent(run);
        run.SelectMainTab(1);
        run.WaitForRequest(ShopPrefix + "0");
        run.SelectTypeTab(run.Shop, 1);
        // The switch to tab 3 must come after this request has left, otherwise there would be no
        // late answer to ignore.
        run.WaitForRequest(ShopPrefix + "1");
        run.SelectTypeTab(run.Shop, 3);
        run.App.WaitUntil(() => run.ShopCards.Count == 2, "type 3 cards");
        // The scripted answer is held for 700 ms, so 1.2 seconds of frames outlast it. Had it been
        // applied, its single card would appear in the list compared next.
        run.Settle(1.2);
        Assert.Equal(["思维拓展班", "逻辑思维小达人"], run.ShopCards.Select(c => c.myCourseNameLevelText!.Text));
    }

    [Fact]
    public async Task Owned_cards_show_the_exact_date_line_and_open_their_lesson_list()
    {
        await using var run = await CatalogueRun.StartAsync();
        LoggedIn(run);
        WaitForContent(run);
        run.App.WaitUntil(() => run.OwnedCards.Count >= 2, "owned cards");
        var card = run.OwnedCards.Single(c => c.myCourseNameLevelText!.Text == "小小课堂体验班");
        Assert.Equal("开班时间:2025-09-01   闭班时间:2027-12-31", card.courseTimeShowText!.Text);
        Assert.Equal("", card.myCoursePrograssText!.Text);
        run.App.WaitUntil(() => card.myImage!.Enabled, "cover");

        // Cleared so that the first entry checked below is the sound of this touch.
        run.App.Sounds.Clear();
        run.Touch(card.intoCourseBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        Assert.False(run.App.IsShown(UIPanelType.gameRoomPanel));
        Assert.Equal("音效_1", run.App.Sounds[0]);
        Assert.Equal(2, run.App.Gsm.choiceClassIndex);
        Assert.Equal("/upload/cover/class_2.png", run.App.Gsm.chooseClassImageUrl);
        Assert.Equal("两个单元的体验课，先热身再挑战，一起来试一试吧。", run.App.Gsm.chooseClassTextStr);
    }

    /// <summary>
    /// The dates are raw JSON text, quotes included, so the cases cover a string with null and a
    /// number with an empty string. Both kinds of missing end date leave nothing after the label.
    /// </summary>
    [Theory]
    [InlineData("\"2025/9/1 8:00\"", "null", "开班时间:2025/9/1 8:00   闭班时间:")]
    [InlineData("20250901", "\"\"", "开班时间:20250901   闭班时间:")]
    public async Task The_date_line_shows_the_dates_as_the_service_writes_them(string start, string end, string line)
    {
        var list = CountingProxy.Ok($$"""[{"id":5,"name":"日期","startTime":{{start}},"endTime":{{end}}}]""");
        await using var run = await CatalogueRun.StartAsync(p => p.Script(OwnedPrefix + "0", 200, list));
        LoggedIn(run);
        WaitForContent(run);
        run.App.WaitUntil(() => run.OwnedCards.Count == 1, "owned card");
        Assert.Equal(line, run.OwnedCards[0].courseTimeShowText!.Text);
    }

    [Fact]
    public async Task An_empty_class_type_says_so_and_its_key_leads_on_while_a_failed_load_claims_nothing()
    {
        await using var run = await CatalogueRun.StartAsync(p =>
        {
            p.Script(OwnedPrefix + "3", 200, CountingProxy.Ok("[]"));
            p.Script(OwnedPrefix + "2", 500, "oops");
            p.Script(ShopPrefix + "0", 200, CountingProxy.Ok("[]"));
            p.Script(ShopPrefix + "2", 200, CountingProxy.Ok("[]"));
        });
        LoggedIn(run);
        WaitForContent(run);
        run.App.WaitUntil(() => run.OwnedCards.Count > 0, "owned cards");
        Assert.False(run.Owned.emptyTip!.ActiveSelf);

        run.SelectTypeTab(run.Owned, 2);
        run.WaitForRequest(OwnedPrefix + "2");
        run.Settle();
        // A failed load also leaves no cards, yet the tip stays hidden: it stands for an answered
        // empty list, not for a missing answer.
        Assert.False(run.Owned.emptyTip!.ActiveSelf);

        run.SelectTypeTab(run.Owned, 3);
        run.App.WaitUntil(() => run.Owned.emptyTip!.ActiveInHierarchy, "the owned tab's empty state");
        Assert.Equal(MyCoursePanel.EmptyLine, run.Owned.emptyTipText!.Text);
        Assert.True(run.Owned.emptyTipBtn!.Owner.ActiveInHierarchy);
        Assert.Equal(MyCoursePanel.EmptyKey, run.Owned.emptyTipBtn.Owner.Find("Text")!.GetComponent<Label>()!.Text);

        // Its key opens the shop, whose "all classes" tab is empty too: a line, and no key to lead back to itself.
        run.Touch(run.Owned.emptyTipBtn.Owner);
        Assert.True(run.TabBar.togList[1].IsOn);
        run.App.WaitUntil(() => run.Shop.emptyTip!.ActiveInHierarchy, "the shop's empty state");
        Assert.Equal(BuyCoursePanel.EmptyAllLine, run.Shop.emptyTipText!.Text);
        // Checks the key's own flag rather than its visibility, so it must itself be switched off
        // while the tip around it is shown.
        Assert.False(run.Shop.emptyTipBtn!.Owner.ActiveSelf);

        run.SelectTypeTab(run.Shop, 2);
        run.App.WaitUntil(() => run.Shop.emptyTipBtn!.Owner.ActiveInHierarchy, "the shop type's empty state with its key");
        Assert.Equal(BuyCoursePanel.EmptyLine, run.Shop.emptyTipText!.Text);
        run.Touch(run.Shop.emptyTipBtn!.Owner);
        Assert.True(run.Shop.togList[0].IsOn);
        // The first type 0 request came when the shop opened; the second shows that the key really
        // chose the first tab and loaded it again.
        run.WaitForRequest(ShopPrefix + "0", 2);
    }
}
