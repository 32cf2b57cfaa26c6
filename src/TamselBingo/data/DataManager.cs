using TamselBingo.Config;
using TamselBingo.Core;

namespace TamselBingo.Data;

/// <summary>
/// Owns the one player record: loads it at start-up (creating it on first run and catching
/// up the time-based refills), saves it on request, and books every reward into it (the
/// ledger, in DataManager.Ledger.cs).
/// </summary>
public sealed partial class DataManager
{
    /// <summary>The store key of the player record.</summary>
    public const string saveKey = "TamselBingoData";

    /// <summary>What booking a reward sets off beyond the record; the composition root gives it.</summary>
    public ILedgerEffects? Effects { get; set; }

    /// <summary>The loaded record; null until <see cref="LoadData"/> ran.</summary>
    public GameData? Data { get; private set; }

    public int mNewPlayerActiveNeedCash { get; private set; }

    public int mNewPlayerAmazonNeedAd { get; private set; }

    public int mNewPlayerAmazonNeedDay { get; private set; }

    // Kept for CreateData; read together with the thresholds.
    private int mNewPlayerActiveDur;

    private static DateTime Now => MainController.Clock.Now;

    private int savedChanges;
    private int savedGames;

    /// <summary>Bumped by every booking into the record; the controller saves soon after it moves.</summary>
    public int Changes { get; private set; }

    /// <summary>True when the record changed since it was last saved.</summary>
    public bool HasUnsavedChanges => Changes != savedChanges;

    /// <summary>True when a game finished since the record was last saved; that is saved at once.</summary>
    public bool HasUnsavedGame => Data is { } data && data.CompleteGameTimes != savedGames;

    /// <summary>When <see cref="SaveData"/> last ran (local clock).</summary>
    public DateTime LastSaveTime { get; private set; }

    /// <summary>Notes a change to the record that is worth a save.</summary>
    public void MarkChanged() => Changes++;

    /// <summary>Reads the record at start-up, after the tables are loaded.</summary>
    public void LoadData()
    {
        ReadNewPlayerRules();
        if (!PrefsUtil.HasKey(saveKey))
        {
            // A missing entry beside older copies that hold one is damage, not a first run.
            if (TryEarlierRecord(out var found, out var source))
            {
                LogUtil.LogWarning($"player record is missing; loaded the last good copy from {source}");
                Adopt(found!);
                return;
            }
            CreateData();
            SaveData();
            return;
        }

        var text = PrefsUtil.GetString(saveKey, "");
        if (!JsonRecord.TryRead<GameData>(text, out var loaded, out var badMembers, out var error))
        {
            // Keep what was there for a later look, whatever loads instead.
            var sideKey = MainController.KeepUnreadableAside(saveKey, text);
            if (TryEarlierRecord(out var found, out var source))
            {
                LogUtil.LogError($"player record is unreadable ({error}); kept it under \"{sideKey}\" and loaded the last good copy from {source}");
                Adopt(found!);
                return;
            }
            LogUtil.LogError($"player record is unreadable ({error}) and no older copy holds a readable one; kept it under \"{sideKey}\" and started a new record");
            CreateData();
            SaveData();
            return;
        }

        foreach (var member in badMembers)
        {
            LogUtil.LogWarning($"player record: member {member} is unreadable and keeps its zero value");
        }
        foreach (var repair in loaded!.Repair())
        {
            LogUtil.LogWarning($"player record: {repair}");
        }
        Data = loaded;
        savedGames = loaded.CompleteGameTimes;
        CatchUp(loaded);
    }

    // A recovered record is caught up like a loaded one and saved soon, so the good copy is current again.
    private void Adopt(GameData found)
    {
        foreach (var repair in found.Repair()) LogUtil.LogWarning($"player record: {repair}");
        Data = found;
        savedGames = found.CompleteGameTimes;
        CatchUp(found);
        MarkChanged();
    }

