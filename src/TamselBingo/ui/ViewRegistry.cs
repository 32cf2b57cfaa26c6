/*
 * Names the screen classes to UIViewRegistry with one generic call per class, so a renamed or
 * deleted screen stops the build here and not when it is opened. The Lobby, Game and Rewards
 * prefixes are resolved outward from this namespace, so the screens in those folders need no using
 * directive.
 */
namespace TamselBingo.UI;

/// <summary>The table of every screen class; a new screen adds its line here.</summary>
internal static class ViewRegistry
{
    public static void RegisterScreens()
    {
        UIViewRegistry.Register<UI_ADMask>();
        UIViewRegistry.Register<Lobby.UI_Loading>();
        UIViewRegistry.Register<Game.UI_Game>();
        UIViewRegistry.Register<Lobby.UI_Main>();
        UIViewRegistry.Register<Lobby.UI_MainMenu>();
        UIViewRegistry.Register<Lobby.UI_BackMain>();
        UIViewRegistry.Register<Game.UI_GameOver>();
        UIViewRegistry.Register<Game.UI_Help>();
        UIViewRegistry.Register<Game.UI_GetMoreBingoCards>();
        UIViewRegistry.Register<Game.UI_GameGetExtraReward>();
        UIViewRegistry.Register<Rewards.UI_Scratch>();
        UIViewRegistry.Register<Rewards.UI_MultiplicityReward>();
        UIViewRegistry.Register<Rewards.UI_Wheel>();
        UIViewRegistry.Register<Rewards.UI_GetReward>();
        UIViewRegistry.Register<Rewards.UI_GetKey>();
        UIViewRegistry.Register<Rewards.UI_GetCash>();
    }
}
