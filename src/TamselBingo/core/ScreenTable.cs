/*
 * Ties each screen class to its key in Views, so that code elsewhere can work with keys rather
 * than concrete classes. RegisterScreens makes one Bind call per screen, and the pairs live in
 * UIViewRegistry, as this class holds no state. Nothing here runs by itself: the bindings exist
 * only after RegisterScreens has been called.
 */
using TamselBingo.CashOut;
using TamselBingo.Game;
using TamselBingo.Lobby;
using TamselBingo.Rewards;
using TamselBingo.UI;

namespace TamselBingo.Core;

/// <summary>The table of every screen class by its key; a new screen adds its line here and leaves <see cref="Views.Planned"/>.</summary>
internal static class ScreenTable
{
    public static void RegisterScreens()
    {
        UIViewRegistry.Bind<UI_ADMask>(Views.ADMask);
        UIViewRegistry.Bind<UI_Loading>(Views.Loading);
        // The second type argument names the data type that goes with the screen, here a plain
        // int; screens without such data use the one-argument form.
        UIViewRegistry.Bind<UI_Game, int>(Views.Game);
        UIViewRegistry.Bind<UI_Main>(Views.Main);
        UIViewRegistry.Bind<UI_MainMenu>(Views.MainMenu);
        UIViewRegistry.Bind<UI_BackMain>(Views.BackMain);
        UIViewRegistry.Bind<UI_Setting>(Views.Setting);
        UIViewRegistry.Bind<UI_Rate>(Views.Rate);
        UIViewRegistry.Bind<UI_Guide, GuideRequest>(Views.Guide);
        UIViewRegistry.Bind<UI_GameOver, GameOverMsg>(Views.GameOver);
        UIViewRegistry.Bind<UI_Help>(Views.Help);
        UIViewRegistry.Bind<UI_GetMoreBingoCards, GetMoreCardsMsg>(Views.GetMoreBingoCards);
        UIViewRegistry.Bind<UI_GameGetExtraReward, ExtraRewardType>(Views.GameGetExtraReward);
        // Game, Scratch and Wheel share int as their data type, so the compiler cannot tell a
        // number meant for one from a number meant for another.
        UIViewRegistry.Bind<UI_Scratch, int>(Views.Scratch);
        UIViewRegistry.Bind<UI_MultiplicityReward, MultiplyPopupMsg>(Views.MultiplicityReward);
        UIViewRegistry.Bind<UI_Wheel, int>(Views.Wheel);
        UIViewRegistry.Bind<UI_GetReward, RewardPopupMsg>(Views.GetReward);
        UIViewRegistry.Bind<UI_GetKey, KeyPopupMsg>(Views.GetKey);
        UIViewRegistry.Bind<UI_GetCash, CashPopupMsg>(Views.GetCash);
        UIViewRegistry.Bind<UI_NewPlayerActive>(Views.NewPlayerActive);
        UIViewRegistry.Bind<UI_NewPlayerEditInfo>(Views.NewPlayerEditInfo);
        UIViewRegistry.Bind<UI_NewPlayerAmazonTask>(Views.NewPlayerAmazonTask);
        UIViewRegistry.Bind<UI_CashOutHelp>(Views.CashOutHelp);
        UIViewRegistry.Bind<UI_CashCashOut>(Views.CashCashOut);
        UIViewRegistry.Bind<UI_AmazonCashOut>(Views.AmazonCashOut);
        UIViewRegistry.Bind<UI_GoldCashOut>(Views.GoldCashOut);
        // Unlike the three channel screens above, this one is bound with a message type,
        // CashOutStateMsg.
        UIViewRegistry.Bind<UI_CashOutAnyState, CashOutStateMsg>(Views.CashOutAnyState);
        UIViewRegistry.Bind<UI_Giveaways>(Views.Giveaways);
        UIViewRegistry.Bind<UI_Rank>(Views.Rank);
        UIViewRegistry.Bind<UI_DrawBox>(Views.DrawBox);
        UIViewRegistry.Bind<UI_DailyTask>(Views.DailyTask);
    }
}
