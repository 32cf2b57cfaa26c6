using TamselBingo.CashOut;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.CashOut;

/// <summary>The three cash-out lists with the shipped templates and sheets: their cards, the cash channel row and what a tap on a card does.</summary>
[Collection("World")]
public sealed class CashOutListsTests : IDisposable
{
    private readonly CashOutUiWorld world = new();

    public void Dispose()
    {
        MainController.IsGamePaused = false;
        world.Dispose();
    }

    private T Open<T>(ViewKey key) where T : CashOutListView
    {
        var view = MainController.UIMgr.OpenView(key) as T;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        Assert.Empty(view.MissedLookups);
        return view;
    }

    private static UI_CashOutAnyState? OpenPanel =>
        MainController.UIMgr.TryGetView<UI_CashOutAnyState>(Views.CashOutAnyState) is { } panel && CashOutUiWorld.IsOpen(panel) ? panel : null;

    // The path the host clicks by: from under the stage's root down to the node.
    private static string PathOf(Engine.Scene.Node node)
    {
        var names = new List<string>();
        for (var n = node; n.Parent is not null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    [Fact]
    public void Each_list_holds_one_card_per_row_of_its_sheet()
    {
        Assert.Equal(MainController.GetAllConfig<CashCashOut_Record>().Count, Open<UI_CashCashOut>(Views.CashCashOut).mItems.Count);
        Assert.Equal(MainController.GetAllConfig<AmazonCashOut_Record>().Count, Open<UI_AmazonCashOut>(Views.AmazonCashOut).mItems.Count);
        Assert.Equal(MainController.GetAllConfig<GoldCashOut_Record>().Count, Open<UI_GoldCashOut>(Views.GoldCashOut).mItems.Count);
    }

    [Theory]
    // language, the stored channel (-1 none): the row's first channel, the toggle turned on, its channel, the row's shift
    [InlineData(LanguageTypeEnum.German, 3, CardLogo.English, 3, CardLogo.Hindi, -771f)]     // German has no channel of its own: English leads
    [InlineData(LanguageTypeEnum.Japanese, -1, CardLogo.Japanese, 0, CardLogo.Japanese, 0f)]
    [InlineData(LanguageTypeEnum.Korean, (int)CardLogo.English, CardLogo.Korean, 5, CardLogo.English, -1285f)]
    public void The_cash_list_leads_with_the_languages_channel_opens_on_the_stored_one_and_its_cards_wear_it(
        LanguageTypeEnum language, int stored, CardLogo first, int position, CardLogo channel, float shift)
    {
        MainController.LanguageMgr.SetLanguage(language);
        CashOutUiWorld.Data.CurCashCashOutType = stored;
        var list = Open<UI_CashCashOut>(Views.CashCashOut);

        Assert.Equal(first, list.mList[0]);
        Assert.Equal(list.mList.Select(c => "paypal_" + c), list.mToggles.Select(t => t.Node.Find("Logo")!.GetComponent<Engine.Widgets.Image>()!.Sprite?.Name));

        Assert.Equal(position, list.mCurIndex);
        Assert.True(list.mToggles[position].IsOn);
        Assert.Single(list.mToggles, t => t.IsOn);
        Assert.Equal(shift, list.Node.Find("Channels/Viewport/Content")!.AnchoredPosition.X);
        Assert.All(list.mItems, card => Assert.Equal("Card_" + channel, card.mLogo!.Sprite?.Name));

        // Another channel: every card shows it, the stored choice stays as it was.
        var other = (position + 1) % list.mToggles.Count;
        list.mToggles[other].IsOn = true;
        Assert.All(list.mItems, card => Assert.Equal(list.mList[other], card.mLogoEnum));
        Assert.Equal(stored, CashOutUiWorld.Data.CurCashCashOutType);
    }

    [Fact]
    public void Each_list_has_one_card_per_task_of_its_sheet()
    {
        Assert.Equal(CashOutTaskRow.All(CashOutType.Cash).Count, Open<UI_CashCashOut>(Views.CashCashOut).mItems.Count);
        Assert.Equal(CashOutTaskRow.All(CashOutType.Amazon).Count, Open<UI_AmazonCashOut>(Views.AmazonCashOut).mItems.Count);
        var gold = Open<UI_GoldCashOut>(Views.GoldCashOut);
        Assert.Equal(CashOutTaskRow.All(CashOutType.Gold).Count, gold.mItems.Count);
        Assert.All(gold.mItems, card => Assert.True(card.Node.ActiveSelf));
        Assert.Equal(4, gold.mItems.Select(c => c.mLogo!.Sprite?.Name).Distinct().Count());
    }

    [Fact]
    public void A_gold_card_shows_the_gold_it_needs_while_locked_its_state_in_between_and_the_gems_at_the_last_step()
    {
        var row = CashOutUiWorld.Row(CashOutType.Gold, 1);
        var card = Open<UI_GoldCashOut>(Views.GoldCashOut).mItems[1];
        Assert.True(card.GoldIcon!.ActiveSelf);
        Assert.Equal(row.Cost.FormatGold(), card.mNeedNum!.Text);
        Assert.False(card.mState!.Node.ActiveSelf);
        Assert.Equal("$10", card.mValueText!.Text);

        CashOutUiWorld.Put(CashOutType.Gold, 1, CashOutTaskState.ReviewEnd, 1);
        MainController.CashOutTaskMgr.AdvanceTask(CashOutType.Gold, 1, true);   // the model's own event redraws the card
        Assert.Equal("Videos 0/" + row.NeedAdOfPhase(2), card.mStateText!.Text);
        Assert.False(card.mNeedNum.Node.ActiveSelf);
        Assert.True(card.mTag!.ActiveSelf);

        CashOutUiWorld.Put(CashOutType.Gold, 1, CashOutTaskState.NeedGem, 2);
        card.SetData(CashOutUiWorld.Task(CashOutType.Gold, 1));
        Assert.False(card.mState.Node.ActiveSelf);
        Assert.True(card.GemIcon!.ActiveSelf);
        Assert.False(card.GoldIcon.ActiveSelf);
        Assert.Equal(row.FinalNeedGem.ToString(System.Globalization.CultureInfo.InvariantCulture), card.mNeedNum.Text);
    }

    [Fact]
    public void A_running_phase_counts_its_time_down_each_second_from_days_to_a_clock()
    {
        CashOutUiWorld.Put(CashOutType.Amazon, 2, CashOutTaskState.Task, 1).EndTime = UiWorld.Start.AddDays(1).AddSeconds(1);
        var card = Open<UI_AmazonCashOut>(Views.AmazonCashOut).mItems[2];
        Assert.Equal("1D 00:00:01", card.mRemaining!.Text);

        CashOutUiWorld.Clock.Advance(TimeSpan.FromSeconds(2));
        world.Host.RunSeconds(1.05f);
        Assert.Equal("23:59:59", card.mRemaining.Text);
    }

    [Theory]
    // list, task, state: whether the panel opens, with which channel; else the tip shown
    [InlineData(CashOutType.Cash, 2, CashOutTaskState.None, CardLogo.English, null)]
    [InlineData(CashOutType.Amazon, 1, CashOutTaskState.TaskFail, CardLogo.Amazon, null)]
    [InlineData(CashOutType.Gold, 2, CashOutTaskState.CanCashOut, CardLogo.Steam, null)]
    [InlineData(CashOutType.Cash, 1, CashOutTaskState.Review, null, LanguageEnum.NewRedeem_Task_Text14)]
    [InlineData(CashOutType.Gold, 0, CashOutTaskState.NeedGem, null, LanguageEnum.Tip_CashoutNotEnough2)]
    public void A_tap_on_a_card_opens_the_panel_except_while_the_task_waits_or_needs_gems(CashOutType type, int index, CashOutTaskState state, CardLogo? channel, LanguageEnum? tip)
    {
        CashOutUiWorld.Data.CashOutInfos[(int)CardLogo.Steam] = "Ann";
        CashOutUiWorld.Put(type, index, state, state == CashOutTaskState.NeedGem ? 2 : 1);
        CashOutListView list = type switch
        {
            CashOutType.Cash => Open<UI_CashCashOut>(Views.CashCashOut),
            CashOutType.Amazon => Open<UI_AmazonCashOut>(Views.AmazonCashOut),
            _ => Open<UI_GoldCashOut>(Views.GoldCashOut),
        };
        world.Host.RunFrames(2);
        world.Click(PathOf(list.Cards[index].Node));
        world.Host.RunSeconds(0.4f);

        Assert.Equal(channel, OpenPanel?.mData?.CashOutType);
        if (channel is not null) Assert.Equal(new CashOutStateMsg(channel.Value, type, index), OpenPanel!.mData);
        Assert.Equal(tip is { } key ? MainController.GetText(key) : null, world.Tip);
    }

    [Fact]
    public void The_new_player_card_counts_its_cash_up_and_its_guide_going_away_counts_it_seen()
    {
        MainController.PackBMgr.IsPackB = true;
        CashOutUiWorld.Data.NewPlayerCash = 4321;
        var changes = GameWorld.Capture<CashChangedEvent>();
        var card = Open<UI_CashCashOut>(Views.CashCashOut).mItems[0];
        Assert.Equal("$0", card.mValueText!.Text);
        world.Host.RunSeconds(1.1f);
        Assert.Equal("$43", card.mValueText.Text);

        card.OnGuideClosed(new GuideClosedEvent { guideType = GuideType.Unlock_Task, isClickGuideArea = true });
        Assert.False(CashOutUiWorld.Data.HasGuideNewPlayerCashOut);
        card.OnGuideClosed(new GuideClosedEvent { guideType = GuideType.NewPlayer_CashOut2, isClickGuideArea = true });
        Assert.True(CashOutUiWorld.Data.HasGuideNewPlayerCashOut);
        Assert.Single(changes);
        world.Host.RunSeconds(0.4f);
        Assert.Equal(new CashOutStateMsg(CardLogo.English, CashOutType.Cash, 0), OpenPanel?.mData);
    }

    [Fact]
    public void Closing_a_list_lets_a_paused_game_go_on()
    {
        MainController.OpenPausing(Views.GoldCashOut);
        Assert.True(MainController.IsGamePaused);
        world.Click("MainLayerParent/UI_GoldCashOut/Top/backButton");
        world.Host.RunFrames(2);

        Assert.False(MainController.IsGamePaused);
        Assert.Null(MainController.UIMgr.TopOf(UILayer.MainLayer));
    }
}
