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

    /// <summary>How much of its flight one icon is ahead of the next.</summary>
    public const float FlyStagger = 0.2f;

    /// <summary>A flying icon sets off at this share of its landing size and grows on the way, so the stream stays apart near the bar.</summary>
    public const float FlyStartScale = 0.6f;

    /// <summary>A flying icon is as wide as its cell, so icons on neighbouring cells never overlap.</summary>
    public const float FlyIconCellShare = 1f;

    /// <summary>True while extra-reward icons are on their way to the cards.</summary>
    public bool IsFlyingExtraRewards => flyTargets.Count > 0;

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
        flyTargets.Clear();
        HideFlyIcons();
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

    /// <summary>
    /// One icon per target cell flies from the bar's icon to its cell, then the rewards land.
    /// The icons leave one after another, so two of them never sit on top of each other on
    /// the way; each waits on its own cell, which it covers no further than the cell's own
    /// width, until the last one is there.
    /// </summary>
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
            var side = cellNode.Rect.Width * FlyIconCellShare * (cellNode.Parent?.LocalScale.X ?? 1f);
            icon.Node.SizeDelta = new Vector2(side, side);
            icon.Node.SetActive(false);
            icon.Node.SetAsLastSibling();
            icon.Node.Position = start;
            flyStarts.Add(start);
        }

        // f runs the whole stream: icon i sets off at i * FlyStagger and lands one unit later.
        var end = 1f + FlyStagger * (flyStarts.Count - 1);
        var f = 0f;
        var v = 1.5f;
        while (f < end)
        {
            yield return Wait.NextFrame;
            if (!Running) continue;
            if (f > end - 0.1f) v = Math.Clamp(v - 0.1f, 0.3f, 3f);
            f = Math.Min(end, f + (Stage?.Clock.DeltaTime ?? 0f) * v);
            for (var i = 0; i < flyStarts.Count; i++)
            {
                var own = f - FlyStagger * i;
                var node = extra_reward_flyImages[i].Node;
                node.SetActive(own > 0f);
                if (own <= 0f) continue;
                var t = Math.Min(1f, own);
                node.Position = Vector2.Lerp(flyStarts[i], flyTargets[i].Target, t);
                node.LocalScale = new Vector2(FlyStartScale + (1f - FlyStartScale) * t);
            }
        }

        HideFlyIcons();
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

    /// <summary>Icons still on their way when the game ends would stay over the cards; they go.</summary>
    private void HideFlyIcons()
    {
        foreach (var icon in extra_reward_flyImages) icon.Node.SetActive(false);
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

    /// <summary>The card's header medal that keeps its count of bingos.</summary>
    public const string BingoBadgeName = "BingoBadge";

    /// <summary>Seconds from a bingo until its banner has shrunk into the header's medal.</summary>
    public const float BingoBadgeDelay = 1.45f;

    // Counts the games this screen has opened, so a medal due from the last game never lands on the next.
    private int gameRound;

    /// <summary>
    /// Where the scratch-card tab waits between bingos: wholly past the left edge, since a tab
    /// half out would look cut off where a wide window shows the backdrop beyond the canvas.
    /// </summary>
    public const float FragmentParkedX = -320f;

    /// <summary>A card scored: its BINGO overlay shows and a scratch card flies to the counter; end true: it landed.</summary>
    private void OnBingo(BingoEvent e)
    {
        fragmentSlide?.Kill();
        fragmentSlide = null;
        if (!e.end) ShowBingoOnCard(e.Index);
        if (mFragmenRT is null) return;
        if (!e.end)
        {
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
            seq.Append(mFragmenRT.AnchorMoveTo(new Vector2(FragmentParkedX, -100f), 0.5f));
            fragmentSlide = seq;
        }
    }

    // The banner bursts over the card and shrinks into the header, where the medal then shows the count.
    private void ShowBingoOnCard(int index)
    {
        if (index < 0) return;
        if (index < all_panel_bingo.Count && all_panel_bingo[index] is { } overlay)
        {
            overlay.SetAsLastSibling();
            overlay.SetActive(true);
            overlay.GetComponent<Animator>()?.Play("Show");
        }
        if (index >= all_panel_badge.Count || all_panel_badge[index] is not { } badge) return;
        var round = gameRound;
        void Land()
        {
            if (round != gameRound || index >= mGameMgr.all_panel_bingoCount.Count) return;
            var count = mGameMgr.all_panel_bingoCount[index];
            if (badge.Find("Num")?.GetComponent<Label>() is { } num) num.Text = BingoItem.NumberText(count);
            badge.SetActive(count > 0);
            badge.LocalScale = new Vector2(1.5f);
            badge.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
        }
        if (Stage?.Tweens.Sequence() is { } seq) seq.AppendInterval(BingoBadgeDelay).AppendCallback(Land);
        else Land();
    }
}
