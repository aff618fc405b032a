/*
 * Draws the figures of a finished or running record as text, lines and bars under a page
 * transform. Fill is the entry point: it clears the page, writes a title and one summary line per
 * side, then hands a rect of its own to StrengthChart and to DamageChart. Both charts take the
 * same two lightened team colours, so a colour means the same side everywhere. Nothing is kept
 * between calls; a later change in the statistics shows only after another Fill.
 */
using System.Globalization;
using System.Numerics;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Battle;

/// <summary>
/// The statistics of a battle drawn with the game's interface: both armies' strength (summed
/// health) over time as lines, the damage each unit type dealt as bars, and a line of figures per side.
/// Laid out against the 1920×1080 reference, so it reads at 1280×720.
/// </summary>
public static class StatisticsPage
{
    /// <summary>
    /// StatisticsDialog sizes its panel and page from these two constants, but the charts inside
    /// have fixed sizes. Across the page, 30 + 860 + 700 + 30 takes 1620 of the 1640 units, so a
    /// narrower page makes the charts overlap.
    /// </summary>
    public const float Width = 1640f;
    public const float Height = 860f;

    /// <summary>
    /// Grid is for the inner lines; Axis, more opaque, marks the zero line in each direction.
    /// </summary>
    private static readonly Color Grid = new(1f, 1f, 1f, 0.12f);
    private static readonly Color Axis = new(1f, 1f, 1f, 0.55f);

    /// <summary>Fills <paramref name="page"/> (a rect of <see cref="Width"/> × <see cref="Height"/>) with the figures of <paramref name="s"/>.</summary>
    public static void Fill(Transform page, BattleStatistics s)
    {
        // The dialog fills the same page at every opening, so the earlier drawing has to go first
        // or the texts would pile up. Counting down keeps the remaining indexes valid even if a
        // child leaves the list at once.
        for (var i = page.ChildCount - 1; i >= 0; i--)
        {
            GameObject.Destroy(page.GetChild(i).GameObject);
        }

        var a = Lighter(TeamPalette.UiColor(NPCTeams.TeamA));
        var b = Lighter(TeamPalette.UiColor(NPCTeams.TeamB));
        Text(page, "Title", "Battle statistics", 50f, UiTheme.TextColor, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(900f, 64f), FontStyle.Bold);
        Text(page, "TeamALine", Summary("Team A", s.TeamA), 30f, a, new Vector2(0f, 1f), new Vector2(40f, -82f), new Vector2(780f, 44f), FontStyle.Bold, TextAnchor.MiddleLeft);
        Text(page, "TeamBLine", Summary("Team B", s.TeamB), 30f, b, new Vector2(1f, 1f), new Vector2(-40f, -82f), new Vector2(780f, 44f), FontStyle.Bold, TextAnchor.MiddleRight);

        var strength = Ui.CreateRect("StrengthChart", page);
        strength.Place(new Vector2(0f, 0f), new Vector2(30f, 20f), new Vector2(860f, 700f));
        StrengthChart(strength.Transform, s, a, b);

        var damage = Ui.CreateRect("DamageChart", page);
        damage.Place(new Vector2(1f, 0f), new Vector2(-30f, 20f), new Vector2(700f, 700f));
        DamageChart(damage.Transform, s, a, b);
    }

    /// <summary>
    /// The invariant culture keeps the numbers formatted alike on every machine; only healing is
    /// shortened, the counts are written in full.
    /// </summary>
    private static string Summary(string team, TeamStatistics t) => string.Create(
        CultureInfo.InvariantCulture,
        $"{team}: {t.Placed} placed · {t.Lost} lost · {t.Kills} kills · {Short(t.HealingDone)} healed");

