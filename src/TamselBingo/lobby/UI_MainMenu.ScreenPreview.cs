using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

// A look at a screen without a mouse, for screenshots: TAMSEL_SCREEN_PREVIEW=UI_Rank opens
// that screen (one that takes no message) a second after the bar has slid in;
// UI_Giveaways:Buttons/spinButton also presses the button at that path under the screen a
// second and a half later. Read when the bar first finishes showing.
public sealed partial class UI_MainMenu
{
    /// <summary>The environment variable that asks for a screen preview.</summary>
    public const string ScreenPreviewVariable = "TAMSEL_SCREEN_PREVIEW";

    private const float ScreenPreviewDelay = 1f;
    private const float ScreenPreviewPressDelay = 1.5f;

    private bool screenPreviewRead;

    private void StartScreenPreviewIfAsked()
    {
        if (screenPreviewRead) return;
        screenPreviewRead = true;
        var asked = Environment.GetEnvironmentVariable(ScreenPreviewVariable)?.Trim();
        if (string.IsNullOrEmpty(asked) || Stage is not { } stage) return;
        var parts = asked.Split(':', 2);
        if (Views.All.OfType<ViewKey>().FirstOrDefault(k => k.Name == parts[0]) is not { } key)
        {
            LogUtil.LogWarning($"{ScreenPreviewVariable}='{asked}' names no screen that opens without a message; no preview");
            return;
        }
        LogUtil.Log($"screen preview: {asked}");
        stage.Tweens.DelayedCall(ScreenPreviewDelay, () =>
        {
            if (MainController.UIMgr.OpenView(key) is not { } view || parts.Length < 2) return;
            stage.Tweens.DelayedCall(ScreenPreviewPressDelay, () =>
            {
                if (view.Node.Find(parts[1])?.GetComponent<Button>() is { } button) button.OnClick.Invoke();
                else LogUtil.LogWarning($"screen preview: no button at {parts[1]} under {key.Name}");
            });
        });
    }
}
