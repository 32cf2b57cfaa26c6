/*
 * Turns a list of simulated days into one PNG, held in memory and returned as bytes. Draw first
 * fixes a round top for each value axis with NiceCeiling, then paints the grid and axes, the three
 * balance lines and the legend, so later steps cover earlier ones. Axis labels and lines must use
 * the same tops, and day ticks and points the same X mapping, or the picture would no longer match
 * its scales. Nothing is kept between calls.
 */
using System.Globalization;
using SkiaSharp;
using TamselBingo.Bot;

namespace TamselBingo.Desktop.Simulation;

/// <summary>
/// The simulation's chart: gold (left axis) and play cash and gift-card value (right axis, in
/// money) at the end of each day, with labelled axes, drawn with Skia into a PNG.
/// </summary>
public static class SimulationChart
{
    public const int Width = 1400;
    public const int Height = 800;

    /// <summary>
    /// Margins around the plot, in pixels, which hold the tick labels and axis titles. They leave a
    /// plot of 1140 by 610.
    /// </summary>
    private const float Left = 130, Right = 130, Top = 80, Bottom = 110;

    private static readonly SKColor GoldColor = new(0xE0, 0x9A, 0x00);
    private static readonly SKColor CashColor = new(0x1E, 0x9E, 0x4A);
    private static readonly SKColor GiftColor = new(0x7B, 0x3F, 0xD1);
    private static readonly SKColor Ink = new(0x33, 0x33, 0x44);
    private static readonly SKColor Grid = new(0xE4, 0xE4, 0xEC);

    /// <summary>The PNG bytes of the chart of <paramref name="days"/>, with the text in <paramref name="typeface"/> (the default one when null).</summary>
    public static byte[] Draw(IReadOnlyList<SimulationDay> days, SKTypeface? typeface = null)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        // The fonts are disposed here, but a typeface passed in stays the caller's to dispose.
        using var font = new SKFont(typeface ?? SKTypeface.Default, 22);
        using var titleFont = new SKFont(typeface ?? SKTypeface.Default, 30);
        using var text = new SKPaint { Color = Ink, IsAntialias = true };

        var plot = new SKRect(Left, Top, Width - Right, Height - Bottom);
        // At least 1, so that an empty list still gets a day axis with one tick.
        var lastDay = Math.Max(1, days.Count);
        // Max throws on an empty sequence, hence the test of the count; NiceCeiling then turns 0
        // into a top of 1.
        var goldTop = NiceCeiling(days.Count == 0 ? 0 : days.Max(d => d.Gold));
        // Cash and gift cards share one scale. Their amounts are in hundredths, so a largest value
        // of 12345 becomes 123.45 and the axis ends at 200.
        var moneyTop = NiceCeiling(days.Count == 0 ? 0 : days.Max(d => Math.Max(d.Cash, d.GiftCard)) / 100.0);

        canvas.DrawText($"A new player's first {days.Count} days: balances at the end of each day", Width / 2f, 48, SKTextAlign.Center, titleFont, text);

        // Grid and the two value axes share five steps, so each line reads against its own scale.
        using var grid = new SKPaint { Color = Grid, StrokeWidth = 1, IsAntialias = true };
        using var axis = new SKPaint { Color = Ink, StrokeWidth = 2, IsAntialias = true };
        const int steps = 5;
        for (var i = 0; i <= steps; i++)
        {
            // Canvas y grows downwards, so step 0 lies on the bottom edge at 690 and each step is
            // 122 pixels higher.
            var y = plot.Bottom - plot.Height * i / steps;
            canvas.DrawLine(plot.Left, y, plot.Right, y, grid);
            canvas.DrawText(Format(goldTop * i / steps, 0), plot.Left - 12, y + 8, SKTextAlign.Right, font, text);
            canvas.DrawText(Format(moneyTop * i / steps, 2), plot.Right + 12, y + 8, SKTextAlign.Left, font, text);
        }
        // Keeps the labels to about fifteen: 15 days or fewer label each day, 40 days give a
        // spacing of 3, 100 days one of 7.
        var every = Math.Max(1, (int)Math.Ceiling(lastDay / 15.0));
        for (var day = 1; day <= lastDay; day++)
        {
            // Day 1, every so many days after it, and the last day when it is not too close to the one before.
            var labelled = day == 1 || (day % every == 0 && day > every) || (day == lastDay && day % every >= Math.Max(1, every / 2));
            // With 100 days the labels are 1, 14, 21 and so on to 98. Day 7 is left out as too
            // near day 1, and day 100 because its remainder 2 is below 7 / 2 = 3.
            if (!labelled) continue;
            var x = X(plot, day, lastDay);
            canvas.DrawLine(x, plot.Bottom, x, plot.Bottom + 8, axis);
            canvas.DrawText(day.ToString(CultureInfo.InvariantCulture), x, plot.Bottom + 34, SKTextAlign.Center, font, text);
        }
        canvas.DrawLine(plot.Left, plot.Bottom, plot.Right, plot.Bottom, axis);
        canvas.DrawLine(plot.Left, plot.Top, plot.Left, plot.Bottom, axis);
        canvas.DrawLine(plot.Right, plot.Top, plot.Right, plot.Bottom, axis);

