namespace TamselBingo.UI;

/// <summary>A popup that asked to open while another popup was in front, waiting for that one to close.</summary>
public sealed record PanelRequest(Type type, Action? showCallBack, object? msg);
