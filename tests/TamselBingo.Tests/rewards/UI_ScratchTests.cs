/*
 * Plays the scratch screen as a player would, by touching covers and the ad button, and also calls
 * the card, draw and foil code directly for cases a click cannot pin down. Most screen tests open
 * a number of cards, trigger a draw, run WipeSeconds and compare balances, labels and the captured
 * events. Tests that need a certain prize load a one-row sheet before opening the screen, and
 * Dispose puts the shipped sheets back. Cards come four to a page, and two content nodes take
 * turns showing the pages, which is why CardPath works out the node from the page number.
 */
using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Widgets;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.Tests.Game;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The scratch cards on the headless host with the shipped templates: draws, bookings, pages and the close.</summary>
[Collection("World")]
public sealed class UI_ScratchTests : IDisposable
{
    private const string Screen = "PopupLayerParent/UI_Scratch/";
    private const string Pages = Screen + "Panel/Viewport/ContentPanel/";

    // Seconds for a touched card to finish its wipe, with room to spare.
    private const float WipeSeconds = 0.8f;

    private readonly UiWorld world = new(probes: false);
    private readonly List<ViewClosedEvent> closed = GameWorld.Capture<ViewClosedEvent>();
    private readonly List<AutoScratchDoneEvent> done = GameWorld.Capture<AutoScratchDoneEvent>();

    public UI_ScratchTests()
    {
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        world.ClearLogs();
    }

    public void Dispose()
    {
        // Tests replace these sheets in the data manager reached through the static
        // MainController, so both are loaded again from the assets. Otherwise a later test could
        // draw from a one-row table.
        var root = AssetRootLocator.Find();
        MainController.mEEDataManager.LoadSheet(root, typeof(DrawReward_ScratchAd_Sheet));
        MainController.mEEDataManager.LoadSheet(root, typeof(DrawReward_Scratch_Sheet));
        world.Dispose();
    }

    private static TamselBingo.Data.GameData Data => MainController.UserData;

    private UI_Scratch Open(int cards)
    {
        var view = UiWorld.Mgr.OpenView(Views.Scratch, cards) as UI_Scratch;
        Assert.True(view is not null, string.Join(" | ", world.Errors));
        // Settling lets the opening play out before cards are touched. Opened with no cards, the
        // screen may already have closed by the time this returns.
        world.Settle();
        return view;
    }

    private static void UseAdTestMode()
    {
        GameSet.ISTestMode = true;
        GameSet.ISADTestMode = true;
    }

    /// <summary>
    /// Pages alternate between two nodes: pages 0 and 2 use Content1 and page 1 uses Content2.
    /// </summary>
    private static string CardPath(int page, int index) => $"{Pages}Content{page % 2 + 1}/ScratchItem{index}/";

    private void Click(string path)
    {
        Assert.True(world.Host.Click(path), string.Join(" | ", world.Errors));
    }

    [Fact]
    public void Touching_a_cover_draws_and_books_the_free_reward_once()
    {
        var view = Open(2);
        var card = view.CardOnShownPage(0)!;
        var gold = Data.Gold;

        Click(CardPath(0, 0) + "Cover");
        // The pick is registered by the touch itself, before the wipe has run.
        Assert.True(card.HasPicked);
        // Pressed again mid-wipe: input is blocked, and the card would refuse a second draw anyway.
        Click(CardPath(0, 0) + "Cover");
        card.Touch();
        world.Host.RunSeconds(WipeSeconds);

        // Without Pack B the free card pays gold only (its cash rows turn into gold).
        Assert.Equal(RewardType.Gold, card.mRewardType);
        Assert.True(card.mRewardNum > 0);
        // The balance rises by exactly one reward, so a draw booked by either of the repeated
        // touches would show here.
        Assert.Equal(gold + card.mRewardNum, Data.Gold);
        Assert.True(card.IsOpen);
        Assert.False(card.mSh!.Node.ActiveSelf);
        // Input is blocked during the wipe and must be free again once the card is open, or the
        // next card could not be touched.
        Assert.False(world.Host.Stage.Input.Blocked);
        // One event in spite of three touches.
        Assert.Single(done);
        Assert.Equal(card.mRewardNum.FormatGold(), world.Host.Stage.Root.Find(CardPath(0, 0) + "Reward/RewardNum")!.GetComponent<Label>()!.Text);
        Assert.Equal("Remaining: 1", view.mTextRemaining!.Text);
        // One of the two cards is still covered, so the screen stays open.
        Assert.Empty(closed);
    }

