using TamselBingo.Core;

namespace TamselBingo.UI;

/// <summary>
/// Every screen of the game by key, with the message it opens with. The composition root
/// binds each key to its class; a screen whose class is not written yet stays in
/// <see cref="Planned"/>, and opening it only logs, so no button can lead into a void.
/// </summary>
public static class Views
{
    public static readonly ViewKey ADMask = ViewKey.Of("UI_ADMask");
    public static readonly ViewKey Loading = ViewKey.Of("UI_Loading");
    public static readonly ViewKey MainMenu = ViewKey.Of("UI_MainMenu");
    public static readonly ViewKey Main = ViewKey.Of("UI_Main");
    public static readonly ViewKey BackMain = ViewKey.Of("UI_BackMain");
    public static readonly ViewKey Setting = ViewKey.Of("UI_Setting");
    public static readonly ViewKey Rate = ViewKey.Of("UI_Rate");
    public static readonly ViewKey<GuideRequest> Guide = ViewKey.Of<GuideRequest>("UI_Guide");

    /// <summary>The game screen, opened with its card count (1, 2 or 4).</summary>
    public static readonly ViewKey<int> Game = ViewKey.Of<int>("UI_Game");
    public static readonly ViewKey<GameOverMsg> GameOver = ViewKey.Of<GameOverMsg>("UI_GameOver");
    public static readonly ViewKey Help = ViewKey.Of("UI_Help");
    public static readonly ViewKey<GetMoreCardsMsg> GetMoreBingoCards = ViewKey.Of<GetMoreCardsMsg>("UI_GetMoreBingoCards");
    public static readonly ViewKey<ExtraRewardType> GameGetExtraReward = ViewKey.Of<ExtraRewardType>("UI_GameGetExtraReward");

    /// <summary>The scratch cards, opened with how many were won.</summary>
    public static readonly ViewKey<int> Scratch = ViewKey.Of<int>("UI_Scratch");

    /// <summary>The prize wheel, opened with its number of spins.</summary>
    public static readonly ViewKey<int> Wheel = ViewKey.Of<int>("UI_Wheel");
    public static readonly ViewKey<MultiplyPopupMsg> MultiplicityReward = ViewKey.Of<MultiplyPopupMsg>("UI_MultiplicityReward");
    public static readonly ViewKey<RewardPopupMsg> GetReward = ViewKey.Of<RewardPopupMsg>("UI_GetReward");
    public static readonly ViewKey<KeyPopupMsg> GetKey = ViewKey.Of<KeyPopupMsg>("UI_GetKey");
    public static readonly ViewKey<CashPopupMsg> GetCash = ViewKey.Of<CashPopupMsg>("UI_GetCash");
    public static readonly ViewKey DrawBox = ViewKey.Of("UI_DrawBox");
    public static readonly ViewKey Giveaways = ViewKey.Of("UI_Giveaways");
    public static readonly ViewKey DailyTask = ViewKey.Of("UI_DailyTask");
    public static readonly ViewKey Rank = ViewKey.Of("UI_Rank");

    public static readonly ViewKey CashCashOut = ViewKey.Of("UI_CashCashOut");
    public static readonly ViewKey AmazonCashOut = ViewKey.Of("UI_AmazonCashOut");
    public static readonly ViewKey GoldCashOut = ViewKey.Of("UI_GoldCashOut");
    public static readonly ViewKey<CashOutStateMsg> CashOutAnyState = ViewKey.Of<CashOutStateMsg>("UI_CashOutAnyState");
    public static readonly ViewKey NewPlayerActive = ViewKey.Of("UI_NewPlayerActive");
    public static readonly ViewKey NewPlayerEditInfo = ViewKey.Of("UI_NewPlayerEditInfo");
    public static readonly ViewKey NewPlayerAmazonTask = ViewKey.Of("UI_NewPlayerAmazonTask");
    public static readonly ViewKey CashOutHelp = ViewKey.Of("UI_CashOutHelp");

    /// <summary>Screens whose class is still to be written; each leaves this list when it lands.</summary>
    public static IReadOnlyList<ScreenKey> Planned { get; } =
    [
    ];

    /// <summary>Every key above, in the order written.</summary>
    public static IReadOnlyList<ScreenKey> All { get; } =
    [
        ADMask, Loading, MainMenu, Main, BackMain, Setting, Rate, Guide,
        Game, GameOver, Help, GetMoreBingoCards, GameGetExtraReward,
        Scratch, Wheel, MultiplicityReward, GetReward, GetKey, GetCash, DrawBox, Giveaways, DailyTask, Rank,
        CashCashOut, AmazonCashOut, GoldCashOut, CashOutAnyState,
        NewPlayerActive, NewPlayerEditInfo, NewPlayerAmazonTask, CashOutHelp,
    ];
}
