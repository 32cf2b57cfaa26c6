using System.Numerics;
using TamselBingo.Engine.Scene;
using TamselBingo.UI;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The UI manager.</summary>
    public static UIManager UIMgr => Services.UI;

    /// <summary>Whether a screen holds the bingo game paused; popups and main-layer screens pause it as well.</summary>
    public static bool IsGamePaused
    {
        get => Services.GamePaused;
        set => Services.GamePaused = value;
    }

    /// <summary>Where the bingo game is; any screen may read and set it.</summary>
    public static BingoGameState GameState
    {
        get => Services.GameState;
        set => Services.GameState = value;
    }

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
        Services.UIIfCreated is { } ui && (ui.IsLayerShowing(UILayer.PopupLayer) || ui.IsLayerShowing(UILayer.MainLayer));

    /// <summary>
    /// The guide overlay's request for a guide of <paramref name="type"/> around <paramref name="target"/>:
    /// the world position of the widget's middle and its size as drawn. A widget pivoted on an
    /// edge (the extra-reward bar) or scaled with its card would otherwise get a hole beside it.
    /// </summary>
    public static GuideRequest GuideRequestFor(GuideType type, Node target)
    {
        var rect = target.Rect;
        var toCanvas = target.CanvasMatrix;
        var drawn = new Vector2(
            rect.Width * new Vector2(toCanvas.M11, toCanvas.M12).Length(),
            rect.Height * new Vector2(toCanvas.M21, toCanvas.M22).Length());
        return new(type, new Vector3(target.LocalToWorld(rect.Center), 0f), drawn) { targetShown = target.ActiveInHierarchy };
    }

    /// <summary>Opens the guide overlay around <paramref name="target"/>; null when it did not open.</summary>
    public static UIView? ShowGuide(GuideType type, Node target) => UIMgr.OpenView(Views.Guide, GuideRequestFor(type, target));

    /// <summary>Shows a toast text for <paramref name="durationTime"/> seconds.</summary>
    public static void ShowTip(string tip, float durationTime = 2f) => TipsMgr.ShowTip(tip, durationTime);
}