    [Fact]
    public void The_header_keeps_the_prize_a_mystery_until_the_card_opens_then_says_what_it_held()
    {
        // A single row whose minimum equals its maximum fixes the draw at 107 gold. It must be
        // loaded before the card is picked.
        GameWorld.LoadSheet<DrawReward_Scratch_Sheet>("""
            {"elements":[{"_Name":"Gold","_Weight":1,"_MinNum":107,"_MaxNum":107,"_Limit":0}]}
            """);
        var view = Open(1);
        var card = view.CardOnShownPage(0)!;
        Assert.Equal("MYSTERY PRIZE", card.mBigPriceText!.Text);
        Assert.Equal("+1 PRIZE", world.Host.Stage.Root.Find(CardPath(0, 0) + "AdBtn/Text")!.GetComponent<Label>()!.Text);

        card.PickFreeReward();
        world.Host.RunSeconds(WipeSeconds);

        // 107 gold is no big prize: the card says it was won, nothing more.
        Assert.Equal(107, card.mRewardNum);
        Assert.False(card.IsBigPrize);
        Assert.Equal("YOU WON!", card.mBigPriceText.Text);
    }

    /// <summary>
    /// In a row of 100 to 600, 499 is ordinary and 500 is big, and swapped bounds work the same
    /// way. Gold from a row with no range or a single amount is never big here, even at 5000, while
    /// CashCard and Amazon count as big with a fixed amount. A cash row paid out in gold is still
    /// judged by that row's range.
    /// </summary>
    [Theory]
    // row name, min, max, drawn type, amount: is it a top prize?
    [InlineData("Gold", 100, 600, RewardType.Gold, 107, false)]
    [InlineData("Gold", 100, 600, RewardType.Gold, 499, false)]
    [InlineData("Gold", 100, 600, RewardType.Gold, 500, true)]
    [InlineData("Gold", 600, 100, RewardType.Gold, 600, true)]
    [InlineData("Cash", 300, 1000, RewardType.Gold, 900, true)]
    [InlineData("Gold", 0, 0, RewardType.Gold, 5000, false)]
    [InlineData("Gold", 250, 250, RewardType.Gold, 250, false)]
    [InlineData("Key", 1, 1, RewardType.Key, 1, false)]
    [InlineData("GameCard", 1, 2, RewardType.GameCard, 2, false)]
    [InlineData("CashCard", 1, 1, RewardType.CashCard, 1, true)]
    [InlineData("Amazon", 0, 0, RewardType.Amazon, 50, true)]
    public void Only_top_prizes_are_called_big(string row, int min, int max, RewardType type, int num, bool big)
    {
        Assert.Equal(big, ScratchItem.BigPrize(new ScratchDraw(row, 1, min, max, 0), type, num));
    }

    [Fact]
    public void A_wipe_cut_short_by_a_screen_in_front_frees_input_and_finishes_once_shown_again()
    {
        var view = Open(2);
        var card = view.CardOnShownPage(0)!;
        var gold = Data.Gold;
        Click(CardPath(0, 0) + "Cover");
        // Three frames are far less than a wipe takes, so the card is caught in the middle of it.
        world.Host.RunFrames(3);

        view.Node.SetActive(false);
        // Enough time for a whole wipe passes while the screen is hidden: the card must stay
        // unopened, and input must be free for the screen in front.
        world.Host.RunSeconds(WipeSeconds);
        Assert.False(world.Host.Stage.Input.Blocked);
        Assert.False(card.IsOpen);

        view.Node.SetActive(true);
        world.Host.RunSeconds(WipeSeconds);
        Assert.True(card.IsOpen);
        // Resuming the wipe must not draw or book again, so the gain is still one reward and one
        // event.
        Assert.Equal(gold + card.mRewardNum, Data.Gold);
        Assert.Single(done);
    }

    [Fact]
    public void The_ad_button_grants_a_second_reward_from_the_ad_sheet_once()
    {
        UseAdTestMode();
        // Only the ad sheet is fixed, to 300 cash, so a reward taken from the free sheet by
        // mistake would not match.
        GameWorld.LoadSheet<DrawReward_ScratchAd_Sheet>("""
            {"elements":[{"_Name":"Cash","_Weight":1,"_MinNum":300,"_MaxNum":300,"_Limit":0}]}
            """);
        var view = Open(1);
        var card = view.CardOnShownPage(0)!;
        var cash = MainController.DataMgr.Cash;
        var gold = Data.Gold;

        Click(CardPath(0, 0) + "AdBtn");
        // A second request straight after the click: the cash below may rise by 300 only once.
        card.Watch();
        world.Host.RunFrames(2);

        Assert.Equal((RewardType.Cash, 300), card.AdReward);
        Assert.Equal(cash + 300, MainController.DataMgr.Cash);
        // The ad reward is separate from the free one, so the gold does not move until the cover
        // is touched.
        Assert.Equal(gold, Data.Gold);
        Assert.False(card.mAdBtn!.Node.ActiveSelf);
        Assert.True(world.Host.Stage.Root.Find(CardPath(0, 0) + "AdReward")!.ActiveSelf);
        Assert.Equal(300.FormatCash(), card.mAdRewardNumText!.Text);
        // The free reward is still waiting under the foil.
        Assert.False(card.HasPicked);
        // The only card still has its free reward to pick, so the ad alone does not close the
        // screen.
        Assert.Empty(closed);
    }

