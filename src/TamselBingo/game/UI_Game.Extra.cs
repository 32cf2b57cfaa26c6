using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Game;

public sealed partial class UI_Game
{
    /// <summary>Seconds the extra-reward bar takes to move to its new fill.</summary>
    public const float ExtraFillTime = 0.5f;

    private readonly List<(BingoItem Cell, Vector2 Target)> flyTargets = [];
    private readonly List<Vector2> flyStarts = [];

    /// <summary>Marks counted on the extra-reward bar since it was last emptied.</summary>
    public int ExtraProgress { get; private set; }

    /// <summary>Marks that fill the bar: 2 for one card, 3 for two, 4 otherwise.</summary>
    public static int ExtraProgressMax(int panelNum) => panelNum == 1 ? 2 : panelNum == 2 ? 3 : 4;

    private void ResetExtraRewardProgress()
    {
        ExtraProgress = 0;
        if (extra_reward_progress_fillImage is not null) extra_reward_progress_fillImage.FillAmount = 0f;
        foreach (var icon in extra_reward_flyImages) icon.Node.SetActive(false);
    }

    private static bool Running => !BingoGameManager.IsPause && BingoGameManager.GameState == BingoGameState.Playing;

    /// <summary>Fills the bar as the player marks cells; a full bar drops its reward onto the cards.</summary>
    private IEnumerator<Wait> AutoIncreaseExtraRewardProgress(int panelNum)
    {
        ExtraProgress = 0;
        var m = ExtraProgressMax(panelNum);
        var fill = extra_reward_progress_fillImage;
        if (fill is not null) fill.FillAmount = 0f;
        var (record, type, k) = NextExtraReward();

        // The fill moves from `fillFrom` to `fillTo` over ExtraFillTime; fillT < 0 means at rest.
        float fillFrom = 0f, fillTo = 0f, fillT = -1f;
        while (true)
        {
            yield return Wait.NextFrame;
            var dt = Stage?.Clock.DeltaTime ?? 0f;
            if (mGameMgr.clickBingoCardTime >= 1 && Running && ExtraProgress < m)
            {
                mGameMgr.clickBingoCardTime--;
                ExtraProgress++;
                fillFrom = fill?.FillAmount ?? 0f;
                fillTo = (float)ExtraProgress / m;
                fillT = 0f;
            }
            if (fillT < 0f) continue;
            fillT += dt;
            var t = Math.Min(1f, fillT / ExtraFillTime);
            if (fill is not null) fill.FillAmount = fillFrom + (fillTo - fillFrom) * t;
            if (t < 1f) continue;
            fillT = -1f;
            if (ExtraProgress < m) continue;

            MainController.PlaySound(AudioConst.ExtraRewardFill);
            ExtraProgress = 0;
            if (record is not null && type != ExtraRewardType.Empty)
            {
                if (MainController.HasUserData && !HasFirstExtraReward(type))
                {
                    MainController.OpenPausing(Views.GameGetExtraReward, type);
                }
                extra_reward_iconImage?.Node.GetComponent<Animator>()?.Play("Pop");
                CollectTargets(record, k);
                yield return Wait.Seconds(0.5f);
                foreach (var w in FlyToCells(type)) yield return w;
            }
            (record, type, k) = NextExtraReward();
            // The bar drains from full to empty before it counts again.
            for (var drain = 0f; drain < ExtraFillTime;)
            {
                yield return Wait.NextFrame;
                drain += Stage?.Clock.DeltaTime ?? 0f;
                if (fill is not null) fill.FillAmount = 1f - Math.Min(1f, drain / ExtraFillTime);
            }
        }
    }

    private static bool HasFirstExtraReward(ExtraRewardType type)
    {
        var flags = MainController.UserData.HasFirstGetExtraReward;
        var i = (int)type;
        return i >= 0 && i < flags.Count && flags[i];
    }

    private (ExtraItem_Record? Record, ExtraRewardType Type, int Count) NextExtraReward()
    {
        var record = mGameMgr.PickExtraReward();
        if (record is null) return (null, ExtraRewardType.Empty, 0);
        if (!Enum.TryParse<ExtraRewardType>(record.Name, out var type) || !Enum.IsDefined(type))
        {
            LogUtil.LogError($"UI_Game: ExtraItem row \"{record.Name}\" is no extra reward; the bar gives nothing this time");
            type = ExtraRewardType.Empty;
        }
        var lo = Math.Min(record.MinNum, record.MaxNum);
        var hi = Math.Max(record.MinNum, record.MaxNum);
        var k = MainController.Rand.Range(lo, hi + 1);
        if (extra_reward_iconImage is not null) extra_reward_iconImage.Sprite = ResLoader.GetSprite(AtlasNames.Game, "reward_" + record.Name);
        return (record, type, k);
    }

