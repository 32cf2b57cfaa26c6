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
