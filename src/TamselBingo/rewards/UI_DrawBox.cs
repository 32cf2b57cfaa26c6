using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// The nine-box draw: nine closed boxes, each opened with one key. Of the first three boxes of
/// a visit exactly two hold gold, of the first six exactly three; the rest are free draws (the
/// quota lives in UI_DrawBox.Draw.cs). Out of keys, three more come after an interstitial the
/// first two times and after a rewarded video from then on; a second later "no, thanks" offers
/// the way out. Lives on the popup layer without the popup animation (its template's animator
/// plays the entrance) and reports its closing through ViewClosedEvent ("UI_DrawBox", 0), on
/// which a paused game goes on.
/// </summary>
public sealed partial class UI_DrawBox : UIView
{
    /// <summary>Boxes in a visit.</summary>
    public const int BoxCount = 9;

    /// <summary>Keys one refill grants.</summary>
    public const int KeysPerRefill = 3;

    /// <summary>Key slots on the panel, as on the game screen.</summary>
    public const int KeySlots = 3;

    /// <summary>Seconds after the keys ran out before "no, thanks" shows.</summary>
    public const float NoThanksDelay = 1f;

    /// <summary>The ad button's text moves this far right while the ad mark sits on its left.</summary>
    public const float AdTextShiftX = 38f;

    internal const string ExtraKeysPlacement = "获得额外钥匙来开箱子";
    internal const string NoKeyTapPlacement = "九宝箱界面-没有钥匙点击箱子";
    internal const string DeclinePlacement = "放弃九宝箱额外钥匙";

    private readonly List<BoxItem> boxes = [];
    private readonly List<Node> keys = [];
    private readonly AdOffer offer = new();
    private RoutineHandle noThanksRoutine;
    private bool noThanksWaiting;

    /// <summary>Gets three more keys for an ad; shown when the keys ran out.</summary>
    public Button? adButton { get; private set; }

    /// <summary>The ad mark on <see cref="adButton"/>.</summary>
    public Node? ad_iconRect { get; private set; }

    /// <summary>The text of <see cref="adButton"/>.</summary>
    public Node? ad_textRect { get; private set; }

    /// <summary>Closes the draw box once all nine boxes are open.</summary>
    public Button? continueButton { get; private set; }

    /// <summary>Leaves without more keys; shown a second after they ran out.</summary>
    public Button? nothanksButton { get; private set; }

    /// <summary>The nine boxes in box order.</summary>
    public IReadOnlyList<BoxItem> allBoxItems => boxes;

    /// <summary>The key panel.</summary>
    public Node? allKeyParent { get; private set; }

    /// <summary>The three key icons in slot order.</summary>
    public IReadOnlyList<Node> allKeysList => keys;

    /// <summary>The strip showing every prize on offer.</summary>
    public Node? all_best_prizeRect { get; private set; }

    /// <summary>The strip's first icon; the others are its copies.</summary>
    public Image? single_best_prizeImage { get; private set; }

    /// <summary>Plays the entrance on the "show" trigger.</summary>
    public Animator? mAnim { get; private set; }

    /// <summary>Keys spent on boxes in this run; the bot reports them per game.</summary>
    public int KeysSpent { get; private set; }

    /// <summary>Boxes opened in this run; the bot reports them per game.</summary>
    public int BoxesOpened { get; private set; }

