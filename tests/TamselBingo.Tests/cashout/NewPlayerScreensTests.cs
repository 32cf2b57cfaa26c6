/*
 * Drives the new-player goal, the card-name form, the gift-card steps and the rules popup on a
 * headless UI world. A test opens a view with Open, acts on it through Click and TypeInto by node
 * path, then reads the view's fields, the tip, the log and the player record. The constructor
 * builds a world with the shipped English texts for each test case, and Dispose tears it down. The
 * game state sits in the static MainController, so the class belongs to the "World" collection,
 * whose tests do not run in parallel with each other.
 */
using TamselBingo.CashOut;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.CashOut;

/// <summary>The new-player screens on the headless host with their shipped templates and the shipped new-player goals.</summary>
[Collection("World")]
public sealed class NewPlayerScreensTests : IDisposable
{
    /// <summary>
    /// Each prefix ends in a slash, so a test appends the child's path directly. The first segment
    /// is the layer the view hangs under: the goal and the form are popups, while the gift-card
    /// steps sit in the main layer.
    /// </summary>
    private const string Active = "PopupLayerParent/UI_NewPlayerActive/";
    private const string Form = "PopupLayerParent/UI_NewPlayerEditInfo/";
    private const string GiftTask = "MainLayerParent/UI_NewPlayerAmazonTask/";

    private readonly UiWorld world = new(probes: false);