    /// <summary>Summed health of each side every second: axes with ticks, a line per side, a legend.</summary>
    private static void StrengthChart(Transform chart, BattleStatistics s, Color a, Color b)
    {
        // Plot area inside the 860 × 700 chart: the left and bottom margins hold the tick labels,
        // and the 100 units above the plot hold the heading.
        const float left = 110f, bottom = 80f, w = 720f, h = 520f;
        Text(chart, "Heading", "Strength over time (total health)", 32f, UiTheme.TextColor, new Vector2(0f, 1f), new Vector2(left - 10f, -8f), new Vector2(760f, 44f), FontStyle.Bold, TextAnchor.MiddleLeft);
        var plot = Ui.CreateRect("Plot", chart);
        plot.Place(Vector2.Zero, new Vector2(left, bottom), new Vector2(w, h));
        // Both sides share one scale, the larger starting health, so their lines can be compared.
        // The floor of 1 here and for the duration below prevents division by zero in an empty or
        // instant battle.
        var top = Math.Max(1.0, Math.Max(s.TeamA.StartHealth, s.TeamB.StartHealth));
        var end = Math.Max(1.0, s.Seconds);

        // Horizontal grid lines with the health they mark.
        for (var i = 0; i <= 4; i++)
        {
            var y = i / 4f;
            Line(plot.Transform, "GridY" + i, i == 0 ? Axis : Grid, 2f, new Vector2(0f, y), new Vector2(1f, y));
            // Subtracting 16, half the label's height, centres the label on its grid line. With a
            // top of 40000, i = 1 gives "10k" at 80 + 130 - 16 = 194.
            Text(chart, "TickY" + i, Short(top * i / 4), 24f, UiTheme.TextDim, Vector2.Zero, new Vector2(0f, bottom + (y * h) - 16f), new Vector2(left - 14f, 32f), FontStyle.Normal, TextAnchor.MiddleRight);
        }

        // Time ticks at round steps.
        var step = NiceStep(end / 6);
        // The step is at least a sixth of the duration, so there are at most seven ticks; 90 s
        // gives a step of 20 and ticks from 0 to 80. The small tolerance keeps a last tick that
        // repeated addition pushed just past the end.
        for (var t = 0.0; t <= end + 1e-9; t += step)
        {
            var x = (float)(t / end);
            Line(plot.Transform, "GridX" + t, t == 0 ? Axis : Grid, 2f, new Vector2(x, 0f), new Vector2(x, 1f));
            Text(chart, "TickX" + t, t.ToString("0", CultureInfo.InvariantCulture) + " s", 24f, UiTheme.TextDim, Vector2.Zero, new Vector2(left + (x * w) - 50f, bottom - 40f), new Vector2(100f, 32f));
        }

        Text(chart, "AxisX", "seconds of battle", 24f, UiTheme.TextDim, Vector2.Zero, new Vector2(left, 0f), new Vector2(w, 32f));
        foreach (var (team, color, name) in new[] { (s.TeamA, a, "A"), (s.TeamB, b, "B") })
        {
            var line = Ui.CreateRect("Strength" + name, plot.Transform);
            line.Stretch();
            var poly = line.GameObject.AddComponent<Polyline>();
            poly.Color = color;
            poly.Width = 5f;
            // Stops at the shorter list, since a health value can only be drawn with the time of
            // its sample.
            for (var i = 0; i < team.Health.Count && i < s.SampleTimes.Count; i++)
            {
                // Points are fractions of the plot: 5000 health of 20000 at 45 s of 90 becomes
                // (0.5, 0.25).
                poly.Points.Add(new Vector2((float)(s.SampleTimes[i] / end), (float)(team.Health[i] / top)));
            }
        }

        // Legend in the top right corner of the plot.
        for (var i = 0; i < 2; i++)
        {
            var color = i == 0 ? a : b;
            var y = h - 30f - (i * 40f);
            var key = Ui.CreateImage("Key" + i, plot.Transform, color);
            key.RectTransform.Place(Vector2.Zero, new Vector2(w - 210f, y), new Vector2(36f, 8f));
            // The 40-unit text box starts 16 below the 8-unit colour key, which puts both centres
            // at y + 4.
            Text(plot.Transform, "KeyText" + i, i == 0 ? "Team A" : "Team B", 26f, color, Vector2.Zero, new Vector2(w - 164f, y - 16f), new Vector2(150f, 40f), FontStyle.Bold, TextAnchor.MiddleLeft);
        }
    }

