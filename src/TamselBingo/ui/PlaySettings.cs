using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.UI;

/// <summary>
/// The player's switches for how a game is shown and played: the one-to-go hints on the cells,
/// the numbers-to-go count on each card, marking called numbers by itself and the colour-blind
/// ball palette. Each is stored as it changes and announced, so an open game follows at once.
/// </summary>
public sealed class PlaySettings
{
    public const string OneToGoKey = "bingo_one_to_go";
    public const string NumbersToGoKey = "bingo_numbers_to_go";
    public const string AutoMarkKey = "bingo_auto_mark";
    public const string ColourBlindKey = "bingo_colour_blind";

    private bool oneToGo;
    private bool numbersToGo;
    private bool autoMark;
    private bool colourBlind;

    /// <summary>Reads the stored switches; a missing one takes its default.</summary>
    public PlaySettings()
    {
        oneToGo = PrefsUtil.GetBool(OneToGoKey, true);
        numbersToGo = PrefsUtil.GetBool(NumbersToGoKey, true);
        autoMark = PrefsUtil.GetBool(AutoMarkKey, false);
        colourBlind = PrefsUtil.GetBool(ColourBlindKey, false);
    }

    /// <summary>Cells that would complete a line stand out (on by default).</summary>
    public bool OneToGo
    {
        get => oneToGo;
        set => Change(ref oneToGo, value, OneToGoKey);
    }

    /// <summary>Each card's header counts the marks its next bingo still needs (on by default).</summary>
    public bool NumbersToGo
    {
        get => numbersToGo;
        set => Change(ref numbersToGo, value, NumbersToGoKey);
    }

    /// <summary>Called numbers mark themselves a moment after the call (off by default).</summary>
    public bool AutoMark
    {
        get => autoMark;
        set => Change(ref autoMark, value, AutoMarkKey);
    }

    /// <summary>The balls and column letters take hues and shapes told apart without full colour vision (off by default).</summary>
    public bool ColourBlind
    {
        get => colourBlind;
        set => Change(ref colourBlind, value, ColourBlindKey);
    }

    private static void Change(ref bool field, bool value, string key)
    {
        if (field == value) return;
        field = value;
        PrefsUtil.SetBool(key, value);
        MainController.Events.Send<PlaySettingsChangedEvent>();
    }
}
