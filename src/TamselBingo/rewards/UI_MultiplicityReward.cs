using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// Offers to multiply a reward: a rewarded video rolls the strip of multipliers onto the rate
/// fixed before the popup opened and grants base × rate; closing grants the base after a paced
/// interstitial. With BingoStar it is the game's more-balls offer and reports the balls won.
/// </summary>
public sealed partial class UI_MultiplicityReward : UIView<MultiplyPopupMsg>
{
    /// <summary>The strip shows the multipliers 1 to RATE_COUNT.</summary>
    public const int RATE_COUNT = 5;

    /// <summary>Texts on the strip, the template item's included.</summary>
    public const int StripLength = 31;

    /// <summary>The strip item that comes to rest under the selector after a roll.</summary>
    public const int WinningIndex = 27;

    /// <summary>Distance between two strip items, in canvas units.</summary>
    public const float ItemPitch = 131f;

    /// <summary>Where the strip stops after a roll; item 27 is then under the selector.</summary>
    public const float RollEndX = -3275f;

    /// <summary>How far the roll overshoots before settling back.</summary>
    public const float RollOvershootX = -3295f;

    // Item 2 rests under the selector, so the roll carries 25 items past it and ends on item 27.
    private const float FirstItemX = -RollEndX - WinningIndex * ItemPitch;

    private readonly List<Label> texts = [];
    private Button? closeButton;
    private Button? moreButton;
    private Node? cash_topGo;
    private Node? mLight;
    private Image? rewardImage;
    private Label? numText;
    private Label? tipText;
    private Label? textMore;
    private Node? rectAd_icon;
    private Node? mItem;
    private Tween? lightTween;
    private Tween? roll;
    private Tween? countUp;
    private bool rolling;
    private readonly AdOffer offer = new();
    private bool booked;

    /// <summary>What this opening offers.</summary>
    public MultiplyPopupMsg? mData { get; private set; }

    /// <summary>The strip's texts in strip order.</summary>
    public IReadOnlyList<Label> mTexts => texts;

    /// <summary>The strip panel that slides under the selector.</summary>
    public Node? mItemPanenl { get; private set; }

