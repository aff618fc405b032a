/*
 * Checks how raw key, button, pointer and wheel state becomes the axes, button edges and touches
 * that game code reads. The tests write raw state through the fixture's Input, run a frame, and
 * only then read the static input class, because the results are worked out per frame. Edges such
 * as down, up, began and ended last for one frame, so the number of Frame calls between a write
 * and a read is part of what is tested.
 */
using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.Tests.UI;
using BattleSim.Platform.UI;
using PlatformInput = BattleSim.Platform.Input.Input;

namespace BattleSim.Platform.Tests.Input;

/// <summary>
/// The alias PlatformInput is needed because the bare name Input would resolve to a namespace here.
/// </summary>
public class InputTests
{
    /// <summary>
    /// Opposite keys cancel, so A and D together give -1 + 1 = 0. The zero cases for W and D show
    /// that an axis ignores keys belonging to another.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", new[] { KeyCode.D }, 1f)]
    [InlineData("Horizontal", new[] { KeyCode.LeftArrow }, -1f)]
    [InlineData("Horizontal", new[] { KeyCode.A, KeyCode.D }, 0f)]
    [InlineData("Vertical", new[] { KeyCode.W }, 1f)]
    [InlineData("Vertical", new[] { KeyCode.DownArrow }, -1f)]
    [InlineData("Horizontal 1", new[] { KeyCode.RightArrow }, 1f)]
    [InlineData("Vertical 1", new[] { KeyCode.S }, -1f)]
    [InlineData("Vertical 3", new[] { KeyCode.E }, 1f)]
    [InlineData("Vertical 3", new[] { KeyCode.Q }, -1f)]
    [InlineData("Vertical 3", new[] { KeyCode.W }, 0f)]
    [InlineData("Mouse X", new[] { KeyCode.D }, 0f)]
    public void Keys_drive_the_named_axes(string axis, KeyCode[] held, float expected)
    {
        using var f = new UiFixture();
        foreach (var k in held)
        {
            f.Input.SetKey(k, true);
        }

        f.Frame();
        // Exact equality after a single frame means that the axis jumps straight to its full
        // value, with no smoothing; the release below is just as abrupt.
        Assert.Equal(expected, PlatformInput.GetAxis(axis));
        foreach (var k in held)
        {
            f.Input.SetKey(k, false);
        }

        f.Frame();
        Assert.Equal(0f, PlatformInput.GetAxis(axis));
    }

    [Fact]
    public void An_unknown_axis_name_is_an_error_naming_the_axes()
    {
        using var f = new UiFixture();
        var e = Assert.Throws<ArgumentException>(() => PlatformInput.GetAxis("Horizontal2"));
        Assert.Contains("Vertical 3", e.Message);
    }

    [Fact]
    public void Dragging_with_the_right_button_turns_the_mouse_axes_and_plain_movement_does_not()
    {
        using var f = new UiFixture();
        // This frame sets the position from which the next movement is measured.
        f.Input.PointerPosition = new Vector2(500f, 500f);
        f.Frame();
        f.Input.PointerPosition = new Vector2(506f, 470f);
        f.Frame();
        Assert.Equal((0f, 0f), (PlatformInput.GetAxis("Mouse X"), PlatformInput.GetAxis("Mouse Y")));

        f.Input.SetButton(1, true);
        f.Frame();
        f.Input.PointerPosition = new Vector2(512f, 440f);
        f.Frame();
        // 6 pixels to the right read as 0.5. At that scale 30 pixels down would be -2.5, yet
        // exactly -1 is expected.
        Assert.Equal(0.5f, PlatformInput.GetAxis("Mouse X"), 3);
        Assert.Equal(-1f, PlatformInput.GetAxis("Mouse Y"));
    }

    [Fact]
    public void Buttons_and_keys_report_down_held_and_up_in_the_right_frames()
    {
        using var f = new UiFixture();
        f.Input.SetKey(KeyCode.Escape, true);
        f.Input.PointerDown(new Vector2(5f, 5f));
        f.Frame();
        Assert.True(PlatformInput.BackKeyDown && PlatformInput.BackKeyHeld && PlatformInput.GetMouseButtonDown(0) && PlatformInput.GetMouseButton(0));
        f.Frame();
        // The down edge is gone one frame later although nothing was released; only the held state
        // carries on.
        Assert.False(PlatformInput.BackKeyDown || PlatformInput.GetMouseButtonDown(0));
        Assert.True(PlatformInput.BackKeyHeld && PlatformInput.GetMouseButton(0));
        f.Input.SetKey(KeyCode.Escape, false);
        f.Input.PointerUp();
        f.Frame();
        Assert.True(PlatformInput.GetKeyUp(KeyCode.Escape) && PlatformInput.GetMouseButtonUp(0));
        Assert.False(PlatformInput.BackKeyHeld || PlatformInput.GetMouseButton(0));
    }

