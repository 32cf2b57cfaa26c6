using System.Globalization;
using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

/// <summary>The lobby: choose 1, 2 or 4 cards, see the game cards held and the next free one, and play.</summary>
public sealed class UI_Main : UIView
{
    /// <summary>The card counts the three toggles stand for, in toggle order.</summary>
    public static readonly int[] card_can_select_num = [1, 2, 4];

    /// <summary>Where the four preview cards lie for 1, 2 and 4 cards.</summary>
    public static readonly Vector2[][] CardPos =
    [
        [new(-94, 172), new(-47, 176), new(-46, 187), new(0, 188)],
        [new(-94, 172), new(-47, 176), new(-46, 187), new(55, 156)],
        [new(-94, 172), new(-47, 176), new(18, 193), new(88, 150)],
    ];

    /// <summary>How the four preview cards are tilted (degrees, counter-clockwise) for 1, 2 and 4 cards.</summary>
    public static readonly float[][] CardRatattion =
    [
        [10, 0, 5, 0],
        [10, 0, 5, -10],
        [10, 0, -9, -15],
    ];

    /// <summary>Outline of a chosen toggle's number and caption: a deep navy that reads on the gold plate.</summary>
    public static readonly Color ToggleOnOutline = new(0.03529412f, 0.13333334f, 0.54901963f);

    /// <summary>Outline of the toggles not chosen.</summary>
    public static readonly Color ToggleOffOutline = Color.Black;

    /// <summary>Seconds the preview fan takes to move to a new count.</summary>
    public const float CardMoveTime = 0.3f;

    /// <summary>The game cards the more-cards offer grants.</summary>
    public const int MoreCardsReward = 2;

    private const string ShowParam = "Show";
    private const float ToggleChosenScale = 1.08f;
    private const float ToggleSettleTime = 0.22f;
    private const float PlayTextShadowAlpha = 0.6f;
    private static readonly Color PlayTextOutline = Color.FromHex("#12724A");
    private static readonly Color PlayTextSpentOutline = Color.FromHex("#5F5B75");
    private static readonly Color MoreCardsCappedTint = Color.FromHex("#B9B5CC");
    private const string CardPlaySprite = "btn_g";
    private const string CardEmptySprite = "btn_d";

    private readonly Toggle?[] toggles = new Toggle?[3];
    private readonly Label?[] toggleNums = new Label?[3];
    private readonly Label?[] toggleTips = new Label?[3];
    private readonly Image?[] mCards = new Image?[4];
    private readonly CanvasGroup?[] cardNumbers = new CanvasGroup?[4];
    private readonly Action<bool>[] toggleHandlers = new Action<bool>[3];

    private Label? card_numText;
    private Label? card_next_timerText;
    private Button? playButton;
    private Image? playButtonImage;
    private Node? playGlow;
    private Label? playText;
    private Image? moreCardImage;
    private Button? moreCardButton;
    private Label? play_spend_cardText;
    private Animator? animator;
    private int lastCountdown = -1;

    /// <summary>The chosen toggle: 0, 1 or 2 for 1, 2 or 4 cards.</summary>
    public int currentCardIndex { get; private set; }

    /// <summary>How many cards the next game is played with.</summary>
    public int SelectedCount => card_can_select_num[currentCardIndex];

    /// <summary>False while the play button shows the spent-for-today plate and ignores taps.</summary>
    public bool CanPlay => playButton?.Interactable ?? false;