    private void CollectTargets(ExtraItem_Record record, int k)
    {
        flyTargets.Clear();
        for (var c = 0; c < mGameMgr.all_panel_cardItem_Datas.Count; c++)
        {
            foreach (var pos in mGameMgr.PickExtraRewardCells(record, c, k))
            {
                if (CellView(c, pos.X, pos.Y) is { } cell) flyTargets.Add((cell, cell.Rect.Position));
            }
        }
    }

    /// <summary>One icon per target cell flies from the bar's icon to its cell, then the reward lands.</summary>
    private IEnumerable<Wait> FlyToCells(ExtraRewardType type)
    {
        if (flyTargets.Count == 0) yield break;
        var start = extra_reward_iconImage?.Node.Position ?? Vector2.Zero;
        var sprite = extra_reward_iconImage?.Sprite;
        flyStarts.Clear();
        for (var i = 0; i < flyTargets.Count; i++)
        {
            var icon = FlyIcon(i);
            if (icon is null) break;
            icon.Sprite = sprite;
            var cellNode = flyTargets[i].Cell.Node;
            var side = cellNode.Rect.Width * 1.2f * (cellNode.Parent?.LocalScale.X ?? 1f);
            icon.Node.SizeDelta = new Vector2(side, side);
            icon.Node.SetActive(true);
            icon.Node.SetAsLastSibling();
            icon.Node.Position = start;
            flyStarts.Add(start);
        }

        var f = 0f;
        var v = 1.5f;
        while (f < 1f)
        {
            yield return Wait.NextFrame;
            if (!Running) continue;
            if (f > 0.9f) v = Math.Clamp(v - 0.1f, 0.3f, 3f);
            f = Math.Min(1f, f + (Stage?.Clock.DeltaTime ?? 0f) * v);
            for (var i = 0; i < flyStarts.Count; i++)
                extra_reward_flyImages[i].Node.Position = Vector2.Lerp(flyStarts[i], flyTargets[i].Target, f);
        }

        foreach (var icon in extra_reward_flyImages) icon.Node.SetActive(false);
        foreach (var (cell, _) in flyTargets)
        {
            switch (type)
            {
                case ExtraRewardType.Star: cell.AutoOpen(); break;
                case ExtraRewardType.TribleReward: cell.TripleReward(); break;
                case ExtraRewardType.ExtraGold: cell.AddExtraReward(RewardType.Gold); break;
            }
        }
        MainController.PlaySound(type switch
        {
            ExtraRewardType.Star => AudioConst.StarReach,
            ExtraRewardType.TribleReward => AudioConst.TripleReach,
            _ => AudioConst.ExtraGoldReach,
        });
        flyTargets.Clear();
        yield return Wait.Seconds(0.5f);
    }

    private Image? FlyIcon(int index)
    {
        while (extra_reward_flyImages.Count <= index)
        {
            if (single_extra_reward_flyImage is null) return null;
            var copy = single_extra_reward_flyImage.Node.Clone(single_extra_reward_flyImage.Node.Parent);
            extra_reward_flyImages.Add(copy.GetComponent<Image>()!);
        }
        return extra_reward_flyImages[index];
    }

    /// <summary>A card scored: its BINGO overlay shows and a scratch card flies to the counter; end true: it landed.</summary>
    private void OnBingo(BingoEvent e)
    {
        fragmentSlide?.Kill();
        fragmentSlide = null;
        if (mFragmenRT is null) return;
        if (!e.end)
        {
            if (e.Index >= 0 && e.Index < all_panel_bingo.Count && all_panel_bingo[e.Index] is { } overlay)
            {
                overlay.SetAsLastSibling();
                overlay.SetActive(true);
                overlay.GetComponent<Animator>()?.Play("Show");
            }
            var from = e.Index >= 0 && e.Index < all_panel.Count ? all_panel[e.Index].Position : Node.Position;
            fragmentSlide = mFragmenRT.AnchorMoveTo(new Vector2(0f, -100f), 0.5f)
                .OnComplete(() => MainController.FlyReward(RewardType.Scratch, 1, from));
        }
        else
        {
            ShowFragmentNum();
            var seq = Stage?.Tweens.Sequence();
            if (seq is null) return;
            seq.AppendInterval(1f);
            seq.Append(mFragmenRT.AnchorMoveTo(new Vector2(-220f, -100f), 0.5f));
            fragmentSlide = seq;
        }
    }
}
