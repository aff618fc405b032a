/*
 * Checks the path from a dragged on-screen stick to the input axes that game code reads. A test
 * presses the stick's centre, moves the pointer, runs a frame and reads PlatformInput.GetAxis.
 * Each change of input or state needs a frame before the axis shows it.
 */
using System.Numerics;
using BattleSim.Platform.Input;
using BattleSim.Platform.UI;
using PlatformInput = BattleSim.Platform.Input.Input;

namespace BattleSim.Platform.Tests.UI;

public class JoystickTests
{
    [Fact]
    public void Dragging_the_knob_feeds_its_axes_and_letting_go_recentres_it()
    {
        using var f = new UiFixture(1280, 720);
        var stick = Ui.CreateJoystick("Stick", f.Root, InputAxes.Horizontal, InputAxes.Vertical3, 240f);
        // The radius is in canvas units, like the knob's position, while pointer positions are in
        // window pixels.
        stick.Radius = 100f;
        stick.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(240f, 240f));
        f.Frame();
        var rt = stick.GetComponent<RectTransform>()!;
        var centre = rt.ScreenRect.Center;
        // A 1280 × 720 window shows the 1080-unit reference height in 720 pixels, so one unit is
        // two thirds of a pixel.
        var pixelsPerUnit = 720f / 1080f;

        f.Input.PointerDown(centre);
        f.Frame();
        // Pressing the exact centre starts the drag with no offset, so the axis stays at 0.
        Assert.Equal(0f, PlatformInput.GetAxis(InputAxes.Horizontal));
        // 50 units, or 33.3 pixels, is half the radius and reads 0.5. Without the conversion, 50
        // pixels would read 0.75.
        f.Input.PointerPosition = centre + new Vector2(50f * pixelsPerUnit, 0f);
        f.Frame();
        Assert.Equal(0.5f, PlatformInput.GetAxis(InputAxes.Horizontal), 3);
        Assert.Equal(new Vector2(50f, 0f), stick.Knob!.AnchoredPosition);
        // 400 pixels are 600 units, far beyond the radius of 100. The axis stops at 1 and the knob
        // at the rim, and the sideways value from the last step is gone.
        f.Input.PointerPosition = centre + new Vector2(0f, 400f);
        f.Frame();
        Assert.Equal(1f, PlatformInput.GetAxis(InputAxes.Vertical3), 3);
        Assert.Equal(0f, PlatformInput.GetAxis(InputAxes.Horizontal), 3);
        Assert.Equal(100f, stick.Knob.AnchoredPosition.Length(), 2);

        // The key is held while the stick is at full tilt, and the axis must still read exactly 1.
        f.Input.SetKey(KeyCode.E, true);
        f.Frame();
        Assert.Equal(1f, PlatformInput.GetAxis(InputAxes.Vertical3));

        // Stick and key are both let go before the frame, so neither can keep the axis away from
        // 0.
        f.Input.PointerUp();
        f.Input.SetKey(KeyCode.E, false);
        f.Frame();
        Assert.Equal(0f, PlatformInput.GetAxis(InputAxes.Vertical3));
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
    }

    [Fact]
    public void A_stick_under_a_group_that_is_not_interactable_feeds_nothing()
    {
        using var f = new UiFixture();
        var panel = Ui.CreateRect("Controls", f.Root);
        panel.Stretch();
        var group = panel.GameObject.AddComponent<PanelGroup>();
        var stick = Ui.CreateJoystick("Stick", panel.Transform, InputAxes.Horizontal, InputAxes.Vertical);
        f.Frame();
        var centre = stick.GetComponent<RectTransform>()!.ScreenRect.Center;
        f.Input.PointerDown(centre);
        f.Frame();
        f.Input.PointerPosition = centre + new Vector2(0f, 300f);
        f.Frame();
        Assert.Equal(1f, PlatformInput.GetAxis(InputAxes.Vertical), 3);

        // The pointer is still down and off centre, so the axis drops because of the group alone,
        // without a release.
        group.Interactable = false;
        f.Frame();
        Assert.Equal(0f, PlatformInput.GetAxis(InputAxes.Vertical));

        // The group is made interactable again while the panel is hidden, so a zero now can only
        // come from the inactive object.
        panel.GameObject.SetActive(false);
        group.Interactable = true;
        f.Frame();
        Assert.Equal(0f, PlatformInput.GetAxis(InputAxes.Vertical));
    }
}
