using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>
/// Routes the pointer (the left button) through the canvases right after input is sampled: finds the
/// topmost graphic that catches presses, tells controls of presses, drags, releases and clicks, and keeps
/// the selected object — the control last pressed; a press anywhere else clears it.
/// </summary>
public sealed class EventSystem
{
    private readonly InputService input;
    private readonly List<Canvas> canvases = new();
    private readonly List<GameObject> hoverChain = new();
    private readonly List<GameObject> newChain = new();
    private readonly RaycastVisitor raycaster = new();
    private readonly PointerEventData data = new();
    private GameObject? selected;
    private Component? pressDown;
    private Component? pressClick;
    private Component? pressDrag;
    private GameObject? pressHit;

    internal EventSystem(InputService input) => this.input = input;

    public static EventSystem Current => InputService.Current.EventSystem;

    /// <summary>The control last pressed, while it exists and is active.</summary>
    public GameObject? SelectedGameObject => selected is { IsDestroyed: false, ActiveInHierarchy: true } s ? s : null;

    /// <summary>The pointer is over a graphic that catches presses.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The current left press began on the interface (true from its press to its release, inclusive).</summary>
    public bool PointerConsumedByUI { get; private set; }

    /// <summary>The graphic's object under the pointer this frame, or null.</summary>
    public GameObject? HoveredGameObject { get; private set; }

    /// <summary>The object holding the handler of the press under way, or null.</summary>
    public GameObject? PressedGameObject => (pressDown ?? pressClick ?? pressDrag)?.GameObject;

    public void SetSelectedGameObject(GameObject? obj) => selected = obj;

    /// <summary>The topmost graphic's object that catches presses at this point (pixels from the bottom-left corner).</summary>
    public GameObject? RaycastAt(Vector2 screenPoint)
    {
        Canvas.CollectRoots(canvases);
        var w = input.ScreenWidth;
        var h = input.ScreenHeight;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            raycaster.Begin(screenPoint / c.ScaleFor(w, h));
            UiWalker.Walk(c, w, h, raycaster);
            if (raycaster.Hit != null)
            {
                return raycaster.Hit;
            }
        }

        return null;
    }

    internal void Reset()
    {
        selected = null;
        pressDown = pressClick = pressDrag = null;
        pressHit = null;
        hoverChain.Clear();
        HoveredGameObject = null;
        IsPointerOverUI = false;
        PointerConsumedByUI = false;
    }

    internal void Process()
    {
        var pos = input.PointerPosition;
        var down = input.GetButtonDownRaw(0);
        var up = input.GetButtonUpRaw(0);
        var held = input.GetButtonRaw(0);
        if (!held && !up)
        {
            PointerConsumedByUI = false;
        }

        var hit = RaycastAt(pos);
        HoveredGameObject = hit;
        IsPointerOverUI = hit != null;
        data.Position = pos;
        data.Delta = input.PointerDelta;
        data.Hit = hit;
        UpdateHover(hit);

        if (down)
        {
            PointerConsumedByUI = hit != null;
            data.PressPosition = pos;
            pressHit = hit;
            pressDown = Find<IPointerDownHandler>(hit);
            pressClick = Find<IPointerClickHandler>(hit);
            pressDrag = Find<IDragHandler>(hit);
            if (Find<Selectable>(hit)?.GameObject != SelectedGameObject)
            {
                selected = null;
            }

            if (pressDown is IPointerDownHandler d)
            {
                Call(pressDown, () => d.OnPointerDown(data));
            }
        }
        else if (held && data.Delta != Vector2.Zero && Live(pressDrag) && pressDrag is IDragHandler drag)
        {
            Call(pressDrag, () => drag.OnDrag(data));
        }

        if (up)
        {
            var upTarget = Find<IPointerUpHandler>(pressHit);
            if (upTarget is IPointerUpHandler u)
            {
                Call(upTarget, () => u.OnPointerUp(data));
            }

            var clickNow = Find<IPointerClickHandler>(hit);
            if (clickNow != null && clickNow == pressClick && clickNow is IPointerClickHandler click)
            {
                Call(clickNow, () => click.OnPointerClick(data));
            }

            pressDown = pressClick = pressDrag = null;
            pressHit = null;
        }
    }

    private static bool Live(Component? c) => UiWalker.Live(c);

    /// <summary>The first live component of kind T on the object or above it.</summary>
    private static Component? Find<T>(GameObject? from)
        where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && Live(comps[i]))
                {
                    return comps[i];
                }
            }
        }

        return null;
    }

    private static void Call(Component owner, Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Runtime.Current.Report(e, owner);
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        newChain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            newChain.Add(t.GameObject);
        }

        foreach (var old in hoverChain)
        {
            if (!newChain.Contains(old) && !old.IsDestroyed)
            {
                Notify<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
            }
        }

        foreach (var now in newChain)
        {
            if (!hoverChain.Contains(now))
            {
                Notify<IPointerEnterHandler>(now, static (h, e) => h.OnPointerEnter(e));
            }
        }

        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    private void Notify<T>(GameObject obj, Action<T, PointerEventData> call)
        where T : class
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && !comps[i].IsDestroyed)
            {
                var c = comps[i];
                Call(c, () => call(h, data));
            }
        }
    }

    /// <summary>Finds the last graphic in drawing order that catches presses at a canvas point.</summary>
    private sealed class RaycastVisitor : IUiVisitor
    {
        private Vector2 point;

        public GameObject? Hit { get; private set; }

        public void Begin(Vector2 canvasPoint)
        {
            point = canvasPoint;
            Hit = null;
        }

        public bool Enter(ref UiNode node)
        {
            if (node.IsClippedAway(point))
            {
                return false;
            }

            if (!node.BlocksTouches)
            {
                return true;
            }

            var comps = node.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic { RaycastTarget: true } g && Live(g) && g.Hit(node, point))
                {
                    Hit = node.GameObject;
                    break;
                }
            }

            return true;
        }

        public void Exit(in UiNode node)
        {
        }
    }
}
