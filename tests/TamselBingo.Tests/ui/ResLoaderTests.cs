/*
 * Checks how ResLoader serves sprites, templates and resources, and what it logs when one is
 * missing. GetSprite loads an atlas on first use and then answers from its cache, so the order of
 * calls within a test decides which path runs. Each test gets its own UiWorld, whose error list is
 * compared with the exact messages.
 */
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

[Collection("World")]
public sealed class ResLoaderTests : IDisposable
{
    private readonly UiWorld world = new(probes: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void ASpriteIsTakenOnceAndServedFromTheCache()
    {
        // The atlas must start unloaded; otherwise the check after the calls would not show that
        // GetSprite loaded it.
        Assert.False(ResLoader.IsAtlasLoaded(AtlasNames.AdMask));

        var first = ResLoader.GetSprite(AtlasNames.AdMask, "loading_icon1");
        var second = ResLoader.GetSprite(AtlasNames.AdMask, "loading_icon1");
        var other = ResLoader.GetSprite(AtlasNames.AdMask, "loading_icon2");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.NotSame(first, other);
        Assert.True(ResLoader.IsAtlasLoaded(AtlasNames.AdMask));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void MissingSpritesAreLoggedWithWhereTheyWereLookedFor()
    {
        world.ExpectErrors("获取精灵图片错误");
        // Missing from a freshly loaded atlas: atlas and sprite named; from a loaded one: the sprite only.
        Assert.Null(ResLoader.GetSprite(AtlasNames.AdMask, "no_such_sprite"));
        Assert.Null(ResLoader.GetSprite(AtlasNames.AdMask, "no_such_sprite"));
        Assert.Null(ResLoader.GetSprite("NoSuchAtlas", "anything"));

        // The first two lines say that the atlas has no sprite of that name; the third asks to
        // check the atlas path.
        Assert.Equal(
        [
            "获取精灵图片错误：精灵图集中不存在该名称的精灵图片！精灵图片的名称为：AdMask:no_such_sprite",
            "获取精灵图片错误：精灵图集中不存在该名称的精灵图片！精灵图片的名称为：no_such_sprite",
            "获取精灵图片错误：请确认图集的路径是正确的！图集路径：SpriteAtlas/NoSuchAtlas",
        ], world.Errors);
        // The atlas that loaded still serves its sprites.
        Assert.NotNull(ResLoader.GetSprite(AtlasNames.AdMask, "loading_icon3"));
    }

    [Fact]
    public void TemplatesAndResourcesLoadByPath()
    {
        world.ExpectErrors("没有加载到预制体");
        var parent = world.Host.Stage.Root;
        var tips = ResLoader.InstantiateTemplate(parent, "UI_ADMask");
        // A null result fails here too, since the parent is not null.
        Assert.Same(parent, tips?.Parent);
        Assert.NotNull(ResLoader.LoadResource<string>("Language/LanguageData"));

        Assert.Null(ResLoader.InstantiateTemplate("Popups/Nothing"));
        Assert.Equal(["没有加载到预制体,Popups/Nothing"], world.Errors);
    }
}
