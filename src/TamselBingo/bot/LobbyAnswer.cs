using System.Globalization;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Lobby;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>
/// The card choice: in Pack B first a look at the money screens and the round of the cash-out
/// lists when one is due, and the day's giveaways token; now and then (always when one can be
/// claimed) a look at the daily tasks; then a card count the player can pay for and play; out
/// of cards, waits for one or quits.
/// </summary>
internal sealed class LobbyAnswer(CashOutTour cashOut) : IScreenAnswer
{
    /// <summary>Without a task to claim, the bot still looks at the list on one lobby visit in this many.</summary>
    public const int LookAtTasksOneIn = 3;

    private static readonly int[] CardChoices = [1, 2, 4];

    private readonly PackBTour tour = new();
    private readonly GiveawaysVisit giveaways = new();
    private int choice;
    private int tasksLookedAfter = -1;

    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (screen is not UI_Main lobby || !bot.Ready()) return;
        if (tour.Visit(bot)) return;
        if (cashOut.TakeTurn(bot)) return;
        var data = MainController.UserData;
        var moreOffered = data.TotdayGetMoreCardsTimes < GameConst.GetMoreBingoCardsChancePerDay;
        // With games still to play, the bot waits for the next regenerated card as a player would.
        bot.WaitingForCards = data.CardNum <= 0 && !moreOffered && bot.GamesPlayed < bot.GamesWanted;
        if (bot.WaitingForCards) return;
        if (data.CardNum <= 0 && !moreOffered)
        {
            bot.Quit($"autoplay: out of game cards and of offers for more after {bot.GamesPlayed} games; quitting");
            return;
        }
        // The day's free spin first, while nothing is chosen yet.
        if (choice == 0 && giveaways.TryFromLobby(bot)) return;
        if (choice == 0 && LookAtTasks(bot)) return;
        if (AutoPlayer.SettingsVisitDue(bot) && SettingsButton() is { } settings)
        {
            bot.SettingsVisited = true;
            LogUtil.Log("autoplay: a look at the settings before the next game");
            bot.TapNode(settings, AutoPlayer.AnswerPatience);
            return;
        }
        if (choice == 0)
        {
            choice = bot.PreferredCards is 1 or 2 or 4 ? bot.PreferredCards : CardChoices[MainController.Rand.Next(CardChoices.Length)];
            // A player short of cards plays what they hold, or asks for more with nothing left.
            while (choice > 1 && choice > data.CardNum) choice /= 2;
        }
        if (lobby.SelectedCount != choice)
        {
            var toggle = lobby.Node.Find("Content/Toggles/Toggle" + choice.ToString(CultureInfo.InvariantCulture));
            if (toggle is { ActiveInHierarchy: true })
            {
                bot.TapNode(toggle, MainController.Rand.Range(AutoPlayer.MinReadDelay, AutoPlayer.MaxReadDelay));
                return;
            }
            LogUtil.LogWarning($"autoplay: the lobby has no toggle for {choice} cards; playing {lobby.SelectedCount}");
            choice = lobby.SelectedCount;
        }
        if (lobby.Node.Find("Content/playButton") is not { ActiveInHierarchy: true } play)
        {
            LogUtil.LogWarning("autoplay: the lobby shows no play button; waiting");
            bot.NotBefore = bot.Now + AutoPlayer.AnswerPatience;
            return;
        }
        choice = 0;
        bot.TapNode(play, AutoPlayer.AnswerPatience);
    }

    private static Node? SettingsButton() =>
        MainController.UIMgr.TryGetView<UIView>(Views.MainMenu)?.Node.Find("Top/settingButton") is { ActiveInHierarchy: true } button ? button : null;

    // Once per lobby visit, after the first game (the first lobby belongs to the play guide).
    private bool LookAtTasks(AutoPlayer bot)
    {
        if (bot.GamesPlayed < 1 || tasksLookedAfter == bot.GamesPlayed) return false;
        tasksLookedAfter = bot.GamesPlayed;
        var menu = MainController.UIMgr.TryGetView<UI_MainMenu>(Views.MainMenu)?.Node;
        if (menu?.Find("Bottom/taskButton") is not { ActiveInHierarchy: true } button) return false;
        var claimable = menu.Find("Bottom/taskButton/taskRedpoint") is { ActiveInHierarchy: true };
        if (!claimable && MainController.Rand.Next(LookAtTasksOneIn) != 0) return false;
        bot.TapNode(button, AutoPlayer.AnswerPatience);
        return true;
    }
}
