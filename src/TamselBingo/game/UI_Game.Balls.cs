/*
 * Runs a game on screen as a chain of coroutines. StartGameRoutine prepares panels and cells,
 * binds the model's cards to them and then starts the ball, auto-mark and extra-reward routines.
 * GenerateBalls takes numbers out of the model's list until it is empty, then hands over to
 * WaitOtherEnd, which offers more balls or ends the game. Marked cells take a second path through
 * OnCellMarked, which ends the game early once no card can score. The panel lists, cell views and
 * cell data are all indexed by card number, so they must stay in step.
 */
using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Game;

public sealed partial class UI_Game
{
    private const int Size = 5;

    /// <summary>The game start: panels, cells, cards, then the balls and the extra-reward bar.</summary>
    private IEnumerator<Wait> StartGameRoutine(int panelNum)
    {
        // Read once, because the routine yields frames before it uses the value again for the ball
        // order and the extra-reward bar.
        var tutorial = mGameMgr.isGuideStep1;
        if (tutorial) extra_rewardButton?.SetActive(false);
        ResetExtraRewardProgress();
        // Routines left from an earlier game stop before their queues and ball views are cleared;
        // otherwise they would go on calling balls and marking cells in the new game.
        StopRoutine(ballCor);
        StopRoutine(extraCor);
        StopRoutine(autoMarkCor);
        autoMarks.Clear();
        shownToGo.Clear();
        foreach (var ball in card_Nexts) ball.Node.SetActive(false);
        if (ball_left_numText is not null) ball_left_numText.Text = "";

        // Row of the scale and position tables: one card gives 0, two give 1, three or more give
        // 2.
        var layout = panelNum == 1 ? 0 : panelNum == 2 ? 1 : 2;
        for (var c = 0; c < panelNum; c++)
        {
            // Panels and cells outlive a game, so only the missing ones are cloned. The four panel
            // lists grow together, one entry per clone.
            if (c >= all_panel.Count)
            {
                if (single_panel is null) break;
                var copy = single_panel.Clone();
                // The copy took the template's cells along; its own cells come below.
                for (var i = copy.ChildCount - 1; i >= 0; i--)
                {
                    // Going from the last child down keeps the remaining indices valid even if a
                    // destroyed child leaves the list at once.
                    if (copy.GetChild(i).GetComponent<BingoItem>() is not null) copy.GetChild(i).Destroy();
                }
                // The copy is not in the list yet, so the last entry is still the preceding panel
                // and the copy lands right behind it.
                copy.SetParent(single_panel.Parent, all_panel[^1].SiblingIndex + 1);
                copy.Name = "panel_" + c;
                all_panel.Add(copy);
                all_panel_bingo.Add(copy.Find("Bingo"));
                all_panel_badge.Add(copy.Find(BingoBadgeName));
                all_panel_togo.Add(copy.Find(ToGoName));
                yield return Wait.NextFrame;
            }
            var panel = all_panel[c];
            panel.SetActive(true);
            if (all_panel_bingo[c] is { } overlay)
            {
                overlay.LocalPosition = new Vector2(0f, -50f);
                overlay.SetActive(false);
            }
            all_panel_badge[c]?.SetActive(false);
            all_panel_togo[c]?.SetActive(false);
            panel.LocalScale = PanelScale[layout];
            // Cards beyond the end of the position table share its last position instead of
            // running out of range.
            panel.LocalPosition = PanelPos[layout][Math.Min(c, PanelPos[layout].Length - 1)];
        }
        // BindCards stops at the first inactive panel, so hiding the surplus ones also keeps them
        // from being bound.
        for (var c = panelNum; c < all_panel.Count; c++) all_panel[c].SetActive(false);

        var views = mGameMgr.all_panel_cardItems;
        while (views.Count < panelNum) views.Add(new IBingoCellView?[Size, Size]);
        // The template cell itself serves as the top-left cell of the first card; the other cells
        // are clones of it.
        if (single_card is not null && views[0][0, 0] is null) views[0][0, 0] = single_card;
        // One blank cell shared by all views until BindCards gives each its own data: -1 prints no
        // number, and Cash shows a badge.
        var placeholder = new CardCellData { RewardNum = -1, RewardType = RewardType.Cash };
        for (var c = 0; c < panelNum && c < all_panel.Count; c++)
        {
            for (var x = 0; x < Size; x++)
            {
                var created = false;
                for (var y = 0; y < Size; y++)
                {
                    if (views[c][x, y] is not BingoItem cell)
                    {
                        if (single_card is null) continue;
                        cell = single_card.Node.Clone().GetComponent<BingoItem>()!;
                        views[c][x, y] = cell;
                        created = true;
                    }
                    PlaceCell(cell, all_panel[c], x, y);
                    cell.SetData(placeholder);
                }
                // Only a column that needed clones costs a frame; reused cells are all reset
                // without waiting.
                if (created) yield return Wait.NextFrame;
            }
            // The overlay draws over the cells.
            all_panel_bingo[c]?.SetAsLastSibling();
        }

        var cards = mGameMgr.CreateCards(panelNum);
        if (cards is null)
        {
            LogUtil.LogError("UI_Game: the cards could not be made; no balls are called");
            yield break;
        }
        mGameMgr.LoadCards(cards);
        BindCards(cards.Count);
        RefreshHints();
        ApplyPalette();
        autoMarkCor = StartRoutine(AutoMarkRoutine());

        // This is the model's own list, not a copy, so each call shortens ballNums. The tutorial
        // takes it in order, matching its fixed card.
        ballCor = StartRoutine(GenerateBalls(tutorial, mGameMgr.ballNums, false));
        if (!tutorial)
        {
            extra_rewardButton?.SetActive(true);
            extraCor = StartRoutine(AutoIncreaseExtraRewardProgress(panelNum));
        }
    }

