/*
 * Checks the triangles an image emits for its filled, sliced and aspect-preserving modes, and its
 * native sizing. A helper puts one image at the centre of a headless stage; the drawing tests set
 * its properties, run a frame, and read the stage's draw list, which holds nothing until that
 * step. With the image alone on the stage, the whole vertex list belongs to it, so bounds, areas
 * and vertex counts can be compared directly.
 */
using System.Numerics;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests;

public class ImageTests
{
    /// <summary>
    /// Without a sprite argument the sprite is made as large as the rect, so fill tests work at a
    /// scale of one.
    /// </summary>
    private static (Stage, Image) ImageAt(Vector2 size, Sprite? sprite = null)
    {
        var stage = TestStage.Create();
        var image = stage.Box("Bar", Vector2.Zero, size).AddComponent<Image>();
        image.Sprite = sprite ?? DrawListBuilderTests.SpriteOn(1, size.X, size.Y);
        return (stage, image);
    }

    /// <summary>
    /// A quarter of 200 is 50, so the horizontal fill covers -100 to -50 from origin 0 (left) and
    /// 50 to 100 from origin 1 (right). Vertically, origin 0 is the bottom and origin 1 the top.
    /// </summary>
    [Theory]
    // method, origin, amount -> drawn min, max (rect is 200 x 100 at the centre)
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100, -50, -50, 50)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50, -50, 100, 50)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100, -50, 100, 0)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, -100, 0, 100, 50)]
    public void LinearFillCoversThatShareFromItsOrigin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var (stage, image) = ImageAt(new Vector2(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        stage.Step(PointerScript.Frame);

        var v = stage.DrawList.Vertices;
        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), DrawListBuilderTests.Bounds(v));
        // The picture is cut, not squeezed: texture coordinates follow the positions.
        foreach (var vertex in v)
        {
            // U runs 0 to 1 from left to right, and V from top to bottom, against the upward y
            // axis. At x -50 the expected U is 0.25; a squeezed picture would give 1 there.
            Assert.Equal((vertex.Position.X + 100) / 200, vertex.Uv.X, 4);
            Assert.Equal((50 - vertex.Position.Y) / 100, vertex.Uv.Y, 4);
        }
    }

    [Theory]
    [InlineData(0, true, 0.1f)]
    [InlineData(0, true, 0.3f)]
    [InlineData(1, false, 0.5f)]
    [InlineData(2, true, 0.875f)]
    [InlineData(3, false, 1f)]
    [InlineData(0, true, 0f)]
    public void RadialFillCoversItsShareOfASquare(int origin, bool clockwise, float amount)
    {
        var (stage, image) = ImageAt(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        stage.Step(PointerScript.Frame);

        var v = stage.DrawList.Vertices;
        var area = 0f;
        // Half the cross product is a triangle's area. The absolute value makes winding
        // irrelevant, and overlapping triangles would count twice and push the sum too high. An
        // amount of 0 may emit no vertices, which leaves the area at 0 as expected.
        for (var i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        // A square's area grows with the angle only within each 45° wedge; at these
        // amounts the swept area equals the share exactly or by the tangent formula.
        Assert.Equal(ExpectedSquareArea(amount, 100f), area, 1);
    }

    [Fact]
    public void RadialFillStartsAtItsOriginAndTurnsTheChosenWay()
    {
        // The first check leaves FillClockwise unset and so relies on clockwise being its default.
        var (stage, image) = ImageAt(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 0;
        image.FillAmount = 0.25f;

        stage.Step(PointerScript.Frame);
        // Clockwise from the bottom, a quarter covers the lower-left quadrant.
        Assert.Equal((new Vector2(-50, -50), new Vector2(0, 0)), DrawListBuilderTests.Bounds(stage.DrawList.Vertices));

        // Changing the direction after a drawn frame must rebuild the geometry, now mirrored into
        // the lower-right quadrant.
        image.FillClockwise = false;
        stage.Step(PointerScript.Frame);
        Assert.Equal((new Vector2(0, -50), new Vector2(50, 0)), DrawListBuilderTests.Bounds(stage.DrawList.Vertices));
    }

    private static float ExpectedSquareArea(float amount, float side)
    {
        // Sum of the wedges: from the start ray (middle of an edge) each eighth of a turn
        // covers a right triangle; a partial eighth covers side/2 * side/2 * tan(angle).
        var half = side / 2f;
        // For amount 0.3 and side 100 this is 2.4: two full wedges of 1250 give 2500, and the
        // remaining 0.4 is 18°, adding 2500 * tan 18° / 2, about 406, for roughly 2906.
        var eighths = amount * 8f;
        var full = MathF.Floor(eighths);
        var rest = eighths - full;
        var area = full * half * half / 2f;
        // Wedges alternate between starting at an edge middle and starting at a corner.
        var angle = rest * MathF.PI / 4f;
        // After an even number of wedges the sweep starts at an edge middle, where the tangent
        // gives the area directly. After an odd number it starts at a corner, so the part not yet
        // swept is taken from a full wedge of 1250.
        var partial = ((int)full % 2 == 0)
            ? half * half * MathF.Tan(angle) / 2f
            : half * half / 2f - half * half * MathF.Tan(MathF.PI / 4f - angle) / 2f;
        return area + partial;
    }

    [Fact]
    public void SlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        // The expected cuts show the border order: left 10, bottom 5, right 10, top 15.
        var sprite = DrawListBuilderTests.SpriteOn(1, 40, 40, border: new Vector4(10, 5, 10, 15));
        var (stage, image) = ImageAt(new Vector2(200, 100), sprite);
        image.Type = ImageType.Sliced;

        stage.Step(PointerScript.Frame);

        var v = stage.DrawList.Vertices;
        // Nine cells of two triangles each, with no shared vertices, make 54.
        Assert.Equal(9 * 6, v.Length);
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        var us = new SortedSet<float>();
        // Sorted sets reduce the 54 vertices to the distinct grid lines. U is rounded so that
        // float noise cannot split one line into two; the borders of 10 in a sprite 40 wide fall
        // at 0.25 and 0.75.
        foreach (var vertex in v)
        {
            xs.Add(vertex.Position.X);
            ys.Add(vertex.Position.Y);
            us.Add(MathF.Round(vertex.Uv.X, 4));
        }
        Assert.Equal([-100f, -90f, 90f, 100f], xs);
        Assert.Equal([-50f, -45f, 35f, 50f], ys);
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);
    }

    [Fact]
    public void SlicedBordersShrinkWhenTheRectIsSmallerThanThey()
    {
        // The two borders ask for 40 units in a rect 20 wide; the drawing must still end exactly
        // at the rect's edges.
        var sprite = DrawListBuilderTests.SpriteOn(1, 40, 40, border: new Vector4(20, 0, 20, 0));
        var (stage, image) = ImageAt(new Vector2(20, 40), sprite);
        image.Type = ImageType.Sliced;

        stage.Step(PointerScript.Frame);

        var (min, max) = DrawListBuilderTests.Bounds(stage.DrawList.Vertices);
        Assert.Equal((new Vector2(-10, -20), new Vector2(10, 20)), (min, max));
    }

    /// <summary>
    /// The smaller of the two axis ratios sets the scale. It is 1 in both rows: min(200/100,
    /// 100/100) and min(100/100, 200/50), so the sprite is drawn at its own size, centred.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, -50, -50, 50, 50)]
    [InlineData(100, 200, 100, 50, -50, -25, 50, 25)]
    public void PreserveAspectFitsTheSpriteInsideTheRect(float w, float h, float spriteW, float spriteH, float x0, float y0, float x1, float y1)
    {
        var (stage, image) = ImageAt(new Vector2(w, h), DrawListBuilderTests.SpriteOn(1, spriteW, spriteH));
        image.PreserveAspect = true;

        stage.Step(PointerScript.Frame);

        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), DrawListBuilderTests.Bounds(stage.DrawList.Vertices));
    }

    [Fact]
    public void SetNativeSizeTakesTheSpriteSizeEvenWhenStretched()
    {
        var (_, image) = ImageAt(new Vector2(10, 10), DrawListBuilderTests.SpriteOn(1, 120, 48));
        // With the anchors spread apart, the node's size also depends on its parent, so the check
        // reads the resulting Rect and not SizeDelta.
        image.Node.AnchorMin = Vector2.Zero;
        image.Node.AnchorMax = Vector2.One;

        image.SetNativeSize();

        Assert.Equal(new Vector2(120, 48), image.Node.Rect.Size);
    }
}
