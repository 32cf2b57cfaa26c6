using System.Numerics;
using TamselBingo.Core;

namespace TamselBingo.Data;

// The reward ledger: every balance and prize counter of the record changes here.
public sealed partial class DataManager
{
    /// <summary>Highest key count the draw box allows.</summary>
    public const int MaxKeyNum = 3;

    /// <summary>True while the new-player period runs and the new-player cash goal is not reached.</summary>
    public bool IsNewPlayer =>
        Data is { } data && data.NewPlayerActiveEndTime >= Now && data.NewPlayerCash < mNewPlayerActiveNeedCash;

    /// <summary>True once enough rewarded videos were watched on enough days for the gift-card goal.</summary>
    public bool IsCompletedNewPlayerAmazon =>
        Data is { } data && data.WatchAdTimes >= mNewPlayerAmazonNeedAd && data.LoginDay >= mNewPlayerAmazonNeedDay;

    /// <summary>The cash balance of the current phase: the new-player part while a new player, else the common part.</summary>
    public int Cash
    {
        get => Data is null ? 0 : IsNewPlayer ? Data.NewPlayerCash : Data.CommonCash;
        set
        {
            if (Data is null) return;
            if (IsNewPlayer) Data.NewPlayerCash = value;
            else Data.CommonCash = value;
        }
    }

    /// <summary>The gift-card balance of the current phase: the common part once the gift-card goal is met.</summary>
    public int Amazon
    {
        get => Data is null ? 0 : IsCompletedNewPlayerAmazon ? Data.CommonAmazon : Data.NewPlayerAmazon;
        set
        {
            if (Data is null) return;
            if (IsCompletedNewPlayerAmazon) Data.CommonAmazon = value;
            else Data.NewPlayerAmazon = value;
        }
    }

    /// <summary>Adds a reward whose icons fly from <paramref name="fromP"/> (world position).</summary>
    public void AddReward(RewardType rewardtype, int value, Vector2 fromP)
    {
        if (rewardtype is RewardType.Gold or RewardType.Cash or RewardType.Key or RewardType.Amazon or RewardType.Gem or RewardType.BingoStar)
        {
            // The fly reads the old holding as its start and sends the balance event on arrival.
            if (Effects?.Fly(rewardtype, value, fromP) == true)
            {
                ApplyReward(rewardtype, value, false);
                return;
            }
            // Without a fly nobody would refresh the balance texts, so the booking does it.
            ApplyReward(rewardtype, value, true);
            return;
        }
        ApplyReward(rewardtype, value, true);
    }

    /// <summary>Books <paramref name="value"/> (may be negative) of <paramref name="rewardtype"/>; with <paramref name="updateText"/> the balance event goes out.</summary>
    public void ApplyReward(RewardType rewardtype, int value, bool updateText)
    {
        if (Data is not { } data)
        {
            LogUtil.LogError($"reward {rewardtype} x{value} arrived before the player record was loaded; ignored");
            return;
        }
        MarkChanged();

        if (rewardtype != RewardType.BingoStar && value > 0) Effects?.Received(rewardtype, value);
        if (rewardtype < RewardType.Gold || rewardtype > RewardType.BingoStar) return;

        switch (rewardtype)
        {
            case RewardType.Gold:
                data.Gold += value;
                Effects?.BalanceChanged(CashOutType.Gold);
                if (updateText) MainController.Events.Send(new GoldChangedEvent());
                break;
            case RewardType.Cash:
                Cash += value;
                Effects?.BalanceChanged(CashOutType.Cash);
                if (updateText) MainController.Events.Send(new CashChangedEvent());
                break;
            case RewardType.Key:
                data.Key = Math.Clamp(data.Key + value, 0, MaxKeyNum);
                if (updateText) MainController.Events.Send(new KeyChangedEvent());
                break;
            case RewardType.Amazon:
                Amazon += value;
                Effects?.BalanceChanged(CashOutType.Amazon);
                if (updateText) MainController.Events.Send(new AmazonChangedEvent());
                break;
            case >= RewardType.Macbook and <= RewardType.CashCard:
                data.FragmentNums[rewardtype - RewardType.Macbook] += value;
                // Fragment counters have no fly of their own, so they always refresh.
                MainController.Events.Send(new FragmentChangedEvent());
                break;
            case RewardType.Gem:
                data.Gem += value;
                break;
            case RewardType.GameCard:
                ApplyGameCards(data, value);
                if (updateText) MainController.Events.Send(new GameCardChangedEvent());
                break;
            case RewardType.BingoStar:
                // One more-balls offer taken; the number of balls is the game's business.
                data.TodayGetMoreBingoStarTimes++;
                data.TotalGetMoreBingoStarTimes++;
                break;
        }
        MainController.Events.Send(new RewardBookedEvent { Type = rewardtype, Num = value });
    }

