using TamselBingo.Core;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>
/// The welcome goal: names the redemption card once a run when it has no name yet, presses
/// redeem once (a new player hears the goal again), then closes.
/// </summary>
internal sealed class NewPlayerActiveAnswer : IScreenAnswer
{
    private bool askedForName;
    private bool redeemed;

    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (!bot.Ready()) return;
        string path;
        if (!askedForName && MainController.UserData.CurCashCashOutType == -1)
        {
            askedForName = true;
            path = "Panel/rebindButton";
        }
        else if (!redeemed)
        {
            redeemed = true;
            path = "Panel/redeemButton";
        }
        else path = "Panel/closeButton";
        bot.Press(screen, AutoPlayer.FindButton(screen.Node, path));
    }
}

/// <summary>
/// The nickname form: picks a channel, taps each field and types the same nickname into both
/// through the keyboard, then continues. Filled once a run; any later opening, or a form that
/// does not take the entry, is closed.
/// </summary>
internal sealed class NewPlayerEditInfoAnswer : IScreenAnswer
{
    /// <summary>The nickname the bot gives its card.</summary>
    public const string Nickname = "Tamsel Bot";

    private const float MinStep = 0.3f;
    private const float MaxStep = 0.8f;

    private int step;
    private bool filled;

    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (!bot.Ready()) return;
        var pause = MainController.Rand.Range(MinStep, MaxStep);
        var root = screen.Node;
        if (filled)
        {
            bot.Press(screen, AutoPlayer.FindButton(root, "Panel/closeButton"));
            return;
        }
        switch (step++)
        {
            case 0:
                // The second channel, to pick one as a player does; the first is already on.
                Tap(bot, screen, "Panel/Channels/Viewport/Content/Toggle1", pause);
                break;
            case 1:
                Tap(bot, screen, "Panel/Input1", pause);
                break;
            case 2:
                bot.TypeText(Nickname, pause);
                break;
            case 3:
                Tap(bot, screen, "Panel/Input2", pause);
                break;
            case 4:
                bot.TypeText(Nickname, pause);
                break;
            case 5:
                // Whatever comes of it, the form is done with for this run.
                filled = true;
                bot.Press(screen, AutoPlayer.FindButton(root, "Panel/continueButton"));
                break;
        }
    }

    // A new opening starts the entry from the beginning.
    public void Leave() => step = 0;

    private static void Tap(AutoPlayer bot, UIView screen, string path, float thenWait)
    {
        if (screen.Node.Find(path) is { ActiveInHierarchy: true } node) bot.TapNode(node, thenWait);
        else LogUtil.LogWarning($"autoplay: {screen.Node.Name} shows nothing at {path}; going on");
    }
}

/// <summary>The gift-card steps: reads the rules once, presses redeem once (a tip), then goes back.</summary>
internal sealed class NewPlayerAmazonTaskAnswer : IScreenAnswer
{
    private bool readRules;
    private bool redeemed;

    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (!bot.Ready()) return;
        string path;
        if (!readRules)
        {
            readRules = true;
            path = "Top/helpButton";
        }
        else if (!redeemed)
        {
            redeemed = true;
            path = "middleButton";
        }
        else path = "Top/backButton";
        bot.Press(screen, AutoPlayer.FindButton(screen.Node, path));
    }
}
