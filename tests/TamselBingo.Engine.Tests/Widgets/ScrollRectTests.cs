using System.Numerics;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests;

public class ScrollRectTests
{
    // A 400-high viewport showing the top of a 1200-high list: content may move up by 800.
    private static (Stage, ScrollRect, Node) List(MovementType movement, bool inertia = true)
    {
        var stage = TestStage.Create();
        var view = stage.Box("View", Vector2.Zero, new Vector2(400, 400));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = new Node("Content")
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, 1200),
        };
        content.SetParent(view);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        stage.Step(PointerScript.Frame);
        return (stage, scroll, content);
    }

    [Theory]
    // movement, drag by -> content y right after release, content y once settled
    [InlineData(MovementType.Clamped, 300f, 300f, 300f)]
    [InlineData(MovementType.Clamped, 1000f, 800f, 800f)]
    [InlineData(MovementType.Clamped, -200f, 0f, 0f)]
    [InlineData(MovementType.Elastic, -200f, float.NaN, 0f)]
    [InlineData(MovementType.Elastic, 1000f, float.NaN, 800f)]
    [InlineData(MovementType.Unrestricted, -200f, -200f, -200f)]
    public void DragMovesTheContentWithinItsLimits(MovementType movement, float dragBy, float afterRelease, float settled)
    {
        var (stage, scroll, content) = List(movement, inertia: false);

        stage.Drag(Vector2.Zero, new Vector2(0, dragBy), steps: 10);

        if (!float.IsNaN(afterRelease)) Assert.Equal(afterRelease, content.AnchoredPosition.Y, 2);
        else
        {
            // Elastic: pulled past the edge, but by less than the finger went.
            var past = dragBy < 0 ? -content.AnchoredPosition.Y : content.AnchoredPosition.Y - 800;
            Assert.InRange(past, 1f, MathF.Abs(dragBy) - 1f);
        }
        stage.RunFrames(120);
        Assert.Equal(settled, content.AnchoredPosition.Y, 1);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void FlickKeepsCoastingAndSlowsDown()
    {
        var (stage, scroll, content) = List(MovementType.Elastic);

        stage.Drag(Vector2.Zero, new Vector2(0, 200), steps: 4);
        var atRelease = content.AnchoredPosition.Y;
        stage.RunFrames(2);
        var speedEarly = scroll.Velocity.Y;
        stage.RunFrames(30);

        Assert.True(speedEarly > 0, "still moving after the finger left");
        Assert.True(content.AnchoredPosition.Y > atRelease);
        Assert.True(scroll.Velocity.Y < speedEarly);
        stage.RunFrames(600);
        Assert.Equal(0, scroll.Velocity.Y);
        Assert.InRange(content.AnchoredPosition.Y, 0, 800);
    }

    [Fact]
    public void WheelScrollsAndNormalizedPositionReadsTopAsOne()
    {
        var (stage, scroll, content) = List(MovementType.Elastic);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        stage.Pointer().PointerPosition = Vector2.Zero;
        stage.Pointer().Wheel(-2);
        stage.Step(PointerScript.Frame);
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);

        stage.Pointer().Wheel(-100);
        stage.Step(PointerScript.Frame);
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(400, content.AnchoredPosition.Y, 2);
    }
}
