/*
 * Ties component names to classes in a stage's asset store; UIManager.InitLayers runs this before
 * it builds the layers screens load into.
 */
using TamselBingo.Engine.Assets;
using TamselBingo.Engine.Assets.Templates;

namespace TamselBingo.UI;

/// <summary>Teaches templates the game's own widget components.</summary>
public static class UIComponents
{
    /// <summary>Registers PopTitle, MySelector and ColumnFitter with the stage's templates.</summary>
    public static void Register(AssetStore assets)
    {
        // The key follows the class name, so renaming a class changes the name templates must use.
        assets.RegisterComponent(nameof(PopTitle), ComponentBinder.For<PopTitle>());
        assets.RegisterComponent(nameof(MySelector), ComponentBinder.For<MySelector>());
        assets.RegisterComponent(nameof(ColumnFitter), ComponentBinder.For<ColumnFitter>()
            .Set("spacing", (c, v) => c.Spacing = v.Float())
            .Set("padding", (c, v) =>
            {
                // The pair is vertical only: (12, 8) gives PaddingTop 12 and PaddingBottom 8.
                var p = v.Vector2();
                c.PaddingTop = p.X;
                c.PaddingBottom = p.Y;
            }));
    }
}
