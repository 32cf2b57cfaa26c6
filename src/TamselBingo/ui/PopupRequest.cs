using TamselBingo.Core;

namespace TamselBingo.UI;

/// <summary>A popup and the message it opens with, paired through its typed key so the two always fit.</summary>
public sealed record PopupRequest
{
    private PopupRequest(ScreenKey key, object msg)
    {
        Key = key;
        Msg = msg;
    }

    public ScreenKey Key { get; }
    public object Msg { get; }

    public static PopupRequest Of<TMsg>(ViewKey<TMsg> key, TMsg msg) where TMsg : notnull => new(key, msg);

    /// <summary>True when the popup's class and template are both there to open.</summary>
    public bool CanOpen => UIViewRegistry.IsRegistered(Key) && (ResLoader.Stage?.Assets.HasTemplate(Key.Name) ?? false);

    /// <summary>Opens the popup; null when it waits behind another (<paramref name="delay"/>) or could not open.</summary>
    public UIView? Open(bool delay = false, Action? failed = null) => MainController.UIMgr.Open(Key, Msg, null, delay, failed);
}