    private void ApplyGameCards(GameData data, int value)
    {
        var old = data.CardNum;
        data.CardNum = old + value;
        data.TotalCardNum += Math.Abs(value);
        if (value < 0) Effects?.GameStarted(-value);
        // Leaving the cap restarts regeneration with a full interval.
        if (old >= GameConst.MaxBingoCardNum && data.CardNum < GameConst.MaxBingoCardNum)
        {
            data.NextGetCardTime = Now.AddSeconds(GameConst.NextBingoCardNeedSeconds);
        }
    }

    /// <summary>What the player holds of <paramref name="rewardtype"/>; 0 for types that are not held.</summary>
    public int GetRewardNum(RewardType rewardtype)
    {
        if (Data is not { } data) return 0;
        return rewardtype switch
        {
            RewardType.Gold => data.Gold,
            RewardType.Cash => Cash,
            RewardType.Key => data.Key,
            RewardType.Amazon => Amazon,
            >= RewardType.Macbook and <= RewardType.CashCard => data.FragmentNums[rewardtype - RewardType.Macbook],
            RewardType.Gem => data.Gem,
            RewardType.GameCard => data.CardNum,
            _ => 0,
        };
    }

    /// <summary>Counts one watched rewarded video.</summary>
    public void CountAdWatched()
    {
        if (Data is not { } data)
        {
            LogUtil.LogError("a watched video arrived before the player record was loaded; not counted");
            return;
        }
        MarkChanged();
        data.WatchAdTimes++;
        if (!IsNewPlayer) data.WatchAdTimesOutNewPlayerCash++;
        // The video that completes the gift-card goal already counts as outside it.
        if (data.WatchAdTimes >= mNewPlayerAmazonNeedAd && data.LoginDay >= mNewPlayerAmazonNeedDay) data.WatchAdTimesOutNewPlayerAmazon++;
        Effects?.AdWatched();
    }

    /// <summary>Starts a new calendar day for the record.</summary>
    public void DailyRefresh()
    {
        if (Data is not { } data) return;
        MarkChanged();
        data.LastRefreshDataTime = Now;
        data.TodayGetMoreBingoStarTimes = 0;
        if (data.GiveawaysToken == 0) data.GiveawaysToken = 1;
        data.LoginDay++;
        MainController.Events.Send(new DailyRefreshEvent());
        Effects?.DailyRefreshed();
    }

    /// <summary>Every prize fragment count back to 0; first-time grants stay as they were.</summary>
    public void ResetFragments()
    {
        if (Data is not { } data) return;
        MarkChanged();
        for (var i = 0; i < data.FragmentNums.Count; i++) data.FragmentNums[i] = 0;
        MainController.Events.Send(new FragmentChangedEvent());
    }

    /// <summary>Keeps the account text the player entered for a cash-out channel (a CardLogo value).</summary>
    public void SetCashOutInfo(int e, string info)
    {
        if (Data is not { } data) return;
        if (e < 0 || e >= data.CashOutInfos.Count)
        {
            LogUtil.LogError($"cash-out channel {e} is out of range 0..{data.CashOutInfos.Count - 1}; account text not kept");
            return;
        }
        data.CashOutInfos[e] = info ?? "";
        MarkChanged();
    }
}
