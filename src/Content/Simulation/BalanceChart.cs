/*
 * Draws a BalanceReport as an image of fixed-size cells, one row and one column per unit type.
 * Draw first derives the image size from the label widths and the number of types, then paints
 * title, column heads, rows and legend. Cells and legend share Shade, so the scale matches the
 * colours above it, and Luminance picks the text colour that goes on each fill.
 */
using System.Globalization;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Rendering.Backend;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Simulation;

/// <summary>The balance report as a heat map: unit names on both axes, each cell the row's win rate against the column.</summary>
public static class BalanceChart
{
    private const int Cell = 128;
    private const int CellHeight = 84;
    private const int Margin = 32;

    private static readonly Color Background = Color.FromHex("#20242C");
    private static readonly Color Ink = Color.FromHex("#F2F2F2");
    private static readonly Color Dim = Color.FromHex("#A9B0BC");
    private static readonly Color Lose = Color.FromHex("#D8504A");
    private static readonly Color Even = Color.FromHex("#F4EFD2");
    private static readonly Color Win = Color.FromHex("#2F9E5B");

    public static RasterImage Draw(BalanceReport report)
    {
        var n = report.Types.Count;
        var labels = report.Types.Select(t => $"{t.Name} ×{t.Count}").ToList();
        // Max throws on an empty list, so the report needs at least one type. The extra 24 leaves
        // a gap between the names and the grid.
        var labelWidth = (int)Math.Ceiling(labels.Max(l => RasterImage.MeasureText(l, 26, FontStyle.Bold))) + 24;
        var columnHeader = 76;
        var top = Margin + 92;
        var width = Math.Max(Margin + labelWidth + (n * Cell) + Margin, 760);
        // The last 110 pixels hold the legend, which starts 40 below the grid and has its own
        // labels under the bar.
        var height = top + columnHeader + (n * CellHeight) + 110;
        var img = new RasterImage(width, height, Background);

        img.DrawText("Balance: win rate of row against column", Margin, Margin - 4, 34, Ink, FontStyle.Bold);
        img.DrawText(string.Create(CultureInfo.InvariantCulture, $"{report.Budget} coins of each unit type (upgrade level 0) · {report.Runs} runs per pair, sides swapped every other run"), Margin, Margin + 42, 22, Dim);

        var x0 = Margin + labelWidth;
        var y0 = top + columnHeader;
        for (var c = 0; c < n; c++)
        {
            var size = FitSize(report.Types[c].Name, Cell - 10, 24);
            img.DrawText(report.Types[c].Name, x0 + (c * Cell) + (Cell / 2f), top + 8, size, Ink, FontStyle.Bold, 0.5f);
            img.DrawText("×" + report.Types[c].Count.ToString(CultureInfo.InvariantCulture), x0 + (c * Cell) + (Cell / 2f), top + 40, 20, Dim, FontStyle.Normal, 0.5f);
        }

        for (var r = 0; r < n; r++)
        {
            var y = y0 + (r * CellHeight);
            img.DrawText(labels[r], x0 - 16, y + (CellHeight / 2f) - 16, 26, Ink, FontStyle.Bold, 1f);
            for (var c = 0; c < n; c++)
            {
                var x = x0 + (c * Cell);
                // WinRate is null on the diagonal, where a type would meet itself; that cell gets
                // a grey box and a dash.
                if (report.WinRate(r, c) is not { } w)
                {
                    img.FillRect(x + 2, y + 2, Cell - 4, CellHeight - 4, Color.FromHex("#3A404C"));
                    img.DrawText("—", x + (Cell / 2f), y + (CellHeight / 2f) - 16, 28, Dim, FontStyle.Normal, 0.5f);
                    continue;
                }

                var fill = Shade(w);
                img.FillRect(x + 2, y + 2, Cell - 4, CellHeight - 4, fill);
                // With channels from 0 to 1, the red and green ends come to about 0.47 and 0.46
                // and get white text, while the pale middle, about 0.94, gets dark text.
                var ink = Luminance(fill) > 0.55f ? Color.FromHex("#1B1B1B") : Color.White;
                // Halves round up: 1 win in 8 runs is 12.5 and shows as 13%, where the default
                // rounding to even would show 12%.
                var percent = ((int)Math.Round(w * 100, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture) + "%";
                var draws = report.Draws(r, c);
                // The percentage moves up when a line for the draws has to fit below it.
                img.DrawText(percent, x + (Cell / 2f), y + (draws > 0 ? 10 : 22), 34, ink, FontStyle.Bold, 0.5f);
                if (draws > 0)
                {
                    img.DrawText($"{draws} drawn", x + (Cell / 2f), y + 50, 19, ink, FontStyle.Normal, 0.5f);
                }
            }
        }

        // Legend: the colour scale from 0% to 100%.
        var ly = y0 + (n * CellHeight) + 40;
        const int steps = 40;
        // The width is at least 760, which leaves 556 here, so the bar comes out 420 wide.
        var lw = Math.Min(420, width - (2 * Margin) - 140);
        for (var i = 0; i < steps; i++)
        {
            // Each strip is one pixel wider than its step, so neighbours overlap without gaps.
            // Dividing by steps - 1 makes the last strip exactly 1, the full winning colour.
            img.FillRect(Margin + 70 + (i * lw / steps), ly, (lw / steps) + 1, 26, Shade(i / (double)(steps - 1)));
        }

        img.DrawText("loses", Margin, ly - 1, 22, Dim);
        img.DrawText("wins", Margin + 80 + lw, ly - 1, 22, Dim);
        img.DrawText("0%", Margin + 70, ly + 30, 18, Dim);
        img.DrawText("50%", Margin + 70 + (lw / 2f), ly + 30, 18, Dim, FontStyle.Normal, 0.5f);
        img.DrawText("100%", Margin + 70 + lw, ly + 30, 18, Dim, FontStyle.Normal, 1f);
        return img;
    }

    private static int FitSize(string text, int width, int size)
    {
        // Stops at size 12 even if the text is still too wide, so a very long name can run past
        // its column.
        while (size > 12 && RasterImage.MeasureText(text, size, FontStyle.Bold) > width)
        {
            size--;
        }

        return size;
    }

    /// <summary>Red for a type that loses, pale at even, green for one that wins.</summary>
    private static Color Shade(double w)
    {
        var t = (float)Math.Clamp(w, 0, 1);
        // Two blends meet at the pale colour: 0.25 lies halfway from red to pale, 0.75 halfway
        // from pale to green, and 0.5 takes the second branch with f = 0, which is pale itself.
        var (a, b, f) = t < 0.5f ? (Lose, Even, t * 2f) : (Even, Win, (t - 0.5f) * 2f);
        return new Color(a.R + ((b.R - a.R) * f), a.G + ((b.G - a.G) * f), a.B + ((b.B - a.B) * f));
    }

    private static float Luminance(Color c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);
}
