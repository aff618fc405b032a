using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Rendering;

/// <summary>A straight band between two points (beams, tracers), turned toward the camera.</summary>
public sealed class LineRenderer : Component
{
    private static Material? defaultMaterial;
    private Vector3 p0;
    private Vector3 p1;

    /// <summary>Always 2: the start and the end.</summary>
    public int PositionCount => 2;

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Points are world positions (true) or local to this object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Material of the band; defaults to a plain unlit one.</summary>
    public Material? Material { get; set; }

    public static Material DefaultMaterial => defaultMaterial ??= new Material("Line", Color.White) { Unlit = true, CastShadows = false, DoubleSided = true };

    internal Material EffectiveMaterial => Material ?? DefaultMaterial;

    public void SetPosition(int index, Vector3 position)
    {
        switch (index)
        {
            case 0:
                p0 = position;
                break;
            case 1:
                p1 = position;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(index), index, "A line has points 0 and 1.");
        }
    }

    public Vector3 GetPosition(int index) => index switch
    {
        0 => p0,
        1 => p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A line has points 0 and 1."),
    };

    public void SetPositions(Vector3 start, Vector3 end)
    {
        p0 = start;
        p1 = end;
    }

    /// <summary>The two points in world space.</summary>
    public (Vector3 Start, Vector3 End) WorldPoints =>
        UseWorldSpace ? (p0, p1) : (Transform.TransformPoint(p0), Transform.TransformPoint(p1));

    protected override void OnEnable() => RenderSystem.Of(this).Lines.Add(this);

    protected override void OnDisable() => RenderSystem.Of(this).Lines.Remove(this);
}
