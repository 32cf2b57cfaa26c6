namespace TamselBingo.UI;

/// <summary>The nine fixed screen layers; the value is also the draw order (higher draws above lower).</summary>
public enum UILayer
{
    BackgroundLayer = 0,
    DefaultLayer = 10,
    NormalLayer = 20,
    MainLayer = 30,
    MaskLayer = 40,
    PopupLayer = 50,
    RewardLayer = 60,
    PromptLayer = 70,
    LoadingLayer = 80,
}
