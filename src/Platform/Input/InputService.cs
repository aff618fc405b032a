using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Platform.Input;

/// <summary>
/// Samples the input source once per frame (frame step 5), derives presses, releases, touches and axes,
/// then routes the pointer through the user interface. The mouse is touch 0; a wheel step is a
/// two-finger pinch for that frame (spreading for steps away from the player).
/// </summary>
public sealed class InputService : RuntimeService
{
    private readonly InputSnapshot snapshot = new();
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] previousButtons = new bool[3];
    private readonly bool[] keys = new bool[InputSnapshot.KeySlots];
    private readonly bool[] previousKeys = new bool[InputSnapshot.KeySlots];
    private readonly List<Touch> touches = new(2);
    private readonly List<IAxisSource> axisSources = new();
    private bool sampledOnce;

    public InputService(IInputSource? source = null)
    {
        Source = source ?? new VirtualInputSource();
        EventSystem = new EventSystem(this);
    }

    public IInputSource Source { get; set; }

    public EventSystem EventSystem { get; }

    /// <summary>Pixels between the two fingers of a wheel pinch grow by this much per wheel step.</summary>
    public float PinchPixelsPerWheelStep { get; set; } = 60f;

    public int ScreenWidth { get; private set; } = Screen.ReferenceWidth;
    public int ScreenHeight { get; private set; } = Screen.ReferenceHeight;

    /// <summary>Pointer in pixels from the bottom-left corner (y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public float WheelDelta { get; private set; }

    /// <summary>What the player used last: a touch screen, or the mouse and keyboard (the desktop's start).</summary>
    public InputMode Mode { get; private set; } = InputMode.KeyboardMouse;

    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>The current runtime's input, made with a scripted source on first use.</summary>
    public static InputService Current => Of(Runtime.Current);

    public static InputService Of(Runtime runtime) => runtime.GetService<InputService>() ?? runtime.AddService(new InputService());

    /// <summary>Reads input from <paramref name="source"/> from the next sampling on.</summary>
    public static InputService Install(Runtime runtime, IInputSource source)
    {
        var service = Of(runtime);
        service.Source = source;
        return service;
    }

    /// <summary>Tells the window's size before the first sampling, so scenes built before frame one lay out right.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public bool GetButtonRaw(int button) => button is >= 0 and < 3 && buttons[button];

    public bool GetButtonDownRaw(int button) => button is >= 0 and < 3 && buttons[button] && !previousButtons[button];

    public bool GetButtonUpRaw(int button) => button is >= 0 and < 3 && !buttons[button] && previousButtons[button];

    public bool GetKey(KeyCode key) => Slot(key) is var i && i > 0 && keys[i];

    public bool GetKeyDown(KeyCode key) => Slot(key) is var i && i > 0 && keys[i] && !previousKeys[i];

    public bool GetKeyUp(KeyCode key) => Slot(key) is var i && i > 0 && !keys[i] && previousKeys[i];

    public void AddAxisSource(IAxisSource source)
    {
        if (!axisSources.Contains(source))
        {
            axisSources.Add(source);
        }
    }

    public void RemoveAxisSource(IAxisSource source) => axisSources.Remove(source);

    /// <summary>The named axis from -1 to 1: keys, right-drag and every source that feeds it, added and clamped.</summary>
    public float GetAxis(string name)
    {
        if (!InputAxes.TryGet(name, out var axis))
        {
            throw new ArgumentException($"Input axis '{name}' is not defined (axes: {string.Join(", ", InputAxes.Names)}).", nameof(name));
        }

        var v = 0f;
        if (AnyHeld(axis.Positive))
        {
            v += 1f;
        }

        if (AnyHeld(axis.Negative))
        {
            v -= 1f;
        }

        if (axis.Mouse != AxisMouseDelta.None && buttons[1] && previousButtons[1])
        {
            var d = axis.Mouse == AxisMouseDelta.X ? PointerDelta.X : PointerDelta.Y;
            v += d / MathF.Max(1f, InputAxes.MousePixelsForFullAxis);
        }

        for (var i = 0; i < axisSources.Count; i++)
        {
            if (axisSources[i].TryGetAxis(name, out var s))
            {
                v += s;
            }
        }

        return Math.Clamp(v, -1f, 1f);
    }

    protected internal override void SampleInput()
    {
        if (Runtime.IsCatchUpFrame)
        {
            HoldInput();
            return;
        }

        snapshot.Clear();
        Source.Poll(snapshot);
        ScreenWidth = Math.Max(1, snapshot.ScreenWidth);
        ScreenHeight = Math.Max(1, snapshot.ScreenHeight);

        var pointer = snapshot.PointerPosition;
        PointerDelta = sampledOnce ? pointer - PointerPosition : Vector2.Zero;
        PointerPosition = pointer;
        sampledOnce = true;

        for (var b = 0; b < 3; b++)
        {
            previousButtons[b] = buttons[b];
            buttons[b] = snapshot.IsButtonHeld(b);
        }

        Array.Copy(keys, previousKeys, keys.Length);
        for (var k = 1; k < keys.Length; k++)
        {
            keys[k] = snapshot.IsKeyHeld((KeyCode)k);
        }

        WheelDelta = snapshot.Wheel;
        UpdateMode();
        BuildTouches();
        EventSystem.Process();
        Dialogs.HandleKeys(this);
    }

    // A frame between two samplings: the devices were not read again, so what is held stays held and
    // nothing is pressed, released, moved or scrolled, or a press would reach the game twice.
    private void HoldInput()
    {
        Array.Copy(buttons, previousButtons, buttons.Length);
        Array.Copy(keys, previousKeys, keys.Length);
        PointerDelta = Vector2.Zero;
        WheelDelta = 0f;
        BuildTouches();
    }

    /// <summary>Makes this frame's press of <paramref name="key"/> invisible to everything that reads it later.</summary>
    public void SpendKey(KeyCode key)
    {
        var i = Slot(key);
        if (i > 0)
        {
            previousKeys[i] = keys[i];
        }
    }

    protected internal override void SceneChanged(Scene scene)
    {
        _ = scene;
        EventSystem.Reset();
    }

    private void UpdateMode()
    {
        if (snapshot.FromTouchScreen)
        {
            Mode = InputMode.Touch;
            return;
        }

        if (WheelDelta != 0f || buttons[0] || buttons[1] || buttons[2] || Array.IndexOf(keys, true, 1) > 0)
        {
            Mode = InputMode.KeyboardMouse;
        }
    }

    private void BuildTouches()
    {
        touches.Clear();
        if (WheelDelta != 0f)
        {
            // Two fingers either side of the pointer, spreading (or closing) by the wheel's steps.
            const float rest = 100f;
            var half = MathF.Max(1f, rest + (WheelDelta * PinchPixelsPerWheelStep * 0.5f));
            var move = new Vector2(half - rest, 0f);
            touches.Add(new Touch(0, PointerPosition - new Vector2(half, 0f), -move, TouchPhase.Moved));
            touches.Add(new Touch(1, PointerPosition + new Vector2(half, 0f), move, TouchPhase.Moved));
            return;
        }

        if (buttons[0] || previousButtons[0])
        {
            var phase = !previousButtons[0] ? TouchPhase.Began
                : !buttons[0] ? TouchPhase.Ended
                : PointerDelta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches.Add(new Touch(0, PointerPosition, phase == TouchPhase.Began ? Vector2.Zero : PointerDelta, phase));
        }
    }

    private bool AnyHeld(KeyCode[] list)
    {
        foreach (var k in list)
        {
            if (GetKey(k))
            {
                return true;
            }
        }

        return false;
    }

    private int Slot(KeyCode key) => (int)key > 0 && (int)key < keys.Length ? (int)key : 0;
}
