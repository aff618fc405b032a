using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>
/// The root of a user-interface tree, drawn over the world. By default it is laid out against a 1920×1080
/// reference and scaled so the whole reference fits the window: on a wider or taller window the canvas
/// gains room at the sides or at the top and bottom, and edge-anchored parts follow the edges.
/// Canvases draw in ascending <see cref="SortOrder"/>; a canvas below another canvas is an ordinary panel.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> EnabledCanvases = new();
    private static readonly IComparer<Canvas> DrawOrder = Comparer<Canvas>.Create(static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order));

    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(Screen.ReferenceWidth, Screen.ReferenceHeight);

    public ScreenMatchMode Match { get; set; } = ScreenMatchMode.Expand;

    /// <summary>0 matches the width, 1 the height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float ScaleFactor => ScaleFor(Screen.Width, Screen.Height);

    /// <summary>The canvas's own size in canvas units for the current window.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>Enabled root canvases of the active scene, in drawing order (last on top).</summary>
    public static IReadOnlyList<Canvas> DrawingOrder
    {
        get
        {
            EnabledCanvases.RemoveAll(static c => c.IsDestroyed || !c.IsActiveAndEnabled);
            EnabledCanvases.Sort(DrawOrder);
            return EnabledCanvases;
        }
    }

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float s;
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            s = ConstantScale;
        }
        else
        {
            var rw = MathF.Max(1f, ReferenceResolution.X);
            var rh = MathF.Max(1f, ReferenceResolution.Y);
            var sx = screenWidth / rw;
            var sy = screenHeight / rh;
            s = Match switch
            {
                ScreenMatchMode.Expand => MathF.Min(sx, sy),
                ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
            };
        }

        return s > 1e-4f && float.IsFinite(s) ? s : 1f;
    }

    /// <summary>True when no canvas above this one exists, so this one is drawn as a root.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                if (p.GameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected override void Awake() => RectTransform.Ensure(GameObject);

    protected override void OnEnable()
    {
        if (!EnabledCanvases.Contains(this))
        {
            EnabledCanvases.Add(this);
        }
    }

    protected override void OnDisable() => EnabledCanvases.Remove(this);

    /// <summary>Fills <paramref name="into"/> with the root canvases of the active scene, bottom first.</summary>
    internal static void CollectRoots(List<Canvas> into)
    {
        into.Clear();
        var scene = Hosting.Runtime.Current.ActiveScene;
        foreach (var c in DrawingOrder)
        {
            if (c.GameObject.Scene == scene && c.IsRootCanvas)
            {
                into.Add(c);
            }
        }
    }
}
