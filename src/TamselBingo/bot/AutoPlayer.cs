using System.Globalization;
using System.Numerics;
using System.Text;
using TamselBingo.Core;
using TamselBingo.Engine.Input;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Game;
using TamselBingo.Rewards;
using TamselBingo.Services.Sdk;
using TamselBingo.UI;

namespace TamselBingo.Bot;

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

    // Looked at top first: whatever is in front takes the tap. A guide lies over the main
    // layer's screens and under the popups.
    private static readonly UILayer[] PopupLayers = [UILayer.PromptLayer, UILayer.RewardLayer, UILayer.PopupLayer, UILayer.MaskLayer, UILayer.MainLayer];

    // A scratch is one press dragged through a zig-zag over the foil, row by row.
    private const int MaxStrokePoints = 40;
    private const float StrokeRowSpacing = 70f;

    private readonly Vector2[] stroke = new Vector2[MaxStrokePoints];
    private int strokeLength;
    private int strokeAt;
    private readonly List<ScratchHandle> foils = [];
    private readonly List<Button> buttons = [];
    private readonly Dictionary<string, IScreenAnswer> answersByScreen = ScreenAnswers.Create();
    private IScreenAnswer? answering;
    private readonly List<string> reports = [];
    private int keysReported;
    private int boxesReported;
    private SyntheticPointer? pointer;
    private SyntheticKeyboard? keyboard;
    private int pointerStep;
    private float now;
    private float notBefore;
    private object? facing;
    private float facingSince;
    private float readDelay;
    private int answers;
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

    /// <summary>Games that reached their summary.</summary>
    public int GamesPlayed { get; internal set; }

    /// <summary>Finished games the record held when the bot started.</summary>
    public int GamesBefore { get; set; }

    /// <summary>True while the bot sits in the lobby without cards, waiting for one to regenerate.</summary>
    public bool WaitingForCards { get; internal set; }

    /// <summary>True once the bot has stopped and asked the host to quit.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// While set the bot takes no step (a tap under way still ends): the player is away, as
    /// between the sittings of a simulated day.
    /// </summary>
    public bool Resting { get; set; }

    /// <summary>With <see cref="GamesWanted"/> played the bot rests instead of quitting, so a sitting can end and a later one go on.</summary>
    public bool RestWhenDone { get; set; }

    /// <summary>The report lines so far, one per finished game.</summary>
    public IReadOnlyList<string> Reports => reports;

    /// <summary>Taps made so far, of every kind.</summary>
    public int Taps { get; private set; }

    /// <summary>True once the bot has opened the settings from the lobby, which it does once a run.</summary>
    public bool SettingsVisited { get; internal set; }

    /// <summary>
    /// The settings are worth a look once a run: the bot opens them from the lobby before it
    /// plays, and heads home from a summary to do so when it has not been back there. A new
    /// player's guides come first, as they lie over the lobby.
    /// </summary>
    internal static bool SettingsVisitDue(AutoPlayer bot) => !bot.SettingsVisited && MainController.IsBuilt(Views.Setting);

    private static BingoGameManager GameMgr => MainController.GameMgr;

    /// <summary>Seconds of frame time since the bot started.</summary>
    internal float Now => now;

    /// <summary>The bot answers nothing before this moment.</summary>
    internal float NotBefore
    {
        get => notBefore;
        set => notBefore = value;
    }

    /// <summary>Answers given to the screen in front so far.</summary>
    internal int Answers => answers;

    /// <summary>The moment the screen in front was first seen.</summary>
    internal float FacingSince => facingSince;

    /// <summary>How long the screen in front is looked at before it is answered.</summary>
    internal float ReadDelay
    {
        get => readDelay;
        set => readDelay = value;
    }

    protected override void OnEnable()
    {
        if (Stage is not { } stage) return;
        pointer = stage.Input.Synthetic;
        keyboard = stage.Input.SyntheticKeys;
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
        if (Finished || Resting) return;
        if (quitAt >= 0f)
        {
            if (now >= quitAt) Quit($"autoplay: {GamesPlayed} games played; quitting");
            return;
        }
        Think();
    }

    private void Think()
    {
        if (Stage is not { } stage || MainController.Services.UIIfCreated is null) return;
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
                Answer(popup, popupLike: true);
                return;
            }
        }
        if (stage.Input.Blocked) return;
        if (ui.TopOf(UILayer.BackgroundLayer) is { Node.ActiveInHierarchy: true } screen) Answer(screen, popupLike: false);
    }

    // The screen's own answer when it has one; a popup without one gets a button pressed.
    private void Answer(UIView view, bool popupLike)
    {
        Face(view);
        var answer = answersByScreen.GetValueOrDefault(view.Node.Name);
        if (answer != answering)
        {
            answering?.Leave();
            answering = answer;
        }
        if (answer is not null) answer.Answer(this, view);
        else if (popupLike) AnswerPopup(view);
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

    /// <summary>True once the screen in front has been looked at long enough and the last answer had its time.</summary>
    internal bool Ready() => now >= facingSince + readDelay && now >= notBefore;

    /// <summary>
    /// Answers a popup as a player would: scratches a foil it shows, else presses the button
    /// that takes its offer (the one that closes it after <see cref="AcceptTries"/> tries).
    /// </summary>
    internal void AnswerPopup(UIView popup)
    {
        if (!Ready()) return;
        if (FindFoil(popup.Node) is { } foil)
        {
            Scratch(foil.Node);
            return;
        }
        Press(popup, PickButton(popup.Node, accept: answers < AcceptTries));
    }

    /// <summary>Taps <paramref name="choice"/>, or, with none, waits a moment (and says so once).</summary>
    internal void Press(UIView screen, Button? choice)
    {
        choice ??= PickButton(screen.Node, accept: answers < AcceptTries);
        if (choice is null)
        {
            // A popup mid-animation (the multiplier strip rolling) has nothing to press yet: normal, not a fault.
            if (answers == 0) LogUtil.Log($"autoplay: {screen.Node.Name} shows no button to press; waiting for it to close");
            answers++;
            notBefore = now + AnswerPatience;
            return;
        }
        answers++;
        TapNode(choice.Node, AnswerPatience);
    }

    /// <summary>Counts an answer given by a screen's own answer.</summary>
    internal void CountAnswer() => answers++;

    private ScratchHandle? FindFoil(Node root)
    {
        foils.Clear();
        root.GetComponentsInChildren(foils);
        ScratchHandle? found = null;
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

    /// <summary>Drags the finger through a zig-zag over the foil <paramref name="cover"/>, row by row.</summary>
    internal void Scratch(Node cover)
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

    /// <summary>A tap on the centre of <paramref name="node"/>; the bot then waits <paramref name="thenWait"/> seconds.</summary>
    internal void TapNode(Node node, float thenWait)
    {
        if (pointer is null) return;
        pointer.Position = node.CanvasCenter;
        pointer.Down = false;
        pointerStep = 1;
        notBefore = now + thenWait;
        Taps++;
    }

    /// <summary>Types <paramref name="text"/> into the focused field, as keys would; the bot then waits <paramref name="thenWait"/> seconds.</summary>
    internal void TypeText(string text, float thenWait)
    {
        keyboard?.Type(text);
        notBefore = now + thenWait;
    }

    /// <summary>The interactable button at <paramref name="path"/> under <paramref name="root"/>, or null.</summary>
    internal static Button? FindButton(Node root, string path) =>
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

    /// <summary>The end of a game's line: the keys spent on the draw box and the boxes opened since the last line.</summary>
    internal string DescribeDrawBox()
    {
        var box = MainController.UIMgr.TryGetView<UI_DrawBox>(Views.DrawBox);
        var keys = (box?.KeysSpent ?? 0) - keysReported;
        var boxes = (box?.BoxesOpened ?? 0) - boxesReported;
        keysReported += keys;
        boxesReported += boxes;
        return string.Create(CultureInfo.InvariantCulture, $", keys spent {keys}, boxes {boxes}");
    }

    /// <summary>The report line of the game whose summary is in front.</summary>
    internal static string DescribeGame(int number) =>
        DescribeGame(number, MainController.UIMgr.TryGetView<UI_Game>(Views.Game), GameMgr.allGetRewards);

    /// <summary>Hands a finished game's line to the host's output and keeps it.</summary>
    internal void Report(string line)
    {
        reports.Add(line);
        MainController.Report(line);
    }

    /// <summary>The bot has played what it was asked for: it leaves the last screen up a moment, then quits, or rests when told to.</summary>
    internal void QuitSoon()
    {
        if (RestWhenDone) Resting = true;
        else quitAt = now + 1f;
    }

    /// <summary>Stops the bot, saves and asks the host to quit.</summary>
    internal void Quit(string why)
    {
        Finished = true;
        LogUtil.Log(why);
        if (pointer is not null) pointer.Active = false;
        MainController.SaveAll();
        Stage?.Backends.Platform.Quit();
    }
}
