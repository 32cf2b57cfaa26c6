namespace TamselBingo.Core;

/// <summary>The kind of a reward. Values 5 to 15 are prize fragments, stored at index value - 5.</summary>
public enum RewardType
{
    Empty = 0,
    Gold = 1,
    Cash = 2,
    Key = 3,
    Amazon = 4,
    Macbook = 5,
    SamsungPhone = 6,
    SonyTV = 7,
    LV_Bag = 8,
    iPad = 9,
    DysonHairDryer = 10,
    Switch = 11,
    PhilipsCoffeeMachine = 12,
    GucciPerfume = 13,
    ChanelLipstick = 14,
    CashCard = 15,
    Gem = 16,
    GameCard = 17,
    BingoStar = 18,
    Scratch = 19,
}

/// <summary>Which feature granted a reward.</summary>
public enum OpenFrom
{
    FlyBalloon = 0,
    Giveaways = 1,
    DrawBox = 2,
    DailyTask = 3,
    Wheel = 4,
    Scratch = 5,
    MainMenu = 6,
    GamePlay = 7,
    NewPlayerReward = 8,
}

/// <summary>A cash-out channel.</summary>
public enum CashOutType
{
    Gold = 0,
    Cash = 1,
    Amazon = 2,
}

/// <summary>
/// A payout channel shown on a cash-out card: the cash channels, one per supported language,
/// then the gift-card channels. The value indexes <c>CashOutInfos</c> of the player record.
/// </summary>
public enum CardLogo
{
    English = 0,
    Japanese = 1,
    Korean = 2,
    Hindi = 3,
    Russian = 4,
    Indonesian = 5,
    Amazon = 6,
    GooglePlay = 7,
    PlayStation = 8,
    Steam = 9,
    Walmart = 10,
    Count = 11,
}

/// <summary>Where the bingo game is: no game, opening, playing, or ended.</summary>
public enum BingoGameState
{
    None = 0,
    Start = 1,
    Playing = 2,
    GameOver = 3,
}

/// <summary>The extra rewards the bar drops onto the cards; ExtraItem rows name them.</summary>
public enum ExtraRewardType
{
    ExtraGold = 0,
    TribleReward = 1,
    Star = 2,
    Empty = 3,
}

/// <summary>Fixed numbers of the game.</summary>
public static class GameConst
{
    public const int GiftBallonInterval = 60;
    public const int GiveawaysRefreshInterval = 691200;
    public const int NextBingoCardNeedSeconds = 600;
    public const int MaxBingoCardNum = 20;
    public const int OriginBingoCardNum = 20;
    public const int GetMoreBingoCardsChancePerDay = 20;
    public const int GetMoreBallChancePerDay = 20;

    /// <summary>Prize fragment types run from Macbook (5) to CashCard (15).</summary>
    public const int FirstFragment = (int)RewardType.Macbook;
    public const int FragmentCount = 11;
}
