using System.Globalization;
using System.Numerics;
using System.Text;
using TamselBingo.Core;
using TamselBingo.Engine.Input;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Lobby;
using TamselBingo.Services.Sdk;
using TamselBingo.UI;

namespace TamselBingo.Game;

/// <summary>
/// The autoplay bot: plays as a diligent player would, through the pointer only. It picks a
/// card count in the lobby, taps each lit number a moment after it is called, answers every
/// popup with its accept button (closing the house ad once it may), plays again from the
/// summary, goes home when out of cards, and reports one line per finished game.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>The quickest and slowest reaction to a called number, in seconds.</summary>
    public const float MinTapDelay = 0.25f;
    public const float MaxTapDelay = 0.9f;

    /// <summary>How long a new popup or screen is looked at before the bot answers it.</summary>
    public const float MinReadDelay = 0.6f;
    public const float MaxReadDelay = 1.2f;

    /// <summary>The shortest look at the game's summary before playing on.</summary>
    public const float SummaryReadDelay = 2.5f;

    /// <summary>After an answer, the popup gets this long to go away before the bot answers again.</summary>
    public const float AnswerPatience = 2.5f;

    /// <summary>Seconds the bot leaves between two scratch cards: the wipe and the reward fly take about that.</summary>
    public const float ScratchPatience = 0.9f;

    /// <summary>Accepting a popup this many times without it going away makes the bot close it instead.</summary>
    public const int AcceptTries = 2;

    /// <summary>The ball speed a hurried but careful player sets.</summary>
    public const int TopSpeed = BingoGameManager.MAX_GENERATE_BALL_SPEED;

    private const string UI_GameOverName = "UI_GameOver";
    private const string UI_BackMainName = "UI_BackMain";
    private const string MoreCardsName = "UI_GetMoreBingoCards";

    // Looked at top first: whatever is in front takes the tap.
    private static readonly UILayer[] PopupLayers = [UILayer.PromptLayer, UILayer.RewardLayer, UILayer.PopupLayer, UILayer.MainLayer];
    private static readonly int[] CardChoices = [1, 2, 4];

    // A scratch is one press dragged through a zig-zag over the foil, row by row.
    private const int MaxStrokePoints = 40;
    private const float StrokeRowSpacing = 70f;

    private readonly Vector2[] stroke = new Vector2[MaxStrokePoints];
    private int strokeLength;
    private int strokeAt;
    private readonly List<Rewards.ScratchHandle> foils = [];
    private readonly Dictionary<BingoItem, float> tapAt = [];
    private readonly List<Button> buttons = [];
    private readonly List<string> reports = [];
    private SyntheticPointer? pointer;
    private int pointerStep;
    private float now;
    private float notBefore;
    private object? facing;
    private float facingSince;
    private float readDelay;
    private int answers;
    private int lobbyChoice;
    private bool stuckLogged;

    /// <summary>Seconds one screen may hold the bot before it says so in the log.</summary>
    public const float StuckSeconds = 240f;
    private float quitAt = -1f;

    /// <summary>The ball speed the bot sets at the start of a game (1 leaves it as it is).</summary>
    public int WantedSpeed { get; set; } = TopSpeed;

    /// <summary>Games to finish before quitting; 0 plays on.</summary>
    public int GamesWanted { get; set; }

    /// <summary>The card count picked in the lobby (1, 2 or 4); 0 draws one each visit.</summary>
    public int PreferredCards { get; set; }

    /// <summary>True while the bot sits in the lobby without cards, waiting for one to regenerate.</summary>
    public bool WaitingForCards { get; private set; }

    /// <summary>Finished games the record held when the bot started.</summary>
    public int GamesBefore { get; set; }

    /// <summary>Games that reached their summary.</summary>
    public int GamesPlayed { get; private set; }

    /// <summary>True once the bot has stopped and asked the host to quit.</summary>
    public bool Finished { get; private set; }

    /// <summary>The report lines so far, one per finished game.</summary>
    public IReadOnlyList<string> Reports => reports;

    /// <summary>Taps made so far, of every kind.</summary>
    public int Taps { get; private set; }

    private static BingoGameManager GameMgr => MainController.GameMgr;

    protected override void OnEnable()
    {
        if (Stage is not { } stage) return;
        pointer = stage.Input.Synthetic;
        pointer.Active = true;
        pointer.Down = false;
    }

    protected override void OnDisable()
    {
        // The real mouse is the player's again.
        if (pointer is not null) pointer.Active = false;
    }

    public override void Update(float deltaTime)
    {
        now += deltaTime;
        if (pointer is null) return;
        // A tap is three frames, as a finger makes it: over the spot, down, up.
        if (pointerStep == 1)
        {
            pointer.Down = true;
            pointerStep = 2;
            return;
        }
        if (pointerStep == 2)
        {
            pointer.Down = false;
            pointerStep = 0;
            return;
        }
        if (pointerStep == 3)
        {
            // Scratching: pressed on the first point, then one point further each frame, released at the end.
            if (strokeAt < strokeLength)
            {
                pointer.Position = stroke[strokeAt++];
                pointer.Down = true;
            }
            else
            {
                pointer.Down = false;
                pointerStep = 0;
            }
            return;
        }
        if (Finished) return;
        if (quitAt >= 0f)
        {
            if (now >= quitAt) Quit($"autoplay: {GamesPlayed} games played; quitting");
            return;
        }
        Think();
    }

    private void Think()
    {
        if (Stage is not { } stage || !UIManager.HasInstance) return;
        if (FindHouseAd(stage) is { } ad)
        {
            Face(ad);
            // The close button comes only after the ad's countdown.
            if (ad.Find("Close") is { ActiveInHierarchy: true } close && Ready()) TapNode(close, AnswerPatience);
            return;
        }
        var ui = MainController.UIMgr;
        for (var i = 0; i < PopupLayers.Length; i++)
        {
            if (ui.TopOf(PopupLayers[i]) is { Node.ActiveInHierarchy: true } popup)
            {
                AnswerPopup(popup);
                return;
            }
        }
        if (stage.Input.Blocked) return;
        if (ui.TopOf(UILayer.BackgroundLayer) is not { Node.ActiveInHierarchy: true } screen) return;
        if (screen is UI_Game game) PlayGame(game);
        else if (screen is UI_Main lobby) PlayLobby(lobby);
    }

    private static Node? FindHouseAd(Stage stage)
    {
        var root = stage.Root;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (child.ActiveInHierarchy && child.Name == HouseAdView.NodeName) return child;
        }
        return null;
    }

    // Something new in front is read for a moment before it is answered.
    private void Face(object thing)
    {
        if (ReferenceEquals(thing, facing))
        {
            // A screen that holds the bot this long is worth a line in the log, once.
            if (!stuckLogged && now - facingSince > StuckSeconds)
            {
                stuckLogged = true;
                LogUtil.LogWarning($"autoplay: {(thing as Component)?.Node.Name ?? thing.ToString()} has been in front for {StuckSeconds:0} s; still trying");
            }
            return;
        }
        stuckLogged = false;
        facing = thing;
        facingSince = now;
        readDelay = MainController.Rand.Range(MinReadDelay, MaxReadDelay);
        answers = 0;
    }

    private bool Ready() => now >= facingSince + readDelay && now >= notBefore;

    private void AnswerPopup(UIView popup)
    {
        Face(popup);
        var name = popup.Node.Name;
        if (name == UI_GameOverName && popup is UI_GameOver summary)
        {
            AnswerSummary(summary);
            return;
        }
        if (!Ready()) return;
        // On the scratch screen a touch starts the card and the hand wipes the foil itself.
        if (popup is Rewards.UI_Scratch scratchCards)
        {
            if (scratchCards.NextCover is { } cover) TapNode(cover, ScratchPatience);
            return;
        }
        if (FindFoil(popup.Node) is { } foil)
        {
            Scratch(foil.Node);
            return;
        }
        Button? choice = name switch
        {
            UI_BackMainName => FindButton(popup.Node, "Panel/stayButton"),
            _ => null,
        };
        choice ??= PickButton(popup.Node, accept: answers < AcceptTries);
        if (choice is null)
        {
            if (answers == 0) LogUtil.LogWarning($"autoplay: {name} shows no button to press; waiting for it to close");
            answers++;
            notBefore = now + AnswerPatience;
            return;
        }
        answers++;
        TapNode(choice.Node, AnswerPatience);
    }

    private void AnswerSummary(UI_GameOver summary)
    {
        // Counted from the record, so a summary seen twice (after buying more cards there) is one game.
        var finished = MainController.UserData.CompleteGameTimes - GamesBefore;
        if (finished > GamesPlayed)
        {
            GamesPlayed = finished;
            // The rewards are worth a longer look than a button.
            readDelay = MainController.Rand.Range(SummaryReadDelay, SummaryReadDelay + 1.5f);
            var line = DescribeGame(GamesPlayed, summary);
            reports.Add(line);
            MainController.Report(line);
            LogUtil.Log(string.Create(CultureInfo.InvariantCulture, $"autoplay: game {GamesPlayed} reached its summary at {Stage?.Clock.UnscaledTime ?? 0f:0.0} s"));
            if (GamesWanted > 0 && GamesPlayed >= GamesWanted)
            {
                // Left on screen a moment, so a screenshot or a watcher sees the last summary.
                quitAt = now + 1f;
                return;
            }
        }
        if (!Ready()) return;
        var needed = summary.mData?.CardNum ?? 1;
        var data = MainController.UserData;
        var canPay = data.CardNum >= needed || data.TotdayGetMoreCardsTimes < GameConst.GetMoreBingoCardsChancePerDay;
        var button = FindButton(summary.Node, canPay && answers < AcceptTries ? "Panel/againButton" : "Panel/homeButton")
            ?? PickButton(summary.Node, accept: false);
        if (button is null) return;
        answers++;
        TapNode(button.Node, AnswerPatience);
    }

    private void PlayGame(UI_Game game)
    {
        Face(game);
        if (BingoGameManager.GameState != BingoGameState.Playing)
        {
            tapAt.Clear();
            return;
        }
        var cells = GameMgr.all_panel_cardItems;
        BingoItem? due = null;
        var dueAt = float.MaxValue;
        for (var c = 0; c < cells.Count && c < game.PanelNum; c++)
        {
            var grid = cells[c];
            for (var x = 0; x < 5; x++)
            {
                for (var y = 0; y < 5; y++)
                {
                    if (grid[x, y] is not BingoItem cell) continue;
                    if (!IsLit(cell))
                    {
                        tapAt.Remove(cell);
                        continue;
                    }
                    if (!tapAt.TryGetValue(cell, out var at))
                    {
                        at = now + MainController.Rand.Range(MinTapDelay, MaxTapDelay);
                        tapAt[cell] = at;
                    }
                    if (at < dueAt)
                    {
                        dueAt = at;
                        due = cell;
                    }
                }
            }
        }
        if (now < notBefore) return;
        if (due is not null && dueAt <= now)
        {
            // Should the tap miss (a fly passing over), the cell is tried again a little later.
            tapAt[due] = now + MaxTapDelay;
            TapNode(due.Node, 0f);
            return;
        }
        if (GameMgr.GenerateBallSpeed < WantedSpeed && now >= facingSince + readDelay
            && game.Node.Find("TopBar/SpeedButton") is { ActiveInHierarchy: true } speed)
        {
            TapNode(speed, MainController.Rand.Range(MinTapDelay, MaxTapDelay));
        }
    }

    private static bool IsLit(BingoItem cell) =>
        cell.mData is { Opened: false, RewardNum: > 0 } && cell.Node.ActiveInHierarchy
        && (cell.numAnimator is { } animator ? animator.GetBool("Notice") : GameMgr.hasShowBallNums.Contains(cell.mData.RewardNum));

    private void PlayLobby(UI_Main lobby)
    {
        Face(lobby);
        tapAt.Clear();
        if (!Ready()) return;
        var data = MainController.UserData;
        var moreOffered = data.TotdayGetMoreCardsTimes < GameConst.GetMoreBingoCardsChancePerDay;
        // With games still to play, the bot waits for the next regenerated card as a player would.
        WaitingForCards = data.CardNum <= 0 && !moreOffered && GamesPlayed < GamesWanted;
        if (WaitingForCards) return;
        if (data.CardNum <= 0 && !moreOffered)
        {
            Quit($"autoplay: out of game cards and of offers for more after {GamesPlayed} games; quitting");
            return;
        }
        if (lobbyChoice == 0)
        {
            lobbyChoice = PreferredCards is 1 or 2 or 4 ? PreferredCards : CardChoices[MainController.Rand.Next(CardChoices.Length)];
            // A player short of cards plays what they hold, or asks for more with nothing left.
            while (lobbyChoice > 1 && lobbyChoice > data.CardNum) lobbyChoice /= 2;
        }
        if (lobby.SelectedCount != lobbyChoice)
        {
            var toggle = lobby.Node.Find("Content/Toggles/Toggle" + lobbyChoice.ToString(CultureInfo.InvariantCulture));
            if (toggle is { ActiveInHierarchy: true })
            {
                TapNode(toggle, MainController.Rand.Range(MinReadDelay, MaxReadDelay));
                return;
            }
            LogUtil.LogWarning($"autoplay: the lobby has no toggle for {lobbyChoice} cards; playing {lobby.SelectedCount}");
            lobbyChoice = lobby.SelectedCount;
        }
        if (lobby.Node.Find("Content/playButton") is not { ActiveInHierarchy: true } play)
        {
            LogUtil.LogWarning("autoplay: the lobby shows no play button; waiting");
            notBefore = now + AnswerPatience;
            return;
        }
        lobbyChoice = 0;
        TapNode(play, AnswerPatience);
    }

    private Rewards.ScratchHandle? FindFoil(Node root)
    {
        foils.Clear();
        root.GetComponentsInChildren(foils);
        Rewards.ScratchHandle? found = null;
        foreach (var foil in foils)
        {
            // Only a card the finger can reach: the next page waits outside the viewport.
            if (foil.IsActiveAndEnabled && !foil.isFinish && !foil.IsAuto && Reachable(foil.Node))
            {
                found = foil;
                break;
            }
        }
        foils.Clear();
        return found;
    }

    // Some of the foil shows under the finger: not covered by a button, not outside the viewport.
    private bool Reachable(Node cover)
    {
        if (Stage is not { } stage) return false;
        var rect = cover.Rect;
        for (var i = 0; i < 9; i++)
        {
            var p = new Vector2(rect.X + rect.Width * (0.2f + 0.3f * (i % 3)), rect.Y + rect.Height * (0.2f + 0.3f * (i / 3)));
            if (stage.Input.Raycast(Vector2.Transform(p, cover.CanvasMatrix))?.Node is { } hit && IsWithin(hit, cover)) return true;
        }
        return false;
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor) return true;
        }
        return false;
    }

    private void Scratch(Node cover)
    {
        if (pointer is null) return;
        var rect = cover.Rect;
        var matrix = cover.CanvasMatrix;
        var rows = Math.Clamp((int)MathF.Ceiling(rect.Height / StrokeRowSpacing) + 1, 2, MaxStrokePoints / 2);
        strokeLength = 0;
        for (var r = 0; r < rows; r++)
        {
            var v = 0.08f + 0.84f * r / (rows - 1);
            var y = rect.Y + rect.Height * v;
            var left = Vector2.Transform(new Vector2(rect.X + rect.Width * 0.06f, y), matrix);
            var right = Vector2.Transform(new Vector2(rect.X + rect.Width * 0.94f, y), matrix);
            stroke[strokeLength++] = r % 2 == 0 ? left : right;
            stroke[strokeLength++] = r % 2 == 0 ? right : left;
        }
        pointer.Position = stroke[0];
        pointer.Down = false;
        strokeAt = 0;
        pointerStep = 3;
        notBefore = now + MainController.Rand.Range(MinReadDelay, MaxReadDelay);
        Taps++;
    }

    private void TapNode(Node node, float thenWait)
    {
        if (pointer is null) return;
        pointer.Position = node.CanvasCenter;
        pointer.Down = false;
        pointerStep = 1;
        notBefore = now + thenWait;
        Taps++;
    }

    private static Button? FindButton(Node root, string path) =>
        root.Find(path) is { ActiveInHierarchy: true } node && node.GetComponent<Button>() is { Interactable: true } button ? button : null;

    private Button? PickButton(Node root, bool accept) => PickButton(root, accept, buttons);

    /// <summary>
    /// The button of a popup a player would press: the one that takes the offer, or the one
    /// that closes it; null when none is up. <paramref name="scratch"/> is a reusable list.
    /// </summary>
    public static Button? PickButton(Node root, bool accept, List<Button> scratch)
    {
        var buttons = scratch;
        buttons.Clear();
        root.GetComponentsInChildren(buttons);
        Button? best = null;
        var bestScore = 0;
        foreach (var button in buttons)
        {
            if (!button.Interactable || !button.Node.ActiveInHierarchy) continue;
            var score = Score(button.Node.Name, accept);
            if (score > bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        buttons.Clear();
        return best;
    }

    // Accepting words outrank anything else when accepting; closing words when declining.
    private static readonly string[] AcceptWords = ["free", "claim", "collect", "more", "get", "watch", "spin", "scratch", "double", "ok", "accept", "continue", "again", "play", "start", "yes", "stay"];
    private static readonly string[] CloseWords = ["close", "no", "home", "back", "skip"];

    private static int Score(string name, bool accept)
    {
        var first = accept ? AcceptWords : CloseWords;
        var second = accept ? CloseWords : AcceptWords;
        for (var i = 0; i < first.Length; i++)
        {
            if (name.Contains(first[i], StringComparison.OrdinalIgnoreCase)) return 100 - i;
        }
        for (var i = 0; i < second.Length; i++)
        {
            if (name.Contains(second[i], StringComparison.OrdinalIgnoreCase)) return 50 - i;
        }
        return 1;
    }

    /// <summary>One line for a finished game: cards, balls called, bingos, then the rewards by type.</summary>
    public static string DescribeGame(int number, UI_Game? game, IReadOnlyDictionary<RewardType, int> rewards)
    {
        var mgr = GameMgr;
        var bingos = 0;
        foreach (var n in mgr.all_panel_bingoCount) bingos += n;
        var cards = game?.PanelNum ?? mgr.all_panel_bingoCount.Count;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"game {number}: cards {cards}, balls {mgr.hasShowBallNums.Count}, bingos {bingos}, rewards ");
        var types = new List<RewardType>(rewards.Keys);
        types.Sort();
        var any = false;
        foreach (var type in types)
        {
            if (rewards[type] <= 0) continue;
            if (any) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{type} {rewards[type]}");
            any = true;
        }
        // Scratch cards are counted by the game, not booked, so the summary does not list them.
        if (mgr.GGlCount > 0 && !rewards.ContainsKey(RewardType.Scratch))
        {
            if (any) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{RewardType.Scratch} {mgr.GGlCount}");
            any = true;
        }
        if (!any) text.Append("none");
        return text.ToString();
    }

    private static string DescribeGame(int number, UI_GameOver summary) =>
        DescribeGame(number, MainController.UIMgr.LoadedViews.GetValueOrDefault(nameof(UI_Game)) as UI_Game,
            GameMgr.allGetRewards);

    private void Quit(string why)
    {
        Finished = true;
        LogUtil.Log(why);
        if (pointer is not null) pointer.Active = false;
        MainController.SaveAll();
        Stage?.Backends.Platform.Quit();
    }
}
