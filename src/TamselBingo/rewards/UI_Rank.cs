using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// The rank board: the bingos scored since its last showing become places climbed among
/// computer players. The new rank is stored on opening; then the robot rows scroll down past
/// the player's own row until it stands at its new place, and near the top the player's row
/// itself climbs the last places. Ten recycled rows stand for the whole board.
/// </summary>
public sealed class UI_Rank : UIView
{
    /// <summary>The atlas of the board's pictures.</summary>
    public const string Atlas = "Rank";

    /// <summary>The row pitch.</summary>
    public const float RankSpace = 99.6296f;

    /// <summary>The row the player's place stands on while the board scrolls.</summary>
    public const int PlayerOriginIndex = 5;

    /// <summary>Rows recycled while scrolling.</summary>
    public const int RowCount = 10;

    /// <summary>How far the player's row stands above the middle of the board.</summary>
    public const float selfOriginPosY = 5.5f;

    /// <summary>Units per second the rows scroll at, before slowing down near the new place.</summary>
    public const float ScrollSpeed = 2000f;

    /// <summary>Seconds the player's own row takes to climb one of the last places.</summary>
    public const float ClimbSecondsPerPlace = 1f;

    /// <summary>Seconds the old place stays in view before the climb starts, once the popup has popped in.</summary>
    public const float ClimbStartDelay = 0.6f;

    private readonly List<RankItem> rows = [];
    private RoutineHandle moving;

    /// <summary>The names robots are given.</summary>
    public List<string> nameList { get; private set; } = [];

    /// <summary>The container of the robot rows, moved down as the player climbs.</summary>
    public Node? allRankRect { get; private set; }

    /// <summary>The robot rows, top first; the scroll moves the last to the top.</summary>
    public IReadOnlyList<RankItem> allRankItems => rows;

    /// <summary>The player's own row, over the robots.</summary>
    public RankItem? selfRankItem { get; private set; }

    public Button? continueButton { get; private set; }

    /// <summary>True while the rows move; the continue button waits for the end.</summary>
    public bool isAnimation { get; private set; }

    public int oldOrder { get; private set; }
    public int newOrder { get; private set; }
    public int oldScore { get; private set; }
    public int newScore { get; private set; }
    public bool needMoveAnimation { get; private set; }
    public int minScoreIntervalPerOrder { get; private set; }
    public int maxScoreIntervalPerOrder { get; private set; }

    /// <summary>All bingos the player scored.</summary>
    public static int AllScore
    {
        get => MainController.UserData.CurTotalBingoScore;
        set => MainController.UserData.CurTotalBingoScore = value;
    }

    /// <summary>The score when the board was last shown.</summary>
    public static int LastRankScore
    {
        get => MainController.UserData.LastTotalBingoScore;
        set => MainController.UserData.LastTotalBingoScore = value;
    }

    /// <summary>The rank shown last time.</summary>
    public static int LastRank
    {
        get => MainController.UserData.LastRankOrder;
        set => MainController.UserData.LastRankOrder = value;
    }

    /// <summary>Where the row in place <paramref name="slot"/> (0 = the hidden one above the board) stands in the viewport.</summary>
    public static float SlotY(int slot) => (PlayerOriginIndex - slot) * RankSpace;