    /// <summary>
    /// The texts must be loaded before a view opens, because the expected strings come from the
    /// same GetText the views are compared with. The log is cleared last so that set-up messages
    /// cannot satisfy Requested or the log assertions.
    /// </summary>
    public NewPlayerScreensTests()
    {
        MainController.LanguageMgr.UseData(LanguageData.Parse(LanguageWorld.ShippedJson)!);
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        world.Logs.Clear();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The cast holds because the world runs on a manual clock; it gives tests AdvanceSeconds, so
    /// deadlines pass without waiting.
    /// </summary>
    private static ManualGameClock Clock => (ManualGameClock)MainController.Clock;

    /// <summary>
    /// Read from the data manager instead of written as a number, so the expected texts and fill
    /// amounts follow the shipped goal when it changes.
    /// </summary>
    private static int Need => MainController.DataMgr.mNewPlayerActiveNeedCash;

    /// <summary>
    /// The cast gives null both when nothing opened and when another view type came back, and the
    /// assertion then prints the logged errors. Settling before the return means a test acts on a
    /// view that has finished opening.
    /// </summary>
    private T Open<T>(ViewKey key) where T : UIView
    {
        var view = UiWorld.Mgr.OpenView(key) as T;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        world.Settle();
        return view;
    }

    private void Click(string path) =>
        Assert.True(world.Host.Click(path), $"{path} could not be clicked: " + string.Join(" | ", world.Errors));

    // Focuses the field with a tap and types into it as a player would.
    private void TypeInto(string field, string text)
    {
        Click(Form + field);
        world.Host.Type(text);
    }

    /// <summary>
    /// True when the opening was asked for, by either sign: the exact log line for a screen without
    /// a view, or an entry among the loaded views. It does not look at ActiveSelf, so it says
    /// nothing about whether the screen is visible now.
    /// </summary>
    private bool Requested(string screen) =>
        world.Logs.Any(l => l.Text == screen + " is not built yet; nothing opened") || UiWorld.Mgr.LoadedViews.ContainsKey(screen);

    /// <summary>
    /// Without a tip this is an empty string, so a test that expects one fails with a readable
    /// comparison instead of a null reference.
    /// </summary>
    private static string Tip => MainController.TipsMgr.TipText?.Text ?? "";

    private static string Text(LanguageEnum key, params object[] args) => MainController.GetText(key, args);

    /// <summary>
    /// The columns are first entry, second entry, verdict and the name handed out, which is empty
    /// for every verdict but Ok. One blank side gives Empty, not Differ, and "Bob" against "bob"
    /// shows that case counts. The cap is tested on both sides: MaxLength characters pass, one more
    /// is TooLong. A control character, a zero-width space and a line separator are each refused as
    /// Unprintable.
    /// </summary>
    public static TheoryData<string?, string?, AccountText.Verdict, string> Entries => new()
    {
        { "Tamsel Fan", "Tamsel Fan", AccountText.Verdict.Ok, "Tamsel Fan" },
        { "  Lucky7 ", "Lucky7", AccountText.Verdict.Ok, "Lucky7" },       // spaces around a name are no part of it
        { "{0} <b>", "{0} <b>", AccountText.Verdict.Ok, "{0} <b>" },        // stored as typed, never read as a pattern
        { "नीला तारा", "नीला तारा", AccountText.Verdict.Ok, "नीला तारा" },
        { "", "", AccountText.Verdict.Empty, "" },
        { "   ", "   ", AccountText.Verdict.Empty, "" },
        { "a", "", AccountText.Verdict.Empty, "" },
        { null, "a", AccountText.Verdict.Empty, "" },
        { "a", "b", AccountText.Verdict.Differ, "" },
        { "Bob", "bob", AccountText.Verdict.Differ, "" },
        { new string('x', AccountText.MaxLength), new string('x', AccountText.MaxLength), AccountText.Verdict.Ok, new string('x', AccountText.MaxLength) },
        { new string('x', AccountText.MaxLength + 1), new string('x', AccountText.MaxLength + 1), AccountText.Verdict.TooLong, "" },
        { "Bo\u0007b", "Bo\u0007b", AccountText.Verdict.Unprintable, "" },
        { "Bo\u200Bb", "Bo\u200Bb", AccountText.Verdict.Unprintable, "" },
        { "one\u2028two", "one\u2028two", AccountText.Verdict.Unprintable, "" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_nickname_must_be_typed_twice_alike_not_empty_within_the_cap_and_printable(
        string? first, string? second, AccountText.Verdict verdict, string stored)
    {
        Assert.Equal(verdict, AccountText.Check(first, second, out var account));
        Assert.Equal(stored, account);
    }

    /// <summary>
    /// Uses one open form twice: a mismatch must change nothing but the tip, and the corrected
    /// entry must then go through without picking the channel again.
    /// </summary>
    [Fact]
    public void Two_different_entries_give_the_tip_and_store_nothing_and_an_equal_entry_is_reported_and_stored_for_the_chosen_channel()
    {
        var data = MainController.UserData;
        var form = Open<UI_NewPlayerEditInfo>(Views.NewPlayerEditInfo);
        Click(Form + "Panel/Channels/Viewport/Content/Toggle2");
        TypeInto("Panel/Input1", "Sunny");
        TypeInto("Panel/Input2", "Sunnz");
        Click(Form + "Panel/continueButton");

        Assert.Equal(Text(LanguageEnum.accout_err_tips), Tip);
        Assert.True(form.Node.ActiveSelf, "the form closed on a wrong entry");
        Assert.Equal("Sunny", form.mInput1!.Text);
        // -1 is the stored type while no channel has been chosen, so together with the empty slots
        // it proves that the failed attempt wrote neither the choice nor a name.
        Assert.Equal(-1, data.CurCashCashOutType);
        Assert.All(data.CashOutInfos, info => Assert.Equal("", info));

        // The field keeps the typed tab and newline out and stops at the cap.
        form.mInput2!.Text = "";
        // "Sunny" takes 5 characters and the tab and newline take no room, so of the 40 letters
        // typed after them only MaxLength - 5 fit.
        TypeInto("Panel/Input2", "Sunny\t\n" + new string('y', 40));
        Assert.Equal("Sunny" + new string('y', AccountText.MaxLength - 5), form.mInput2.Text);
        form.mInput2.Text = "Sunny";
        Click(Form + "Panel/continueButton");
        world.Settle();

        // Toggle2 was tapped, and the form's list turns index 2 into a channel. The channel's own
        // number, not the toggle's index, is the stored type and the slot in CashOutInfos.
        var channel = form.mList[2];
        Assert.Equal((int)channel, data.CurCashCashOutType);
        Assert.Equal("Sunny", data.CashOutInfos[(int)channel]);
        Assert.Equal("Sunny", MainController.StaMgr.mProperties["id"]);
        Assert.False(form.Node.ActiveSelf, "the form stayed open after a valid entry");
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Each row gives the first two channels and the last one for a language. Korean leads with its
    /// own channel, while German expects the same channels as English at these three places.
    /// </summary>
    [Theory]
    [InlineData(LanguageTypeEnum.English, CardLogo.English, CardLogo.Indonesian, CardLogo.Japanese)]
    [InlineData(LanguageTypeEnum.Korean, CardLogo.Korean, CardLogo.Indonesian, CardLogo.English)]
    [InlineData(LanguageTypeEnum.German, CardLogo.English, CardLogo.Indonesian, CardLogo.Japanese)]   // no channel of its own
    public void The_channel_choice_and_the_emptied_fields_survive_a_close_and_a_reopening(
        LanguageTypeEnum language, CardLogo first, CardLogo second, CardLogo last)
    {
        MainController.LanguageMgr.SetLanguage(language);
        var form = Open<UI_NewPlayerEditInfo>(Views.NewPlayerEditInfo);
        Assert.Equal(new[] { first, second }, form.mList.Take(2));
        Assert.Equal(last, form.mList[^1]);
        Assert.Equal(0, form.mCurIndex);
        Assert.True(form.mToggles[0].IsOn);

        // Leaves two marks before closing, a changed toggle and a half-typed name; the first must
        // survive the reopening and the second must not.
        Click(Form + "Panel/Channels/Viewport/Content/Toggle1");
        TypeInto("Panel/Input1", "Half typed");
        Click(Form + "Panel/closeButton");
        world.Settle();
        Open<UI_NewPlayerEditInfo>(Views.NewPlayerEditInfo);

        // The assertions read the reference from the first opening, so they also rely on the
        // manager showing the same view object again. Just the second of the six toggles may be
        // on.
        Assert.Equal(1, form.mCurIndex);
        Assert.Equal(second, form.SelectedChannel);
        Assert.Equal(new[] { false, true, false, false, false, false }, form.mToggles.Select(t => t.IsOn));
        Assert.Equal("", form.mInput1!.Text);
        Assert.Equal("", form.mInput2!.Text);
    }

    [Fact]
    public void The_goal_shows_the_cash_held_against_it_and_the_time_left_down_to_hundredths()
    {
        MainController.UserData.NewPlayerCash = 2350;
        // 3,723,456 ms is 1 h (3,600 s), 2 min (120 s) and 3.456 s. The last field shows
        // hundredths cut off, not rounded, so 456 ms reads 45 and not 46.
        MainController.UserData.NewPlayerActiveEndTime = Clock.Now.AddMilliseconds(3723456);
        var view = Open<UI_NewPlayerActive>(Views.NewPlayerActive);

        Assert.Equal(2350f / Need, view.progressImage!.FillAmount, 3);
        Assert.Equal($"{2350.FormatCash(true)}/{Need.FormatCash(true)}", view.progressText!.Text);
        Assert.Equal(2350.FormatCash(false), view.mCurCash!.Text);
        view.RefreshNewPlayerCountdown();
        Assert.Equal(new[] { "01", "02", "03", "45" }, new[] { view.mNewPlayerHText, view.mNewPlayerMText, view.mNewPlayerSText, view.mNewPlayerMSText }.Select(t => t!.Text));

        // 4,000 s is more than the 3,723.456 s that were left, so the deadline has passed. The
        // frames let the view update itself, and it must stop at zero instead of counting below
        // it.
        Clock.AdvanceSeconds(4000);
        world.Host.RunFrames(2);
        Assert.Equal("00", view.mNewPlayerHText!.Text);
        Assert.Equal("00", view.mNewPlayerMSText!.Text);
        // Past the goal the bar stays full, and a goal of nothing counts as met.
        Assert.Equal(1f, UI_NewPlayerActive.Progress(7000, 5000));
        Assert.Equal(1f, UI_NewPlayerActive.Progress(0, 0));
    }

    /// <summary>
    /// The same button is clicked three times with three outcomes, decided by the end of the period
    /// and then by whether a name is stored: a tip, the name form, the cash-out screen.
    /// </summary>
    [Fact]
    public void Redeeming_repeats_the_goal_for_a_new_player_then_names_the_card_then_opens_the_first_cash_task()
    {
        var data = MainController.UserData;
        var view = Open<UI_NewPlayerActive>(Views.NewPlayerActive);
        Assert.Equal(Text(LanguageEnum.NewRedeem_Task_Button3), view.mBindText!.Text);

        Click(Active + "Panel/redeemButton");
        // While the period runs, the click only repeats the amount needed, and the form must not
        // be asked for.
        Assert.Equal(Text(LanguageEnum.GetMoney_Window_Text3, Need.FormatCash(true)), Tip);
        Assert.False(Requested("UI_NewPlayerEditInfo"));

        // The period is over: the first redemption asks for the card's name.
        data.NewPlayerActiveEndTime = Clock.Now.AddSeconds(-1);
        Click(Active + "Panel/redeemButton");
        world.Settle();
        var form = UiWorld.Mgr.TryGetView<UI_NewPlayerEditInfo>(Views.NewPlayerEditInfo);
        // The pattern fails on a missing view as well as on a hidden one, so both end in the same
        // message.
        Assert.True(form is { Node.ActiveSelf: true }, "the form did not open");
        form.mInput1!.Text = "Comet";
        form.mInput2!.Text = "Comet";
        Click(Form + "Panel/continueButton");
        world.Settle();

        // Back on the goal, which now offers to edit the name.
        Assert.True(view.Node.ActiveSelf);
        Assert.Equal(Text(LanguageEnum.NewRedeem_Task_Button2), view.mBindText.Text);

        Click(Active + "Panel/redeemButton");
        // With the period over and a name stored, the goal closes itself and hands over to the
        // cash-out screen.
        Assert.False(view.Node.ActiveSelf, "the goal stayed open");
        Assert.True(Requested("UI_CashOutAnyState"));
    }

    /// <summary>
    /// Steam is a valid CardLogo value but no cash channel, so the stored number cannot be used as
    /// it is. The screen has to log that and send the player to the form, and must not go on to the
    /// cash-out screen.
    /// </summary>
    [Fact]
    public void A_stored_channel_that_names_no_cash_channel_asks_for_the_name_again()
    {
        MainController.UserData.CurCashCashOutType = (int)CardLogo.Steam;
        MainController.UserData.NewPlayerActiveEndTime = Clock.Now.AddSeconds(-1);
        Open<UI_NewPlayerActive>(Views.NewPlayerActive);
        Click(Active + "Panel/redeemButton");

        Assert.True(Requested("UI_NewPlayerEditInfo"));
        Assert.False(Requested("UI_CashOutAnyState"));
        Assert.Contains(world.Logs, l => l.Text.Contains("no cash channel", StringComparison.Ordinal));
    }

    /// <summary>
    /// The columns are due, already reviewed, and rating expected. The rating comes up only when it
    /// is due and was not given before.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]    // the rating was offered once already
    [InlineData(false, false, false)]
    public void Closing_the_gift_card_steps_lets_the_game_go_on_and_offers_the_rating_when_one_is_due(bool due, bool reviewed, bool rates)
    {
        MainController.UserData.NeedShowRate = due;
        if (reviewed) TamselBingo.Services.ReviewHelper.HasReview = true;
        MainController.UserData.WatchAdTimes = 4;
        MainController.UserData.LoginDay = 9;
        // Opened through OpenPausing instead of the Open helper, because the test needs the game
        // paused first to see that the back button resumes it.
        MainController.OpenPausing(Views.NewPlayerAmazonTask);
        var view = UiWorld.Mgr.TryGetView<UI_NewPlayerAmazonTask>(Views.NewPlayerAmazonTask)!;
        world.Settle();
        // 4 videos give a partial bar of 4 over the goal. For login day 9 the text is expected as
        // goal over goal with a full bar, so the day count shown stops at the goal.
        var ads = MainController.DataMgr.mNewPlayerAmazonNeedAd;
        var days = MainController.DataMgr.mNewPlayerAmazonNeedDay;
        Assert.Equal($"4/{ads}", view.mProgressText1!.Text);
        Assert.Equal($"{days}/{days}", view.mProgressText2!.Text);
        Assert.Equal(4f / ads, view.mProgress1!.FillAmount, 3);
        Assert.Equal(1f, view.mProgress2!.FillAmount);
        Assert.True(MainController.IsGamePaused);

        Click(GiftTask + "Top/backButton");
        world.Settle();

        Assert.False(view.Node.ActiveSelf);
        Assert.False(MainController.IsGamePaused);
        // The flag is used up in all three rows, also where the rating is skipped because a review
        // was already given.
        Assert.False(MainController.UserData.NeedShowRate);
        Assert.Equal(rates, Requested("UI_Rate"));
    }

    [Fact]
    public void The_rules_open_at_the_top_of_a_box_at_least_as_tall_as_the_view_and_as_tall_as_the_text()
    {
        var help = Open<UI_CashOutHelp>(Views.CashOutHelp);
        var content = help.mPanel!;
        Assert.True(content.SizeDelta.Y >= 1020f);
        // The half unit allows for rounding between the laid-out height and the height the text
        // asks for.
        Assert.True(help.RuleText!.Node.Rect.Height + 0.5f >= help.RuleText.PreferredHeight, "the rules are cut off");
        // Scrolls the text 400 units away first; without this, a reopening that resets nothing
        // would pass too.
        content.AnchoredPosition = new(0, 400);
        Click("PopupLayerParent/UI_CashOutHelp/Panel/closeButton");
        world.Settle();

        // Before any frame, so the scroll's own pull back into bounds cannot be what moved it.
        UiWorld.Mgr.OpenView(Views.CashOutHelp);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
        Assert.Empty(world.Errors);
    }
}
