/*
 * Checks where a horizontal layout group puts its children and how wide it makes them. Each test
 * builds a row on a headless stage and runs a frame, because layout happens in the step, then
 * compares local positions with sums worked out by hand. Coordinates have their origin at the
 * row's centre with y pointing up.
 */
using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests;

public class HorizontalLayoutGroupTests
{
    /// <summary>
    /// The children take 100 + 50 + 80 plus two gaps of 10, so 250 in all, inside a band from -240
    /// to 240. Left-aligned they start at -240, centred at -125, right-aligned at 240 - 250 = -10.
    /// Reversed, the third child comes first at -240, the second at -240 + 80 + 10 = -150, the
    /// first at -90.
    /// </summary>
    [Theory]
    // alignment, reverse -> left edges of the three children (row 500 x 100 at the centre, widths 100, 50, 80)
    [InlineData(TextAlign.UpperLeft, false, new[] { -240f, -130f, -70f })]
    [InlineData(TextAlign.MiddleCenter, false, new[] { -125f, -15f, 45f })]
    [InlineData(TextAlign.LowerRight, false, new[] { -10f, 100f, 160f })]
    [InlineData(TextAlign.UpperLeft, true, new[] { -90f, -150f, -240f })]
    public void ChildrenSitSideBySideWithSpacingAndPadding(TextAlign align, bool reverse, float[] lefts)
    {
        var stage = TestStage.Create();
        var row = stage.Box("Row", Vector2.Zero, new Vector2(500, 100));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new Padding(10, 10, 5, 15);
        layout.ChildAlignment = align;
        layout.ReverseArrangement = reverse;
        float[] widths = [100, 50, 80];
        var children = new Node[3];
        // The far-off start position makes a child that the layout failed to move show up at once.
        for (var i = 0; i < 3; i++)
            children[i] = stage.Box($"C{i}", new Vector2(999, 999), new Vector2(widths[i], 40), parent: row);
        // If the badge or the inactive node took up room, the expected left edges would shift.
        var ignored = stage.Box("Badge", new Vector2(7, 7), new Vector2(30, 30), parent: row);
        ignored.AddComponent<LayoutElement>().IgnoreLayout = true;
        var hidden = stage.Box("Hidden", new Vector2(0, 0), new Vector2(300, 30), parent: row);
        hidden.SetActive(false);

        stage.Step(PointerScript.Frame);

        for (var i = 0; i < 3; i++)
            Assert.Equal(lefts[i], children[i].LocalPosition.X - widths[i] / 2, 3);
        // Top padding 5, bottom 15: the inner band is 80 high, from y 45 down to -35.
        var wantTop = align switch { TextAlign.UpperLeft => 45f, TextAlign.MiddleCenter => 25f, _ => 5f };
        // Half the child's height of 40 turns its centre into its top edge; centred in the band
        // around y 5, that is 25.
        Assert.Equal(wantTop, children[0].LocalPosition.Y + 20, 3);
        Assert.Equal(new Vector2(7, 7), ignored.AnchoredPosition);
    }

    [Fact]
    public void RowFollowsAChangedLabelWithinTheSameFrame()
    {
        var stage = TestStage.Create();
        var row = stage.Box("Reward", Vector2.Zero, new Vector2(600, 80));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.Spacing = 8;
        var label = stage.Box("Amount", Vector2.Zero, new Vector2(10, 80), parent: row).AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "12";
        var icon = stage.Box("Coin", Vector2.Zero, new Vector2(40, 40), parent: row);
        // With ChildControlWidth on, the group sizes children by preferred width, so the icon
        // states its own.
        icon.AddComponent<LayoutElement>().PreferredWidth = 40;
        stage.Step(PointerScript.Frame);
        var before = icon.LocalPosition.X;

        label.Text = "1234";
        stage.Step(PointerScript.Frame);

        // Two more letters at 20 * 0.55 add 22. The icon moves by the full 22, so the row grows
        // rightwards from a fixed left edge.
        Assert.Equal(2 * 20 * 0.55f, icon.LocalPosition.X - before, 3);
        Assert.Equal(4 * 20 * 0.55f, label.Node.Rect.Width, 3);
        Assert.Equal(4 * 20 * 0.55f + 8 + 40, layout.PreferredWidth, 3);
    }
}
