/*
 * Checks how a node's rectangle and position follow from its anchors, pivot, size and parent.
 * Nodes are placed under a stage root of 1080 by 1920 units whose origin is at the centre, with y
 * pointing up. Several tests read a value before changing the tree, because layout is cached and
 * the read makes sure there is something that could go stale. The last test covers lookup by path.
 */
using System.Numerics;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Tests;

public class NodeLayoutTests
{
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect size, local position
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 100, 50, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 1080, 1920, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, 1060, 1880, 0, 0)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 200, 100, 10, -10, 200, 100, -530, 950)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 200, 100, 0, 0, 200, 100, 540, -960)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, -100, 80, 0, 30, 980, 80, 0, 30)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, -80, -80, 40, 40, 1000, 1840, -500, -920)]
    [InlineData(0.25f, 0f, 0.75f, 0f, 0.5f, 0f, 0, 120, 0, 60, 540, 120, 0, -900)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 300, 200, -20, -20, 300, 200, 520, 940)]
    public void AnchorsPivotAndOffsetsPlaceTheRect(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float sdX, float sdY, float apX, float apY,
        float wantW, float wantH, float wantX, float wantY)
    {
        // The size is the anchor span times the parent's size, plus the size delta. For the row
        // anchored at (0, 1), the parent's corner is (-540, 960), and the offset (10, -10) gives
        // (-530, 950). For anchors 0.25 to 0.75 across, the width is half of 1080, and 60 above
        // the bottom edge at -960 gives -900.
        var stage = TestStage.Create();
        var node = new Node("child")
        {
            AnchorMin = new Vector2(aMinX, aMinY),
            AnchorMax = new Vector2(aMaxX, aMaxY),
            Pivot = new Vector2(pX, pY),
            SizeDelta = new Vector2(sdX, sdY),
            AnchoredPosition = new Vector2(apX, apY),
        };
        node.SetParent(stage.Root);

        Assert.Equal(wantW, node.Rect.Width, 3);
        Assert.Equal(wantH, node.Rect.Height, 3);
        Assert.Equal(wantX, node.LocalPosition.X, 3);
        Assert.Equal(wantY, node.LocalPosition.Y, 3);
    }

    [Fact]
    public void WorldPositionFollowsParentMoveScaleAndRotation()
    {
        var stage = TestStage.Create();
        var parent = new Node("p") { AnchoredPosition = new Vector2(100, 0), LocalScale = new Vector2(2, 2), LocalRotation = 90 };
        parent.SetParent(stage.Root);
        var child = new Node("c") { AnchoredPosition = new Vector2(10, 0) };
        child.SetParent(parent);

        // The child's (10, 0) is scaled to (20, 0), turned a quarter to (0, 20) and moved by the
        // parent's (100, 0), giving (100, 20).
        var world = child.Position;
        Assert.Equal(100, world.X, 3);
        Assert.Equal(20, world.Y, 3);

        // Setting a world position has to undo the parent's move, rotation and scale; here the
        // child ends at (0, 50) in the parent's space.
        child.Position = new Vector2(0, 0);
        Assert.Equal(0, child.Position.X, 3);
        Assert.Equal(0, child.Position.Y, 3);
    }

    [Theory]
    // setting offsetMin / offsetMax keeps the other edge where it was
    [InlineData(true, 10f, 20f)]
    [InlineData(false, -10f, -20f)]
    public void OffsetsMoveOneEdgeAndKeepTheOther(bool setMin, float dx, float dy)
    {
        var stage = TestStage.Create();
        // The off-centre pivot matters: resizing from one edge must also shift the anchored
        // position. With a left offset of 10 the width delta is -10 and the anchored x becomes
        // 7.5, which keeps the right offset at 0.
        var node = new Node("n") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero, Pivot = new Vector2(0.25f, 0.75f) };
        node.SetParent(stage.Root);
        var keptBefore = setMin ? node.OffsetMax : node.OffsetMin;

        if (setMin) node.OffsetMin = new Vector2(dx, dy);
        else node.OffsetMax = new Vector2(dx, dy);

        Assert.Equal(new Vector2(dx, dy), setMin ? node.OffsetMin : node.OffsetMax);
        Assert.Equal(keptBefore, setMin ? node.OffsetMax : node.OffsetMin);
        // Both rows inset one side by 10, hence the absolute value: the width is 1070 either way.
        Assert.Equal(1080 - MathF.Abs(dx), node.Rect.Width, 3);
    }

    [Fact]
    public void CachedLayoutFollowsParentResizeAndCanvasScale()
    {
        var stage = TestStage.Create();
        var panel = new Node("Panel") { SizeDelta = new Vector2(400, 400) };
        panel.SetParent(stage.Root);
        var corner = new Node("Corner") { AnchorMin = Vector2.One, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        corner.SetParent(panel);
        // The corner node has no size and sits on the panel's top right corner, half the panel's
        // size from the centre. This read also fills the cache that the following changes must
        // invalidate.
        Assert.Equal(new Vector2(200, 200), corner.Position);

        panel.SizeDelta = new Vector2(600, 200);
        Assert.Equal(new Vector2(300, 100), corner.Position);

        stage.CanvasScale = 0.5f;
        // Position includes the canvas scale, while CanvasCenter stays in canvas units and doesn't
        // change with it.
        Assert.Equal(new Vector2(150, 50), corner.Position);
        Assert.Equal(new Vector2(300, 100), corner.CanvasCenter);
    }

    [Fact]
    public void NodeMovedOffTheStageKeepsNoStaleLayout()
    {
        var stage = TestStage.Create();
        var panel = new Node("Panel") { SizeDelta = new Vector2(400, 400) };
        panel.SetParent(stage.Root);
        var child = new Node("Child") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        child.SetParent(panel);
        // Reading the stretched child here caches its layout before the panel leaves the stage.
        Assert.Equal(400, child.Rect.Width);

        panel.SetParent(null);
        // The panel is resized while it has no parent, and the child must still notice.
        panel.SizeDelta = new Vector2(100, 100);
        Assert.Equal(100, child.Rect.Width);

        // After returning to the stage, a further resize must reach the child as well, so leaving
        // and rejoining may not break the invalidation.
        panel.SetParent(stage.Root);
        panel.SizeDelta = new Vector2(250, 100);
        Assert.Equal(250, child.Rect.Width);
    }

    [Fact]
    public void FindWalksSlashSeparatedPaths()
    {
        var stage = TestStage.Create();
        var panel = stage.Root.AddChild(new Node("Panel"));
        var title = panel.AddChild(new Node("Title"));
        var text = title.AddChild(new Node("Text"));

        // The path starts below the node that is searched, so the root's own name isn't part of
        // it; a missing step gives null.
        Assert.Same(text, stage.Root.Find("Panel/Title/Text"));
        Assert.Null(stage.Root.Find("Panel/Missing"));
    }
}