        canvas.DrawText("day", plot.MidX, Height - 40, SKTextAlign.Center, font, text);
        VerticalLabel(canvas, "gold", 36, plot.MidY, font, text);
        VerticalLabel(canvas, "play cash and gift-card value", Width - 36, plot.MidY, font, text);

        // Each function gives a balance as a share of its own axis, which lets gold and money use
        // the same plot height.
        Line(canvas, plot, days, lastDay, d => d.Gold / Math.Max(1.0, goldTop), GoldColor);
        Line(canvas, plot, days, lastDay, d => d.Cash / 100.0 / Math.Max(0.01, moneyTop), CashColor);
        Line(canvas, plot, days, lastDay, d => d.GiftCard / 100.0 / Math.Max(0.01, moneyTop), GiftColor);

        Legend(canvas, plot, font, text, [("gold (left)", GoldColor), ("play cash (right)", CashColor), ("gift-card value (right)", GiftColor)]);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// Day 1 falls on the left edge and the last day on the right; of 31 days, day 16 lands at 700.
    /// A single day goes in the middle, which also avoids dividing by zero.
    /// </summary>
    private static float X(SKRect plot, int day, int lastDay) =>
        lastDay <= 1 ? plot.MidX : plot.Left + plot.Width * (day - 1) / (lastDay - 1);

    private static void Line(SKCanvas canvas, SKRect plot, IReadOnlyList<SimulationDay> days, int lastDay, Func<SimulationDay, double> share, SKColor color)
    {
        if (days.Count == 0) return;
        using var stroke = new SKPaint { Color = color, StrokeWidth = 4, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        using var dot = new SKPaint { Color = color, IsAntialias = true };
        var last = default(SKPoint);
        for (var i = 0; i < days.Count; i++)
        {
            // Clamping keeps a point inside the plot's height; a negative balance would sit on the
            // bottom axis.
            var p = new SKPoint(X(plot, days[i].Day, lastDay), plot.Bottom - (float)(plot.Height * Math.Clamp(share(days[i]), 0, 1)));
            // The first point has no predecessor, and a line from the default point would start in
            // the canvas corner. A single day therefore shows as a dot only.
            if (i > 0) canvas.DrawLine(last, p, stroke);
            canvas.DrawCircle(p, 5, dot);
            last = p;
        }
    }

    private static void Legend(SKCanvas canvas, SKRect plot, SKFont font, SKPaint text, (string Label, SKColor Color)[] entries)
    {
        var x = plot.Left + 24;
        var y = plot.Top + 30;
        using var swatch = new SKPaint { IsAntialias = true };
        foreach (var (label, color) in entries)
        {
            swatch.Color = color;
            // The text's y is its baseline, so the swatch sits 4 to 14 pixels above it to line up
            // with the letters.
            canvas.DrawRoundRect(new SKRect(x, y - 14, x + 36, y - 4), 4, 4, swatch);
            canvas.DrawText(label, x + 46, y, SKTextAlign.Left, font, text);
            y += 32;
        }
    }

    private static void VerticalLabel(SKCanvas canvas, string label, float x, float y, SKFont font, SKPaint text)
    {
        // Save and Restore confine the rotation to this label; without them whatever is drawn next
        // would be turned too.
        canvas.Save();
        canvas.RotateDegrees(-90, x, y);
        canvas.DrawText(label, x, y + 8, SKTextAlign.Center, font, text);
        canvas.Restore();
    }

    /// <summary>A round top for an axis: 1, 2 or 5 times a power of ten, at least the largest value.</summary>
    public static double NiceCeiling(double max)
    {
        // Zero and negative values have no usable logarithm, and a top of 1 keeps the axis from
        // having no height.
        if (max <= 0) return 1;
        // The power of ten at or below the value: 130 gives 100 and a top of 200, while 700 passes
        // 500 and ends at 1000.
        var power = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (var m in new[] { 1.0, 2.0, 5.0, 10.0 })
        {
            if (m * power >= max) return m * power;
        }
        return 10 * power;
    }

    /// <summary>
    /// The invariant culture gives the same separators on every machine, such as 12,000 for gold
    /// and 1,250.00 for money.
    /// </summary>
    private static string Format(double value, int decimals) =>
        value.ToString(decimals == 0 ? "N0" : "N" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
