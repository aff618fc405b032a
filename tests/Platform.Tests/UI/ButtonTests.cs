/*
 * Drives buttons from end to end, from pointer input through frames to click handlers, selection
 * and drawn vertices. Each test builds its own UiFixture, adds controls and runs a frame before it
 * reads a ScreenRect or sends input. Expected results are counted in locals that the click
 * handlers change. Draw turns the current UI into a fresh vertex list, and the image and text
 * tests call it too.
 */
using System.Numerics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Platform.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void A_press_and_release_over_a_button_calls_each_handler_once()
    {
        using var f = new UiFixture();
        var first = 0;
        var second = 0;
        var b = f.Button("Play", Vector2.Zero, () => first++);
        b.OnClick.AddListener(() => second++);
        f.Frame();

        var at = b.GetComponent<RectTransform>()!.ScreenRect.Center;
        f.Input.PointerDown(at);
        // Holding for five frames must not click or repeat, so the count is still 0 until the
        // release.
        f.Frame(5);
        Assert.Equal(0, first);
        f.Input.PointerUp();
        // Extra frames after the release would expose a click that fires again on later frames.
        f.Frame(3);
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void Releasing_away_from_the_button_does_not_click()
    {
        using var f = new UiFixture();
        var clicks = 0;
        var b = f.Button("Play", Vector2.Zero, () => clicks++);
        f.Frame();
        f.Input.PointerDown(b.GetComponent<RectTransform>()!.ScreenRect.Center);
        f.Frame();
        // The release carries its own position near the window's corner, far from the centred
        // button, so press and release land on different targets.
        f.Input.PointerUp(new Vector2(10f, 10f));
        f.Frame();
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_panel_group_over_the_button_stops_the_press_only_when_it_blocks_touches(bool blocks, bool expectClick)
    {
        using var f = new UiFixture();
        var clicks = 0;
        var b = f.Button("Play", Vector2.Zero, () => clicks++);
        // Created after the button under the same root, the cover lies on top of it. Its
        // half-transparent colour plays no part in the result; only BlocksTouches differs between
        // the two cases.
        var cover = Ui.CreatePanel("Cover", f.Root, new Color(0f, 0f, 0f, 0.5f));
        cover.GetComponent<RectTransform>()!.Stretch();
        cover.BlocksTouches = blocks;
        f.Frame();

        f.Click(b);
        Assert.Equal(expectClick ? 1 : 0, clicks);
        // The raycast names the object that catches the touch: the cover when it blocks, otherwise
        // the button beneath it.
        Assert.Equal(blocks ? cover.GameObject : b.GameObject, f.Events.RaycastAt(b.GetComponent<RectTransform>()!.ScreenRect.Center));
    }

    [Fact]
    public void A_button_that_is_not_interactable_itself_or_through_its_group_does_not_click()
    {
        using var f = new UiFixture();
        var clicks = 0;
        var b = f.Button("Play", Vector2.Zero, () => clicks++);
        b.Interactable = false;
        f.Frame();
        f.Click(b);
        // Press called from code obeys Interactable just as the pointer does, so neither route may
        // raise the count.
        b.Press();
        Assert.Equal(0, clicks);

        b.Interactable = true;
        var group = f.Canvas.GameObject.AddComponent<PanelGroup>();
        group.Interactable = false;
        f.Frame();
        f.Click(b);
        Assert.Equal(0, clicks);
        // The button's own flag is true again here, so Disabled can only come from the group: the
        // state combines both flags.
        Assert.Equal(SelectionState.Disabled, b.CurrentState);

        group.Interactable = true;
        f.Click(b);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_handler_that_replaces_the_handlers_takes_effect_from_the_next_click()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = f.Button("Upgrade", Vector2.Zero);
        // The handler empties the list it is being called from and adds a successor. Were the
        // successor run within the same click, the log would hold "second" twice after two clicks.
        b.OnClick.AddListener(() =>
        {
            log.Add("first");
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(() => log.Add("second"));
        });
        f.Frame();

        f.Click(b);
        f.Click(b);
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.Equal(1, b.OnClick.ListenerCount);
    }

    [Fact]
    public void The_selected_object_is_the_control_last_pressed_and_a_press_elsewhere_clears_it()
    {
        using var f = new UiFixture();
        GameObject? seenInHandler = null;
        var a = f.Button("A", new Vector2(-400f, 0f));
        var b = f.Button("B", new Vector2(400f, 0f));
        // Reading the selection inside the handler proves that it is already set when the click is
        // raised, not just afterwards.
        b.OnClick.AddListener(() => seenInHandler = f.Events.SelectedGameObject);
        var locked = f.Button("Locked", new Vector2(0f, 300f));
        locked.Interactable = false;
        f.Frame();

        f.Click(a);
        Assert.Same(a.GameObject, f.Events.SelectedGameObject);
        f.Click(b);
        Assert.Same(b.GameObject, seenInHandler);
        Assert.Same(b.GameObject, f.Events.SelectedGameObject);

        // Pressing a control that is not interactable counts as pressing elsewhere: it clears the
        // selection and does not take it.
        f.Click(locked);
        Assert.Null(f.Events.SelectedGameObject);
        // B is selected again first, so that the null below comes from the press on empty space
        // and not from the locked button.
        f.Click(b);
        f.Click(new Vector2(5f, 5f));
        Assert.Null(f.Events.SelectedGameObject);
    }

    [Fact]
    public void A_pressed_button_draws_in_its_pressed_look()
    {
        using var f = new UiFixture();
        var b = f.Button("Play", Vector2.Zero);
        f.Frame();
        var image = b.GetComponent<Image>()!;
        // The brightest blue among the vertices serves as a measure of the tint. Max throws on an
        // empty sequence, so a draw without any blue fails here instead of comparing zeros.
        var normal = Draw(f).Vertices.Where(v => v.B > 0).Max(v => v.B);

        f.Input.PointerDown(b.GetComponent<RectTransform>()!.ScreenRect.Center);
        f.Frame();
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        var pressed = Draw(f);
        Assert.True(pressed.Vertices.Where(v => v.B > 0).Max(v => v.B) < normal, "pressed tint is darker");
        // The span from leftmost to rightmost vertex covers all that is drawn, so the pressed look
        // may reach at most 30 pixels beyond the image's width in total.
        var width = pressed.Vertices.Max(v => v.Position.X) - pressed.Vertices.Min(v => v.Position.X);
        Assert.True(width < image.RectTransform.ScreenRect.Width + 30f);

        // No frame runs between this change and the next draw, so the disabled look has to follow
        // the flag at build time. A maximum alpha below 255 means that no vertex is opaque.
        b.Interactable = false;
        var disabled = Draw(f);
        Assert.True(disabled.Vertices.Max(v => v.A) < 255, "disabled look is faded");
    }

    /// <summary>
    /// Builds into a new list on each call, so draws taken before and after a change can be
    /// compared. It runs no frame itself; callers step the fixture first when layout or input has
    /// to settle.
    /// </summary>
    internal static UiDrawList Draw(UiFixture f)
    {
        var list = new UiDrawList();
        UiRenderer.Build(list, f.Input.ScreenWidth, f.Input.ScreenHeight);
        return list;
    }
}