    private static void PlaceCell(BingoItem cell, Node panel, int x, int y)
    {
        var node = cell.Node;
        node.SetParent(panel);
        node.SetActive(true);
        node.LocalScale = Vector2.One;
        var w = node.Rect.Width;
        var h = node.Rect.Height;
        // Cells count right and down from the panel's top-left corner, while positions are
        // measured from its centre with y upwards. Half the cell's width and height turns the
        // corner offset into the cell's centre.
        node.LocalPosition = new Vector2(
            HorizontalInterval * x - PanelSize.X / 2f + w / 2f + LeftOffset,
            PanelSize.Y / 2f - VerticalInterval * y - h / 2f - UpOffset);
    }

    /// <summary>Binds the model's cells of the first four cards to their views.</summary>
    private void BindCards(int dataCount)
    {
        var datas = mGameMgr.all_panel_cardItem_Datas;
        var views = mGameMgr.all_panel_cardItems;
        for (var page = 0; page < 4 && page < all_panel.Count; page++)
        {
            if (!all_panel[page].ActiveSelf) break;
            if (page >= dataCount)
            {
                LogUtil.LogError("page is more than max page, dataCount: " + dataCount);
                break;
            }
            for (var x = 0; x < Size; x++)
            {
                for (var y = 0; y < Size; y++)
                {
                    // View and model hold the same object, so a mark made in the cell is seen by
                    // the model at once. The indices let code that has only the cell find its card
                    // and place.
                    var data = datas[page][x, y];
                    data.CardIndex = page;
                    data.PosX = x;
                    data.PosY = y;
                    (views[page][x, y] as BingoItem)?.SetData(data);
                }
            }
        }
    }