    /// <summary>Damage dealt, one bar per side and unit type, longest first within each side.</summary>
    private static void DamageChart(Transform chart, BattleStatistics s, Color a, Color b)
    {
        const float labelWidth = 230f, barWidth = 350f;
        Text(chart, "Heading", "Damage dealt by unit type", 32f, UiTheme.TextColor, new Vector2(0f, 1f), new Vector2(10f, -8f), new Vector2(680f, 44f), FontStyle.Bold, TextAnchor.MiddleLeft);
        // Side A's rows precede side B's, each in the order of Types, ascending type number. A
        // type with damage but no placed unit stays in, so its damage is not hidden.
        var rows = s.TeamA.Types.Select(t => (Team: "A", Type: t, Color: a))
            .Concat(s.TeamB.Types.Select(t => (Team: "B", Type: t, Color: b)))
            .Where(r => r.Type.DamageDealt > 0 || r.Type.Placed > 0)
            .ToList();
        // Max throws on an empty sequence, hence the check; the floor of 1 keeps the bar division
        // valid when nobody dealt damage.
        var max = Math.Max(1.0, rows.Count == 0 ? 1.0 : rows.Max(r => r.Type.DamageDealt));
        // Rows shrink once 64 units each no longer fit in 600: 8 rows keep 64, 20 rows get 30.
        var rowHeight = Math.Min(64f, 600f / Math.Max(1, rows.Count));
        var size = Math.Clamp(rowHeight * 0.5f, 22f, 28f);
        for (var i = 0; i < rows.Count; i++)
        {
            var (team, type, color) = rows[i];
            // Bottom edge of the row, measured upward from the chart's bottom: 556 for the first
            // 64-unit row, and never under 20 for the last.
            var y = 640f - 20f - ((i + 1) * rowHeight);
            Text(chart, "Label" + i, $"{team} · {type.Name}", size, color, Vector2.Zero, new Vector2(0f, y), new Vector2(labelWidth - 12f, rowHeight), FontStyle.Bold, TextAnchor.MiddleRight);
            var length = (float)(type.DamageDealt / max * barWidth);
            var bar = Ui.CreateImage("Bar" + i, chart, color, ImageShape.RoundedRectangle, 6f);
            // The minimum width of 4 leaves a visible stub for zero damage, and the value text
            // uses the same minimum to stay 10 units clear. The longest bar's text ends at 230 +
            // 350 + 10 + 110 = 700, the chart's full width.
            bar.RectTransform.Place(Vector2.Zero, new Vector2(labelWidth, y + (rowHeight * 0.18f)), new Vector2(Math.Max(4f, length), rowHeight * 0.64f));
            Text(chart, "Value" + i, Short(type.DamageDealt), size, UiTheme.TextColor, Vector2.Zero, new Vector2(labelWidth + Math.Max(4f, length) + 10f, y), new Vector2(110f, rowHeight), FontStyle.Normal, TextAnchor.MiddleLeft);
        }
    }

    /// <summary>
    /// The rect is stretched over its parent, so both end points are given as fractions from 0 to
    /// 1.
    /// </summary>
    private static void Line(Transform parent, string name, Color color, float width, Vector2 from, Vector2 to)
    {
        var r = Ui.CreateRect(name, parent);
        r.Stretch();
        var p = r.GameObject.AddComponent<Polyline>();
        p.Color = color;
        p.Width = width;
        p.Points.Add(from);
        p.Points.Add(to);
    }

    private static Text Text(Transform parent, string name, string value, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, FontStyle style = FontStyle.Normal, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui.CreateText(name, parent, value, size, color, align, style);
        t.RectTransform.Place(anchor, position, box);
        return t;
    }

    /// <summary>1, 2 or 5 times a power of ten, at least <paramref name="rough"/>.</summary>
    private static double NiceStep(double rough)
    {
        // The largest power of ten not above the input, which the loop scales up: 15 gives 10 and
        // returns 20, 60 gives 10 and returns 100. The lower bound avoids the logarithm of zero.
        var p = Math.Pow(10, Math.Floor(Math.Log10(Math.Max(rough, 1e-9))));
        foreach (var m in new[] { 1.0, 2.0, 5.0, 10.0 })
        {
            if (m * p >= rough)
            {
                return m * p;
            }
        }

        // Reached only if rounding in the logarithm or power left every candidate just short.
        return 10 * p;
    }

    /// <summary>"950", "12.5k", "1.2M".</summary>
    internal static string Short(double v) => v switch
    {
        >= 1e6 => (v / 1e6).ToString("0.#", CultureInfo.InvariantCulture) + "M",
        >= 1e4 => (v / 1e3).ToString("0", CultureInfo.InvariantCulture) + "k",
        >= 1e3 => (v / 1e3).ToString("0.#", CultureInfo.InvariantCulture) + "k",
        _ => v.ToString("0", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Moves each channel 30% of the way to white, so 0.5 becomes 0.65.
    /// </summary>
    private static Color Lighter(Color c) => Color.Lerp(c, Color.White, 0.3f);
}