    /// <summary>
    /// Eight cards fill two pages and a ninth starts a third. With no cards the screen still counts
    /// one page and closes by itself.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(4, 1, 0)]
    [InlineData(8, 2, 1)]
    [InlineData(9, 3, 2)]
    public void Pages_slide_after_each_four_cards_and_the_screen_closes_after_the_last(int cards, int pages, int lastPage)
    {
        // Read before opening, since the round is counted somewhere between the opening and the
        // close.
        var rounds = Data.GGLPlayCount;
        var view = Open(cards);
        Assert.Equal(pages, view.mPageNum);
        if (cards > 0) Assert.Equal(pages, view.mAllDots.Count(d => d.ActiveSelf));

        for (var n = 0; n < cards; n++)
        {
            // Integer division gives the page and the remainder the place on it: card 5 is place 1
            // on page 1.
            var page = n / UI_Scratch.CardsPerPage;
            Assert.Equal(page, view.mCurPageIndex);
            Assert.True(view.mAllDotIcons[page].ActiveSelf);
            // The content moves left by 1080 for each page, so page 2 rests at -2160.
            Assert.Equal(-page * 1080f, view.mContentPanel!.LocalPosition.X, 1f);
            // The cover a player would pick next is this card's.
            Assert.Same(world.Host.Stage.Root.Find(CardPath(page, n % UI_Scratch.CardsPerPage) + "Cover"), view.NextCover);
            Click(CardPath(page, n % UI_Scratch.CardsPerPage) + "Cover");
            // While the touched card is being wiped no cover is offered as the next one.
            Assert.Null(view.NextCover);
            world.Host.RunSeconds(WipeSeconds);
            // A slide follows the fourth card of a page only when more cards remain. After the
            // last card the screen closes instead, even if that card fills its page.
            if (n % UI_Scratch.CardsPerPage == 3 && n < cards - 1)
            {
                Assert.True(view.IsSliding);
                world.Host.RunSeconds(UI_Scratch.PageSlideSeconds + 0.1f);
                Assert.False(view.IsSliding);
                // The page now shown holds exactly the cards still to come on it.
                var shown = Pages + $"Content{(page + 1) % 2 + 1}";
                // With nine cards, leaving page 1 gives 9 - 8 = 1 card on page 2. The node was
                // used for an earlier page, so its surplus cards must be hidden.
                var expected = Math.Min(cards - (page + 1) * UI_Scratch.CardsPerPage, UI_Scratch.CardsPerPage);
                Assert.Equal(expected, world.Host.Stage.Root.Find(shown)!.Children.Count(c => c.ActiveSelf));
            }
        }

        var e = Assert.Single(closed);
        Assert.Equal(("UI_Scratch", 0), (e.from, e.param));
        Assert.False(view.Node.ActiveSelf);
        Assert.Equal(lastPage, view.mCurPageIndex);
        // Each card reports its wipe exactly once.
        Assert.Equal(cards, done.Count);
        Assert.Empty(world.Errors);
        if (cards > 0)
        {
            // One round counted, and the end reported with the number of pages.
            Assert.Equal(rounds + 1, Data.GGLPlayCount);
            Assert.Equal(pages, MainController.StaMgr.mProperties["type"]);
        }
    }

