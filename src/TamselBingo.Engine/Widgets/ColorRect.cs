namespace TamselBingo.Engine.Widgets;

/// <summary>A plain rectangle of one colour filling the node's rectangle.</summary>
public sealed class ColorRect : Graphic
{
    protected internal override void Emit(DrawContext context)
    {
        var color = DrawColor(context.Alpha);
        if (color.A <= 0f) return;
        context.AddRect(Node.Rect, default, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, color);
    }
}
