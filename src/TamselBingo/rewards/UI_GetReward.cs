using System.Globalization;
using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// Announces a prize fragment: a rewarded video books it and the fragment drops into the
/// fragment counter before the popup closes; declining shows a paced interstitial and grants nothing.
/// </summary>
public sealed class UI_GetReward : UIView<RewardPopupMsg>
{
    /// <summary>How large the prize picture is drawn while the popup offers it.</summary>
    public const float RewardScale = 1.7f;

    /// <summary>Where the fragment counter comes to rest for the drop.</summary>
    public static readonly Vector2 FragmentShownPosition = new(0f, -100f);

    /// <summary>Where the fragment counter waits off-screen between drops.</summary>
    public static readonly Vector2 FragmentParkedPosition = new(-2200f, -100f);

    private const float LightTurnDegrees = -180f;
    private const float LightTurnSeconds = 1.1f;
    private const float FragmentSlideSeconds = 0.5f;
    private const float DropSeconds = 1f;
    private const float DropScale = 0.2f;

    private Tween? lightTween;
    private Sequence? drop;
    private Tween? fall;
    private Tween? shrink;
    private Vector2 rewardHome;
    private readonly AdOffer offer = new();

    public Image? rewardImage { get; private set; }
    public Label? rewardNameText { get; private set; }
    public Button? claimButton { get; private set; }
    public Button? closeButton { get; private set; }
    public Node? title { get; private set; }

    /// <summary>The light turning behind the prize.</summary>
    public Node? lights { get; private set; }

    /// <summary>The ad mark on the claim button.</summary>
    public Node? AdIcon { get; private set; }

    /// <summary>The fragment counter, moved by its anchored position.</summary>
    public Node? fragmenRT { get; private set; }

    public Image? fragmenImage { get; private set; }
    public Label? fragmenNumText { get; private set; }

    /// <summary>A progress bar of the template that this popup keeps hidden.</summary>
    public Image? progressImage { get; private set; }

    public Label? progressText { get; private set; }

    /// <summary>What this opening offers; null when it was opened without a fragment offer.</summary>
    public RewardPopupMsg? mData { get; private set; }

    /// <summary>True from the booked claim until the drop has played out.</summary>
    public bool IsDropping => drop is { IsActive: true } || fall is { IsActive: true };

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        rewardImage = Find<Image>("Panel/rewardImage");
        rewardNameText = Find<Label>("Panel/rewardNameText");
        claimButton = Find<Button>("Panel/claimButton");
        closeButton = Find<Button>("Panel/closeButton");
        MainButton = claimButton;
        CloseButton = closeButton;
        title = FindNode("Panel/Title");
        lights = FindNode("Panel/Light");
        AdIcon = FindNode("Panel/claimButton/AdIcon");
        fragmenRT = FindNode("Panel/Fragment");
        fragmenImage = Find<Image>("Panel/Fragment/fragmenImage");
        fragmenNumText = Find<Label>("Panel/Fragment/fragmenNumText");
        progressImage = Find<Image>("Panel/Progress/Fill");
        progressText = Find<Label>("Panel/Progress/Text");
        if (rewardImage is not null) rewardHome = rewardImage.Node.LocalPosition;
        if (lights is not null)
        {
            lights.LocalRotation = 0f;
            lightTween = lights.RotateBy(LightTurnDegrees, LightTurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        claimButton?.AddClick(Claim);
        closeButton?.AddClick(Decline);
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.Module_Giveaways_GetRewardPanel_Title);
        texts.AddText("Panel/claimButton/Text", LanguageEnum.CLAIM);
    }

    public override void OnOpen(RewardPopupMsg msg)
    {
        MainController.PlayWindowSound();
        offer.Begin();
        mData = ReadMessage(msg);
        // A drop cut short by an earlier close must not leave its half-way state behind.
        Restore();
        AdMark.Show(AdIcon, AdHelper.IsAdEnabled());
        lights?.SetActive(true);
        ResumeLight();
        progressImage?.Node.Parent?.SetActive(false);
        if (mData is not { } data)
        {
            if (rewardNameText is not null) rewardNameText.Text = "";
            if (fragmenNumText is not null) fragmenNumText.Text = "";
            return;
        }

        var sprite = GameUtil.GetRewardSprite(data.RewardType);
        if (rewardImage is not null)
        {
            rewardImage.Sprite = sprite;
            if (sprite is not null) rewardImage.SetNativeSize();
        }
        if (rewardNameText is not null) rewardNameText.Text = GameUtil.GetRewardName(data.RewardType);
        if (fragmenImage is not null) fragmenImage.Sprite = sprite;
        if (fragmenNumText is not null) fragmenNumText.Text = FragmentText(data);
    }

