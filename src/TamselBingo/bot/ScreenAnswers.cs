using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>The bot's answers by screen; any popup not listed gets its accept (or close) button pressed.</summary>
internal static class ScreenAnswers
{
    public static Dictionary<string, IScreenAnswer> Create() => Create(new CashOutTour());

    private static Dictionary<string, IScreenAnswer> Create(CashOutTour cashOut) => new(StringComparer.Ordinal)
    {
        [Views.Main.Name] = new LobbyAnswer(cashOut),
        [Views.Game.Name] = new GameAnswer(),
        [Views.GameOver.Name] = new SummaryAnswer(cashOut),
        [Views.Scratch.Name] = new ScratchAnswer(),
        [Views.BackMain.Name] = new ButtonAnswer("Panel/stayButton"),
        [Views.NewPlayerActive.Name] = new NewPlayerActiveAnswer(),
        [Views.NewPlayerEditInfo.Name] = new NewPlayerEditInfoAnswer(),
        [Views.NewPlayerAmazonTask.Name] = new NewPlayerAmazonTaskAnswer(),
        [Views.CashOutHelp.Name] = new ButtonAnswer("Panel/closeButton"),
        [Views.CashCashOut.Name] = new CashOutListAnswer(cashOut),
        [Views.AmazonCashOut.Name] = new CashOutListAnswer(cashOut),
        [Views.GoldCashOut.Name] = new CashOutListAnswer(cashOut),
        [Views.CashOutAnyState.Name] = new CashOutPanelAnswer(),
        [Views.Giveaways.Name] = new GiveawaysAnswer(),
        [Views.Rank.Name] = new RankAnswer(),
        [Views.Guide.Name] = new GuideAnswer(),
        [Views.Setting.Name] = new SettingAnswer(),
        [Views.Rate.Name] = new ButtonAnswer("Panel/rateButton"),
        [Views.Wheel.Name] = new WatchAnswer(),
        [Views.DrawBox.Name] = new DrawBoxAnswer(),
        [Views.DailyTask.Name] = new DailyTaskAnswer(),
    };
}

/// <summary>Presses the button at a fixed path; the usual accept or close button when it is not up.</summary>
internal sealed class ButtonAnswer(string path) : IScreenAnswer
{
    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (!bot.Ready()) return;
        bot.Press(screen, AutoPlayer.FindButton(screen.Node, path));
    }
}

/// <summary>
/// A screen that plays on its own for a while (the wheel spins by itself): watched quietly
/// while no button is up, and answered like any popup once one is.
/// </summary>
internal sealed class WatchAnswer : IScreenAnswer
{
    private readonly List<Engine.Widgets.Button> buttons = [];

    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (!bot.Ready() || AutoPlayer.PickButton(screen.Node, accept: bot.Answers < AutoPlayer.AcceptTries, buttons) is not { } button) return;
        bot.Press(screen, button);
    }
}
