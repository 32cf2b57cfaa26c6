using TamselBingo.UI;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The UI manager.</summary>
    public static UIManager UIMgr => UIManager.Instance;

    /// <summary>Whether a screen holds the bingo game paused; popups and main-layer screens pause it as well.</summary>
    public static bool IsGamePaused { get; set; }

    /// <summary>True when the screen of <paramref name="key"/> exists; buttons of screens still to come stay hidden.</summary>
    public static bool IsBuilt(ScreenKey key) => UIViewRegistry.IsRegistered(key);

    /// <summary>
    /// Opens a screen that holds the bingo game paused while it shows. Should it not open, now or
    /// when its turn in the popup queue comes, the game goes on instead of waiting for a close that never comes.
    /// </summary>
    public static UIView? OpenPausing(ViewKey key, bool delay = false) => UIMgr.OpenView(key, null, delay, PauseGameFor());

    /// <inheritdoc cref="OpenPausing(ViewKey, bool)"/>
    public static UIView? OpenPausing<TMsg>(ViewKey<TMsg> key, TMsg msg, bool delay = false) =>
        UIMgr.OpenView(key, msg, null, delay, PauseGameFor());

    /// <summary>
    /// Pauses the bingo game for a screen about to open. The returned release, for the open's
    /// failure callback, lets the game go on again, unless it was already paused before.
    /// </summary>
    public static Action PauseGameFor()
    {
        var wasPaused = IsGamePaused;
        IsGamePaused = true;
        return () =>
        {
            if (!wasPaused) IsGamePaused = false;
        };
    }

    /// <summary>True while a popup, or else a main-layer screen, shows; the bingo game counts as paused then.</summary>
    public static bool IsAnyPopupShowing() =>
        UIManager.HasInstance && (UIMgr.IsLayerShowing(UILayer.PopupLayer) || UIMgr.IsLayerShowing(UILayer.MainLayer));

    /// <summary>Shows a toast text for <paramref name="durationTime"/> seconds.</summary>
    public static void ShowTip(string tip, float durationTime = 2f) => TipsManager.Instance.ShowTip(tip, durationTime);
}
