using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Game;

/// <summary>
/// The screen a bingo game is played on: lays out the cards, runs READY/GO, calls the balls,
/// fills the extra-reward bar, shows bingos and scratch cards, and leads through the end of the game.
/// </summary>
public sealed partial class UI_Game : UIView<int>
{
    public const float UpOffset = 125f;
    public const float LeftOffset = 68f;
    public const float VerticalInterval = 125f;
    public const float HorizontalInterval = 122f;
    public static readonly Vector2 PanelSize = new(749f, 792f);

    public static readonly Vector2[] PanelScale = [new(1f, 1f), new(0.9f, 0.9f), new(0.75f, 0.75f)];

    public static readonly Vector2[][] PanelPos =
    [
        [new(0f, -40f)],
        [new(0f, 140f), new(0f, -528f)],
        [new(-260f, 217f), new(255f, 217f), new(255f, -364f), new(-260f, -364f)],
    ];

    public const string BINGO = "BINGO";
    public static readonly string[] BINGO_COLOR = ["Ball_Red", "Ball_Yellow", "Ball_Pink", "Ball_Green", "Ball_Blue"];
    public static readonly Vector2 oldBallScale = new(0.7820687f, 0.7820687f);
    public static readonly Vector2 ballGeneratePos = new(85f, 0f);

    /// <summary>Ball views kept in the row of recent balls.</summary>
    public const int MaxBallViews = 6;

    private static readonly string[] SpeedTexts = ["X1", "X2", "X3"];

    private Animator? animator;
    private Node? single_panel;
    private BingoItem? single_card;
    private BingoNextItem? single_next;
    private Label? ball_left_numText;
    private Label? text_Speed;
    private Image? speedImage;
    private Node? extra_rewardButton;
    private Image? extra_reward_progress_fillImage;
    private Image? extra_reward_iconImage;
    private Image? single_extra_reward_flyImage;
    private Node? mFragmenRT;
    private Label? mFragmentNumText;
    private Image? mFragmentIcon;
    private readonly Image?[] keysImage = new Image?[3];
    private Node? ballRow;

    private readonly List<Node> all_panel = [];
    private readonly List<Node?> all_panel_bingo = [];
    private readonly List<Node?> all_panel_badge = [];
    private readonly List<BingoNextItem> card_Nexts = [];
    private readonly List<Image> extra_reward_flyImages = [];

    private RoutineHandle generateCor;
    private RoutineHandle ballCor;
    private RoutineHandle extraCor;
    private RoutineHandle showWheelWait;
    private Tween? fragmentSlide;

    /// <summary>Balls shown so far in this game.</summary>
    public int nextIndex { get; private set; }

    /// <summary>The end-of-game step reached.</summary>
    public int mCurIndex { get; private set; }

    /// <summary>Cards in the game being played.</summary>
    public int PanelNum { get; private set; } = 1;

    /// <summary>The countdown of the newest ball, 0..5 seconds of unpaused, sped-up time.</summary>
    public float BallTimer { get; private set; }

    private static BingoGameManager mGameMgr => MainController.GameMgr;

    /// <summary>The views of the cards in play, panel by panel.</summary>
    public IReadOnlyList<Node> Panels => all_panel;

    /// <summary>The ball views created so far.</summary>
    public IReadOnlyList<BingoNextItem> BallViews => card_Nexts;

    /// <summary>The cell view at column <paramref name="x"/>, position <paramref name="y"/> of card <paramref name="card"/>, if built.</summary>
    public BingoItem? CellView(int card, int x, int y) =>
        card < mGameMgr.all_panel_cardItems.Count ? mGameMgr.all_panel_cardItems[card][x, y] as BingoItem : null;

