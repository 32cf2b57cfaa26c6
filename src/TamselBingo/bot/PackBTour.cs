using TamselBingo.Core;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>
/// In Pack B the bot looks, once each per run, at the money screens the menu bar's balances
/// lead to from the lobby, as a curious new player does before playing on. A balance that
/// leads to another screen later (the new-player phase ends) is visited again there.
/// </summary>
internal sealed class PackBTour
{
    private const string MenuBar = "DefaultLayerParent/UI_MainMenu/";

    private readonly HashSet<string> seen = new(StringComparer.Ordinal);

    /// <summary>Taps the next balance whose screen was not seen yet; false when there is none to see.</summary>
    public bool Visit(AutoPlayer bot)
    {
        if (!MainController.IsPackB || bot.Stage is not { } stage) return false;
        foreach (var (button, screen) in Stops())
        {
            if (seen.Contains(screen.Name) || !MainController.IsBuilt(screen)) continue;
            if (stage.Root.Find(MenuBar + button) is not { ActiveInHierarchy: true } node) continue;
            seen.Add(screen.Name);
            LogUtil.Log($"autoplay: a look at {screen.Name}");
            bot.TapNode(node, AutoPlayer.AnswerPatience);
            return true;
        }
        return false;
    }

    // Each balance with the screen it opens now.
    private static IEnumerable<(string Button, ScreenKey Screen)> Stops()
    {
        var ledger = MainController.DataMgr;
        yield return ("Top/cashButton", ledger.IsNewPlayer ? Views.NewPlayerActive : Views.CashCashOut);
        yield return ("Top/amazonButton", ledger.IsCompletedNewPlayerAmazon ? Views.AmazonCashOut : Views.NewPlayerAmazonTask);
    }
}