    private static bool TryEarlierRecord(out GameData? record, out string source)
    {
        foreach (var (from, value) in PrefsUtil.Store.EarlierValues(saveKey))
        {
            if (value.Kind == PrefsKind.Text && JsonRecord.TryRead(value.Text, out record, out _, out _) && record is not null)
            {
                source = from;
                return true;
            }
        }
        record = null;
        source = "";
        return false;
    }

    /// <summary>Replaces the record with a new player's one.</summary>
    public void CreateData()
    {
        var now = Now;
        var data = new GameData
        {
            RegisterTime = now,
            LastLoginTime = now,
            LastRefreshDataTime = now,
            ADID = "",
            GetMoreKeysTimes = -2,
            GiveawaysToken = 1,
            GiveawaysRefreshTime = now.AddSeconds(GameConst.GiveawaysRefreshInterval),
            LoginDay = 1,
            CurCashCashOutType = -1,
            NewPlayerActiveEndTime = now.AddSeconds(mNewPlayerActiveDur),
            CardNum = GameConst.OriginBingoCardNum,
            NextGetCardTime = now,
            LastRankOrder = 954385,
        };
        for (var i = 0; i < GameData.FragmentNumsLength; i++)
        {
            data.FragmentNums.Add(0);
            data.GiveawaysFirstGet.Add(false);
        }
        for (var i = 0; i < GameData.HasFirstGetExtraRewardLength; i++) data.HasFirstGetExtraReward.Add(false);
        for (var i = 0; i < GameData.CashOutInfosLength; i++) data.CashOutInfos.Add("");
        Data = data;
    }

    /// <summary>Writes the record under <see cref="saveKey"/> and flushes the store.</summary>
    public void SaveData()
    {
        if (Data is null) return;
        PrefsUtil.SetJson(saveKey, Data);
        PrefsUtil.Save();
        savedChanges = Changes;
        savedGames = Data.CompleteGameTimes;
        LastSaveTime = Now;
    }

    /// <summary>Copies the new-player thresholds from the first new-player rules row.</summary>
    public void ReadNewPlayerRules()
    {
        var rows = MainController.GetAllConfig<NewPlayerActive_Record>();
        if (rows.Count == 0)
        {
            // Zero thresholds make nobody a new player: cash lands in the common balance.
            LogUtil.LogError("new-player rules sheet CashOut_NewPlayerActive has no row; nobody counts as a new player");
            mNewPlayerActiveNeedCash = mNewPlayerAmazonNeedAd = mNewPlayerAmazonNeedDay = mNewPlayerActiveDur = 0;
            return;
        }
        var rule = rows[0];
        mNewPlayerActiveNeedCash = rule.NeedCash;
        mNewPlayerAmazonNeedAd = rule.AmazonConditionAd;
        mNewPlayerAmazonNeedDay = rule.AmazonConditionDay;
        mNewPlayerActiveDur = rule.ActiveDur;
    }

    /// <summary>The refills a stored record missed while the game was closed.</summary>
    private void CatchUp(GameData data)
    {
        var now = Now;
        if (data.NextGetCardTime < now && data.CardNum < GameConst.MaxBingoCardNum)
        {
            long s = TimeUtil.SecondsSince(data.NextGetCardTime);
            data.CardNum = (int)Math.Clamp(data.CardNum + s / GameConst.NextBingoCardNeedSeconds + 1, 0, GameConst.MaxBingoCardNum);
            data.NextGetCardTime = now.AddSeconds(GameConst.NextBingoCardNeedSeconds - s % GameConst.NextBingoCardNeedSeconds);
        }

        data.LastLoginTime = now;

        if (data.GiveawaysRefreshTime < now)
        {
            long s = TimeUtil.SecondsSince(data.GiveawaysRefreshTime);
            data.GiveawaysRefreshTime = now.AddSeconds(GameConst.GiveawaysRefreshInterval - s % GameConst.GiveawaysRefreshInterval);
            ResetFragments();
        }
    }
}
