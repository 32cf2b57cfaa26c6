/*
 * Plays the bingo panels by giving each lit cell its own random tap time and tapping the earliest
 * one once it is due. Answer rescans the cells on each call and keeps the times in a table between
 * calls, which is emptied when play stops or the screen is left. The speed button gets its turn
 * only when no cell is due.
 */
using TamselBingo.Core;
using TamselBingo.Game;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>The game: taps each lit number a moment after it lights, and turns the ball speed up.</summary>
internal sealed class GameAnswer : IScreenAnswer
{
    /// <summary>
    /// Holds lit cells only, with the bot time from which each may be tapped.
    /// </summary>
    private readonly Dictionary<BingoItem, float> tapAt = [];

    private static BingoGameManager GameMgr => MainController.GameMgr;

    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (screen is not UI_Game game) return;
        if (BingoGameManager.GameState != BingoGameState.Playing)
        {
            tapAt.Clear();
            return;
        }
        var now = bot.Now;
        var cells = GameMgr.all_panel_cardItems;
        BingoItem? due = null;
        var dueAt = float.MaxValue;
        for (var c = 0; c < cells.Count && c < game.PanelNum; c++)
        {
            var grid = cells[c];
            for (var x = 0; x < 5; x++)
            {
                for (var y = 0; y < 5; y++)
                {
                    if (grid[x, y] is not BingoItem cell) continue;
                    if (!IsLit(cell))
                    {
                        // Forgetting the cell gives it a fresh delay if it lights again.
                        tapAt.Remove(cell);
                        continue;
                    }
                    if (!tapAt.TryGetValue(cell, out var at))
                    {
                        // Drawn once per lighting: a cell first seen at 10.0 with a delay of 0.5
                        // is due at 10.5, however often the scan runs.
                        at = now + MainController.Rand.Range(AutoPlayer.MinTapDelay, AutoPlayer.MaxTapDelay);
                        tapAt[cell] = at;
                    }
                    if (at < dueAt)
                    {
                        dueAt = at;
                        due = cell;
                    }
                }
            }
        }
        // Checked after the scan, so cells that light while the bot must wait already have their
        // delay running.
        if (now < bot.NotBefore) return;
        if (due is not null && dueAt <= now)
        {
            // Should the tap miss (a fly passing over), the cell is tried again a little later.
            tapAt[due] = now + AutoPlayer.MaxTapDelay;
            bot.TapNode(due.Node, 0f);
            return;
        }
        if (GameMgr.GenerateBallSpeed < bot.WantedSpeed && now >= bot.FacingSince + bot.ReadDelay
            && game.Node.Find("TopBar/SpeedButton") is { ActiveInHierarchy: true } speed)
        {
            bot.TapNode(speed, MainController.Rand.Range(AutoPlayer.MinTapDelay, AutoPlayer.MaxTapDelay));
        }
    }

    public void Leave() => tapAt.Clear();

    /// <summary>
    /// The animator's Notice flag decides where there is one; otherwise the number must be among
    /// those already shown.
    /// </summary>
    private static bool IsLit(BingoItem cell) =>
        cell.mData is { Opened: false, RewardNum: > 0 } && cell.Node.ActiveInHierarchy
        && (cell.numAnimator is { } animator ? animator.GetBool("Notice") : GameMgr.hasShowBallNums.Contains(cell.mData.RewardNum));
}
