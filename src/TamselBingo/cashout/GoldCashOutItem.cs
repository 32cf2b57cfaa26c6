using System.Globalization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.CashOut;

/// <summary>
/// A card of the gold list: a game-store card of the value its row names. While locked it
/// shows the gold it needs; at the last step, the gems; in between the state badge.
/// </summary>
public sealed class GoldCashOutItem : CashOutItem
{
    private const float IconGap = 12f;

    public override CashOutType TaskType => CashOutType.Gold;

    public Image? mLogo { get; internal set; }
    public Node? GoldIcon { get; internal set; }
    public Label? mNeedNum { get; internal set; }

    protected override CardLogo? Channel => mData is { } task ? CashOutCardFace.GoldChannel(task.Index) : null;

    protected override void DrawLogo(CashOutTaskRow? row)
    {
        if (mLogo is null || mData is not { } task) return;
        mLogo.Sprite = CashOutCardFace.GoldChannel(task.Index) is { } channel ? CashOutCardFace.LogoSprite(channel) : null;
    }

    protected override void DrawState(CashOutTaskState state, CashOutTaskRow? row)
    {
        var text = mData is { } task && row is not null && state is >= CashOutTaskState.CanCashOut and <= CashOutTaskState.ReviewEnd
            ? CashOutCardFace.BadgeText(task, row)
            : null;
        ShowBadge(state, text);
        GoldIcon?.SetActive(state == CashOutTaskState.None);
        var need = state is CashOutTaskState.None or CashOutTaskState.NeedGem;
        mNeedNum?.Node.SetActive(need);
        if (!need || mNeedNum is null || row is null) return;
        mNeedNum.Text = state == CashOutTaskState.None ? DisplayFormat.Gold(row.Cost) : DisplayFormat.Number(row.FinalNeedGem);
        var icon = state == CashOutTaskState.None ? GoldIcon : GemIcon;
        if (icon is not null) GameUtil.AlignIconAndText(icon, mNeedNum, IconGap);
    }
}