    public override void OnInit()
    {
        NeedAnim = false;
        Layer = UILayer.PopupLayer;
        mAnim = Node.GetComponent<Animator>();
        if (mAnim is null) LogUtil.LogError("UI_DrawBox: no animator on the screen's root; the boxes show without their entrance");
        adButton = Find<Button>("Panel/adButton");
        ad_iconRect = FindNode("Panel/adButton/AdIcon");
        ad_textRect = FindNode("Panel/adButton/Text");
        continueButton = Find<Button>("Panel/continueButton");
        nothanksButton = Find<Button>("Panel/nothanksButton");
        allKeyParent = FindNode("Panel/Keys");
        all_best_prizeRect = FindNode("Panel/Prizes");
        single_best_prizeImage = Find<Image>("Panel/Prizes/Icon");
        for (var i = 1; i <= KeySlots; i++)
        {
            if (FindNode($"Panel/Keys/Slot{i}/Key") is { } key) keys.Add(key);
        }
        for (var i = 1; i <= BoxCount; i++)
        {
            if (FindNode($"Panel/Boxes/Box{i}") is { } node) boxes.Add(node.GetComponent<BoxItem>() ?? node.AddComponent<BoxItem>());
        }
        continueButton?.AddClick(() => Close());
        nothanksButton?.AddClick(Decline);
        adButton?.AddClick(OnExtraKeysClick);

        LoadRewards();
        ShowPrizes();
    }