    public override void OnInit()
    {
        Layer = UILayer.BackgroundLayer;
        card_numText = Find<Label>("Content/CardInfo/card_numText");
        card_next_timerText = Find<Label>("Content/card_next_timerText");
        playButton = Find<Button>("Content/playButton");
        playButtonImage = Find<Image>("Content/playButton");
        playGlow = FindNode("Content/PlayGlow");
        playText = Find<Label>("Content/playButton/Text");
        moreCardButton = Find<Button>("Content/CardInfo/moreCardButton");
        moreCardImage = Find<Image>("Content/CardInfo/moreCardButton");
        play_spend_cardText = Find<Label>("FlyCard/play_spend_cardText");
        animator = Own<Animator>();
        for (var i = 0; i < mCards.Length; i++) mCards[i] = Find<Image>("Content/Cards/Card" + (i + 1).ToString(CultureInfo.InvariantCulture));
        PrintPreviewNumbers(FindNode("Content/Cards/PreviewNum"));
        var group = Find<ToggleGroup>("Content/Toggles");
        for (var i = 0; i < toggles.Length; i++)
        {
            var path = "Content/Toggles/Toggle" + card_can_select_num[i].ToString(CultureInfo.InvariantCulture);
            toggles[i] = Find<Toggle>(path);
            if (toggles[i] is { } toggle) toggle.Group = group;
            toggleNums[i] = Find<Label>(path + "/Num");
            toggleTips[i] = Find<Label>(path + "/Tip");
            var index = i;
            toggleHandlers[i] = on => OnToggleChanged(index, on);
            toggles[i]?.OnValueChanged.AddListener(toggleHandlers[i]);
        }
        moreCardButton?.AddClick(OnMoreCardClick);
        playButton?.AddClick(OnPlayNowClick);
        MainButton = playButton;
        animator?.RegisterEvents(new Dictionary<string, Action>
        {
            [nameof(AtMenuCanPlayTransitionAnimationTimePos)] = AtMenuCanPlayTransitionAnimationTimePos,
            [nameof(OnCloseAnimaitonEnd)] = OnCloseAnimaitonEnd,
        });
    }

