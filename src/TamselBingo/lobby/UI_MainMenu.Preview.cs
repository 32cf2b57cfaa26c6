using System.Globalization;
using TamselBingo.Core;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

// A look at the lobby's transitions without a mouse: TAMSEL_LOBBY_PREVIEW=play:N picks N
// cards (1, 2 or 4) and presses play a second after the bar has slid in; play:N:back also
// taps the back button once the game runs, play:N:leave then leaves through the dialog;
// choose:N only picks; open:UI_X opens that screen (one that takes no message) instead;
// the looks of the settings, the rate popup, the guides and the tutorial are in
// UI_MainMenu.GuidePreview.cs. drawbox:N opens the draw box with three keys and opens its
// first N boxes (0 to 9) one after another, fetching keys with the ad button whenever they run
// out; tasks counts three games and five wheel spins and opens the daily tasks, claims the
// wheel task there and opens them again. Both change the player record: use them with a data
// folder of their own. Read when the bar first finishes showing.
public sealed partial class UI_MainMenu
{
    /// <summary>The environment variable that asks for the preview.</summary>
    public const string PreviewVariable = "TAMSEL_LOBBY_PREVIEW";

    private const float PreviewPlayDelay = 1f;
    private const float PreviewBackDelay = 4f;
    private const float PreviewBoxInterval = 0.45f;

    private bool previewRead;

    private void StartPreviewIfAsked()
    {
        if (previewRead) return;
        previewRead = true;
        var asked = Environment.GetEnvironmentVariable(PreviewVariable)?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(asked) || Stage is not { } stage) return;
        if (asked.StartsWith("open:", StringComparison.Ordinal))
        {
            PreviewOpen(stage, Environment.GetEnvironmentVariable(PreviewVariable)!.Trim()["open:".Length..]);
            return;
        }
        var parts = asked.Split(':');
        if (IsLookPreview(parts))
        {
            StartLookPreview(parts);
            return;
        }
        if (parts[0] is "drawbox" or "tasks")
        {
            StartScreenPreview(stage, parts);
            return;
        }
        var play = parts[0] == "play";
        if (!(play || parts[0] == "choose") || parts.Length < 2 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var count)
            || Array.IndexOf(UI_Main.card_can_select_num, count) < 0)
        {
            LogUtil.LogWarning($"{PreviewVariable}='{asked}' is not play:N, play:N:back, play:N:leave, choose:N with N 1, 2 or 4, open:UI_X, drawbox:N, tasks or a screen look; no preview");
            return;
        }
        var leave = parts.Length > 2 && parts[2] == "leave";
        var back = leave || (parts.Length > 2 && parts[2] == "back");
        LogUtil.Log($"lobby preview: {count} card(s){(back ? ", then the back button" : "")}");
        stage.Tweens.DelayedCall(PreviewPlayDelay, () =>
        {
            if (MainController.UIMgr.TryGetView<UI_Main>(Views.Main) is not { } main) return;
            main.Choose(count);
            if (!play) return;
            main.OnPlayNowClick();
            if (back) stage.Tweens.DelayedCall(PreviewBackDelay, () => PreviewBack(leave));
        });
    }

    private void PreviewBack(bool leave)
    {
        if (MainController.GameState != BingoGameState.Playing)
            LogUtil.Log($"lobby preview: the game is {MainController.GameState}, not running; the back button does nothing");
        // Tapped as a player would, so the first game's greyed button answers with its tip.
        if (backMainButton is not null) Stage?.Input.ClickByKey(backMainButton);
        if (leave && Stage is { } stage)
        {
            stage.Tweens.DelayedCall(PreviewPlayDelay, () =>
            {
                if (MainController.UIMgr.TryGetView<UI_BackMain>(Views.BackMain) is { } dialog) dialog.Leave();
            });
        }
    }

    // Screen names are matched as written (UI_NewPlayerActive), like the templates' file names.
    private static void PreviewOpen(Engine.Scene.Stage stage, string name)
    {
        var key = Views.All.FirstOrDefault(k => k.Name == name);
        if (key is not ViewKey plain)
        {
            LogUtil.LogWarning($"{PreviewVariable}: '{name}' is no screen that opens without a message; no preview");
            return;
        }
        LogUtil.Log($"lobby preview: opening {name}");
        stage.Tweens.DelayedCall(PreviewPlayDelay, () => MainController.UIMgr.OpenView(plain));
    }

    private void StartScreenPreview(Engine.Scene.Stage stage, string[] parts)
    {
        if (parts[0] == "tasks")
        {
            LogUtil.Log("lobby preview: the daily tasks with a claimable, a claimed and tasks under way");
            stage.Tweens.DelayedCall(PreviewPlayDelay, PreviewTasks);
            return;
        }
        if (parts.Length < 2 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var boxes) || boxes is < 0 or > 9)
        {
            LogUtil.LogWarning($"{PreviewVariable}: drawbox needs the boxes to open, 0 to 9 (drawbox:4); no preview");
            return;
        }
        LogUtil.Log($"lobby preview: the draw box with {boxes} box(es) opened");
        stage.Tweens.DelayedCall(PreviewPlayDelay, () =>
        {
            MainController.DataMgr.ApplyReward(RewardType.Key, 3, true);
            if (MainController.UIMgr.OpenView(Views.DrawBox) is not { } box) return;
            for (var i = 0; i < boxes; i++)
            {
                var index = i;
                stage.Tweens.DelayedCall(PreviewBoxInterval * (i + 1), () => PreviewOpenBox(box.Node, index));
            }
        });
    }

    // Taps through the screen's own buttons, as a player would.
    private static void PreviewOpenBox(Engine.Scene.Node box, int index)
    {
        if (MainController.UserData.Key <= 0) PreviewTap(box, "Panel/adButton");
        PreviewTap(box, $"Panel/Boxes/Box{index + 1}/boxButton");
    }

    private static void PreviewTap(Engine.Scene.Node root, string path)
    {
        if (root.Find(path)?.GetComponent<Engine.Widgets.Button>() is { } button) button.OnClick.Invoke();
        else LogUtil.LogWarning($"lobby preview: nothing to tap at {path}");
    }

    // The wheel task is the second row until the list is sorted again: claimed there, then the
    // list is opened afresh with it at the bottom.
    private static void PreviewTasks()
    {
        MainController.AddDailyTaskProgress(DailyTaskType.PlayGame, 3);
        MainController.AddDailyTaskProgress(DailyTaskType.PlayWheel, 5);
        if (MainController.UIMgr.OpenView(Views.DailyTask) is not { } list || list.Stage is not { } stage) return;
        stage.Tweens.DelayedCall(PreviewBoxInterval, () =>
        {
            PreviewTap(list.Node, "Panel/List/Viewport/Content/Item2/completeButton");
            MainController.UIMgr.CloseView(Views.DailyTask);
            stage.Tweens.DelayedCall(PreviewBoxInterval, () => MainController.UIMgr.OpenView(Views.DailyTask));
        });
    }
}