    /// <summary>Enter or Space: continue when the boxes are done, else the ad for more keys; Esc: no, thanks, or continue.</summary>
    public override Selectable? KeyTarget(EditKey key) => key switch
    {
        EditKey.Enter or EditKey.Space => FirstShown(continueButton, adButton),
        EditKey.Escape => FirstShown(nothanksButton, continueButton),
        _ => null,
    };

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.DrawBox_Title);
        texts.AddText("Panel/adButton/Text", LanguageEnum.DrawBox_GetKeys);
        texts.AddText("Panel/continueButton/Text", LanguageEnum.CONTINUE);
        texts.AddText("Panel/nothanksButton/Text", LanguageEnum.No_Thanks);
    }

    public override void OnOpen()
    {
        offer.Begin();
        rewardList.Clear();
        mGetGoldNum = 0;
        RefreshKeys();
        for (var i = 0; i < boxes.Count; i++) boxes[i].PrepareBox(i, OnBoxClick);
        adButton?.Node.SetActive(false);
        continueButton?.Node.SetActive(false);
        nothanksButton?.Node.SetActive(false);
        StopNoThanks();
        // A sheet that offers nothing leaves no box to open: the way out shows at once.
        if (!HasRewards) continueButton?.Node.SetActive(true);
        // Opened without keys (a second request the game queued while the first visit was
        // still to come): the offer shows as when the keys run out, with its way out, so a
        // player without a video is never left before nine closed boxes.
        else if (KeysHeld <= 0) OfferExtraKeys();
        if (mAnim is not null)
        {
            mAnim.SetTrigger("show");
            // The entrance starts from its first pose this very frame, not after one drawn at rest.
            mAnim.Advance(0f);
        }
    }

    public override void OnClose()
    {
        offer.End();
        StopNoThanks();
        MainController.Events.Send(new ViewClosedEvent { from = nameof(UI_DrawBox), param = 0 });
    }

    /// <summary>
    /// A reward popup a box opened has closed. Hidden behind it, the screen's routines stopped,
    /// so a wait for "no, thanks" cut short starts again, or the player could be left with only
    /// the ad button.
    /// </summary>
    public override void OnReveal()
    {
        if (noThanksWaiting) StartNoThanks();
    }

    /// <summary>The key panel shows the keys held while boxes are left; the ad and no-thanks buttons go.</summary>
    public void RefreshKeys()
    {
        var held = KeysHeld;
        allKeyParent?.SetActive(rewardList.Count < BoxCount && held > 0);
        for (var i = 0; i < keys.Count; i++) keys[i].SetActive(i < held);
        adButton?.Node.SetActive(false);
        nothanksButton?.Node.SetActive(false);
        StopNoThanks();
    }

    /// <summary>A tap on box <paramref name="index"/>: spends a key and opens it, or, without keys, asks for a video.</summary>
    public void OnBoxClick(int index)
    {
        if (index < 0 || index >= boxes.Count || boxes[index].HasOpen) return;
        if (KeysHeld <= 0)
        {
            // The box stays closed: the video only brings the keys.
            offer.Claim(NoKeyTapPlacement, GrantKeys);
            return;
        }
        if (PickReward() is not { } record)
        {
            LogUtil.LogError("UI_DrawBox: the draw box sheet offers nothing to draw; the box stays closed and the key is kept");
            return;
        }
        MainController.DataMgr.ApplyReward(RewardType.Key, -1, true);
        KeysSpent++;
        RefreshKeys();
        var keysLeft = KeysHeld;
        if (record.Name == nameof(RewardType.Gold)) mGetGoldNum++;
        rewardList.Add(record);
        var type = TypeOf(record);
        var amount = record.Num >= 0 ? record.Num : GameUtil.RandomRewardNum(record.Name);
        if (rewardList.Count is 1 or 4 or 7) MainController.StaMgr.ReportNineBox();

        if (rewardList.Count >= BoxCount)
        {
            continueButton?.Node.SetActive(true);
            nothanksButton?.Node.SetActive(false);
        }
        else
        {
            continueButton?.Node.SetActive(false);
            if (keysLeft > 0)
            {
                adButton?.Node.SetActive(false);
                nothanksButton?.Node.SetActive(false);
            }
            else
            {
                OfferExtraKeys();
            }
        }
        BoxesOpened++;
        boxes[index].OpenBox(type, amount);
    }

    /// <summary>The ad button: three keys after an interstitial the first two times, after a rewarded video from then on.</summary>
    public void OnExtraKeysClick()
    {
        if (MainController.UserData.GetMoreKeysTimes < 0)
        {
            if (!offer.Standing || offer.Pending) return;
            AdHelper.PlayInterstitialAd(() => offer.Grant(GrantKeys), ExtraKeysPlacement, null);
        }
        else
        {
            offer.Claim(ExtraKeysPlacement, GrantKeys);
        }
    }

    /// <summary>No, thanks: a paced interstitial, then the draw box closes.</summary>
    public void Decline() => offer.Decline(DeclinePlacement, () => Close());

    /// <summary>Waits a second, then shows "no, thanks" if the ad button still shows.</summary>
    public IEnumerator<Wait> DelayShowNoThanks()
    {
        yield return Wait.Seconds(NoThanksDelay);
        noThanksWaiting = false;
        if (adButton is { Node.ActiveSelf: true }) nothanksButton?.Node.SetActive(true);
    }

    private static int KeysHeld => MainController.HasUserData ? MainController.UserData.Key : 0;

    // Out of keys with boxes left: the ad button, its mark once refills need a video, and the
    // wait for "no, thanks".
    private void OfferExtraKeys()
    {
        var mark = MainController.UserData.GetMoreKeysTimes >= 0 && AdHelper.IsAdEnabled();
        ad_iconRect?.SetActive(mark);
        if (ad_textRect is not null) ad_textRect.LocalPosition = ad_textRect.LocalPosition with { X = mark ? AdTextShiftX : 0f };
        StopNoThanks();
        nothanksButton?.Node.SetActive(false);
        if (AdHelper.IsAdEnabled()) StartNoThanks();
        adButton?.Node.SetActive(true);
    }

    private void GrantKeys()
    {
        MainController.DataMgr.ApplyReward(RewardType.Key, KeysPerRefill, false);
        MainController.UserData.GetMoreKeysTimes++;
        RefreshKeys();
        adButton?.Node.SetActive(false);
        nothanksButton?.Node.SetActive(false);
        // The next time the keys run out is a new offer.
        offer.Begin();
    }

    private void StartNoThanks()
    {
        StopRoutine(noThanksRoutine);
        noThanksWaiting = true;
        if (Node.ActiveInHierarchy) noThanksRoutine = StartRoutine(DelayShowNoThanks());
    }

    private void StopNoThanks()
    {
        StopRoutine(noThanksRoutine);
        noThanksRoutine = default;
        noThanksWaiting = false;
    }
}
