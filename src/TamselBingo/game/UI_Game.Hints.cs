using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Game;

// What the play settings add to the board: the one-to-go frames, the numbers-to-go chip on each
// card's header, called numbers that mark themselves, and the colour-blind palette.
public sealed partial class UI_Game
{
    /// <summary>Seconds of unpaused play from a call until auto-mark taps its cells.</summary>
    public const float AutoMarkDelay = 0.4f;

    /// <summary>The card's numbers-to-go chip on its header.</summary>
    public const string ToGoName = "ToGo";

    /// <summary>Ball sprites of the colour-blind palette, B to O: hues apart for the common colour-vision deficiencies.</summary>
    public static readonly string[] BINGO_COLOR_SAFE = ["BallCB_B", "BallCB_I", "BallCB_N", "BallCB_G", "BallCB_O"];

    /// <summary>The shape of each column, B to O, shown on its balls and behind its letter in the colour-blind palette.</summary>
    public static readonly string[] ColumnShapes = ["shape_circle", "shape_square", "shape_triangle", "shape_diamond", "shape_star"];

    // The main and deep steps of the colour-blind hues: the shape under a letter and the letter's rim.
    private static readonly Color[] SafeMain = [.. new[] { "#D55E00", "#F0E442", "#CC79A7", "#009E73", "#0072B2" }.Select(Color.FromHex)];
    private static readonly Color[] SafeDeep = [.. new[] { "#8A3C00", "#A89A00", "#8A4670", "#00664A", "#004470" }.Select(Color.FromHex)];

    private readonly List<Node?> all_panel_togo = [];
    private readonly List<int> shownToGo = [];
    private readonly List<(int Num, float Left)> autoMarks = [];
    private Color[]? letterRims;
    private RoutineHandle autoMarkCor;

    private static PlaySettings Settings => MainController.PlaySettings;

    /// <summary>The numbers-to-go count each card shows, 0 where its chip is hidden.</summary>
    public IReadOnlyList<int> ShownToGo => shownToGo;

    private void OnPlaySettingsChanged(PlaySettingsChangedEvent _)
    {
        RefreshHints();
        ApplyPalette();
        // Switched on mid-game: the numbers already called and still open follow as if just called.
        if (Settings.AutoMark) QueueCalledNumbers();
    }

    /// <summary>The one-to-go frames and numbers-to-go chips of every card in play, as the cards stand.</summary>
    public void RefreshHints()
    {
        var datas = mGameMgr.all_panel_cardItem_Datas;
        for (var c = 0; c < all_panel.Count; c++)
        {
            var playing = c < datas.Count && all_panel[c].ActiveSelf;
            var hints = playing && Settings.OneToGo ? mGameMgr.OneToGoCells(c) : null;
            for (var x = 0; x < Size && playing; x++)
            {
                for (var y = 0; y < Size; y++) CellView(c, x, y)?.ShowOneToGo(hints?.Contains(new CellPos(x, y)) == true);
            }
            ShowToGo(c, playing && Settings.NumbersToGo ? mGameMgr.NumbersToGo(c) ?? 0 : 0);
        }
    }

    private void ShowToGo(int card, int count)
    {
        while (shownToGo.Count <= card) shownToGo.Add(0);
        var chip = card < all_panel_togo.Count ? all_panel_togo[card] : null;
        if (chip is null || shownToGo[card] == count && chip.ActiveSelf == count > 0) return;
        var changed = shownToGo[card] != count;
        shownToGo[card] = count;
        chip.SetActive(count > 0);
        if (count <= 0) return;
        if (chip.GetComponent<Image>() is { } plate) plate.Sprite = ResLoader.GetSprite(AtlasNames.Game, "togo_chip_" + Math.Min(count, 4));
        if (chip.Find("Num")?.GetComponent<Label>() is { } num) num.Text = BingoItem.NumberText(count);
        if (!changed) return;
        // A pop when the count drops, so the change is seen.
        chip.LocalScale = new Vector2(1.35f);
        chip.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>The balls shown and the column letters of every card in the palette the player chose.</summary>
    public void ApplyPalette()
    {
        var safe = Settings.ColourBlind;
        foreach (var ball in card_Nexts)
        {
            if (ball.Column >= 0) PaintBall(ball, ball.Column);
        }
        foreach (var panel in all_panel)
        {
            if (panel.Find("Letters") is not { } letters) continue;
            for (var x = 0; x < Size; x++)
            {
                if (letters.Find("Mark" + BINGO[x]) is { } mark) SetMark(mark, x, safe);
                if (letters.Find(BINGO[x].ToString())?.GetComponent<Label>() is { } label && letterRims is not null)
                    label.OutlineColor = safe ? SafeDeep[x] : letterRims[x];
            }
        }

        static void SetMark(Node mark, int column, bool safe)
        {
            mark.SetActive(safe);
            if (mark.GetComponent<Image>() is { } image) image.Color = SafeMain[column];
        }
    }

    private static void PaintBall(BingoNextItem ball, int column) =>
        ball.SetColumnLook(column, Settings.ColourBlind ? BINGO_COLOR_SAFE[column] : BINGO_COLOR[column], Settings.ColourBlind ? ColumnShapes[column] : null);

    // The template's letter rims, kept to return to when the colour-blind palette is switched off.
    private void ReadLetterRims()
    {
        if (single_panel?.Find("Letters") is not { } letters) return;
        letterRims = new Color[Size];
        for (var x = 0; x < Size; x++) letterRims[x] = letters.Find(BINGO[x].ToString())?.GetComponent<Label>()?.OutlineColor ?? Color.White;
    }

    // Auto-mark: a call waits AutoMarkDelay seconds of unpaused play, then its cells are tapped.
    // The tutorial game is left to its tap guide.
    private void QueueAutoMark(int num)
    {
        if (mGameMgr.isGuideStep1) return;
        autoMarks.Add((num, AutoMarkDelay));
    }

    private void QueueCalledNumbers()
    {
        if (BingoGameManager.GameState != BingoGameState.Playing) return;
        foreach (var num in mGameMgr.hasShowBallNums)
        {
            if (!autoMarks.Exists(m => m.Num == num)) QueueAutoMark(num);
        }
    }

    private IEnumerator<Wait> AutoMarkRoutine()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            if (autoMarks.Count == 0 || !Running) continue;
            var dt = Stage?.Clock.DeltaTime ?? 0f;
            for (var i = 0; i < autoMarks.Count; i++)
            {
                var (num, left) = autoMarks[i];
                left -= dt;
                if (left > 0f)
                {
                    autoMarks[i] = (num, left);
                    continue;
                }
                autoMarks.RemoveAt(i--);
                if (Settings.AutoMark) TapCalled(num);
                // A tap can end the game or open a popup; the rest waits for the next frame.
                if (!Running) break;
            }
        }
    }

    /// <summary>Taps, as the player would, every unmarked cell showing <paramref name="num"/>.</summary>
    private void TapCalled(int num)
    {
        var datas = mGameMgr.all_panel_cardItem_Datas;
        for (var c = 0; c < datas.Count; c++)
        {
            foreach (var data in datas[c])
            {
                if (data.Opened || data.RewardNum != num) continue;
                CellView(c, data.PosX, data.PosY)?.OnClick();
            }
        }
    }
}
