using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>One scratch card: a free reward drawn when its foil is first touched and wiped by a hand, and a second reward for a video.</summary>
public sealed partial class ScratchItem : Component
{
    /// <summary>Seconds of hint-hand bobbing, one way.</summary>
    private const float HintBobSeconds = 0.45f;

    private static readonly Engine.Color GoldColor = Engine.Color.FromHex("#FFC53D");
    private static readonly Engine.Color MoneyColor = Engine.Color.FromHex("#3DDC97");

    private RoutineHandle autoMoveCor;
    private Tween? hintTween;
    private Vector2 hintHome;
    private bool bound;
    private bool wiping;

    // Where the card is in its round: a second touch or a late ad callback must not draw twice.
    private CardState state;
    private int useCount;
    private readonly AdOffer adOffer = new();

    public Button? mAdBtn { get; private set; }
    public Image? mRewardIcon { get; private set; }
    public Label? mRewardNumText { get; private set; }
    public Image? mAdRewardIcon { get; private set; }
    public Label? mAdRewardNumText { get; private set; }
    public Label? mBigPriceText { get; private set; }
    public Node? mTouchHand { get; private set; }
    public Node? mMoveHand { get; private set; }
    public ScratchHandle? mSh { get; private set; }
    public RewardType mRewardType { get; private set; }
    public int mRewardNum { get; private set; }

    /// <summary>The ad reward granted on this card's current use, if any.</summary>
    public (RewardType Type, int Num)? AdReward { get; private set; }

    /// <summary>True once the free reward of the current use is drawn.</summary>
    public bool HasPicked => state >= CardState.Scratching;

    /// <summary>True once the cover is gone and the free reward booked.</summary>
    public bool IsOpen => state == CardState.Open;

    /// <summary>True when the free reward drawn is one of the sheet's top prizes.</summary>
    public bool IsBigPrize { get; private set; }

    /// <summary>Finds the card's widgets and binds the cover and the ad button; safe to call more than once.</summary>
    public void Bind()
    {
        if (bound) return;
        bound = true;
        mAdBtn = Find<Button>("AdBtn");
        mRewardIcon = Find<Image>("Reward/RewardIcon");
        mRewardNumText = Find<Label>("Reward/RewardNum");
        mAdRewardIcon = Find<Image>("AdReward/AdRewardIcon");
        mAdRewardNumText = Find<Label>("AdReward/AdRewardNum");
        mBigPriceText = Find<Label>("BigPrice/Text");
        mTouchHand = FindNode("TouchHand");
        mMoveHand = FindNode("HandRoot/MoveHand");
        var cover = FindNode("Cover");
        if (cover is not null) mSh = cover.GetComponent<ScratchHandle>() ?? cover.AddComponent<ScratchHandle>();
        if (mTouchHand is not null) hintHome = mTouchHand.LocalPosition;

        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        // The header tells what the card holds: a mystery until it opens (ShowHeader then names it).
        texts.AddText("BigPrice/Text", LanguageEnum.Scratch_Covered);
        texts.AddText("AdBtn/Text", LanguageEnum.Scratch_SecondPrize);
        texts.RefreshTexts();
        mAdBtn?.AddClick(Watch);
        if (mSh is not null) mSh.TouchEnvent = Touch;
    }

    /// <summary>Readies the card for a new use: foil on, hint hand on the first card of a page, ad button back.</summary>
    public void InitCard(int index)
    {
        Bind();
        useCount++;
        state = CardState.Covered;
        adOffer.Begin();
        AdReward = null;
        StopRoutine(autoMoveCor);
        autoMoveCor = default;
        mSh?.Node.SetActive(true);
        if (mSh is not null)
        {
            mSh.IsAuto = true;
            mSh.ResetTexture();
        }
        mMoveHand?.SetActive(false);
        ShowHint(index == 0);
        ShowHeader(LanguageEnum.Scratch_Covered);
        mAdBtn?.Node.SetActive(true);
        Node.Find("AdReward")?.SetActive(false);
        Node.Find("Reward")?.SetActive(false);
    }

    /// <summary>A press on the foil: a paced interstitial, then the free reward is drawn whether or not one showed.</summary>
    public void Touch()
    {
        MainController.PlayButtonSound();
        // A press while an interstitial is still owed asks again, so a lost ad callback never
        // leaves the card stuck; the draw itself happens once per use.
        if (state is CardState.Scratching or CardState.Open) return;
        state = CardState.Touched;
        var use = useCount;
        void Pick()
        {
            if (use == useCount) PickFreeReward();
        }
        AdHelper.PlayInterstitialAd(Pick, "刮刮乐免费奖励", Pick);
    }

    /// <summary>Draws the free reward, shows it under the foil and starts the hand's wipe.</summary>
    public void PickFreeReward()
    {
        if (state is CardState.Scratching or CardState.Open) return;
        state = CardState.Scratching;
        var drawn = DrawRewardRow(FreeRows(), cashToGold: true);
        (mRewardType, mRewardNum) = drawn is { } d ? (d.Type, d.Num) : (RewardType.Gold, 0);
        IsBigPrize = drawn is { } won && BigPrize(won.Row, won.Type, won.Num);
        if (drawn is null) LogUtil.LogError("ScratchItem: no free reward could be drawn; the card opens empty");
        Node.Find("Reward")?.SetActive(true);
        ShowReward(mRewardIcon, mRewardNumText, mRewardType, mRewardNum);
        ShowHint(false);
        mMoveHand?.SetActive(true);
        StopRoutine(autoMoveCor);
        autoMoveCor = StartRoutine(AutoMoveHandle());
    }

