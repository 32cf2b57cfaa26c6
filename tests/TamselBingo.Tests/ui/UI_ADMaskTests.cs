/*
 * Follows the ad mask from opening until it closes itself: the dots after its caption, the tip it
 * leaves behind, and the looping icon. The tests step the host one frame at a time and record a
 * value only when it changes, so they compare sequences, not single moments.
 */
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

[Collection("World")]
public sealed class UI_ADMaskTests : IDisposable
{
    private readonly UiWorld world = new(probes: false);

    public UI_ADMaskTests()
    {
        // Fixed texts replace the shipped ones, so the expected captions do not depend on the
        // language file.
        MainController.LanguageMgr.UseData(LanguageWorld.Data((LanguageTypeEnum.English,
            [(LanguageEnum.Module_ADMask_Loading, "Loading"), (LanguageEnum.Module_ADMask_Tips, "No video yet")])));
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheMaskCountsThreeDotsAndClosesItselfOnTheFourthSecond()
    {
        var mask = MainController.UIMgr.OpenView(Views.ADMask)!;
        var text = mask.Node.Find("LoadingText")!.GetComponent<Label>()!;
        Assert.Same(UiWorld.Mgr.GetLayerParent(UILayer.LoadingLayer), mask.Node.Parent);

        var seen = new List<string> { text.Text };
        var frames = 0;
        // The 240 frame cap ends the loop if the mask never closes.
        while (mask.Node.ActiveSelf && frames < 240)
        {
            world.Host.RunFrames(1);
            frames++;
            if (seen[^1] != text.Text) seen.Add(text.Text);
        }

        Assert.Equal(["Loading.", "Loading..", "Loading..."], seen);
        // 180 frames are expected, with one frame of slack either way.
        Assert.InRange(frames, 179, 181);
        Assert.Equal(1, MainController.TipsMgr.TipsGroup!.Alpha);
        Assert.Equal("No video yet", MainController.TipsMgr.TipText!.Text);
        // No timer may outlive the mask, neither its own nor the icon's.
        Assert.Null(MainController.Timers.GetState(mask));
        Assert.Null(MainController.Timers.GetState(mask.Node.Find("LoadingImage")!.GetComponent<Image>()!));

        // Opened again, it starts over.
        MainController.UIMgr.OpenView(Views.ADMask);
        Assert.Equal("Loading.", text.Text);
    }

    [Fact]
    public void TheIconLoopsThroughItsFifteenFrames()
    {
        var mask = MainController.UIMgr.OpenView(Views.ADMask)!;
        var image = mask.Node.Find("LoadingImage")!.GetComponent<Image>()!;

        var seen = new List<string?> { image.Sprite?.Name };
        for (var i = 0; i < 40; i++)
        {
            world.Host.RunFrames(1);
            if (seen[^1] != image.Sprite?.Name) seen.Add(image.Sprite?.Name);
        }

        // Sixteen entries are the fifteen frames plus the wrap back to the first.
        Assert.Equal([.. Enumerable.Range(1, 15).Select(i => "loading_icon" + i), "loading_icon1"], seen.Take(16));
        Assert.Empty(world.Errors);
    }
}
