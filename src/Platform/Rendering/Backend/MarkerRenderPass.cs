using System.Numerics;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>Overhead markers: a round badge with the number, drawn over the world and under the user interface.</summary>
internal sealed class MarkerRenderPass : IRenderPass
{
    /// <summary>Distance at which a badge shows at its full size.</summary>
    private const float MarkerReferenceDistance = 14f;

    private const int MinSides = 10;
    private const int MaxSides = 36;

    public int Order => 150;

    public void Draw(RenderContext context)
    {
        var rs = context.Scene?.FindSystem<RenderSystem>();
        if (rs == null || rs.Markers.Count == 0 || rs.MainCamera is not { } cam)
        {
            return;
        }

        var font = Raylib.GetFontDefault();
        var scale = context.ScreenHeight / 720f;
        foreach (var m in rs.Markers)
        {
            var p = cam.WorldToScreenPoint(m.WorldPosition);
            if (p.Z <= cam.NearClipPlane || p.X < -50 || p.Y < -50 || p.X > context.ScreenWidth + 50 || p.Y > context.ScreenHeight + 50)
            {
                continue;
            }

            // Far badges shrink like the world around them, so a crowd stays readable.
            var perspective = Math.Clamp(MarkerReferenceDistance / MathF.Max(p.Z, 0.01f), 0.4f, 1f);
            var size = MathF.Max(6f, m.TextSize * scale * perspective);
            var text = m.Label;
            var spacing = size / 10f;
            var extent = Raylib.MeasureTextEx(font, text, size, spacing);
            var radius = (MathF.Max(extent.X, extent.Y) * 0.5f) + (size * 0.3f);
            // Screen points count from the bottom-left like the pointer; Raylib draws from the top-left.
            var centre = new Vector2(p.X, context.ScreenHeight - p.Y);
            if (RenderSettings.FastPaths)
            {
                // As many sides as the badge needs to look round: a small one far off needs few.
                var sides = Math.Clamp((int)(radius * 1.5f), MinSides, MaxSides);
                Raylib.DrawCircleSector(centre, radius + 1.5f, 0f, 360f, sides, new Raylib_cs.Color(20, 20, 24, 200));
                Raylib.DrawCircleSector(centre, radius, 0f, 360f, sides, WorldRenderPass.ToRl(m.Color));
            }
            else
            {
                Raylib.DrawCircleV(centre, radius + 1.5f, new Raylib_cs.Color(20, 20, 24, 200));
                Raylib.DrawCircleV(centre, radius, WorldRenderPass.ToRl(m.Color));
            }

            Raylib.DrawTextEx(font, text, centre - (extent * 0.5f), size, spacing, WorldRenderPass.ToRl(m.TextColor));
        }
    }
}