    /// <summary>Calls the balls of <paramref name="ballnums"/> one by one, each with its countdown.</summary>
    private IEnumerator<Wait> GenerateBalls(bool inOrder, List<int> ballnums, bool isContinue)
    {
        // A continued run keeps the called numbers and the place in the ball row, and opens no
        // guide.
        if (!isContinue)
        {
            mGameMgr.hasShowBallNums.Clear();
            nextIndex = 0;
        }
        var first = true;
        while (true)
        {
            // Tested after the previous countdown has run out, so the last ball also gets its full
            // interval.
            if (ballnums.Count == 0)
            {
                StartRoutine(WaitOtherEnd());
                yield break;
            }
            while (BingoGameManager.IsPause) yield return Wait.NextFrame;

            // The ball views form a ring: once MaxBallViews balls are out, the next one reuses the
            // oldest view. At slot 0 the previous ball is in the last slot, which does not exist
            // yet on the first ball; the count check below covers that.
            var slot = nextIndex % MaxBallViews;
            var previous = slot == 0 ? MaxBallViews - 1 : slot - 1;
            while (card_Nexts.Count <= slot && single_next is not null)
            {
                var copy = single_next.Node.Clone(ballRow);
                copy.Name = "next_" + card_Nexts.Count;
                card_Nexts.Add(copy.GetComponent<BingoNextItem>()!);
            }
            if (slot >= card_Nexts.Count) yield break;
            var ball = card_Nexts[slot];
            ball.Node.SetActive(false);
            // Outside the row layout the new ball can stand at its start position; it joins the
            // row when the next ball comes.
            ball.Element.IgnoreLayout = true;
            if (ball.Animator is { } pop) pop.Enabled = true;
            ball.Node.LocalPosition = ballGeneratePos;
            yield return Wait.NextFrame;

            ball.Node.SetActive(true);
            ball.Node.SetAsFirstSibling();
            ball.Animator?.Play("PopIn");
            if (previous < card_Nexts.Count && previous != slot)
            {
                var old = card_Nexts[previous];
                // Switched off first, so the pop animation cannot write over the smaller scale.
                if (old.Animator is { } oldPop) oldPop.Enabled = false;
                old.Node.LocalScale = oldBallScale;
                old.Element.IgnoreLayout = false;
            }

            // Removing the drawn entry below means no entry is called twice, in order or at
            // random.
            var at = inOrder ? 0 : MainController.Rand.Next(ballnums.Count);
            var num = ballnums[at];
            MainController.PlayBallNum(num);
            ballnums.RemoveAt(at);
            mGameMgr.hasShowBallNums.Add(num);
            if (ball_left_numText is not null) ball_left_numText.Text = BingoItem.NumberText(ballnums.Count);

            // Fifteen numbers per column: 1 and 15 give 0, 16 gives 1, 75 gives 4. The clamp keeps
            // a number outside 1..75 within the card.
            var column = Math.Clamp((num - 1) / 15, 0, Size - 1);
            ball.SetBall(BINGO[column], num, BINGO_COLOR[column]);
            PaintBall(ball, column);
            ball.SetProgress(1f);
            NoticeNumber(column, num);
            QueueAutoMark(num);

            if (first && !isContinue)
            {
                // The tutorial card has 8 in this cell and 8 is its first ball, so the cell the
                // guide points at has just been called.
                if (mGameMgr.isGuideStep1 && CellView(0, 0, 0) is { } cell) OpenGuide(GuideType.GameGuide_ClickCard, cell.Node);
                else if (mGameMgr.isGuideStep2 && extra_rewardButton is not null) OpenGuide(GuideType.GameGuide_ExtraProp, extra_rewardButton);
            }
            first = false;

            nextIndex++;
            BallTimer = 0f;
            while (BallTimer < BingoGameManager.GENERATE_NEXT_INTERVAL)
            {
                yield return Wait.NextFrame;
                if (BingoGameManager.IsPause) continue;
                // Speed shortens the wait: 5 seconds at speed 1, about 1.7 at speed 3. Paused
                // frames are skipped above and do not count. After 2 counted seconds the progress
                // is 1 - 2/5 = 0.6; the last step reaches 0 or less, which hides the countdown.
                BallTimer += (Stage?.Clock.DeltaTime ?? 0f) * mGameMgr.GenerateBallSpeed;
                ball.SetProgress(1f - BallTimer / BingoGameManager.GENERATE_NEXT_INTERVAL);
            }
        }
    }

    /// <summary>On every card, the first unmarked cell of the column holding the number lights up.</summary>
    private void NoticeNumber(int column, int num)
    {
        var datas = mGameMgr.all_panel_cardItem_Datas;
        var views = mGameMgr.all_panel_cardItems;
        for (var c = 0; c < datas.Count && c < views.Count; c++)
        {
            for (var y = 0; y < Size; y++)
            {
                var data = datas[c][column, y];
                // A card without the number runs through the column and lights nothing.
                if (data.Opened || data.RewardNum != num) continue;
                (views[c][column, y] as BingoItem)?.Notice();
                break;
            }
        }
    }