    /// <summary>
    /// Each row reads name:weight:limit. The key row weighs 1000 against 1, so a key that should be
    /// ruled out would soon show up. With a limit of 3, holding 2 keys leaves the row in and
    /// holding 3 shuts it out. In the last case both rows are ruled out, so nothing is drawn.
    /// </summary>
    public static TheoryData<bool, int, bool, string, RewardType?> Draws() => new()
    {
        // Pack B, keys held, cash pays gold, rows, what comes out
        { true, 2, true, "Key:1000:3,Gold:1:0", RewardType.Key },
        { true, 3, true, "Key:1000:3,Gold:1:0", RewardType.Gold },
        { false, 0, true, "Key:1000:3,Gold:1:0", RewardType.Gold },
        { true, 0, true, "Cash:1:0", RewardType.Gold },
        { true, 0, false, "Cash:1:0", RewardType.Cash },
        { false, 0, false, "Key:1:0,GameCard:1:0", null },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Draws_leave_out_rows_the_holding_or_pack_b_rules_out(bool packB, int keys, bool cashToGold, string rows, RewardType? expected)
    {
        // Announced for all cases, though only the one that draws nothing may log it. The last
        // assertion checks that both ways.
        world.ExpectErrors("every scratch row is ruled out");
        MainController.PackBMgr.IsPackB = packB;
        Data.Key = keys;
        // Minimum and maximum are both 7, so the amount is known whatever type is drawn.
        var table = rows.Split(',').Select(r => r.Split(':'))
            .Select(r => new ScratchDraw(r[0], int.Parse(r[1]), 7, 7, int.Parse(r[2]))).ToList();

        // The draw is random, so it is repeated to give a wrongly admitted row the chance to come
        // up.
        for (var i = 0; i < 20; i++)
        {
            var drawn = ScratchItem.DrawReward(table, cashToGold);
            Assert.Equal(expected, drawn?.Type);
            if (drawn is { } d) Assert.Equal(7, d.Num);
        }
        Assert.Equal(expected is null, world.Errors.Any());
    }

    [Fact]
    public void A_row_without_an_amount_draws_one_from_the_base_rules()
    {
        // The two zeros after the weight are the minimum and maximum, which mark the row as having
        // no amount of its own.
        var drawn = ScratchItem.DrawReward([new ScratchDraw("Gold", 1, 0, 0, 0)], cashToGold: true);

        var base_ = MainController.GetConfig<DrawRewardBase_Record>("Gold")!;
        Assert.Equal(RewardType.Gold, drawn?.Type);
        // The base record holds several ranges, so the amount is only required to lie between the
        // lowest minimum and the highest maximum.
        Assert.InRange(drawn!.Value.Num, base_.MinNum1.Min(), base_.MaxNum2.Max());
    }

    [Fact]
    public void Rubbing_the_foil_by_hand_clears_it_under_the_pointer_and_the_rest_falls_away_at_ninety_percent()
    {
        var view = Open(2);
        var sh = view.CardOnShownPage(0)!.mSh!;
        // With IsAuto off and no touch callback the strokes below act on the foil alone, and no
        // card draw is started by them.
        sh.IsAuto = false;
        sh.TouchEnvent = null;
        // The texture must be set before ResetTexture, which prepares the erasable pixels from it.
        // A fully opaque one makes each alpha reading known in advance.
        sh.originalTexture = Opaque(400, 250);
        sh.ResetTexture();
        var rect = sh.Node.Rect;
        var scale = world.Host.Stage.CanvasScale;
        // Drag takes canvas coordinates, so a point local to the foil goes to world space first
        // and is then divided by the canvas scale.
        Vector2 Canvas(float lx, float ly) => sh.Node.LocalToWorld(new Vector2(lx, ly)) / scale;

        // A stroke across the upper part of the foil: rows near the top clear, the bottom stays.
        world.Host.Drag(Canvas(rect.X + 20, 80), Canvas(rect.XMax - 20, 80), frames: 12);

        // Local Y grows upwards from the foil's centre while texture rows count downwards, so the
        // stroke at Y = 80 crosses row 125 - 80 = 45. Row 205 is its mirror image below the
        // centre.
        Assert.Equal(0, Alpha(sh, 200, 125 - 80));
        Assert.Equal(255, Alpha(sh, 200, 125 + 80));
        Assert.True(sh.eraseLength > 0);
        Assert.False(sh.isFinish);

        // A 60-unit grid over the whole foil clears enough to pass the finishing share. EraseAt
        // takes world coordinates, so no canvas scaling is needed.
        for (var y = rect.Y; y <= rect.YMax; y += 60)
        {
            for (var x = rect.X; x <= rect.XMax; x += 60) sh.EraseAt(sh.Node.LocalToWorld(new Vector2(x, y)));
        }
        Assert.True(sh.isFinish);
        Assert.True(sh.tempPercent >= sh.finishPercent);
        // Once the share is reached the whole image is switched off, so any specks between the
        // grid points disappear too.
        Assert.False(sh.eraseImage!.Enabled);

        // A fresh use puts the whole foil back.
        sh.ResetTexture();
        Assert.Equal((0f, false, 255), (sh.eraseLength, sh.isFinish, (int)Alpha(sh, 200, 45)));
    }

    private static RasterImage Opaque(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // Four bytes make one pixel, with alpha last. 255 means the foil covers that pixel fully.
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)200, (byte)200, (byte)210, (byte)255);
        return new RasterImage(w, h, rgba);
    }

    /// <summary>
    /// Finds the alpha byte of one pixel in the row-by-row RGBA data: for x = 200, y = 45 and a
    /// width of 400 that is (45 * 400 + 200) * 4 + 3 = 72803.
    /// </summary>
    private static byte Alpha(ScratchHandle sh, int x, int y) => sh.eraseTexture![(y * sh.textureWidth + x) * 4 + 3];
}
