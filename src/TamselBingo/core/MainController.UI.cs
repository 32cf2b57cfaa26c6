using TamselBingo.UI;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The UI manager.</summary>
    public static UIManager UIMgr => UIManager.Instance;

    /// <summary>Opens screen <typeparamref name="T"/>: the screen when it opened, null when it failed or waits behind a popup.</summary>
    public static T? OpenView<T>(object? msg = null, Action? showCallBack = null, bool delay = false) where T : UIView =>
        UIMgr.OpenView<T>(msg, showCallBack, delay);

    /// <summary>True while a popup, or else a main-layer screen, shows; the bingo game counts as paused then.</summary>
    public static bool IsAnyPopupShowing() =>
        UIManager.HasInstance && (UIMgr.IsLayerShowing(UILayer.PopupLayer) || UIMgr.IsLayerShowing(UILayer.MainLayer));

    /// <summary>Shows a toast text for <paramref name="durationTime"/> seconds.</summary>
    public static void ShowTip(string tip, float durationTime = 2f) => TipsManager.Instance.ShowTip(tip, durationTime);
}
