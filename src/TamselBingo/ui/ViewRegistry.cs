namespace TamselBingo.UI;

/// <summary>The table of every screen class; a new screen adds its line here.</summary>
internal static class ViewRegistry
{
    public static void RegisterScreens()
    {
        UIViewRegistry.Register<UI_ADMask>();
        UIViewRegistry.Register<Lobby.UI_Loading>();
    }
}