    public override void OnInit()
    {
        Layer = UILayer.BackgroundLayer;
        // The model plays its bingo sound through the audio manager once the screen exists.
        mGameMgr.PlaySound = MainController.PlaySound;
        animator = Node.GetComponent<Animator>();
        if (animator is null) LogUtil.LogError("UI_Game: the screen has no animator; READY/GO and the game-over banner are skipped");
        single_panel = FindNode("Cards/single_panel");
        var cellNode = FindNode("Cards/single_panel/single_card");
        var nextNode = FindNode("TopBar/Balls/single_next");
        ballRow = nextNode?.Parent;
        ball_left_numText = Find<Label>("TopBar/BallsLeft/Num");
        text_Speed = Find<Label>("TopBar/SpeedButton/Text");
        speedImage = Find<Image>("TopBar/SpeedButton");
        extra_rewardButton = FindNode("InfoBar/ExtraReward");
        extra_reward_progress_fillImage = Find<Image>("InfoBar/ExtraReward/Fill");
        extra_reward_iconImage = Find<Image>("InfoBar/ExtraReward/Icon");
        single_extra_reward_flyImage = Find<Image>("Fly/single_extra_reward_fly");
        mFragmenRT = FindNode("Side/Fragment");
        mFragmentNumText = Find<Label>("Side/Fragment/Num");
        mFragmentIcon = Find<Image>("Side/Fragment/Icon");
        for (var i = 0; i < keysImage.Length; i++) keysImage[i] = Find<Image>("InfoBar/Keys/Key" + i);

        // Cells and panels are placed by their centres.
        if (single_panel is not null)
        {
            single_panel.Pivot = new Vector2(0.5f, 0.5f);
            all_panel.Add(single_panel);
            all_panel_bingo.Add(single_panel.Find("Bingo"));
            all_panel_badge.Add(single_panel.Find(BingoBadgeName));
            all_panel_togo.Add(single_panel.Find(ToGoName));
            ReadLetterRims();
        }
        if (cellNode is not null)
        {
            cellNode.Pivot = new Vector2(0.5f, 0.5f);
            single_card = cellNode.GetComponent<BingoItem>() ?? cellNode.AddComponent<BingoItem>();
        }
        if (nextNode is not null)
        {
            single_next = nextNode.GetComponent<BingoNextItem>() ?? nextNode.AddComponent<BingoNextItem>();
            card_Nexts.Add(single_next);
        }
        if (single_extra_reward_flyImage is not null) extra_reward_flyImages.Add(single_extra_reward_flyImage);

        Find<Button>("InfoBar/HelpButton")?.AddClick(OnHelpClick);
        Find<Button>("InfoBar/Keys")?.AddClick(OnKeysClick);
        Find<Button>("TopBar/SpeedButton")?.AddClick(OnSpeedClick);

        if (animator is not null)
        {
            animator.RegisterEvent(nameof(OnShowAniamtionEnd), OnShowAniamtionEnd);
            animator.RegisterEvent(nameof(OnIdleEnd), OnIdleEnd);
            animator.RegisterEvent(nameof(OnGameOverAnimationEnd), OnGameOverAnimationEnd);
        }

        if (ball_left_numText is not null) MainController.RewardFly.RegisterTarget(RewardType.BingoStar, ball_left_numText.Node);
        if (mFragmentIcon is not null) MainController.RewardFly.RegisterTarget(RewardType.Scratch, mFragmentIcon.Node);
        var keyNodes = new List<Node>(keysImage.Length);
        foreach (var key in keysImage)
        {
            if (key is not null) keyNodes.Add(key.Node);
        }
        MainController.RewardFly.SetKeyTargets(keyNodes);
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("TopBar/BallsLeft/Label", LanguageEnum.Game_Ballsleft);
        texts.AddText("InfoBar/ExtraReward/Caption/Text", LanguageEnum.Game_ExtraBarLabel);
        texts.AddText("InfoBar/Keys/Caption/Text", LanguageEnum.Game_KeysLabel);
        texts.AddText("Plates/Ready/Text", LanguageEnum.Game_Ready);
        texts.AddText("Plates/Go/Text", LanguageEnum.GO);
        texts.AddText("Plates/GameOver/Text", LanguageEnum.Game_GameOver);
    }

    public override void OnOpen(int msg)
    {
        var panelNum = msg switch
        {
            1 or 2 or 4 => msg,
            >= 1 => Math.Min(msg, 4),
            _ => 0,
        };
        if (panelNum == 0)
        {
            LogUtil.LogError($"UI_Game opened with {msg} cards instead of 1, 2 or 4; playing one card");
            panelNum = 1;
        }
        PanelNum = panelNum;
        MainController.PlayWindowSound();
        mCurIndex = 0;
        gameRound++;
        mGameMgr.StartGame(panelNum);
        ShowFragmentNum();
        ShowSpeed();
        RefreshKeys();
        MainController.PlaySound(AudioConst.ReadyGo);
        if (animator is not null)
        {
            animator.SetBool("GameOver", false);
            animator.SetBool("Continue", false);
            animator.Play("ReadyGo");
        }
        else
        {
            // Without the opening animation the game starts at once.
            OnShowAniamtionEnd();
        }
        generateCor = StartRoutine(StartGameRoutine(panelNum));
        Subscribe();
    }