    public override void OnClose()
    {
        offer.End();
        foreach (var tween in new[] { drop, fall, shrink })
            if (tween is { IsActive: true }) tween.Kill();
        drop = null;
        fall = shrink = null;
        lightTween?.Pause();
        Restore();
    }

    /// <summary>The claim button: a rewarded video books the fragment; without any ad the popup closes.</summary>
    public void Claim()
    {
        if (mData is { } data) offer.Claim(Describe("获取实物碎片{0},{1}", data), Book, ClosePopup);
        else if (offer.Standing) ClosePopup();
    }

    /// <summary>The close button: a paced interstitial, then the popup closes; nothing is granted.</summary>
    public void Decline() =>
        offer.Decline(mData is { } data ? Describe("放弃实物碎片奖励{0},{1}", data) : null, ClosePopup);

    /// <summary>The video was watched: books the fragments and drops the prize into the counter, then closes; once per opening.</summary>
    public void GetReward() => offer.Grant(Book);

    private void Book()
    {
        if (mData is not { } data) return;
        MainController.DataMgr.ApplyReward(data.RewardType, data.RewardNum, true);

        if (!Node.ActiveInHierarchy || Stage is not { } stage || rewardImage is null || fragmenRT is null || fragmenImage is null)
        {
            // Nothing to watch the drop in: the booking is what matters.
            ClosePopup();
            return;
        }
        rewardNameText?.Node.SetActive(false);
        claimButton?.Node.SetActive(false);
        closeButton?.Node.SetActive(false);
        title?.SetActive(false);
        lights?.SetActive(false);
        progressImage?.Node.Parent?.SetActive(false);

        var image = rewardImage.Node;
        var target = fragmenImage.Node;
        drop = stage.Tweens.Sequence()
            .Append(fragmenRT.AnchorMoveTo(FragmentShownPosition, FragmentSlideSeconds))
            // The counter's place is only known once it has arrived.
            .AppendCallback(() =>
            {
                fall = image.MoveTo(target.Position, DropSeconds).OnComplete(ClosePopup);
                shrink = image.ScaleTo(DropScale, DropSeconds);
            });
    }

    /// <summary>"have/need": the fragments held once this offer is claimed, and the fragments the prize needs.</summary>
    public static string FragmentText(RewardPopupMsg data)
    {
        var have = MainController.DataMgr.GetRewardNum(data.RewardType) + data.RewardNum;
        var record = MainController.GetConfig<DrawRewardBase_Record>(data.RewardType.ToString());
        if (record is null)
        {
            LogUtil.LogError($"UI_GetReward: no DrawRewardBase row named \"{data.RewardType}\"; the fragment counter shows the holding alone");
            return DisplayFormat.Number(have);
        }
        return DisplayFormat.Number(have) + "/" + DisplayFormat.Number(record.Need);
    }

    private static string Describe(string format, RewardPopupMsg data) =>
        string.Format(CultureInfo.InvariantCulture, format, data.RewardType, data.OpenBy);

    private static RewardPopupMsg? ReadMessage(RewardPopupMsg data)
    {
        if (data.RewardType is < RewardType.Macbook or > RewardType.CashCard)
        {
            LogUtil.LogError($"UI_GetReward: {data.RewardType} is not a prize fragment; offering nothing");
            return null;
        }
        if (data.RewardNum < 0)
        {
            LogUtil.LogError($"UI_GetReward: asked to offer {data.RewardNum} {data.RewardType} fragments; offering none");
            return data with { RewardNum = 0 };
        }
        return data;
    }

    // Everything the drop moved or hid goes back, and the counter waits off-screen for the next drop.
    private void Restore()
    {
        if (rewardImage is not null)
        {
            rewardImage.Node.LocalPosition = rewardHome;
            rewardImage.Node.LocalScale = new Vector2(RewardScale, RewardScale);
        }
        rewardNameText?.Node.SetActive(true);
        claimButton?.Node.SetActive(true);
        closeButton?.Node.SetActive(true);
        title?.SetActive(true);
        if (fragmenRT is not null) fragmenRT.AnchoredPosition = FragmentParkedPosition;
    }

    private void ResumeLight()
    {
        if (lightTween is { IsActive: true }) lightTween.Play();
        else if (lights is not null)
            lightTween = lights.RotateBy(LightTurnDegrees, LightTurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    // The offer ends as the popup starts to close; ad callbacks that still come are void.
    private void ClosePopup()
    {
        offer.End();
        Close();
    }
}
