using System.Numerics;
using TamselBingo.Core;

namespace TamselBingo.UI;

/// <summary>Open message of the multiplier popup UI_MultiplicityReward.</summary>
public sealed record MultiplyPopupMsg(OpenFrom OpenBy, RewardType RewardType, int RewardNum, int Rate);

/// <summary>Open message of the more-cards popup UI_GetMoreBingoCards.</summary>
public sealed record GetMoreCardsMsg(OpenFrom OpenBy, int Num);

/// <summary>Open message of the cash popup UI_GetCash: cash or gift-card value in cents.</summary>
public sealed record CashPopupMsg(RewardType RewardType, int RewardNum, OpenFrom OpenBy);

/// <summary>Open message of the key popup UI_GetKey.</summary>
public sealed record KeyPopupMsg(OpenFrom OpenBy, int Num);

/// <summary>Open message of the prize-fragment popup UI_GetReward.</summary>
public sealed record RewardPopupMsg(RewardType RewardType, int RewardNum, OpenFrom OpenBy);

/// <summary>Open message of the game summary: the cards another game would use, what this game paid, its bingos and the cards it was played on.</summary>
public sealed class GameOverMsg(int cardNum, Dictionary<RewardType, int> rewards, int bingos = 0, int cardsPlayed = 0)
{
    /// <summary>The cards another game would use; the summary caps it at four.</summary>
    public int CardNum { get; set; } = cardNum;

    /// <summary>What the game paid, by reward type.</summary>
    public Dictionary<RewardType, int> Rewards { get; } = rewards;

    /// <summary>The bingos the game scored.</summary>
    public int Bingos { get; } = bingos;

    /// <summary>The cards the game was played on; 0 when not known, and then not shown.</summary>
    public int CardsPlayed { get; } = cardsPlayed;
}

/// <summary>
/// Open message of the guide overlay UI_Guide: which guide, and the highlighted widget's world
/// position and size. The overlay enlarges <see cref="maskSize"/> in place, as the requester may read it back.
/// </summary>
public sealed class GuideRequest(GuideType type, Vector3 maskWorldPos, Vector2 maskSize)
{
    public GuideType type { get; } = type;
    public Vector3 maskWorldPos { get; } = maskWorldPos;
    public Vector2 maskSize { get; set; } = maskSize;

    /// <summary>False when the widget is hidden (its screen still to come): there is nothing to point at.</summary>
    public bool targetShown { get; init; } = true;
}

/// <summary>Open message of the cash-out state panel UI_CashOutAnyState: the channel shown, the task's channel and its index.</summary>
public sealed record CashOutStateMsg(CardLogo CashOutType, CashOutType TaskType, int Index);
