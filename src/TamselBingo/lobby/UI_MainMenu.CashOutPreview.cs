using System.Globalization;
using TamselBingo.Core;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

// A look at the cash-out screens without clicking through to them: TAMSEL_CASHOUT_PREVIEW
// names steps separated by commas, each taken half a second after the one before, starting a
// second after the bar has slid in: "gold", "cash" or "amazon" opens that list as its balance
// button would, "panel:TYPE:INDEX:CHANNEL" opens the state panel for task INDEX of TYPE (Gold,
// Cash, Amazon) shown with payout channel CHANNEL (English ... Walmart), and "rebind" presses
// the panel's rebind button. What the screens show follows the data folder, so seed its
// "CashOutTask" and "TamselBingoData" entries for the states to look at. Only read once.
public sealed partial class UI_MainMenu
{
    /// <summary>The environment variable that asks for the cash-out preview.</summary>
    public const string CashOutPreviewVariable = "TAMSEL_CASHOUT_PREVIEW";

    private const float CashOutPreviewDelay = 1f;
    private const float CashOutPreviewStep = 0.5f;

    private bool cashOutPreviewRead;

    private void StartCashOutPreviewIfAsked()
    {
        if (cashOutPreviewRead) return;
        cashOutPreviewRead = true;
        var asked = Environment.GetEnvironmentVariable(CashOutPreviewVariable)?.Trim();
        if (string.IsNullOrEmpty(asked) || Stage is not { } stage) return;
        var steps = new List<Action>();
        foreach (var step in asked.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (CashOutPreviewStepFor(step) is not { } action)
            {
                LogUtil.LogWarning($"{CashOutPreviewVariable}: \"{step}\" is not gold, cash, amazon, rebind or panel:TYPE:INDEX:CHANNEL; no preview");
                return;
            }
            steps.Add(action);
        }
        LogUtil.Log($"cash-out preview: {asked}");
        for (var i = 0; i < steps.Count; i++) stage.Tweens.DelayedCall(CashOutPreviewDelay + i * CashOutPreviewStep, steps[i]);
    }

    private static Action? CashOutPreviewStepFor(string step)
    {
        switch (step.ToLowerInvariant())
        {
            case "gold": return () => MainController.OpenPausing(Views.GoldCashOut);
            case "cash": return () => MainController.OpenPausing(Views.CashCashOut);
            case "amazon": return () => MainController.OpenPausing(Views.AmazonCashOut);
            case "rebind": return PressRebind;
        }
        var parts = step.Split(':');
        if (parts.Length != 4 || !parts[0].Equals("panel", StringComparison.OrdinalIgnoreCase)
            || !Enum.TryParse<CashOutType>(parts[1], ignoreCase: true, out var type) || !Enum.IsDefined(type)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            || !Enum.TryParse<CardLogo>(parts[3], ignoreCase: true, out var channel) || !Enum.IsDefined(channel) || channel == CardLogo.Count)
            return null;
        return () => MainController.UIMgr.OpenView(Views.CashOutAnyState, new CashOutStateMsg(channel, type, index));
    }

    // The panel is another folder's screen: its button is pressed the way a finger would.
    private static void PressRebind()
    {
        if (MainController.UIMgr.TryGetView<UIView>(Views.CashOutAnyState)?.Node.Find("Panel/rebindButton") is { ActiveInHierarchy: true } node
            && node.GetComponent<Engine.Widgets.Button>() is { } button)
            button.OnClick.Invoke();
        else
            LogUtil.LogWarning($"{CashOutPreviewVariable}: no rebind button showing");
    }
}
