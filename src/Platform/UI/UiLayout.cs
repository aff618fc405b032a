/*
 * Finds where an element lies by climbing to its outermost canvas, then applying anchors, scale,
 * masks and panel groups one level at a time on the way down. ResolveObject does this for a single
 * element, while Root and Child are the separate steps, usable by a walk that already holds the
 * parent's node. A child's node builds on its parent's, so parents must come first. Nodes are not
 * cached here, so each resolve goes through the whole chain again.
 */
using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>Computes element rectangles from a canvas down, for drawing, hit testing and queries.</summary>
internal static class UiLayout
{
    /// <summary>
    /// Each thread gets its own list, created on first use because a field initializer would run
    /// for one thread only.
    /// </summary>
    [ThreadStatic]
    private static List<GameObject>? chainBuffer;

    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? root = null;
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed)
            {
                // Later finds overwrite earlier ones, so the outermost live canvas wins over
                // nested ones.
                root = c;
            }
        }

        return root;
    }

    public static UiNode Resolve(RectTransform rt) => ResolveObject(rt.GameObject);

    /// <summary>The node of one element, computed from its root canvas (or the window when there is none).</summary>
    public static UiNode ResolveObject(GameObject obj)
    {
        var chain = chainBuffer ??= new List<GameObject>();
        chain.Clear();
        Canvas? canvas = null;
        var rootIndex = -1;
        for (var p = obj.Transform; p != null; p = p.Parent)
        {
            chain.Add(p.GameObject);
            if (p.GameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed)
            {
                canvas = c;
                rootIndex = chain.Count - 1;
            }
        }

        // Without a canvas the topmost ancestor stands for the window.
        if (rootIndex < 0)
        {
            rootIndex = chain.Count - 1;
        }

        var node = Root(chain[rootIndex], canvas, Screen.Width, Screen.Height);
        // The chain runs from the element upwards, so it is read backwards. For button, panel,
        // canvas, holder the root index is 2: the canvas gives the root node, then panel and
        // button follow, and the holder plays no part.
        for (var i = rootIndex - 1; i >= 0; i--)
        {
            node = Child(node, chain[i]);
        }

        // Emptied so the list does not keep the objects alive until the next call.
        chain.Clear();
        return node;
    }

    public static UiNode Root(GameObject obj, Canvas? canvas, int screenWidth, int screenHeight)
    {
        // The root covers the whole window in canvas units, whatever its own anchors say: 1920 x
        // 1080 at a factor of 1.5 gives 1280 x 720.
        var sf = canvas?.ScaleFor(screenWidth, screenHeight) ?? 1f;
        var size = new Vector2(screenWidth, screenHeight) / sf;
        var node = new UiNode
        {
            GameObject = obj,
            Local = new UiRect(Vector2.Zero, size),
            PivotPoint = size * 0.5f,
            Space = UiSpace.Identity,
            CanvasRect = new UiRect(Vector2.Zero, size),
            Alpha = 1f,
            Interactable = true,
            BlocksTouches = true,
            ScaleFactor = sf,
        };
        ApplyGroup(ref node, obj);
        return node;
    }

    /// <summary>The node of <paramref name="obj"/>, a child of the element <paramref name="parent"/> describes.</summary>
    public static UiNode Child(in UiNode parent, GameObject obj)
    {
        var rt = obj.GetComponent<RectTransform>();
        Vector2 amin, amax, pivot, sizeDelta, anchored;
        if (rt != null)
        {
            amin = rt.AnchorMin;
            amax = rt.AnchorMax;
            pivot = rt.Pivot;
            sizeDelta = rt.SizeDelta;
            anchored = rt.AnchoredPosition;
        }
        else
        {
            // A plain object fills its parent, moved by its local position.
            amin = Vector2.Zero;
            amax = Vector2.One;
            pivot = new Vector2(0.5f, 0.5f);
            sizeDelta = Vector2.Zero;
            var lp = obj.Transform.LocalPosition;
            anchored = new Vector2(lp.X, lp.Y);
        }

        // Anchors are fractions of the parent's rectangle, and the size delta is added to their
        // span. With a parent from 0 to 200, anchors 0.25 and 0.75, delta 20, pivot 0.5 and
        // position 10, the span is 50 to 150, the size 120, the pivot point 110 and the result 50
        // to 170.
        var p = parent.Local;
        var aMin = p.Min + (amin * p.Size);
        var aMax = p.Min + (amax * p.Size);
        var size = Vector2.Max(Vector2.Zero, aMax - aMin + sizeDelta);
        var pivotPoint = aMin + ((aMax - aMin) * pivot) + anchored;
        var min = pivotPoint - (size * pivot);
        var ls = obj.Transform.LocalScale;
        // Scale goes into the space and leaves the local rectangle unscaled, so children are laid
        // out in unscaled units and inherit the scale through the space.
        var space = parent.Space.ScaledAbout(pivotPoint, new Vector2(ls.X, ls.Y));
        var local = new UiRect(min, min + size);

        var node = new UiNode
        {
            GameObject = obj,
            Local = local,
            PivotPoint = pivotPoint,
            Space = space,
            CanvasRect = space.ToCanvas(local),
            Alpha = parent.Alpha,
            Interactable = parent.Interactable,
            BlocksTouches = parent.BlocksTouches,
            Clip = parent.Clip,
            HasClip = parent.HasClip,
            ScaleFactor = parent.ScaleFactor,
        };

        // The mask is looked up on the parent, so a mask clips what is below it but not its own
        // element. Nested masks narrow each other.
        if (parent.GameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            node.Clip = parent.HasClip ? parent.Clip.Intersect(parent.CanvasRect) : parent.CanvasRect;
            node.HasClip = true;
        }

        ApplyGroup(ref node, obj);
        return node;
    }

    private static void ApplyGroup(ref UiNode node, GameObject obj)
    {
        if (obj.GetComponent<PanelGroup>() is not { Enabled: true } g)
        {
            return;
        }

        // A group that ignores its parents replaces the inherited values. Otherwise alphas
        // multiply, 0.5 under 0.5 giving 0.25, and a flag switched off above cannot be switched on
        // again.
        if (g.IgnoreParentGroups)
        {
            node.Alpha = g.Alpha;
            node.Interactable = g.Interactable;
            node.BlocksTouches = g.BlocksTouches;
        }
        else
        {
            node.Alpha *= g.Alpha;
            node.Interactable &= g.Interactable;
            node.BlocksTouches &= g.BlocksTouches;
        }
    }
}
