using TamselBingo.Rewards;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>The scratch cards: a touch starts the next card and its hand wipes the foil by itself.</summary>
internal sealed class ScratchAnswer : IScreenAnswer
{
    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (!bot.Ready() || screen is not UI_Scratch scratchCards) return;
        if (scratchCards.NextCover is { } cover) bot.TapNode(cover, AutoPlayer.ScratchPatience);
    }
}
