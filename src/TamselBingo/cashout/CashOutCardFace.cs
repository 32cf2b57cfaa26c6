using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Rendering;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>What the cash-out cards and the state panel show for a task: its amount, its channel's picture, its state line.</summary>
public static class CashOutCardFace
{
    /// <summary>
    /// The amount a task stands for: the new-player balance for the first cash and gift-card
    /// tasks, else the row's card value; empty when the row is missing.
    /// </summary>
    public static string ValueText(CashOutType type, int index)
    {
        if (CashOutTaskRow.Get(type, index) is not { } row) return "";
        var data = MainController.HasUserData ? MainController.UserData : null;
        return type switch
        {
            CashOutType.Cash => DisplayFormat.Cash(index == 0 && data is not null ? data.NewPlayerCash : row.CardValue, true),
            CashOutType.Amazon => DisplayFormat.Amazon(index == 0 && data is not null ? data.NewPlayerAmazon : row.CardValue, true),
            _ => DisplayFormat.Amazon(row.CardValue, true),
        };
    }

    /// <summary>The game-store channel a gold task pays into, named by its row; null (logged) when the row names none.</summary>
    public static CardLogo? GoldChannel(int index)
    {
        var rows = MainController.GetAllConfig<GoldCashOut_Record>();
        if (index < 0 || index >= rows.Count)
        {
            LogUtil.LogError($"gold cash-out task {index} has no sheet row; it has no channel");
            return null;
        }
        var name = rows[index].CardName;
        if (Enum.TryParse<CardLogo>(name, ignoreCase: false, out var logo) && logo is >= CardLogo.GooglePlay and < CardLogo.Count) return logo;
        LogUtil.LogError($"gold cash-out row {index} names \"{name}\", which is no game-store channel");
        return null;
    }

    /// <summary>The card picture of a channel: the e-wallet and gift cards, then the game-store cards.</summary>
    public static string LogoSpriteName(CardLogo logo) =>
        logo <= CardLogo.Amazon ? "Card_" + logo : "gold_cash_out_icon_" + logo;

    /// <inheritdoc cref="LogoSpriteName"/>
    public static Sprite? LogoSprite(CardLogo logo) => ResLoader.GetSprite(AtlasNames.Cashout, LogoSpriteName(logo));

    /// <summary>
    /// The state line of a card, or null where the card shows none: nothing while locked, the
    /// video count of a running phase, and the gems held against the final need.
    /// </summary>
    public static string? BadgeText(CashOutTaskData task, CashOutTaskRow row) => (CashOutTaskState)task.State switch
    {
        CashOutTaskState.Task => MainController.GetText(LanguageEnum.NewRedeem_Page_Text1, task.AdNum, row.NeedAdOfPhase(task.TaskIndex) ?? 0),
        CashOutTaskState.TaskFail => MainController.GetText(LanguageEnum.NewRedeem_Task_Text9),
        CashOutTaskState.Review => MainController.GetText(LanguageEnum.NewRedeem_Page_Text3),
        CashOutTaskState.NeedGem => GemsHeld() + "/" + DisplayFormat.Number(row.FinalNeedGem),
        CashOutTaskState.CanCashOut or CashOutTaskState.ReviewEnd => MainController.GetText(LanguageEnum.NewRedeem_Page_Text2),
        _ => null,
    };

    /// <summary>The badge picture of a state: green when the player may act, blue while waiting, red when time ran out.</summary>
    public static string BadgeSpriteName(CashOutTaskState state) => state switch
    {
        CashOutTaskState.CanCashOut or CashOutTaskState.ReviewEnd => "state_green",
        CashOutTaskState.TaskFail => "state_red",
        CashOutTaskState.NeedGem => "state_purple",
        _ => "state_blue",
    };

    private static string GemsHeld() =>
        DisplayFormat.Number(MainController.HasUserData ? MainController.UserData.Gem : 0);
}
