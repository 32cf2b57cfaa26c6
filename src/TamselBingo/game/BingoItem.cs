using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Game;

/// <summary>
/// One cell of a card: shows its number and reward, lights up when its number is called,
/// marks itself when tapped, pays its reward and shows the extra rewards and completed lines.
/// </summary>
public sealed class BingoItem : Component, IBingoCellView
{
    /// <summary>The sound of a successful tap.</summary>
    public const string ClickSound = AudioConst.ClickCardBingo;

    /// <summary>The card panel's BINGO banner, which stays above a raised cell.</summary>
    public const string BingoOverlayName = "Bingo";

    // The reward badge sits in the cell's corner, clear of the digits, so it shows at full strength.
    private static readonly Color BadgeWhite = Color.White;
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);
    private static readonly Color CashGreen = Color.FromHex("#3DDC97");
    private static readonly Color GoldYellow = Color.FromHex("#FFC53D");

    private Node? mRect;

    public Image? rewardImage { get; private set; }
    public Animator? rewardAnimator { get; private set; }
    public Animator? numAnimator { get; private set; }
    public Node? bingoEffect { get; private set; }
    public Image? afterBingoLockImage { get; private set; }
    public Label? numText { get; private set; }
    public Button? button { get; private set; }
    public Animator? click_bingo_effectAnimator { get; private set; }
    public Node? click_bingo_rewardAnimation { get; private set; }
    public Image? reward_animation_reward_iconImage { get; private set; }
    public Label? reward_animation_reward_numText { get; private set; }
    public Node? propsEffect { get; private set; }

    /// <summary>The one-to-go frame: marking this cell would complete a line.</summary>
    public Node? oneToGoEffect { get; private set; }

    /// <summary>The bound cell.</summary>
    public CardCellData? mData { get; private set; }

    /// <summary>This cell's rectangle node.</summary>
    public Node Rect => mRect ??= Node;

    /// <summary>The game model the cell marks itself through.</summary>
    private static BingoGameManager GameMgr => MainController.GameMgr;

    protected override void Awake()
    {
        // The cell's own parts, wired from its template (and again in every copy).
        rewardImage = Node.Find("Reward")?.GetComponent<Image>();
        rewardAnimator = Node.Find("Reward")?.GetComponent<Animator>();
        numAnimator = Node.GetComponent<Animator>();
        bingoEffect = Node.Find("Marked");
        afterBingoLockImage = Node.Find("Lock")?.GetComponent<Image>();
        numText = Node.Find("Num")?.GetComponent<Label>();
        button = Node.GetComponent<Button>();
        click_bingo_effectAnimator = Node.Find("ClickEffect")?.GetComponent<Animator>();
        click_bingo_rewardAnimation = Node.Find("Payout");
        reward_animation_reward_iconImage = Node.Find("Payout/Icon")?.GetComponent<Image>();
        reward_animation_reward_numText = Node.Find("Payout/Num")?.GetComponent<Label>();
        propsEffect = Node.Find("PropsEffect");
        oneToGoEffect = Node.Find("OneToGo");
        if (propsEffect is not null && propsEffect.GetComponent<PropEffectEvent>() is null) propsEffect.AddComponent<PropEffectEvent>();
        button?.OnClick.AddListener(OnClick);
        if (numText is null || button is null || rewardImage is null || bingoEffect is null)
            LogUtil.LogError($"BingoItem at {Node}: the cell template misses Num, Reward, Marked or its Button; the cell stays inert");
    }

    protected override void CopyTo(Component copy, CloneMap map)
    {
        // The copy wires its own parts when it wakes; it must not hold this cell's data.
        var c = (BingoItem)copy;
        c.mRect = null;
        c.mData = null;
    }

    /// <summary>Binds <paramref name="data"/> and shows it as it stands.</summary>
    public void SetData(CardCellData data)
    {
        mData = data;
        click_bingo_rewardAnimation?.SetActive(false);
        // The number stays printed on a marked cell; the daub under it says it is marked.
        numText?.Node.SetActive(true);
        bingoEffect?.SetActive(data.Opened);
        rewardImage?.Node.SetActive(!data.Opened);
        if (numText is not null) numText.Text = data.RewardNum == -1 ? "" : NumberText(data.RewardNum);
        numAnimator?.SetBool("Notice", false);
        if (rewardImage is not null)
        {
            if (data.RewardType != RewardType.Empty)
            {
                rewardImage.Color = BadgeWhite;
                rewardImage.Sprite = ResLoader.GetSprite(AtlasNames.Game, RewardSprite(data.RewardType, data.Rate));
            }
            else
            {
                rewardImage.Color = Clear;
            }
        }
        afterBingoLockImage?.Node.SetActive(false);
        propsEffect?.SetActive(false);
        oneToGoEffect?.SetActive(false);
    }

    /// <summary>The player tapped the cell: marked when its number was called.</summary>
    public void OnClick()
    {
        if (mData is null) return;
        if (!GameMgr.ClickCell(mData)) return;
        MainController.PlaySound(ClickSound);
        Open();
    }

    /// <summary>Marks the cell without the called-number check (the Star reward, the tutorial).</summary>
    public void AutoOpen()
    {
        if (mData is null) return;
        if (GameMgr.OpenCell(mData)) Open();
    }

    /// <summary>Shows the cell as marked and pays what it carries.</summary>
    public void Open()
    {
        if (mData is null) return;
        mData.Opened = true;
        RaiseAboveCells();
        bingoEffect?.SetActive(true);
        oneToGoEffect?.SetActive(false);
        numAnimator?.SetBool("Notice", false);
        click_bingo_effectAnimator?.Play("CardBingo");
        if (mData.RewardType != RewardType.Empty)
        {
            var reward = mData.RewardType;
            var a = GetRewardAmount(reward);
            if (reward == RewardType.Key)
            {
                MainController.DataMgr.AddReward(RewardType.Key, 1, Rect.Position);
            }
            else
            {
                var paid = a * mData.Rate;
                MainController.DataMgr.ApplyReward(reward, paid, true);
                ShowPayout(reward, paid);
            }
        }
        rewardImage?.Node.SetActive(false);
    }

    private void ShowPayout(RewardType reward, int paid)
    {
        if (click_bingo_rewardAnimation is null) return;
        if (reward_animation_reward_iconImage is not null)
            reward_animation_reward_iconImage.Sprite = ResLoader.GetSprite(AtlasNames.Game, "reward_" + reward);
        if (reward_animation_reward_numText is not null)
        {
            var cash = reward == RewardType.Cash;
            reward_animation_reward_numText.Text = cash ? DisplayFormat.Cash(paid) : "+" + DisplayFormat.Number(paid);
            reward_animation_reward_numText.Color = cash ? CashGreen : GoldYellow;
        }
        click_bingo_rewardAnimation.SetActive(true);
        // The pop-up rises from the cell and fades; its animator restarts on every show.
        click_bingo_rewardAnimation.GetComponent<Animator>()?.Play("Show");
    }

    // The marking burst, the payout and the extra-reward flash spill over the neighbouring
    // cells, so this cell draws after them; the card's BINGO banner stays on top of everything.
    private void RaiseAboveCells()
    {
        if (Node.Parent is not { } panel) return;
        Node.SetAsLastSibling();
        panel.Find(BingoOverlayName)?.SetAsLastSibling();
    }

    /// <summary>Puts an extra reward on the cell at rate 1; a marked cell keeps what it had.</summary>
    public void AddExtraReward(RewardType reward)
    {
        if (mData is null) return;
        if (GameMgr.SetCellReward(mData, reward, 1) is { } cell) RefreshReward(cell);
    }

    /// <summary>Triples the cell's own reward; a marked cell keeps what it had.</summary>
    public void TripleReward()
    {
        if (mData is null) return;
        if (GameMgr.SetCellReward(mData, mData.RewardType, 3) is { } cell) RefreshReward(cell);
    }

    /// <summary>Shows the cell's new reward with its arrival effect.</summary>
    public void RefreshReward(CardCellData data)
    {
        mData = data;
        if (rewardImage is not null)
        {
            if (data.RewardType is RewardType.Gold or RewardType.Cash)
            {
                rewardImage.Color = BadgeWhite;
                rewardImage.Sprite = ResLoader.GetSprite(AtlasNames.Game, RewardSprite(data.RewardType, data.Rate));
            }
            else if (data.RewardType == RewardType.Empty)
            {
                rewardImage.Color = Clear;
            }
        }
        rewardAnimator?.Play("RewardGenerate");
        click_bingo_rewardAnimation?.SetActive(false);
        propsEffect?.SetActive(true);
        propsEffect?.GetComponent<Animator>()?.Play("Show");
        RaiseAboveCells();
    }

    /// <summary>Shows the completed-line lock.</summary>
    public void ShowBingoLock() => afterBingoLockImage?.Node.SetActive(true);

    /// <summary>Shows or hides the one-to-go frame; a marked cell never shows it.</summary>
    public void ShowOneToGo(bool show)
    {
        var on = show && mData is { Opened: false };
        if (oneToGoEffect is { } frame && frame.ActiveSelf != on) frame.SetActive(on);
    }

    /// <summary>Whether the one-to-go frame shows.</summary>
    public bool ShowsOneToGo => oneToGoEffect is { ActiveSelf: true };

    /// <summary>Lights the cell up: its number was just called.</summary>
    public void Notice() => numAnimator?.SetBool("Notice", true);

    /// <summary>What a cell of <paramref name="reward"/> pays before its rate.</summary>
    public static int GetRewardAmount(RewardType reward) => GameMgr.GetRewardAmount(reward);

    /// <summary>The cell's reward sprite: the "many" look from rate 2 up, for gold and cash.</summary>
    public static string RewardSprite(RewardType reward, int rate)
    {
        var many = rate >= 2 && reward is RewardType.Gold or RewardType.Cash;
        return many ? "reward_" + reward + "_m" : "reward_" + reward;
    }

    // Numbers 1..75 are printed on every redraw of a card; formatted once each.
    private static readonly string[] Numbers = BuildNumbers();

    private static string[] BuildNumbers()
    {
        var numbers = new string[76];
        for (var i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }

    /// <summary>The printed text of a cell or ball number.</summary>
    public static string NumberText(int num) =>
        num >= 0 && num < Numbers.Length ? Numbers[num] : num.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