    private float ContainerY
    {
        get => allRankRect?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (allRankRect is not null) allRankRect.AnchoredPosition = new Vector2(0f, value);
        }
    }

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        LoadNames();
        allRankRect = FindNode("Panel/Board/Viewport/Rows");
        if (allRankRect is not null)
        {
            for (var i = 0; i < allRankRect.ChildCount; i++)
            {
                var node = allRankRect.GetChild(i);
                rows.Add(node.GetComponent<RankItem>() ?? node.AddComponent<RankItem>());
            }
            if (rows.Count != RowCount) LogUtil.LogError($"UI_Rank: the board has {rows.Count} rows, not {RowCount}");
        }
        var self = FindNode("Panel/Board/Viewport/Self");
        if (self is not null) selfRankItem = self.GetComponent<RankItem>() ?? self.AddComponent<RankItem>();
        continueButton = Find<Button>("Panel/continueButton");
        MainButton = continueButton;
        CloseButton = continueButton;
        continueButton?.AddClick(OnContinueClick);
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.Rank_Title);
        texts.AddText("Panel/continueButton/Text", LanguageEnum.CONTINUE);
    }

    public override void OnOpen()
    {
        MainController.PlayWindowSound();
        StopRoutine(moving);
        if (!MainController.HasUserData || rows.Count < RowCount || selfRankItem is null)
        {
            isAnimation = false;
            return;
        }

        var a = LastRankScore;
        var b = AllScore;
        var c = Math.Max(LastRank, 1);
        var d = RankRules.DrawScorePerPlace();
        var gain = Math.Max(b - a, 0);
        var f = RankRules.NewRank(c, gain, d);
        // Stored at once: the climb counts whether or not the scroll is watched to its end.
        LastRankScore = b;
        LastRank = f;

        oldOrder = c;
        newOrder = f;
        oldScore = a;
        newScore = b;
        needMoveAnimation = c != f;
        if (!needMoveAnimation)
        {
            oldScore = b;
            minScoreIntervalPerOrder = 1;
            maxScoreIntervalPerOrder = 100;
            gain = 0;
        }
        var h = Math.Min(c - 1, PlayerOriginIndex);
        LayRows(h, gain);
        isAnimation = needMoveAnimation;
        if (needMoveAnimation) moving = StartRoutine(MoveRankRoutine(h));
    }

    public override void OnClose()
    {
        StopRoutine(moving);
        isAnimation = false;
        MainController.Events.Send(new ViewClosedEvent { from = nameof(UI_Rank), param = 0 });
    }

    /// <summary>
    /// Back on top after a screen covered the board (the draw box a wheel key opened): the climb
    /// stopped with the board's routines, so it ends where it stands. The new place is stored
    /// already, and continue must not wait for a scroll that will never finish.
    /// </summary>
    public override void OnReveal()
    {
        if (!isAnimation) return;
        StopRoutine(moving);
        isAnimation = false;
    }

    /// <summary>Closes the board once the rows have come to rest.</summary>
    public void OnContinueClick()
    {
        if (isAnimation) return;
        Close();
    }

    /// <summary>A uniformly drawn robot name; repeats are allowed.</summary>
    public string RandomName() => nameList.Count == 0 ? "" : nameList[MainController.Rand.Next(nameList.Count)];

    // The board as it opens: the player's old place on row h, better places above, worse below.
    private void LayRows(int h, int gain)
    {
        for (var i = 0; i < rows.Count; i++) rows[i].Node.SiblingIndex = i;
        LayoutRows();
        // From the top five on, the first row is place 1 and the board starts one row lower.
        var start = h == PlayerOriginIndex ? 0f : -RankSpace;
        ContainerY = start;

        rows[h].SetData(oldOrder, 0, RandomName(), oldScore);
        selfRankItem!.SetData(oldOrder, 0, "", newScore);
        // The player's row covers its own place, wherever the board starts.
        selfRankItem.Node.AnchoredPosition = new Vector2(0f, SlotY(h) + start);

        var places = oldOrder - newOrder;
        var score = oldScore;
        for (var above = 1; above <= h; above++)
        {
            score = needMoveAnimation
                ? oldScore + (int)((double)above / places * gain)
                : score + MainController.Rand.Range(minScoreIntervalPerOrder, maxScoreIntervalPerOrder);
            rows[h - above].SetData(oldOrder - above, 0, RandomName(), score);
        }
        score = oldScore;
        for (var below = 1; h + below < RowCount; below++)
        {
            score = needMoveAnimation
                ? oldScore - (int)((double)below / places * gain)
                : score - MainController.Rand.Range(minScoreIntervalPerOrder, maxScoreIntervalPerOrder);
            rows[h + below].SetData(oldOrder + below, 0, RandomName(), score);
        }
    }

    // Rows stand by their order among their siblings, one pitch apart.
    private void LayoutRows()
    {
        if (allRankRect is null) return;
        for (var i = 0; i < allRankRect.ChildCount; i++)
            allRankRect.GetChild(i).AnchoredPosition = new Vector2(0f, SlotY(i));
    }

    /// <summary>
    /// The climb: the rows scroll down one pitch at a time; each time, the last row wraps to the
    /// top with a better place (skipping many while far from the new rank), until the player's
    /// row shows the new rank, or the first place has come down and the player climbs the rest.
    /// </summary>
    private IEnumerator<Wait> MoveRankRoutine(int playerIndex)
    {
        yield return Wait.Seconds(ClimbStartDelay);
        if (playerIndex < PlayerOriginIndex)
        {
            // Already among the first five: place 1 is in view, so only the player's row moves.
            yield return Wait.Routine(FinalClimb(playerIndex));
            yield break;
        }
        var speed = ScrollSpeed;
        var scoreOffset = (double)newScore - oldScore;
        var orderOffset = oldOrder - newOrder;
        while (true)
        {
            yield return Wait.NextFrame;
            while (ContainerY <= -RankSpace)
            {
                var top = rows[0].order;
                // The player's row takes the place of the row it covers: top + 4 once the rows
                // stand one place apart, and no number out of line while they still skip places.
                selfRankItem!.SetData(rows[PlayerOriginIndex - 1].order, 0, "", newScore);
                if (top < 2 || top == newOrder - 4)
                {
                    ContainerY = -RankSpace;
                    if (top > 1 || newOrder > 4)
                    {
                        isAnimation = false;
                        yield break;
                    }
                    yield return Wait.Routine(FinalClimb(PlayerOriginIndex - 1));
                    yield break;
                }
                // One pitch back up, keeping what this frame moved past it.
                ContainerY += RankSpace;
                var last = rows[^1];
                rows.RemoveAt(rows.Count - 1);
                rows.Insert(0, last);
                last.Node.SetAsFirstSibling();
                LayoutRows();
                var jump = top > newOrder + RowCount + 2 ? (top - newOrder) / 10 * 4 : 1;
                var order = top - jump;
                last.SetData(order, 0, RandomName(), oldScore + (int)((oldOrder - order) / (double)orderOffset * scoreOffset));
            }
            var current = rows[0].order;
            if (current <= newOrder + RowCount)
                speed = ScrollSpeed * Math.Clamp((current - newOrder + 5) / (float)(RowCount + 2), 1f / (RowCount + 2), 1f);
            // At most a pitch a frame: a long frame must not carry the rows past the wrap.
            ContainerY -= Math.Min((Stage?.Clock.DeltaTime ?? 0f) * speed, RankSpace);
        }
    }

    /// <summary>
    /// The last places near the top: the player's row rises one pitch a place over the rows
    /// above it, which drop one place each as it passes. <paramref name="under"/> is the list
    /// index of the row the player's row covers; the first row is place 1.
    /// </summary>
    private IEnumerator<Wait> FinalClimb(int under)
    {
        var self = selfRankItem!;
        var from = self.order;
        var steps = Math.Max(from - newOrder, 0);
        var startY = self.Node.AnchoredPosition.Y;
        var duration = steps * ClimbSecondsPerPlace;
        var blank = rows[under];
        blank.ClearRow();
        self.SetOrder(from);
        var passed = 0;
        var t = 0f;
        while (passed < steps)
        {
            yield return Wait.NextFrame;
            t = Math.Min(t + (Stage?.Clock.DeltaTime ?? 0f), duration);
            self.Node.AnchoredPosition = new Vector2(0f, startY + t / duration * steps * RankSpace);
            // A row is passed once the player's row is half-way over it.
            var now = Math.Min(steps, (int)(t / ClimbSecondsPerPlace + 0.5f));
            while (passed < now)
            {
                passed++;
                blank.Node.SiblingIndex = under - passed;
                LayoutRows();
                self.SetOrder(from - passed);
                rows[under - passed].SetOrder(from - passed + 1);
            }
            if (t >= duration) break;
        }
        self.Node.AnchoredPosition = new Vector2(0f, startY + steps * RankSpace);
        isAnimation = false;
    }

    private void LoadNames()
    {
        var list = ResLoader.LoadResource<RobotNameList>(RobotNameList.Path);
        nameList = list?.nameList.Where(n => !string.IsNullOrWhiteSpace(n)).ToList() ?? [];
        if (nameList.Count == 0) LogUtil.LogError($"UI_Rank: no robot names in {RobotNameList.Path}; robots show no name");
    }
}
