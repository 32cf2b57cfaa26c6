using TamselBingo.Lobby;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>The guide overlay: after a look, taps the highlighted hole, as the guide asks.</summary>
internal sealed class GuideAnswer : IScreenAnswer
{
    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (!bot.Ready() || screen is not UI_Guide guide || guide.ClickArea is not { ActiveInHierarchy: true } hole) return;
        bot.CountAnswer();
        bot.TapNode(hole, AutoPlayer.AnswerPatience);
    }
}
