using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.CashOut;

/// <summary>
/// A card of the cash list, drawn with the payout channel chosen above the cards. The first
/// card is the new-player one: right after the new-player part it counts the cash earned up
/// from nothing and asks for the guide that points at it.
/// </summary>
public sealed class CashCashOutItem : CashOutItem
{
    private RoutineHandle countUp;
    private bool awaitingGuide;

    public override CashOutType TaskType => CashOutType.Cash;

    public Image? mLogo { get; internal set; }

    /// <summary>The payout channel the card is drawn with.</summary>
    public CardLogo mLogoEnum { get; private set; } = CardLogo.English;

    protected override CardLogo? Channel => mLogoEnum;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        this.RemoveEvent<GuideClosedEvent>();
    }

    /// <summary>Draws the card for <paramref name="task"/> with the channel <paramref name="logo"/>.</summary>
    public void SetData(CashOutTaskData task, CardLogo logo)
    {
        mLogoEnum = logo;
        SetData(task);
        if (task.Index == 0 && MainController.IsShowNewPlayerCash()) ShowNewPlayerCash();
    }

    /// <summary>The card picture of <paramref name="logo"/>; later taps open the panel for that channel.</summary>
    public void SetLogo(CardLogo logo)
    {
        mLogoEnum = logo;
        if (mLogo is not null) mLogo.Sprite = CashOutCardFace.LogoSprite(logo);
    }

    protected override void DrawLogo(CashOutTaskRow? row) => SetLogo(mLogoEnum);

    /// <summary>The guide over this card closed: it counts as seen, and a tap on the card goes through to it.</summary>
    public void OnGuideClosed(GuideClosedEvent e)
    {
        if (e.guideType != GuideType.NewPlayer_CashOut2) return;
        awaitingGuide = false;
        this.RemoveEvent<GuideClosedEvent>();
        MainController.UserData.HasGuideNewPlayerCashOut = true;
        // The menu bar shows the cash balance from now on instead of the new-player total.
        MainController.Events.Send(new CashChangedEvent());
        if (e.isClickGuideArea) OnClick();
    }

    /// <summary>Counts the value text up from nothing to the new-player cash over one second of frame time.</summary>
    public IEnumerator<Wait> CountUpNewPlayerCash()
    {
        var total = MainController.UserData.NewPlayerCash;
        var p = 0f;
        if (mValueText is not null) mValueText.Text = DisplayFormat.Cash(0, true);
        while (p < 1f)
        {
            yield return Wait.NextFrame;
            p = Math.Min(1f, p + (Stage?.Clock.DeltaTime ?? 1f));
            if (mValueText is not null) mValueText.Text = DisplayFormat.Cash((int)(p * total), true);
        }
    }

    private void ShowNewPlayerCash()
    {
        StopRoutine(countUp);
        if (Node.ActiveInHierarchy) countUp = StartRoutine(CountUpNewPlayerCash());
        // The guide overlay may not exist in this build; the count-up tells the story alone then.
        if (awaitingGuide || !MainController.IsBuilt(Views.Guide)) return;
        awaitingGuide = true;
        this.AddEvent<GuideClosedEvent>(OnGuideClosed);
        if (MainController.ShowGuide(GuideType.NewPlayer_CashOut2, Node) is null)
        {
            awaitingGuide = false;
            this.RemoveEvent<GuideClosedEvent>();
        }
    }
}