    /// <summary>1, 2 and 4 choose the card count as a tap on that toggle would; Enter or Space plays.</summary>
    public override Selectable? KeyTarget(EditKey key) => key switch
    {
        EditKey.Digit1 => toggles[0],
        EditKey.Digit2 => toggles[1],
        EditKey.Digit4 => toggles[2],
        _ => base.KeyTarget(key),
    };

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        // Each caption agrees with its own count: "1 CARD", "2 CARDS", "1 КАРТА", "2 КАРТЫ".
        foreach (var n in card_can_select_num)
            texts.AddText("Content/Toggles/Toggle" + n.ToString(CultureInfo.InvariantCulture) + "/Tip", PluralRules.CardWord(n));
        texts.AddText("Content/playButton/Text", LanguageEnum.Main_PlayTip);
    }

    public override void OnOpen()
    {
        MainController.GameState = BingoGameState.None;
        lastCountdown = -1;
        this.AddTimer(1f, 0, RefreshCountdown, 0f);
        // The choice comes first so the play button is judged against the count on show.
        currentCardIndex = MainController.UserData.GuideStep < 4 ? 0 : 2;
        for (var i = 0; i < toggles.Length; i++)
        {
            toggles[i]?.SetIsOnWithoutNotify(i == currentCardIndex);
            ColorToggle(i, i == currentCardIndex);
        }
        RefreshCardNum();
        ShowCards(SelectedCount, false);
        this.AddEvent<GameCardChangedEvent>(_ => RefreshCardNum());
        this.AddEvent<PlayGuideEvent>(_ => OnPlayGuide());
        this.AddEvent<GuideClosedEvent>(OnGuideClosed);
    }

    public override void OnClose()
    {
        this.RemoveTimer();
        this.RemoveEvent<GameCardChangedEvent>();
        this.RemoveEvent<PlayGuideEvent>();
        this.RemoveEvent<GuideClosedEvent>();
    }

    /// <summary>A toggle reported a change: a newly chosen count moves the fan there.</summary>
    public void OnToggleChanged(int index, bool on)
    {
        if (on)
        {
            currentCardIndex = index;
            MainController.PlayButtonSound();
            ShowCards(card_can_select_num[index], true);
            PopToggle(index);
        }
        ColorToggle(index, on);
    }

    /// <summary>Switches the toggle of <paramref name="count"/> cards on, as a tap on it would.</summary>
    public void Choose(int count)
    {
        var index = Array.IndexOf(card_can_select_num, count);
        if (index < 0)
        {
            LogUtil.LogWarning($"UI_Main: {count} cards is not a choice; the choice stays at {SelectedCount}");
            return;
        }
        if (toggles[index] is { } toggle) toggle.IsOn = true;
        else OnToggleChanged(index, true);
    }

    /// <summary>Lays out the preview fan for <paramref name="num"/> cards, gliding there when <paramref name="anim"/>.</summary>
    public void ShowCards(int num, bool anim)
    {
        var index = Math.Clamp(num / 2, 0, CardPos.Length - 1);
        for (var i = 0; i < mCards.Length; i++)
        {
            if (mCards[i] is not { } card) continue;
            // The front card is the last image, so fewer cards keep the ones in front.
            var alpha = 3 - i < num ? 1f : 0f;
            var pos = CardPos[index][i];
            var rot = CardRatattion[index][i];
            var node = card.Node;
            var tweens = Stage?.Tweens;
            if (anim && tweens is not null)
            {
                tweens.KillTarget(node);
                tweens.KillTarget(card);
                // A slight overshoot makes the cards land in the fan rather than stop in it.
                node.LocalMoveTo(pos, CardMoveTime).SetEase(Ease.OutBack);
                node.RotateTo(rot, CardMoveTime, RotateMode.Fast).SetEase(Ease.OutBack);
                card.FadeTo(alpha, CardMoveTime);
                if (cardNumbers[i] is { } numbers)
                {
                    tweens.KillTarget(numbers);
                    numbers.FadeTo(alpha, CardMoveTime);
                }
            }
            else
            {
                tweens?.KillTarget(node);
                tweens?.KillTarget(card);
                node.LocalPosition = pos;
                node.LocalRotation = rot;
                card.Color = card.Color.WithAlpha(alpha);
                if (cardNumbers[i] is { } numbers)
                {
                    tweens?.KillTarget(numbers);
                    numbers.Alpha = alpha;
                }
            }
        }
    }

    /// <summary>Shows the game cards held; the countdown only matters below the cap.</summary>
    public void RefreshCardNum()
    {
        var data = MainController.UserData;
        if (card_numText is not null) card_numText.Text = DisplayFormat.Number(data.CardNum);
        var counting = data.CardNum < GameConst.MaxBingoCardNum;
        var wasCounting = card_next_timerText?.Node.ActiveSelf ?? false;
        card_next_timerText?.Node.SetActive(counting);
        // At the cap the plus offers nothing, so it rests greyed instead of inviting a dead tap.
        if (moreCardImage is not null) moreCardImage.Color = counting ? Color.White : MoreCardsCappedTint;
        // A countdown that just appeared shows its number now, not blank until the next tick.
        if (counting && !wasCounting)
        {
            lastCountdown = -1;
            RefreshCountdown();
        }
        RefreshPlayButton();
    }

    /// <summary>Out of cards with no more offers today: the play button greys out and ignores taps.</summary>
    public void RefreshPlayButton()
    {
        var data = MainController.UserData;
        var spent = data.CardNum < SelectedCount && data.TotdayGetMoreCardsTimes >= GameConst.GetMoreBingoCardsChancePerDay;
        if (playButtonImage is not null)
        {
            playButtonImage.Sprite = spent
                ? ResLoader.GetSprite(AtlasNames.Main, CardEmptySprite)
                : ResLoader.GetSprite(AtlasNames.Common, CardPlaySprite);
        }
        if (playButton is not null) playButton.Interactable = !spent;
        // The caption's rim follows its plate: green on the live button, grey on the spent one.
        if (playText is not null)
        {
            var rim = spent ? PlayTextSpentOutline : PlayTextOutline;
            playText.OutlineColor = rim;
            playText.ShadowColor = rim.WithAlpha(PlayTextShadowAlpha);
        }
        // A glowing grey button would still promise a game.
        playGlow?.SetActive(!spent);
    }

    /// <summary>Each second: the time until the next free card, as minutes and seconds.</summary>
    public void RefreshCountdown()
    {
        var data = MainController.UserData;
        if (data.CardNum >= GameConst.MaxBingoCardNum || card_next_timerText is null) return;
        var seconds = Math.Max(0, TimeUtil.SecondsUntil(data.NextGetCardTime));
        // The text only changes when the number does, so an idle lobby formats nothing.
        if (seconds == lastCountdown) return;
        lastCountdown = seconds;
        card_next_timerText.Text = MainController.GetText(LanguageEnum.Main_NextCard, TimeUtil.FormatMinutesSeconds(seconds));
    }

    /// <summary>Pays the chosen cards and runs the closing transition, or offers more cards when short.</summary>
    public void OnPlayNowClick()
    {
        var n = SelectedCount;
        if (MainController.UserData.CardNum < n)
        {
            GameUtil.ShowRewardPopup(RewardType.GameCard, MoreCardsReward, OpenFrom.GamePlay, 0, false);
            return;
        }
        if (play_spend_cardText is not null) play_spend_cardText.Text = "-" + DisplayFormat.Number(n);
        MainController.DataMgr.ApplyReward(RewardType.GameCard, -n, true);
        MainController.Events.Send(new PlayNowEvent());
        if (animator is null)
        {
            // Without its animation the lobby still hands over, at once.
            AtMenuCanPlayTransitionAnimationTimePos();
            OnCloseAnimaitonEnd();
            return;
        }
        animator.SetBool(ShowParam, false);
    }

    /// <summary>Offers more game cards while below the cap; at the cap the greyed button says why it offers none.</summary>
    public void OnMoreCardClick()
    {
        if (MainController.UserData.CardNum < GameConst.MaxBingoCardNum)
            GameUtil.ShowRewardPopup(RewardType.GameCard, MoreCardsReward, OpenFrom.GamePlay, 0, false);
        else
            MainController.ShowTip(MainController.GetText(LanguageEnum.Main_CardsFull), LockedButtonTip.TipSeconds);
    }

    /// <summary>The menu bar asks for the play guide: highlight the play button.</summary>
    public void OnPlayGuide()
    {
        if (playButton is not null) MainController.ShowGuide(GuideType.PlayGame, playButton.Node);
    }

    /// <summary>A tap on the highlighted play button plays, as a tap on the button itself would.</summary>
    public void OnGuideClosed(GuideClosedEvent e)
    {
        // Greyed out for the day, the button does nothing, and neither does the hole over it.
        if (e.guideType == GuideType.PlayGame && e.isClickGuideArea && CanPlay) OnPlayNowClick();
    }

    /// <summary>Animation event: the cover is up, the menu bar may move to the game.</summary>
    public void AtMenuCanPlayTransitionAnimationTimePos() =>
        MainController.Events.Send(new EnterGameEvent { gamePanelNum = SelectedCount });

    /// <summary>Animation event: the transition is over; the lobby goes.</summary>
    public void OnCloseAnimaitonEnd()
    {
        animator?.SetBool(ShowParam, true);
        Close();
    }

    /// <summary>The number printed on cell (<paramref name="column"/>, <paramref name="row"/>) of preview card <paramref name="card"/>: each column in its own range, no number twice in a column.</summary>
    public static int PreviewNumber(int card, int column, int row) => 15 * column + 1 + (7 * row + 4 * card + 3 * column) % 15;

    // Where a preview cell's centre lies on its card picture, in the card's own units.
    private static Vector2 PreviewCell(int column, int row) => new(-80f + 40f * column, 64f - 46f * row);

    // Each preview card shows real numbers on its cells (its free centre keeps the star), fading with the card.
    private void PrintPreviewNumbers(Node? template)
    {
        if (template is null) return;
        for (var i = 0; i < mCards.Length; i++)
        {
            if (mCards[i] is not { } card) continue;
            var grid = new Node("Numbers");
            card.Node.AddChild(grid);
            cardNumbers[i] = grid.AddComponent<CanvasGroup>();
            cardNumbers[i]!.BlocksRaycasts = false;
            for (var column = 0; column < 5; column++)
            {
                for (var row = 0; row < 5; row++)
                {
                    if (column == 2 && row == 2) continue;
                    var num = template.Clone(grid);
                    num.Name = "Num" + column.ToString(CultureInfo.InvariantCulture) + row.ToString(CultureInfo.InvariantCulture);
                    num.SetActive(true);
                    num.LocalPosition = PreviewCell(column, row);
                    if (num.GetComponent<Label>() is { } label) label.Text = PreviewNumber(i, column, row).ToString(CultureInfo.InvariantCulture);
                }
            }
        }
    }

    // The chosen plate swells a touch and settles, so the tap is felt as well as seen.
    private void PopToggle(int index)
    {
        if (toggles[index] is not { } toggle || Stage?.Tweens is not { } tweens) return;
        var node = toggle.Node;
        tweens.KillTarget(node);
        node.LocalScale = new Vector2(ToggleChosenScale);
        node.ScaleTo(1f, ToggleSettleTime).SetEase(Ease.OutBack);
    }

    private void ColorToggle(int index, bool on)
    {
        var color = on ? ToggleOnOutline : ToggleOffOutline;
        if (toggleNums[index] is { } num) num.OutlineColor = color;
        if (toggleTips[index] is { } tip) tip.OutlineColor = color;
    }

    // Components on the screen's own root node; a template without them is logged.
    private T? Own<T>() where T : Component
    {
        var component = Node.GetComponent<T>();
        if (component is null) LogUtil.LogError($"{GetType().Name}: no {typeof(T).Name} on the screen's root");
        return component;
    }
}
