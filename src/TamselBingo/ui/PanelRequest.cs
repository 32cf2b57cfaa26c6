namespace TamselBingo.UI;

/// <summary>
/// A popup that asked to open while another popup was in front, waiting for that one to close;
/// <paramref name="failed"/> runs should it not open when its turn comes.
/// </summary>
public sealed record PanelRequest(ScreenKey key, Action? showCallBack, object? msg, Action? failed);
