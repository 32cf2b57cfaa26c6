using TamselBingo.Core;
using TamselBingo.Rewards;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>The daily tasks: claims every task that can be claimed, top row first, then closes the list.</summary>
internal sealed class DailyTaskAnswer : IScreenAnswer
{
    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (screen is not UI_DailyTask tasks || !bot.Ready()) return;
        foreach (var row in tasks.Rows)
        {
            if (row.completeButton is not { Interactable: true, Node.ActiveInHierarchy: true } claim) continue;
            LogUtil.Log($"autoplay: claims the daily task \"{row.descriptionText?.Text}\"");
            bot.CountAnswer();
            bot.TapNode(claim.Node, AutoPlayer.AnswerPatience);
            return;
        }
        bot.Press(screen, AutoPlayer.FindButton(screen.Node, "Panel/closeButton"));
    }
}
