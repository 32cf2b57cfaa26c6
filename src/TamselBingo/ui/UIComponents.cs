using TamselBingo.Engine.Assets;
using TamselBingo.Engine.Assets.Templates;

namespace TamselBingo.UI;

/// <summary>Teaches templates the game's own widget components.</summary>
public static class UIComponents
{
    /// <summary>Registers PopTitle and MySelector with the stage's templates.</summary>
    public static void Register(AssetStore assets)
    {
        assets.RegisterComponent(nameof(PopTitle), ComponentBinder.For<PopTitle>());
        assets.RegisterComponent(nameof(MySelector), ComponentBinder.For<MySelector>());
    }
}
