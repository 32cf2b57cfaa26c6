using System.Globalization;
using TamselBingo.Engine.Scene;
using TamselBingo.Bot;
using TamselBingo.Game;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>Names the card count the bot picks in the lobby (1, 2 or 4); unset, it draws one each visit.</summary>
    public const string AutoPlayCardsVariable = "TAMSEL_AUTOPLAY_CARDS";

    /// <summary>
    /// Where the bot's one-line game reports go: the desktop host points this at its console.
    /// Unset, the lines land in the log so nothing is lost.
    /// </summary>
    public static Action<string>? ReportLine
    {
        get => Services.ReportLine;
        set => Services.ReportLine = value;
    }

    /// <summary>The running bot, when the command line asked for one.</summary>
    public static AutoPlayer? AutoPlay
    {
        get => Services.AutoPlay;
        private set => Services.AutoPlay = value;
    }

    /// <summary>Hands one report line to the host's output, or to the log without one.</summary>
    public static void Report(string line)
    {
        if (ReportLine is { } output) output(line);
        else LogUtil.Log(line);
    }

    /// <summary>Puts the bot on the canvas root when the host asked for autoplay; it plays through the input system only.</summary>
    public static void StartAutoPlay(Stage stage)
    {
        AutoPlay = null;
        if (!Options.Autoplay) return;
        var bot = stage.Root.AddComponent<AutoPlayer>();
        bot.GamesWanted = Options.Games ?? 0;
        bot.GamesBefore = HasUserData ? UserData.CompleteGameTimes : 0;
        bot.PreferredCards = ReadPreferredCards(Environment.GetEnvironmentVariable(AutoPlayCardsVariable));
        AutoPlay = bot;
        LogUtil.Log(bot.GamesWanted > 0 ? $"autoplay: the bot plays {bot.GamesWanted} games" : "autoplay: the bot plays until the window closes");
    }

    /// <summary>1, 2 or 4 from the setting; anything else is logged and leaves the choice to the bot.</summary>
    public static int ReadPreferredCards(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return 0;
        if (int.TryParse(setting.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is 1 or 2 or 4) return n;
        LogUtil.LogWarning($"{AutoPlayCardsVariable}=\"{setting}\" is not 1, 2 or 4; the bot chooses its own card count");
        return 0;
    }
}
