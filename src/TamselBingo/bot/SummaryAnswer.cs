using System.Globalization;
using TamselBingo.Core;
using TamselBingo.Game;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>
/// The game's summary: counts the game once, reads it a while, then plays again, or goes home
/// when out of cards, when a daily task waits to be claimed or when a cash-out task waits for
/// the bot in the lobby's round.
/// </summary>
internal sealed class SummaryAnswer(CashOutTour cashOut) : IScreenAnswer
{
    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (screen is not UI_GameOver summary) return;
        // Counted from the record, so a summary seen twice (after buying more cards there) is one game.
        var finished = MainController.UserData.CompleteGameTimes - bot.GamesBefore;
        if (finished > bot.GamesPlayed)
        {
            bot.GamesPlayed = finished;
            // The rewards are worth a longer look than a button.
            bot.ReadDelay = MainController.Rand.Range(AutoPlayer.SummaryReadDelay, AutoPlayer.SummaryReadDelay + 1.5f);
            bot.Report(AutoPlayer.DescribeGame(bot.GamesPlayed) + bot.DescribeDrawBox());
            LogUtil.Log(string.Create(CultureInfo.InvariantCulture, $"autoplay: game {bot.GamesPlayed} reached its summary at {bot.Stage?.Clock.UnscaledTime ?? 0f:0.0} s"));
            if (bot.GamesWanted > 0 && bot.GamesPlayed >= bot.GamesWanted)
            {
                // Left on screen a moment, so a screenshot or a watcher sees the last summary.
                bot.QuitSoon();
                return;
            }
        }
        if (!bot.Ready()) return;
        var needed = summary.mData?.CardNum ?? 1;
        var data = MainController.UserData;
        var canPay = data.CardNum >= needed || data.TotdayGetMoreCardsTimes < GameConst.GetMoreBingoCardsChancePerDay;
        // Once a run, home first: the settings are opened from the lobby.
        var again = canPay && bot.Answers < AutoPlayer.AcceptTries && !cashOut.WantsLobby(bot) && !AutoPlayer.SettingsVisitDue(bot)
            && !TaskWaits();
        var button = AutoPlayer.FindButton(summary.Node, again ? "Panel/againButton" : "Panel/homeButton")
            ?? AutoPlayer.PickButton(summary.Node, accept: false, []);
        if (button is null) return;
        bot.CountAnswer();
        bot.TapNode(button.Node, AutoPlayer.AnswerPatience);
    }

    // A diligent player goes to collect a finished task; the lobby's answer then opens the list.
    private static bool TaskWaits() =>
        MainController.IsBuilt(Views.DailyTask) && !MainController.UserData.IsLockTask && MainController.DailyTaskMgr.HasClaimable();
}