    /// <summary>The hand zigzags down the foil for about half a second, then the card opens and the reward is booked.</summary>
    public IEnumerator<Wait> AutoMoveHandle()
    {
        GameUtil.SetInputBlocked(true);
        wiping = true;
        try
        {
            var angle = 2f;
            while (true)
            {
                yield return Wait.NextFrame;
                angle -= 8f * (Stage?.Clock.DeltaTime ?? 1f / 60f);
                if (mMoveHand is not null)
                {
                    mMoveHand.LocalPosition = new Vector2(MathF.Sin(2f * angle) * 200f, angle * 50f + 50f);
                    mSh?.EraseAt(mMoveHand.Position);
                }
                if (angle < -2f) break;
            }
        }
        finally
        {
            // Unblocks even when the card is torn down or hidden mid-wipe, so the game never stays frozen.
            GameUtil.SetInputBlocked(false);
            wiping = false;
        }
        mSh?.Node.SetActive(false);
        mMoveHand?.SetActive(false);
        state = CardState.Open;
        ShowHeader(IsBigPrize ? LanguageEnum.big_price : LanguageEnum.YOU_WON);
        autoMoveCor = default;
        // Booked before the news goes out: the last card's news closes the screen and tears this card down.
        if (mRewardNum > 0) MainController.AddRewardFrom(mRewardType, mRewardNum, RewardWorldPosition);
        MainController.Events.Send(new AutoScratchDoneEvent());
    }

    /// <summary>The watch-an-ad button: a rewarded video for a second, separately drawn reward.</summary>
    public void Watch() =>
        // Without a video nothing is granted and the button may be tried again; a video that
        // ends after the card moved on to another use is still paid.
        adOffer.Claim("刮刮乐广告奖励", () => PickAdReward(current: !Node.IsDestroyed), late: () => PickAdReward(current: false));

    private void PickAdReward(bool current)
    {
        var drawn = DrawReward(AdRows(), cashToGold: false);
        if (drawn is not { } reward)
        {
            LogUtil.LogError("ScratchItem: no ad reward could be drawn");
            return;
        }
        if (current)
        {
            AdReward = reward;
            Node.Find("AdReward")?.SetActive(true);
            ShowReward(mAdRewardIcon, mAdRewardNumText, reward.Type, reward.Num);
            mAdBtn?.Node.SetActive(false);
        }
        // A video watched is paid even if the card moved on to another use meanwhile.
        if (MainController.IsPackB && OpenRewardPopup(reward.Type, reward.Num)) return;
        MainController.AddRewardFrom(reward.Type, reward.Num, RewardWorldPosition);
    }

    // The popup books the reward itself; when it cannot open the reward is booked here instead.
    private static bool OpenRewardPopup(RewardType type, int num)
    {
        if (GameUtil.RewardPopupFor(type, num, OpenFrom.Scratch, 0) is not { } popup) return false;
        if (!popup.CanOpen)
        {
            LogUtil.Log($"ScratchItem: {popup.Key} is not available; booking {type} x{num} directly");
            return false;
        }
        return popup.Open() is not null;
    }

    private Vector2 RewardWorldPosition => mRewardIcon?.Node.Position ?? Node.Position;

    private static void ShowReward(Image? icon, Label? text, RewardType type, int num)
    {
        if (text is not null)
        {
            text.Text = type switch
            {
                >= RewardType.Macbook and <= RewardType.CashCard => GameUtil.GetRewardName(type),
                RewardType.Amazon => DisplayFormat.Amazon(num),
                RewardType.Cash => DisplayFormat.Cash(num),
                _ => DisplayFormat.Gold(num),
            };
            // Money reads in mint, gold in gold, anything else in white, as on the balance bar.
            text.Color = type switch
            {
                RewardType.Cash or RewardType.Amazon => MoneyColor,
                RewardType.Gold => GoldColor,
                _ => Engine.Color.White,
            };
        }
        if (icon is not null)
        {
            icon.Sprite = GameUtil.GetRewardSprite(type);
            icon.SetNativeSize();
            if (text is not null) GameUtil.AlignIconAndText(icon, text, 5);
        }
    }

    private void ShowHeader(LanguageEnum key)
    {
        if (mBigPriceText is null) return;
        mBigPriceText.Text = MainController.GetText(key);
        if (key == LanguageEnum.Scratch_Covered || Stage is null) return;
        var plate = mBigPriceText.Node;
        plate.LocalScale = new Vector2(1.3f);
        plate.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }

    private void ShowHint(bool show)
    {
        hintTween?.Kill();
        hintTween = null;
        if (mTouchHand is null) return;
        mTouchHand.SetActive(show);
        mTouchHand.LocalPosition = hintHome;
        if (show && Stage is not null)
        {
            hintTween = mTouchHand.LocalMoveTo(hintHome + new Vector2(-24f, 24f), HintBobSeconds)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    // A wipe cut short because the card was hidden starts again when it shows, so the card can still finish.
    protected override void OnEnable()
    {
        if (state == CardState.Scratching && !wiping) autoMoveCor = StartRoutine(AutoMoveHandle());
    }

    protected override void OnDestroy()
    {
        hintTween?.Kill();
        hintTween = null;
    }

    private T? Find<T>(string path) where T : Component
    {
        var c = Node.Find(path)?.GetComponent<T>();
        if (c is null) LogUtil.LogError($"ScratchItem: no {typeof(T).Name} at \"{path}\"");
        return c;
    }

    private Node? FindNode(string path)
    {
        var n = Node.Find(path);
        if (n is null) LogUtil.LogError($"ScratchItem: no node at \"{path}\"");
        return n;
    }

    private enum CardState { Covered, Touched, Scratching, Open }
}
