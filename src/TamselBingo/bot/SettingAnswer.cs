using TamselBingo.Lobby;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>
/// The settings the bot opened: it reads the terms of use and goes back, flips each play and
/// voice switch and flips it back (so every switch runs, and the player's choices end as they
/// were), then closes the popup. It leaves the sound and music switches, the contact mail (the
/// mail app) and the withdraw row alone.
/// </summary>
internal sealed class SettingAnswer : IScreenAnswer
{
    private const string Rows = "Panel/List/Viewport/Content/";

    // Presses a switch row may take before the bot gives up on it (a tap can miss).
    private const int MaxPresses = 6;

    private bool readTerms;
    private bool[]? before;
    private bool[] flipped = [];
    private int[] presses = [];

    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (!bot.Ready() || screen is not UI_Setting setting) return;
        if (setting.mTermOfUseGo is { ActiveSelf: true })
        {
            readTerms = true;
            bot.Press(setting, AutoPlayer.FindButton(setting.Node, "Panel/TermOfUse/closeButton"));
            return;
        }
        if (!readTerms)
        {
            readTerms = true;
            if (AutoPlayer.FindButton(setting.Node, Rows + "termsButton") is { } terms)
            {
                bot.Press(setting, terms);
                return;
            }
        }
        if (FlipNext(bot, setting)) return;
        bot.Press(setting, AutoPlayer.FindButton(setting.Node, "Panel/closeButton"));
    }

    // Each switch away from how the player had it, then back; true while a row was pressed.
    private bool FlipNext(AutoPlayer bot, UI_Setting setting)
    {
        var rows = UI_Setting.SwitchRows.ToArray();
        var now = UI_Setting.SwitchStates();
        if (before is null)
        {
            before = now;
            flipped = new bool[rows.Length];
            presses = new int[rows.Length];
        }
        for (var i = 0; i < rows.Length; i++)
        {
            if (now[i] != before[i]) flipped[i] = true;
            var done = flipped[i] && now[i] == before[i];
            if (done || presses[i] >= MaxPresses) continue;
            if (AutoPlayer.FindButton(setting.Node, Rows + rows[i]) is not { } row)
            {
                presses[i] = MaxPresses;
                continue;
            }
            presses[i]++;
            bot.Press(setting, row);
            return true;
        }
        return false;
    }

    public void Leave()
    {
        readTerms = false;
        before = null;
    }
}
