/*
 * Checks sliders and toggles through both their properties and simulated pointer input. Each test
 * builds its own UiFixture, so no runtime or canvas is shared between tests. Pointer tests place
 * or size the controls, run a frame, then send input and compare values, visuals and recorded
 * events.
 */
using System.Numerics;
using BattleSim.Platform.UI;

namespace BattleSim.Platform.Tests.UI;

public class ValueControlTests
{
    /// <summary>
    /// On the range 0 to 2, 1.4 rounds to 1 and 1.6 to 2, while -3 and 7 stop at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(1.6f, 2f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 2f)]
    public void A_whole_number_slider_rounds_and_clamps(float set, float expected)
    {
        using var f = new UiFixture();
        var s = Ui.CreateSlider("Quality", f.Root, 0f, 2f, 0f, wholeNumbers: true);
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Dragging_a_whole_number_slider_steps_and_tells_only_real_changes()
    {
        using var f = new UiFixture();
        var s = Ui.CreateSlider("Quality", f.Root, 0f, 2f, 0f, wholeNumbers: true, size: new Vector2(600f, 60f));
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        f.Frame();
        // The handle's parent serves as the track, so the pointer positions below are fractions of
        // its width; a fraction above 1 lies past the right end.
        var track = s.HandleRect!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Vector2 At(float t) => new(track.Min.X + (track.Width * t), track.Center.Y);

        // With a range of 2, 0.1 gives 0.2 and rounds to the starting 0, so nothing is reported.
        // Then 0.3 gives 0.6 and reports 1, 0.7 gives 1.4 and stays at 1, and 1.4 gives 2.8, which
        // clamps to 2.
        f.Input.PointerDown(At(0.1f));
        f.Frame();
        f.Input.PointerPosition = At(0.3f);
        f.Frame();
        f.Input.PointerPosition = At(0.7f);
        f.Frame();
        f.Input.PointerPosition = At(1.4f);
        f.Frame();
        f.Input.PointerUp();
        f.Frame();
        Assert.Equal(new[] { 1f, 2f }, seen);
        Assert.Equal(2f, s.Value);
        Assert.Equal(1f, s.FillRect!.AnchorMax.X);

        // Setting the current value again must not notify. The silent setter must not either, yet
        // it still has to move the handle.
        s.Value = 2f;
        s.SetValueWithoutNotify(0f);
        Assert.Equal(2, seen.Count);
        Assert.Equal(0f, s.HandleRect.AnchorMin.X);
    }

    [Fact]
    public void A_free_slider_keeps_fractions_and_moves_its_fill()
    {
        using var f = new UiFixture();
        var s = Ui.CreateSlider("Volume", f.Root, 10f, 20f, 12.25f);
        Assert.Equal(12.25f, s.Value);
        // (12.25 - 10) / (20 - 10) = 0.225, and the fill's right anchor follows the same fraction.
        Assert.Equal(0.225f, s.NormalizedValue, 4);
        Assert.Equal(0.225f, s.FillRect!.AnchorMax.X, 4);
        // Lowering the maximum below the current 12.25 pulls the value down to 11.
        s.MaxValue = 11f;
        Assert.Equal(11f, s.Value);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_exactly_one_on()
    {
        using var f = new UiFixture();
        var group = Ui.CreateRect("Group", f.Root).GameObject.AddComponent<ToggleGroup>();
        var a = Ui.CreateToggle("A", f.Root, "A获胜", true, group);
        var b = Ui.CreateToggle("B", f.Root, "B获胜", false, group);
        a.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-300f, 0f), new Vector2(300f, 60f));
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 0f), new Vector2(300f, 60f));
        var events = new List<string>();
        a.OnValueChanged.AddListener(v => events.Add($"A {v}"));
        b.OnValueChanged.AddListener(v => events.Add($"B {v}"));
        f.Frame();

        f.Click(b);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Assert.False(a.Graphic!.Enabled);
        Assert.True(b.Graphic!.Enabled);
        // B is the one that is on, so the group refuses to switch it off and no further event is
        // recorded.
        f.Click(b);
        Assert.True(b.IsOn);
        // The group turns the other off before the new one reports.
        Assert.Equal(new[] { "A False", "B True" }, events);

        group.AllowSwitchOff = true;
        f.Click(b);
        Assert.False(b.IsOn);

        var alone = Ui.CreateToggle("Music", f.Root, "Music", true);
        alone.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(300f, 60f));
        f.Frame();
        f.Click(alone);
        Assert.False(alone.IsOn);
        // The toggle is already off, so a click that got through would turn it on and fail the
        // check.
        alone.Interactable = false;
        f.Click(alone);
        Assert.False(alone.IsOn);
    }
}
