using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.Lobby;
using TamselBingo.Rewards;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>
/// The giveaways: the bot spends the day's free token on a spin, watches the light run, takes
/// what it wins (its popup is answered like any other) and goes back.
/// </summary>
internal sealed class GiveawaysAnswer : IScreenAnswer
{
    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (screen is not UI_Giveaways giveaways || giveaways.IsSpinning || !bot.Ready()) return;
        var path = MainController.UserData.GiveawaysToken > 0 ? "Buttons/spinButton" : "Top/backButton";
        bot.Press(screen, AutoPlayer.FindButton(screen.Node, path));
    }
}

/// <summary>From the lobby the bot goes to the giveaways once a day while a token waits there.</summary>
internal sealed class GiveawaysVisit
{
    private const string PrizeButton = "Bottom/phoneButton";

    private DateTime lastVisit = DateTime.MinValue;

    /// <summary>
    /// In the lobby: taps the menu bar's prize button when a token is there to spend, at most
    /// once a day, so a screen that will not open cannot hold the bot. True when it tapped.
    /// </summary>
    public bool TryFromLobby(AutoPlayer bot)
    {
        if (!MainController.HasUserData || MainController.UserData.GiveawaysToken <= 0) return false;
        var today = MainController.Clock.Now.Date;
        if (lastVisit == today) return false;
        if (MainController.UIMgr.TryGetView<UI_MainMenu>(Views.MainMenu)?.Node.Find(PrizeButton) is not { ActiveInHierarchy: true } node
            || node.GetComponent<Button>() is not { Interactable: true }) return false;
        lastVisit = today;
        bot.TapNode(node, AutoPlayer.AnswerPatience);
        return true;
    }
}

/// <summary>The rank board: watched until its rows come to rest, then continued.</summary>
internal sealed class RankAnswer : IScreenAnswer
{
    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (screen is not UI_Rank board || board.isAnimation || !bot.Ready()) return;
        bot.Press(screen, AutoPlayer.FindButton(screen.Node, "Panel/continueButton"));
    }
}
