/*
 * Runs the title, selector and template widgets inside a UiWorld, which supplies the stage and is
 * disposed after each test. The tests set static state on MainController and AdManager, then drive
 * the widgets by activating a node, clicking it or instantiating a template, and check the result.
 */
using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because these write static
/// state.
/// </summary>
[Collection("World")]
public sealed class WidgetComponentsTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false, LanguageTypeEnum.English, null)]
    [InlineData(true, LanguageTypeEnum.Korean, "window_top_Korean")]
    [InlineData(true, LanguageTypeEnum.French, "window_top_English")]
    public void APopupTitleShowsOnlyInPackBAndInTheCurrentLanguage(bool packB, LanguageTypeEnum language, string? sprite)
    {
        // The French row loads French data yet expects the English sprite, so the title must fall
        // back to English there.
        MainController.LanguageMgr.UseData(LanguageWorld.Data((language, [])));
        MainController.LanguageMgr.SetLanguage(language);
        MainController.PackBMgr.IsPackB = packB;
        var node = new Node("Title");
        // The node stays inactive while it is assembled, so the activation below happens with the
        // image and title already in place. With packB false, the title has to switch the node off
        // again and leave the sprite unset.
        node.SetActive(false);
        node.SetParent(world.Host.Stage.Root);
        var image = node.AddComponent<Image>();
        node.AddComponent<PopTitle>();

        node.SetActive(true);

        Assert.Equal(packB, node.ActiveSelf);
        Assert.Equal(sprite, image.Sprite?.Name);
    }

    [Fact]
    public void SelectingAWatchedFieldSparesTheReturnInterstitial()
    {
        var node = new Node("Account") { SizeDelta = new Vector2(400, 80) };
        node.SetParent(world.Host.Stage.Root);
        node.AddComponent<ColorRect>();
        node.AddComponent<InputField>();
        node.AddComponent<MySelector>();
        // Cleared first, so a true value left by earlier code cannot make the final assertion
        // pass.
        AdManager.IsRvBack = false;

        Assert.True(world.Host.Click("Account"));

        Assert.True(AdManager.IsRvBack);
    }

    [Fact]
    public void TemplatesBuildTheGameComponents()
    {
        var instance = world.Host.Stage.Assets.Instantiate(UiWorld.WidgetsTemplate);

        Assert.NotNull(instance?.Find("Title")?.GetComponent<PopTitle>());
        Assert.NotNull(instance?.Find("Field")?.GetComponent<MySelector>());
        Assert.Empty(world.Errors);
    }
}