    public override void OnClose()
    {
        Unsubscribe();
        StopGameRoutines();
        BingoGameManager.GameState = BingoGameState.None;
    }

    private void Subscribe()
    {
        // A screen left for the lobby without closing is still subscribed; once is enough.
        Unsubscribe();
        this.AddEvent<BingoEvent>(OnBingo);
        this.AddEvent<KeyChangedEvent>(RefreshKeys);
        this.AddEvent<CellMarkedEvent>(OnCellMarked);
        this.AddEvent<ViewClosedEvent>(OnViewClosed);
        this.AddEvent<GuideClosedEvent>(OnGuideClosed);
        this.AddEvent<PlaySettingsChangedEvent>(OnPlaySettingsChanged);
    }

    private void Unsubscribe()
    {
        this.RemoveEvent<BingoEvent>();
        this.RemoveEvent<KeyChangedEvent>();
        this.RemoveEvent<CellMarkedEvent>();
        this.RemoveEvent<ViewClosedEvent>();
        this.RemoveEvent<GuideClosedEvent>();
        this.RemoveEvent<PlaySettingsChangedEvent>();
    }

    private void StopGameRoutines()
    {
        StopRoutine(generateCor);
        StopRoutine(ballCor);
        StopRoutine(extraCor);
        StopRoutine(showWheelWait);
        StopRoutine(autoMarkCor);
        autoMarks.Clear();
        generateCor = default;
        ballCor = default;
        extraCor = default;
        showWheelWait = default;
        autoMarkCor = default;
        fragmentSlide?.Kill();
        fragmentSlide = null;
    }

    private void OnHelpClick() => MainController.OpenPausing(Views.Help);

    private void OnKeysClick() =>
        Config.GameUtil.RewardPopupFor(RewardType.Key, 1, OpenFrom.GamePlay, 0)?.Open(failed: MainController.PauseGameFor());

    private void OnSpeedClick()
    {
        var speed = mGameMgr.GenerateBallSpeed + 1;
        if (speed > BingoGameManager.MAX_GENERATE_BALL_SPEED) speed = 1;
        mGameMgr.GenerateBallSpeed = speed;
        ShowSpeed(speed);
    }

    private void ShowSpeed() => ShowSpeed(mGameMgr.Speed);

    private void ShowSpeed(int speed)
    {
        var index = Math.Clamp(speed, 1, SpeedTexts.Length) - 1;
        if (text_Speed is not null) text_Speed.Text = SpeedTexts[index];
        if (speedImage is not null) speedImage.Sprite = ResLoader.GetSprite(AtlasNames.Game, "speed_btn_" + (index + 1));
    }

    /// <summary>The READY/GO opening has ended: the balls may come.</summary>
    public void OnShowAniamtionEnd()
    {
        BingoGameManager.IsPause = false;
        BingoGameManager.GameState = BingoGameState.Playing;
    }

    /// <summary>The continue animation has played.</summary>
    public void OnIdleEnd() => animator?.SetBool("Continue", false);

    /// <summary>The game-over banner has played: the end steps follow once nothing else shows.</summary>
    public void OnGameOverAnimationEnd() => StartRoutine(WaitOtherEnd2());

    private void RefreshKeys(KeyChangedEvent _) => RefreshKeys();

    /// <summary>The key slots show the keys held; from 3 keys the draw box follows.</summary>
    public void RefreshKeys()
    {
        var keys = MainController.HasUserData ? MainController.UserData.Key : 0;
        for (var i = 0; i < keysImage.Length; i++)
        {
            if (keysImage[i] is { } image) image.Sprite = ResLoader.GetSprite(AtlasNames.Game, i < keys ? "key_on" : "key_off");
        }
        // Queued behind a popup in front (the key popup that brought the third key, whose close
        // leaves the game paused for the box). The box lets the game go on when it closes, so it
        // does the same when it cannot open.
        if (keys > 2) MainController.UIMgr.OpenView(Views.DrawBox, delay: true, failed: ResumeAfterDrawBox);
    }

    private static void ResumeAfterDrawBox()
    {
        if (BingoGameManager.GameState == BingoGameState.Playing) BingoGameManager.IsPause = false;
    }

    private void ShowFragmentNum()
    {
        if (mFragmentNumText is not null) mFragmentNumText.Text = BingoItem.NumberText(mGameMgr.GGlCount);
    }

}
