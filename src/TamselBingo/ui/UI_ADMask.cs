using System.Globalization;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.UI;

/// <summary>
/// The loading mask over everything while the game waits for a rewarded video: a spinning
/// icon and "Loading" with growing dots; it gives up by itself on the fourth second.
/// </summary>
public sealed class UI_ADMask : UIView
{
    /// <summary>Frames of the loading icon, loading_icon1 to loading_icon15.</summary>
    public const int FrameCount = 15;

    /// <summary>Seconds between two frames of the loading icon.</summary>
    public const float FrameInterval = 0.04f;

    private Label? LoadingText;
    private Image? LoadingImage;
    private int frameIndex;
    private int tickCount;
    private string dots = "";

    public override void OnInit()
    {
        LoadingText = Find<Label>("LoadingText");
        LoadingImage = Find<Image>("LoadingImage");
        Layer = UILayer.LoadingLayer;
    }

    public override void OnOpen()
    {
        frameIndex = 1;
        ShowFrame();
        if (LoadingImage is not null)
        {
            LoadingImage.AddTimer(FrameInterval, -1, () =>
            {
                frameIndex = frameIndex >= FrameCount ? 1 : frameIndex + 1;
                ShowFrame();
            }, FrameInterval);
        }
        tickCount = 0;
        dots = "";
        this.AddTimer(1f, -1, Tick, 0f);
    }

    public override void OnClose()
    {
        MainController.ShowTip(MainController.GetText(LanguageEnum.Module_ADMask_Tips), 1f);
        if (LoadingImage is not null) LoadingImage.RemoveTimer();
        this.RemoveTimer();
    }

    private void Tick()
    {
        tickCount++;
        if (tickCount <= 3) dots += ".";
        if (LoadingText is not null) LoadingText.Text = MainController.GetText(LanguageEnum.Module_ADMask_Loading) + dots;
        if (tickCount == 4) Close();
    }

    private void ShowFrame()
    {
        if (LoadingImage is null) return;
        var sprite = ResLoader.GetSprite(AtlasNames.AdMask, "loading_icon" + frameIndex.ToString(CultureInfo.InvariantCulture));
        if (sprite is not null) LoadingImage.Sprite = sprite;
    }
}
