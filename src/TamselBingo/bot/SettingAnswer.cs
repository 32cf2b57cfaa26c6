using TamselBingo.Lobby;
using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>
/// The settings the bot opened: it reads the terms of use, goes back and closes the popup.
/// It leaves the switches, the contact mail (the mail app) and the withdraw row alone.
/// </summary>
internal sealed class SettingAnswer : IScreenAnswer
{
    private bool readTerms;

    public void Answer(AutoPlayer bot, UIView screen)
    {
        if (!bot.Ready() || screen is not UI_Setting setting) return;
        if (setting.mTermOfUseGo is { ActiveSelf: true })
        {
            readTerms = true;
            bot.Press(setting, AutoPlayer.FindButton(setting.Node, "Panel/TermOfUse/closeButton"));
            return;
        }
        var terms = readTerms ? null : AutoPlayer.FindButton(setting.Node, "Panel/List/Viewport/Content/termsButton");
        readTerms = true;
        bot.Press(setting, terms ?? AutoPlayer.FindButton(setting.Node, "Panel/closeButton"));
    }

    public void Leave() => readTerms = false;
}