    [Fact]
    public void The_mouse_is_touch_zero_through_its_phases()
    {
        using var f = new UiFixture();
        Assert.Equal(0, PlatformInput.TouchCount);
        f.Input.PointerDown(new Vector2(100f, 100f));
        f.Frame();
        Assert.Equal(new Touch(0, new Vector2(100f, 100f), Vector2.Zero, TouchPhase.Began), PlatformInput.GetTouch(0));
        f.Input.PointerPosition = new Vector2(130f, 90f);
        f.Frame();
        // The delta is the movement since the last frame: (130 - 100, 90 - 100) = (30, -10).
        Assert.Equal(new Touch(0, new Vector2(130f, 90f), new Vector2(30f, -10f), TouchPhase.Moved), PlatformInput.GetTouch(0));
        f.Frame();
        Assert.Equal(TouchPhase.Stationary, PlatformInput.GetTouch(0).Phase);
        f.Input.PointerUp();
        f.Frame();
        // The ended touch is still listed in the release frame, so callers can see the phase; a
        // frame later it is gone and index 0 is out of range.
        Assert.Equal(TouchPhase.Ended, PlatformInput.GetTouch(0).Phase);
        f.Frame();
        Assert.Equal(0, PlatformInput.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => PlatformInput.GetTouch(0));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-2f)]
    public void A_wheel_step_is_a_two_finger_pinch_that_spreads_for_steps_away(float steps)
    {
        using var f = new UiFixture();
        f.Input.PointerPosition = new Vector2(800f, 400f);
        f.Input.Scroll(steps);
        f.Frame();
        Assert.Equal(2, PlatformInput.TouchCount);
        var a = PlatformInput.GetTouch(0);
        var b = PlatformInput.GetTouch(1);
        // Position minus delta gives where each finger was a frame earlier, so the two distances
        // show how far the pair closed. One step away (1) makes closing negative, a spread; -2
        // makes it positive, at twice the pixels per step.
        var before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        var after = Vector2.Distance(a.Position, b.Position);
        var closing = before - after;
        Assert.Equal(-steps * InputService.Of(f.Host.Runtime).PinchPixelsPerWheelStep, closing, 3);
        // The pinch lasts a single frame, so one wheel step cannot be counted twice.
        f.Frame();
        Assert.Equal(0, PlatformInput.TouchCount);
    }

    [Fact]
    public void A_press_on_blocking_interface_does_not_reach_the_world()
    {
        using var f = new UiFixture();
        var b = f.Button("Play", Vector2.Zero);
        f.Frame();
        var onButton = b.GetComponent<RectTransform>()!.ScreenRect.Center;

        f.Input.PointerDown(onButton);
        f.Frame();
        Assert.True(PlatformInput.IsPointerOverUI && PlatformInput.PointerConsumedByUI);
        Assert.False(PlatformInput.GetMouseButtonDown(0));
        f.Input.PointerPosition = new Vector2(5f, 5f);
        f.Frame();
        Assert.False(PlatformInput.IsPointerOverUI);
        // The pointer has left the button, but the press began there, so the mouse button stays
        // hidden from the world until after the release.
        Assert.False(PlatformInput.GetMouseButton(0));
        f.Input.PointerUp();
        f.Frame();
        Assert.False(PlatformInput.GetMouseButtonUp(0));
        // The touch is still counted in its release frame, even though the interface took the
        // press.
        Assert.Equal(1, PlatformInput.TouchCount);

        f.Input.PointerDown(new Vector2(5f, 5f));
        f.Frame();
        Assert.True(PlatformInput.GetMouseButtonDown(0));
        Assert.False(PlatformInput.PointerConsumedByUI);
        // The reverse case: the press began on the world, so moving over the button does not take
        // it away.
        f.Input.PointerPosition = onButton;
        f.Frame();
        Assert.True(PlatformInput.GetMouseButton(0), "a drag that began on the world stays the world's");
    }
}