    // A game guide holds the game while it shows; without the overlay the tutorial just runs on.
    private static void OpenGuide(GuideType type, Node target) =>
        MainController.OpenPausing(Views.Guide, MainController.GuideRequestFor(type, target));

    /// <summary>All balls are called: offer more balls when a line is one short, else the game is over.</summary>
    private IEnumerator<Wait> WaitOtherEnd()
    {
        while (MainController.IsAnyPopupShowing()) yield return Wait.NextFrame;
        // The game may have ended while a popup was showing; this keeps it from ending twice.
        if (BingoGameManager.GameState == BingoGameState.GameOver) yield break;
        if (!mGameMgr.hasGetMoreBall)
        {
            var counts = mGameMgr.all_panel_bingoCount;
            // The first card with fewer than three bingos, or -1 when every card is full and more
            // balls would be useless.
            var open = counts.FindIndex(n => n <= BingoGameManager.MaxBingoPerCard - 1);
            if (open >= 0)
            {
                if (open < all_panel_bingo.Count) all_panel_bingo[open]?.SetActive(false);
                // Without user data the count is the largest int, so the limit check fails and no
                // offer is made.
                var chances = MainController.HasUserData ? MainController.UserData.TodayGetMoreBingoStarTimes : int.MaxValue;
                if (mGameMgr.HasNearBingo() && chances <= GameConst.GetMoreBallChancePerDay - 1)
                {
                    // Set before opening, so a game gets one offer at most, and running out of
                    // balls again ends it.
                    mGameMgr.hasGetMoreBall = true;
                    if (Config.GameUtil.RewardPopupFor(RewardType.BingoStar, 1, OpenFrom.GamePlay, mGameMgr.PickMoreBallCount())?.Open() is not null) yield break;
                    LogUtil.LogWarning("UI_Game: the more-balls offer did not open; the game ends");
                }
            }
        }
        GameOver();
    }

    private void OnCellMarked(CellMarkedEvent _)
    {
        RefreshHints();
        if (AllCardsDone())
        {
            // The last bingo ends the game at once, even while an earlier check still waits.
            StopRoutine(showWheelWait);
            showWheelWait = StartRoutine(EndAtEndOfFrame());
            return;
        }
        // Marks made while a check is pending share it; the two seconds run from the first one.
        if (showWheelWait.IsRunning) return;
        showWheelWait = StartRoutine(WaitAndCheck());
    }

    // The marking that sent the event books its bingos right after it; the end waits for them.
    private IEnumerator<Wait> EndAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        EndNow();
    }

    private IEnumerator<Wait> WaitAndCheck()
    {
        yield return Wait.Seconds(2f);
        // Also ends the game when the last bingo was booked only after the event's own check.
        CheckPanelsDone();
    }

    private bool AllCardsDone()
    {
        foreach (var count in mGameMgr.all_panel_bingoCount)
        {
            // Counts of 3 and 2 give false, 3 and 3 give true; an empty list counts as done.
            if (count <= BingoGameManager.MaxBingoPerCard - 1) return false;
        }
        return true;
    }

    /// <summary>Cards that can still score lose their BINGO overlay; with none left the game is over.</summary>
    public void CheckPanelsDone()
    {
        var counts = mGameMgr.all_panel_bingoCount;
        var any = false;
        for (var c = 0; c < counts.Count; c++)
        {
            // With counts of 3 and 1, the first card keeps its overlay, the second loses it and
            // the game goes on.
            if (counts[c] > BingoGameManager.MaxBingoPerCard - 1) continue;
            any = true;
            if (c < all_panel_bingo.Count) all_panel_bingo[c]?.SetActive(false);
        }
        if (!any) EndNow();
    }

    private void EndNow()
    {
        // Both the end-of-frame and the delayed check can arrive here, so a finished game is left
        // alone. The pause then holds the ball countdown.
        if (BingoGameManager.GameState == BingoGameState.GameOver) return;
        BingoGameManager.IsPause = true;
        GameOver();
    }
}
