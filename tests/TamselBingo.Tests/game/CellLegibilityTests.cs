/*
 * Plays whole games on a headless host and inspects the draw list at quiet moments. The test taps
 * called numbers, waits until Settled reports that no effect is running, rebuilds the draw list
 * and lets CoveredNumbers compare each number with everything painted after it. Problems are
 * gathered as text and reported together at the end. The set of looks records which cell states
 * were seen, so a game that never reached one of them fails instead of passing unnoticed.
 */
using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine.Rendering;
using TamselBingo.Game;
using TamselBingo.Tests.Config;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.Game;

/// <summary>
/// Every number on every card can be read at any moment of a game: its glyphs are drawn, in
/// full strength, and nothing opaque is painted over them afterwards, whether the cell is
/// plain, called, marked, carries a reward badge or sits in a completed line. Measured on the
/// draw list of the headless host with the real fonts, so the glyph boxes are the real ones.
/// </summary>
[Collection("World")]
public sealed class CellLegibilityTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the fonts are loaded once and shared by all cases, whereas xUnit builds
    /// a new test object, and with it a new world, for each case.
    /// </summary>
    private static readonly Lazy<SkiaTextBackend> Fonts = new(() => SkiaTextBackend.FromAssets(ShippedAssets.Root));

    // A sprite drawn at less than this opacity over a number still lets it read, as a daub does.
    private const float Translucent = 0.5f;

    // Antialiasing lets a glyph box touch its neighbour by a fraction of a unit without hiding anything.
    private const float Touch = 0.5f;

    private readonly UiWorld world = new(text: Fonts.Value);

    /// <summary>
    /// Prepares the player record before any view is opened, because the test body starts its game
    /// straight away.
    /// </summary>
    public CellLegibilityTests()
    {
        var flags = MainController.UserData.HasFirstGetExtraReward;
        for (var i = 0; i < flags.Count; i++) flags[i] = true;
        MainController.UserData.CardNum = 20;
    }

    public void Dispose() => world.Dispose();

    private static BingoGameManager Mgr => MainController.GameMgr;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Every_number_on_every_card_stays_readable_through_a_whole_game(int cards)
    {
        var game = UiWorld.Mgr.OpenView(Views.Game, cards) as UI_Game;
        Assert.True(game is not null, string.Join(" | ", world.Errors));
        world.Host.RunSeconds(1.7f);
        Mgr.GenerateBallSpeed = BingoGameManager.MAX_GENERATE_BALL_SPEED;

        var looks = new HashSet<string>();
        var problems = new List<string>();
        var checks = 0;
        // Ends with the game or after 40 looks, whichever comes first.
        while (BingoGameManager.GameState == BingoGameState.Playing && checks < 40)
        {
            // A diligent player taps every called number but the newest, which stays lit.
            for (var frame = 0; frame < 90; frame++)
            {
                // Popups are closed in each frame because an open one pauses the game, and then no
                // further balls would come.
                CloseAnyPopup();
                TapCalled(game, skipNewest: true);
                world.Host.RunFrames(1);
            }
            // Waits at most 600 frames for quiet. Running out of time ends the looks without
            // failing here; the minimum of three looks below catches a game that hardly settled.
            if (!world.Host.RunUntil(() =>
                {
                    CloseAnyPopup();
                    return Settled(game) || BingoGameManager.GameState != BingoGameState.Playing;
                }, 60 * 10)) break;
            if (BingoGameManager.GameState != BingoGameState.Playing) break;
            // The list is rebuilt from the settled stage, so that the commands and the cell states
            // read next belong to the same moment.
            world.Host.Stage.DrawList.Build(world.Host.Stage);
            // CoveredNumbers is an iterator: its checks run, and looks is filled, only while
            // AddRange walks through it.
            problems.AddRange(CoveredNumbers(game, cards, looks));
            checks++;
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        Assert.True(checks >= 3, $"only {checks} looks at the board");
        // The board was seen in every state a number must survive.
        Assert.Superset(new HashSet<string> { "plain", "called", "marked", "badge", "line", "bingo medal" }, looks);
    }

    /// <summary>
    /// Clicks at the canvas position of each called but unmarked cell, so the tap takes the route
    /// of real input. Leaving out the newest number keeps a cell in the called state for the check.
    /// With nothing called yet, no cell passes the first test.
    /// </summary>
    private void TapCalled(UI_Game game, bool skipNewest)
    {
        var newest = Mgr.hasShowBallNums.Count > 0 ? Mgr.hasShowBallNums[^1] : -1;
        for (var c = 0; c < Mgr.all_panel_cardItem_Datas.Count; c++)
        {
            foreach (var data in Mgr.all_panel_cardItem_Datas[c])
            {
                if (data.Opened || !Mgr.hasShowBallNums.Contains(data.RewardNum)) continue;
                if (skipNewest && data.RewardNum == newest) continue;
                world.Host.ClickAt(game.CellView(c, data.PosX, data.PosY)!.Node.CanvasCenter);
            }
        }
    }

    /// <summary>
    /// Closes only the topmost popup. A stack of them goes down one per call, which is enough as
    /// this runs every frame.
    /// </summary>
    private static void CloseAnyPopup()
    {
        if (UiWorld.Mgr.TopOf(UILayer.PopupLayer) is { } popup) popup.CloseImmediately();
    }

    // The short effects of a tap, a bonus or a bingo have played out and nothing is flying.
    private static bool Settled(UI_Game game)
    {
        if (MainController.IsAnyPopupShowing() || game.IsFlyingExtraRewards || MainController.RewardFlyMgr.FlyingCount > 0) return false;
        foreach (var plate in new[] { "Plates/Ready", "Plates/Go", "Plates/GameOver" })
        {
            // The pattern is false for a missing node as well, so an absent plate or effect counts
            // as finished.
            if (game.Node.Find(plate) is { ActiveSelf: true }) return false;
        }
        foreach (var panel in game.Panels)
        {
            if (!panel.ActiveSelf) continue;
            if (panel.Find("Bingo") is { ActiveSelf: true }) return false;
        }
        for (var c = 0; c < Mgr.all_panel_cardItems.Count; c++)
        {
            foreach (var view in Mgr.all_panel_cardItems[c])
            {
                // A slot without a BingoItem has no effects to wait for and is skipped.
                if (view is not BingoItem cell) continue;
                if (cell.click_bingo_rewardAnimation is { ActiveSelf: true } || cell.propsEffect is { ActiveSelf: true }) return false;
                if (cell.Node.Find("ClickEffect/Burst") is { ActiveSelf: true }) return false;
            }
        }
        return true;
    }

    private IEnumerable<string> CoveredNumbers(UI_Game game, int cards, HashSet<string> looks)
    {
        var commands = world.Host.Stage.DrawList.Commands.ToArray();
        var vertices = world.Host.Stage.DrawList.Vertices.ToArray();
        for (var c = 0; c < cards; c++)
        {
            if (game.Panels[c].Find(UI_Game.BingoBadgeName) is { ActiveSelf: true }) looks.Add("bingo medal");
            for (var x = 0; x < 5; x++)
            {
                for (var y = 0; y < 5; y++)
                {
                    var cell = game.CellView(c, x, y)!;
                    var data = cell.mData!;
                    looks.Add(Look(cell));
                    if (cell.rewardImage is { } badge && badge.Node.ActiveInHierarchy && badge.Color.A > 0f) looks.Add("badge");
                    if (cell.afterBingoLockImage is { } frame && frame.Node.ActiveInHierarchy) looks.Add("line");

                    var where = $"card {c} cell ({x},{y}) {data.RewardNum} [{Look(cell)}]";
                    var label = cell.numText!;
                    if (!label.Node.ActiveInHierarchy || label.Text != BingoItem.NumberText(data.RewardNum))
                    {
                        yield return $"{where}: its number is not shown (\"{label.Text}\")";
                        continue;
                    }
                    var layout = label.GetLayout();
                    // The command is found by the identity of its layout object, not by its text,
                    // because the same number can stand on several cards.
                    var at = Array.FindIndex(commands, k => k.Kind == DrawKind.Text && ReferenceEquals(k.TextLayout, layout));
                    if (at < 0)
                    {
                        yield return $"{where}: its number is not drawn";
                        continue;
                    }
                    // A little below 1 is allowed, so rounding in the colour arithmetic is not
                    // taken for fading.
                    if (commands[at].Tint.A < 0.99f) yield return $"{where}: its number is drawn faded ({commands[at].Tint.A:0.00})";
                    var glyphs = Box(commands[at].Transform, layout!.BitmapWidth, layout.BitmapHeight);
                    foreach (var cover in LaterCovers(commands, vertices, at, glyphs)) yield return $"{where}: {cover}";
                }
            }
        }
    }

    /// <summary>
    /// Marked is tested before called, so a cell has just one of the three states. Badge, line and
    /// medal are recorded apart from it, as they can go with any state.
    /// </summary>
    private static string Look(BingoItem cell) =>
        cell.bingoEffect is { ActiveSelf: true } ? "marked"
        : cell.Node.Find("Glow") is { ActiveSelf: true } ? "called"
        : "plain";

    // Whatever is painted after the number over its glyph box and is not see-through.
    private static IEnumerable<string> LaterCovers(DrawCommand[] commands, DrawVertex[] vertices, int at, (Vector2 Min, Vector2 Max) glyphs)
    {
        for (var i = at + 1; i < commands.Length; i++)
        {
            var k = commands[i];
            if (k.Kind == DrawKind.Text && k.TextLayout is { } other)
            {
                var box = Box(k.Transform, other.BitmapWidth, other.BitmapHeight);
                if (Overlap(box, glyphs) && k.Tint.A >= Translucent) yield return $"covered by the text \"{other.Request.Text}\" at {box.Min}..{box.Max}";
                continue;
            }
            if (k.Kind != DrawKind.Triangles) continue;
            // Walks the vertices three at a time, and the bound drops an incomplete rest. With six
            // vertices from 12 on, it looks at the triangles at 12 and 15.
            for (var v = k.VertexStart; v + 2 < k.VertexStart + k.VertexCount; v += 3)
            {
                var a = vertices[v];
                var b = vertices[v + 1];
                var d = vertices[v + 2];
                var min = Vector2.Min(a.Position, Vector2.Min(b.Position, d.Position));
                var max = Vector2.Max(a.Position, Vector2.Max(b.Position, d.Position));
                // The faintest corner decides, so a triangle that fades out on one side is not
                // treated as opaque. Its bounding box stands in for its shape.
                var alpha = MathF.Min(a.Color.A, MathF.Min(b.Color.A, d.Color.A));
                if (alpha >= Translucent && Overlap((min, max), glyphs))
                {
                    yield return $"covered by a sprite (texture {k.Texture.Id}, opacity {alpha:0.00}) at {min}..{max}, glyphs at {glyphs.Min}..{glyphs.Max}";
                    // One report per draw command is enough; the remaining triangles of the same
                    // sprite would only repeat it.
                    break;
                }
            }
        }
    }

    /// <summary>
    /// All four corners are transformed and the extremes taken, because under a rotation or a flip
    /// the top left corner need not stay the smallest.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(Matrix3x2 m, float width, float height)
    {
        var p0 = Vector2.Transform(Vector2.Zero, m);
        var p1 = Vector2.Transform(new Vector2(width, 0), m);
        var p2 = Vector2.Transform(new Vector2(0, height), m);
        var p3 = Vector2.Transform(new Vector2(width, height), m);
        return (Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
    }

    /// <summary>
    /// The boxes must overlap by more than Touch on both axes. On one axis, 0 to 10 against 9.6 to
    /// 20 share only 0.4 and do not count, while 9 to 20 would.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - Touch && b.Min.X < a.Max.X - Touch && a.Min.Y < b.Max.Y - Touch && b.Min.Y < a.Max.Y - Touch;
}
