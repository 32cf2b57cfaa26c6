using TamselBingo.Core;

namespace TamselBingo.Game;

/// <summary>
/// The bingo game in progress and its rules: called numbers, marked cells, bingos per card,
/// rewards received, the extra-reward draw and the more-balls offer.
/// </summary>
public sealed partial class BingoGameManager
{
    public const int MAX_BALL_NUM = 27;
    public const int MAX_SHOW_NEXT_COUNT = 5;
    public const float GENERATE_NEXT_INTERVAL = 5.0f;
    public const int MAX_GENERATE_BALL_SPEED = 3;

    /// <summary>Bingos a card can count at most.</summary>
    public const int MaxBingoPerCard = 3;

    /// <summary>The game's state, readable and settable by any screen.</summary>
    public static BingoGameState GameState
    {
        get => MainController.GameState;
        set => MainController.GameState = value;
    }

    /// <summary>
    /// Whether a popup or main-layer screen shows, which pauses the game as surely as the flag.
    /// The controller's answer (false until the UI manager exists); tests may hold it.
    /// </summary>
    public Func<bool> PopupShowing { get; set; } = MainController.IsAnyPopupShowing;

    /// <summary>
    /// Plays a named sound once. Silent until the game screen gives it the controller's
    /// PlaySound, so the model's rules run headless without an audio device.
    /// </summary>
    public Action<string> PlaySound { get; set; } = static _ => { };

    /// <summary>Paused by a screen, or implicitly while a popup or main-layer screen shows.</summary>
    public static bool IsPause
    {
        get => MainController.IsGamePaused || MainController.GameMgr.PopupShowing();
        set => MainController.IsGamePaused = value;
    }

    public int WheelCount { get; set; }
    public int GGlCount { get; set; }
    public int Speed { get; set; }
    public int GenerateBallSpeed { get; set; } = 1;
    public int extraRewardTime { get; set; }
    public Dictionary<string, int> extraRewardTimeDic { get; } = [];
    public int clickBingoCardTime { get; set; }
    public bool hasGetMoreBall { get; set; }

    /// <summary>Per card, the 5x5 cell views, filled in by the game screen.</summary>
    public List<IBingoCellView?[,]> all_panel_cardItems { get; } = [];

    /// <summary>Per card, the 5x5 cell data.</summary>
    public List<CardCellData[,]> all_panel_cardItem_Datas { get; } = [];

    /// <summary>Per card and column, the positions holding filler numbers.</summary>
    public List<List<List<int>>> notBingoCardPos { get; private set; } = [];

    /// <summary>Per card and column, the unopened positions carrying a reward.</summary>
    public List<List<List<int>>> hasRewardCardPos { get; private set; } = [];

    /// <summary>Per card and column, the unopened positions without a reward; never the centre.</summary>
    public List<List<List<int>>> noRewardCardPos { get; private set; } = [];

    public List<int> all_panel_bingoCount { get; } = [];
    public List<int> ballNums { get; private set; } = [];
    public List<int> hasShowBallNums { get; } = [];
    public Dictionary<RewardType, int> allGetRewards { get; } = [];

    /// <summary>Counts a reward received since the game started, for the game-over summary.</summary>
    public void RecordReward(RewardType reward, int num)
    {
        allGetRewards[reward] = allGetRewards.GetValueOrDefault(reward) + num;
    }

    /// <summary>The per-game reset; the cards come after it through CreateCards.</summary>
    public void StartGame(int panelNum)
    {
        WheelCount = panelNum == 1 ? 1 : 2;
        GGlCount = 0;
        Speed = 1;
        MainController.IsGamePaused = true;
        hasGetMoreBall = false;
        GameState = BingoGameState.Start;
        GenerateBallSpeed = 1;
        allGetRewards.Clear();
        extraRewardTime = 0;
        clickBingoCardTime = 0;
    }
}
