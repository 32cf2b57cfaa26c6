using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Config;

public static partial class GameUtil
{
    /// <summary>Seconds a balance text takes to count up to its new value.</summary>
    public const float RewardTextTweenTime = 0.3f;

    // The count-up running on each balance text, so a newer one replaces it; the world's own.
    private static Dictionary<Label, Tween> mAnim => MainController.Services.CountUps;

    /// <summary>
    /// Opens the popup that grants <paramref name="rewardNum"/> of <paramref name="rewardType"/>
    /// (the popup books it); <paramref name="delay"/> queues it behind a popup already open.
    /// </summary>
    public static void ShowRewardPopup(RewardType rewardType, int rewardNum, OpenFrom openBy, int rate, bool delay) =>
        RewardPopupFor(rewardType, rewardNum, openBy, rate)?.Open(delay);

    /// <summary>Which popup grants a reward and with what message; null for rewards without a popup.</summary>
    public static PopupRequest? RewardPopupFor(RewardType rewardType, int rewardNum, OpenFrom openBy, int rate) => rewardType switch
    {
        RewardType.Gold or RewardType.GameCard or RewardType.BingoStar when rate > 0 =>
            PopupRequest.Of(Views.MultiplicityReward, new MultiplyPopupMsg(openBy, rewardType, rewardNum, rate)),
        RewardType.Gold => PopupRequest.Of(Views.MultiplicityReward, new MultiplyPopupMsg(openBy, rewardType, rewardNum, RandomMultiplyRate(nameof(RewardType.Gold)))),
        RewardType.GameCard => PopupRequest.Of(Views.GetMoreBingoCards, new GetMoreCardsMsg(openBy, rewardNum)),
        RewardType.Cash or RewardType.Amazon => PopupRequest.Of(Views.GetCash, new CashPopupMsg(rewardType, rewardNum, openBy)),
        RewardType.Key => PopupRequest.Of(Views.GetKey, new KeyPopupMsg(openBy, rewardNum)),
        >= RewardType.Macbook and <= RewardType.CashCard => PopupRequest.Of(Views.GetReward, new RewardPopupMsg(rewardType, rewardNum, openBy)),
        _ => null,
    };

    /// <summary>The big picture of a reward; the cash card's follows the language.</summary>
    public static Sprite? GetRewardSprite(RewardType rewardType) => ResLoader.GetSprite(AtlasNames.Common,
        rewardType == RewardType.CashCard ? "reward_paypal_" + LanguageSuffix : "reward_" + rewardType);

    /// <summary>The small icon of a reward.</summary>
    public static Sprite? GetRewardIconSprite(RewardType rewardType) => ResLoader.GetSprite(AtlasNames.Common, "icon_" + rewardType);

    /// <summary>The e-wallet logo of the current language.</summary>
    public static Sprite? GetCashLogoSprite() => ResLoader.GetSprite(AtlasNames.Common, "paypal_" + LanguageSuffix);

    /// <summary>The cash-out card picture of the current language.</summary>
    public static Sprite? GetCardSprite() => ResLoader.GetSprite(AtlasNames.Cashout, "Card_" + LanguageSuffix);

    /// <summary>
    /// Counts <paramref name="text"/> (as the player reads amounts in the current language) up from <paramref name="bNum"/> to the player's holding of
    /// <paramref name="rewardType"/> over 0.3 s; a count already running on that text stops.
    /// </summary>
    public static void TweenRewardText(Label text, RewardType rewardType, int bNum)
    {
        var end = MainController.DataMgr.GetRewardNum(rewardType);
        if (mAnim.Remove(text, out var old)) old.Kill();
        var stage = text.Stage ?? ResLoader.Stage;
        if (stage is null)
        {
            text.Text = DisplayFormat.RewardNum(rewardType, end);
            return;
        }
        Tween? tween = null;
        tween = stage.Tweens.Value(bNum, end, RewardTextTweenTime, v => text.Text = DisplayFormat.RewardNum(rewardType, v))
            .SetTarget(text)
            .OnKill(() =>
            {
                if (mAnim.TryGetValue(text, out var current) && current == tween) mAnim.Remove(text);
            });
        mAnim[text] = tween;
    }

    /// <summary>Switches the player's pointer input off (<paramref name="disable"/> true) or on again.</summary>
    public static void SetInputBlocked(bool disable)
    {
        var stage = MainController.UIMgr.UiCanvas?.Stage ?? ResLoader.Stage;
        if (stage is null)
        {
            LogUtil.LogWarning($"SetInputBlocked({disable}): no running stage");
            return;
        }
        stage.Input.Blocked = disable;
    }

    /// <inheritdoc cref="AlignIconAndText(Node, Label, float)"/>
    public static void AlignIconAndText(Image leftIcon, Label rightText, float midInterval) =>
        AlignIconAndText(leftIcon.Node, rightText, midInterval);

    /// <summary>
    /// At the end of this frame (when text sizes are current) lays the icon and the text side
    /// by side, <paramref name="midInterval"/> apart, centred on their parent's origin.
    /// </summary>
    public static void AlignIconAndText(Node leftIcon, Label rightText, float midInterval)
    {
        var owner = rightText.IsActiveAndEnabled ? (Component)rightText
            : leftIcon.Components.FirstOrDefault(c => c.IsActiveAndEnabled);
        if (owner is null)
        {
            AlignNow(leftIcon, rightText, midInterval);
            return;
        }
        owner.StartRoutine(AlignAtEndOfFrame(leftIcon, rightText, midInterval));
    }

    private static IEnumerator<Wait> AlignAtEndOfFrame(Node leftIcon, Label rightText, float midInterval)
    {
        yield return Wait.EndOfFrame;
        AlignNow(leftIcon, rightText, midInterval);
    }

    /// <summary>The side-by-side layout itself, for the current sizes.</summary>
    public static void AlignNow(Node leftIcon, Label rightText, float midInterval)
    {
        var iconActive = leftIcon.ActiveSelf;
        var textActive = rightText.Node.ActiveSelf;
        var gap = iconActive && textActive ? midInterval : 0f;
        var wi = iconActive ? leftIcon.Rect.Width * leftIcon.LocalScale.X : 0f;
        var wt = 0f;
        if (textActive)
        {
            wt = rightText.PreferredWidth;
            var own = rightText.Node.Rect.Width;
            if (own < wt) wt = own;
        }
        var half = (wi + wt + gap) / 2f;
        leftIcon.LocalPosition = leftIcon.LocalPosition with { X = wi / 2f - half };
        rightText.Node.LocalPosition = rightText.Node.LocalPosition with { X = half - wt / 2f };
    }

    /// <summary>
    /// The new-player period's time left on four labels: hours (never capped), minutes,
    /// seconds and hundredths, each with at least two digits.
    /// </summary>
    public static void ShowNewPlayerCountdown(Label? hours, Label? minutes, Label? seconds, Label? hundredths)
    {
        var a = TimeUtil.MillisecondsUntil(MainController.UserData.NewPlayerActiveEndTime);
        SetTwoDigits(hours, a / 3600000);
        SetTwoDigits(minutes, a % 3600000 / 60000);
        SetTwoDigits(seconds, a % 60000 / 1000);
        SetTwoDigits(hundredths, a % 1000 / 10);
    }

    private static void SetTwoDigits(Label? text, long value)
    {
        if (text is not null) text.Text = value.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string LanguageSuffix => MainController.LanguageMgr.GetLanguageSuffix();
}
