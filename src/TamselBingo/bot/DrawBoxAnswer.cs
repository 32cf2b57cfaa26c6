using TamselBingo.Core;
using TamselBingo.Rewards;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>
/// The draw box: opens the closed boxes one after another while keys last; out of keys it
/// takes the extra-key offer about every other time (leaving with "no, thanks" otherwise, or
/// when no ad comes), and continues once all nine are open.
/// </summary>
internal sealed class DrawBoxAnswer : IScreenAnswer
{
    /// <summary>The offer of more keys is taken once in this many times the keys run out.</summary>
    public const int TakeOfferOneIn = 2;

    // Taps on the ad button before the bot gives up on it and says no, thanks.
    private const int AdTries = 2;

    private bool? takeOffer;
    private int adTaps;

    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (screen is not UI_DrawBox box || !bot.Ready()) return;
        if (box.continueButton is { Interactable: true, Node.ActiveInHierarchy: true } go)
        {
            bot.CountAnswer();
            bot.TapNode(go.Node, AutoPlayer.AnswerPatience);
            return;
        }
        if (MainController.UserData.Key > 0)
        {
            // Keys again: the next time they run out is a new decision.
            takeOffer = null;
            adTaps = 0;
            if (PickClosedBox(box) is { } closed)
            {
                bot.CountAnswer();
                bot.TapNode(closed.Node, MainController.Rand.Range(AutoPlayer.MinReadDelay, AutoPlayer.MaxReadDelay));
                return;
            }
        }
        if (box.adButton is { Node.ActiveInHierarchy: true } ad)
        {
            takeOffer ??= MainController.Rand.Next(TakeOfferOneIn) == 0;
            if (takeOffer == true && adTaps < AdTries && ad.Interactable)
            {
                adTaps++;
                bot.CountAnswer();
                bot.TapNode(ad.Node, AutoPlayer.AnswerPatience);
                return;
            }
            // "No, thanks" comes a second after the keys ran out.
            if (box.nothanksButton is { Interactable: true, Node.ActiveInHierarchy: true } no)
            {
                bot.CountAnswer();
                bot.TapNode(no.Node, AutoPlayer.AnswerPatience);
            }
            return;
        }
        bot.Press(screen, null);
    }

    private static Engine.Widgets.Button? PickClosedBox(UI_DrawBox box)
    {
        var closed = new List<Engine.Widgets.Button>(UI_DrawBox.BoxCount);
        foreach (var item in box.allBoxItems)
        {
            if (!item.HasOpen && item.boxButton is { Interactable: true, Node.ActiveInHierarchy: true } button) closed.Add(button);
        }
        return closed.Count == 0 ? null : closed[MainController.Rand.Next(closed.Count)];
    }
}