    /// <summary>True from the watched video until the popup closes.</summary>
    public bool IsRolling => rolling;

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        cash_topGo = FindNode("Panel/cash_topGo");
        closeButton = Find<Button>("Panel/closeButton");
        mLight = FindNode("Panel/Light");
        rewardImage = Find<Image>("Panel/rewardImage");
        numText = Find<Label>("Panel/numText");
        tipText = Find<Label>("Panel/tipText");
        moreButton = Find<Button>("Panel/moreButton");
        MainButton = moreButton;
        CloseButton = closeButton;
        textMore = Find<Label>("Panel/moreButton/Text");
        rectAd_icon = FindNode("Panel/moreButton/AdIcon");
        mItemPanenl = FindNode("Panel/Strip/Items");
        mItem = FindNode("Panel/Strip/Items/Item");
        BuildStrip();
        closeButton?.AddClick(Decline);
        moreButton?.AddClick(Watch);
    }

    public override void OnInitTexts()
    {
        var language = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        language.AddText("Panel/Title/Text", LanguageEnum.REWARDS);
        if (textMore is not null) language.AddText("Panel/moreButton/Text", LanguageEnum.Slots_ClaimMore);
    }

    public override void OnOpen(MultiplyPopupMsg msg)
    {
        MainController.PlayWindowSound();
        rolling = false;
        booked = false;
        offer.Begin();
        mData = ReadMessage(msg);
        AdMark.Show(rectAd_icon, AdHelper.IsAdEnabled());
        FillStrip(mData.Rate);
        moreButton?.Node.SetActive(true);
        if (closeButton is not null)
        {
            closeButton.Interactable = true;
            closeButton.DelayShowButton(1f);
        }
        StartLight();
        if (rewardImage is not null)
            rewardImage.Sprite = ResLoader.GetSprite(AtlasNames.GetReward, "reward_" + mData.RewardType);
        cash_topGo?.SetActive(false);
        var balls = mData.RewardType == RewardType.BingoStar;
        numText?.Node.SetActive(!balls);
        mLight?.SetActive(!balls);
        if (numText is not null) numText.Text = "+" + DisplayFormat.Number(mData.RewardNum);
        if (tipText is not null)
            tipText.Text = MainController.LanguageMgr.GetText(balls ? LanguageEnum.Slots_BallTip : LanguageEnum.Slots_NormalTip);
    }

    public override void OnClose()
    {
        offer.End();
        StopTweens();
        rolling = false;
        if (mData?.RewardType == RewardType.BingoStar)
            MainController.Events.Send(new ViewClosedEvent { from = nameof(UI_MultiplicityReward), param = mData.Rate });
    }

    /// <summary>The claim-more button: a rewarded video, then the roll and the multiplied grant.</summary>
    public void Watch()
    {
        if (mData is not { } data || rolling) return;
        // No failure callback: without a video the popup simply stays and can still be declined.
        offer.Claim(string.Format(System.Globalization.CultureInfo.InvariantCulture, "多倍奖励{0},{1}", data.RewardType, data.OpenBy), StartRoll);
    }

    /// <summary>The close button: no extra balls, or the plain amount after a paced interstitial.</summary>
    public void Decline()
    {
        if (mData is not { } data || rolling) return;
        if (data.RewardType == RewardType.BingoStar)
        {
            // No extra balls and no interstitial: the game ends at once.
            offer.Decline(null, () =>
            {
                mData = data with { Rate = 0 };
                Close();
            });
            return;
        }
        offer.Decline(string.Format(System.Globalization.CultureInfo.InvariantCulture, "放弃多倍奖励{0},{1}", data.RewardType, data.OpenBy), GrantBase);
    }

    /// <summary>Books base × rate with icons flying from the reward picture, then closes.</summary>
    public void GetReward()
    {
        if (mData is not { } data || booked) return;
        booked = true;
        MainController.AddRewardFrom(data.RewardType, data.RewardNum * data.Rate, RewardPosition);
        Close();
    }

    private void StartRoll()
    {
        if (mData is null || rolling || booked || !Node.ActiveInHierarchy) return;
        rolling = true;
        moreButton?.Node.SetActive(false);
        if (closeButton is not null) closeButton.Interactable = false;
        if (mItemPanenl is null || Stage is not { } stage)
        {
            GetReward();
            return;
        }
        // Once the strip has come to the won multiplier, the amount counts up to what it is
        // now worth while the strip settles, so the player sees "+500" become "+2,500".
        roll = stage.Tweens.Sequence()
            .Append(mItemPanenl.LocalMoveXTo(RollOvershootX, 3f).SetEase(Ease.InOutSine))
            .AppendCallback(CountUp)
            .Append(mItemPanenl.LocalMoveXTo(RollEndX, 1f).SetEase(Ease.OutSine))
            .AppendInterval(0.3f)
            .AppendCallback(GetReward);
    }

    /// <summary>Seconds the amount takes to count up to its multiplied value.</summary>
    public const float CountUpTime = 0.8f;

    /// <summary>The amount shown on the popup now, as the player reads it.</summary>
    public string ShownAmount => numText?.Text ?? "";

    // The won multiplier swells under the selector and the amount climbs to base × rate.
    private void CountUp()
    {
        if (mData is not { } data || Stage is not { } stage) return;
        if (WinningIndex < texts.Count && texts[WinningIndex].Node.Parent is { } item)
        {
            item.LocalScale = new System.Numerics.Vector2(1.25f);
            item.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack);
        }
        if (numText is null || !numText.Node.ActiveInHierarchy) return;
        countUp = stage.Tweens.Value(data.RewardNum, data.RewardNum * data.Rate, CountUpTime, v => numText.Text = "+" + DisplayFormat.Number(v))
            .SetEase(Ease.OutQuad);
        numText.Node.LocalScale = new System.Numerics.Vector2(1.2f);
        numText.Node.ScaleTo(1f, CountUpTime).SetEase(Ease.OutBack);
    }

    // The interstitial's end, shown or not, lands here once.
    private void GrantBase()
    {
        if (mData is not { } data || booked) return;
        booked = true;
        var from = RewardPosition;
        Close();
        MainController.AddRewardFrom(data.RewardType, data.RewardNum, from);
    }

    private System.Numerics.Vector2 RewardPosition => rewardImage?.Node.Position ?? Node.Position;

    private static MultiplyPopupMsg ReadMessage(MultiplyPopupMsg data)
    {
        if (data.RewardType is not (RewardType.Gold or RewardType.GameCard or RewardType.BingoStar))
            LogUtil.LogWarning($"UI_MultiplicityReward: {data.RewardType} is not a multiplied reward; offered as it is");
        if (data.RewardNum < 0)
        {
            LogUtil.LogError($"UI_MultiplicityReward: asked to offer {data.RewardNum} {data.RewardType}; offering nothing");
            data = data with { RewardNum = 0 };
        }
        if (data.Rate < 1)
        {
            // A rate below 1 would shrink the reward the player watched a video for.
            LogUtil.LogError($"UI_MultiplicityReward: rate {data.Rate} for {data.RewardType}; using 1");
            data = data with { Rate = 1 };
        }
        return data;
    }

    private void StartLight()
    {
        if (lightTween is { IsActive: true }) lightTween.Kill();
        if (mLight is null) return;
        mLight.LocalScale = new(1.44f, 1.44f);
        lightTween = mLight.ScaleTo(1.8f, 1f).SetLoops(-1, LoopType.Yoyo);
    }

    private void StopTweens()
    {
        if (lightTween is { IsActive: true }) lightTween.Kill();
        lightTween = null;
        if (roll is { IsActive: true }) roll.Kill();
        roll = null;
        if (countUp is { IsActive: true }) countUp.Kill();
        countUp = null;
        if (numText is not null)
        {
            Stage?.Tweens.KillTarget(numText.Node);
            numText.Node.LocalScale = System.Numerics.Vector2.One;
        }
        if (WinningIndex < texts.Count && texts[WinningIndex].Node.Parent is { } item)
        {
            Stage?.Tweens.KillTarget(item);
            item.LocalScale = System.Numerics.Vector2.One;
        }
    }
}
