/*
 * Checks canvas layout, pointer picking and the widgets built on them by running a headless engine
 * frame by frame. A test hands MakeCanvas a callback that adds widgets under a canvas, then sets
 * pointer, key or axis input on the host and steps it so that the widgets can react. Handlers
 * record events in captured locals, which the asserts compare. Pointer positions are pixels of a
 * 1280 by 720 screen with y growing downwards, so the expected hits follow from the anchor, size
 * and offset of each widget.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Runtime.Tests.UI;

public class UserInterfaceTests
{
    /// <summary>
    /// Creation order matters to callers: of two siblings, the one made later lies on top for hit
    /// tests and shortcuts. The Image is the component that HitTest returns, so a widget without a
    /// Button still catches the pointer.
    /// </summary>
    private static SceneObject Widget(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, size, offset);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>
    /// Builds the scene in the host's start callback and runs one frame before returning, so
    /// widgets are laid out when a test reads their rectangles or sends input. Locals that the
    /// build callback assigns are set by then, which is why tests can start them as null!.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Canvas) MakeCanvas(Action<Scene, SceneObject> build)
    {
        var host = new HeadlessHost();
        SceneObject canvas = null!;
        host.Start(scene =>
        {
            canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            build(scene, canvas);
        });
        host.Step();
        return (host, canvas);
    }

    /// <summary>
    /// Gives the press and the release a frame each, because a click is the change from held to not
    /// held over the same button.
    /// </summary>
    private static void ClickAt(HeadlessHost host, Vector2 point)
    {
        host.Input.SetPointer(point, held: true);
        host.Step();
        host.Input.SetPointer(point, held: false);
        host.Step();
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Anchors_place_widgets_against_the_reference_resolution_scaled_to_the_window(int width, int height, float scale)
    {
        var (host, canvas) = MakeCanvas((scene, c) =>
        {
            // The anchor also picks the point of the widget that is pinned: at (1, 0) its top
            // right corner is tied to the canvas corner, so the left edge is 1280 - 200 - 20 =
            // 1060 and the top is 20. At scale 1.5 these become 1590 and 30.
            Widget(scene, c, "topRight", new Vector2(1, 0), new Vector2(200, 50), new Vector2(-20, 20));
            Widget(scene, c, "centre", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
            // Stretch takes the size from the parent, so the zero size passed here does not count:
            // a margin of 10 on each side leaves 1260 by 700.
            SceneObject bar = Widget(scene, c, "bar", Vector2.Zero, Vector2.Zero);
            bar.GetComponent<RectTransform>()!.Stretch(10);
        });
        // MakeCanvas has already laid the canvas out for the previous screen size, so Layout must
        // run again before the rectangles are read.
        host.Engine.UI.ScreenSize = new Vector2(width, height);
        host.Engine.UI.Layout();

        Assert.Equal(new ScreenRect((1280 - 220) * scale, 20 * scale, 200 * scale, 50 * scale), host.Engine.UI.RectOf(host.Engine.FindObject("topRight")!));
        Assert.Equal(new ScreenRect(590 * scale, 310 * scale, 100 * scale, 100 * scale), host.Engine.UI.RectOf(host.Engine.FindObject("centre")!));
        Assert.Equal(new ScreenRect(10 * scale, 10 * scale, 1260 * scale, 700 * scale), host.Engine.UI.RectOf(host.Engine.FindObject("bar")!));
    }

    [Fact]
    public void The_rectangle_asked_for_is_the_one_laid_out_even_inside_a_canvas_with_its_own_rect()
    {
        var (host, _) = MakeCanvas((scene, c) =>
        {
            // The canvas's own rect is inset by 100 on each side, so a child anchored to its top
            // left starts at (100, 100), not at the screen corner.
            c.AddComponent<RectTransform>().Stretch(100);
            Widget(scene, c, "corner", Vector2.Zero, new Vector2(50, 50));
        });
        SceneObject corner = host.Engine.FindObject("corner")!;
        Assert.Equal(new ScreenRect(100, 100, 50, 50), corner.GetComponent<Image>()!.ScreenRect);
        // RectOf must apply the same inset as the layout pass; measured from the whole screen, the
        // corner would come out at (0, 0).
        Assert.Equal(corner.GetComponent<Image>()!.ScreenRect, host.Engine.UI.RectOf(corner));
    }

    [Fact]
    public void The_pointer_picks_the_topmost_widget_and_a_cover_without_a_handler_swallows_the_click()
    {
        int lowClicks = 0, highClicks = 0;
        var (host, _) = MakeCanvas((scene, c) =>
        {
            // Around the centre (640, 360), low covers x 490 to 790 and y 210 to 510, while high
            // covers x 590 to 690 and y 310 to 410.
            SceneObject low = Widget(scene, c, "low", new Vector2(0.5f, 0.5f), new Vector2(300, 300));
            low.AddComponent<Button>().Clicked += () => lowClicks++;
            SceneObject high = Widget(scene, c, "high", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
            high.AddComponent<Button>().Clicked += () => highClicks++;
            // A lock drawn over the left part of the low button.
            Widget(scene, c, "lock", new Vector2(0.5f, 0.5f), new Vector2(60, 60), new Vector2(-110, 0));
        });

        ClickAt(host, new Vector2(640, 360));
        Assert.Equal((0, 1), (lowClicks, highClicks));
        // A y of 230 is above high's top edge at 310 but still inside low, so this click goes to
        // low.
        ClickAt(host, new Vector2(640, 230));
        Assert.Equal((1, 1), (lowClicks, highClicks));
        // The lock is centred on x = 640 - 110 = 530. It has no button, yet it takes the hit from
        // low beneath it, so neither count moves.
        ClickAt(host, new Vector2(530, 360));
        Assert.Equal((1, 1), (lowClicks, highClicks));
        Assert.Same(host.Engine.FindObject("lock")!.GetComponent<Image>(), host.Engine.UI.HitTest(new Vector2(530, 360)));
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_interactable_button()
    {
        int clicks = 0, presses = 0, releases = 0;
        Button button = null!;
        var (host, _) = MakeCanvas((scene, c) =>
        {
            button = Widget(scene, c, "fire", new Vector2(0.5f, 0.5f), new Vector2(100, 100)).AddComponent<Button>();
            button.Clicked += () => clicks++;
            button.Pressed += () => presses++;
            button.Released += () => releases++;
        });
        host.Input.SetPointer(new Vector2(640, 360), true);
        host.Step();
        Assert.Equal(SelectableState.Pressed, button.State);
        // Letting go outside the button still raises Released, so a listener that began something
        // on Pressed gets its end, but no click follows.
        host.Input.SetPointer(new Vector2(10, 10), false);
        host.Step();
        Assert.Equal((0, 1, 1), (clicks, presses, releases));

        // A disabled button raises none of the three events, so the counts stay as the first half
        // left them.
        button.Interactable = false;
        ClickAt(host, new Vector2(640, 360));
        Assert.Equal((0, 1, 1), (clicks, presses, releases));
        Assert.Equal(SelectableState.Disabled, button.State);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_a_toggle_flips_on_click()
    {
        Slider slider = null!;
        Toggle toggle = null!;
        var changes = new List<float>();
        var (host, _) = MakeCanvas((scene, c) =>
        {
            slider = Widget(scene, c, "zoom", new Vector2(0.5f, 0.5f), new Vector2(400, 40)).AddComponent<Slider>();
            slider.MinValue = 10;
            slider.MaxValue = 50;
            slider.ValueChanged += changes.Add;
            toggle = Widget(scene, c, "music", new Vector2(0.5f, 0.2f), new Vector2(60, 60)).AddComponent<Toggle>();
        });
        // The slider spans x 440 to 840 for values 10 to 50. So 440 gives 10, 740 is three
        // quarters along and gives 10 + 0.75 * 40 = 40, and 2000 lies past the end and is held to
        // 50. The drag goes on after the pointer has left the widget.
        host.Input.SetPointer(new Vector2(440, 360), true);
        host.Step();
        host.Input.SetPointer(new Vector2(740, 360), true);
        host.Step();
        host.Input.SetPointer(new Vector2(2000, 360), true);
        host.Step();
        host.Input.SetPointer(new Vector2(2000, 360), false);
        host.Step();
        // The release adds no entry of its own, so the list holds one value for each of the three
        // held positions.
        Assert.Equal(new[] { 10f, 40f, 50f }, changes);
        Assert.Equal(50f, slider.Value);

        Assert.True(toggle.IsOn);
        ClickAt(host, new Vector2(640, 144));
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void The_on_screen_stick_and_look_pad_feed_the_named_axes()
    {
        var (host, _) = MakeCanvas((scene, c) =>
        {
            Widget(scene, c, "stick", new Vector2(0.15f, 0.75f), new Vector2(200, 200)).AddComponent<VirtualAxisInput>().Radius = 50;
            VirtualAxisInput pad = Widget(scene, c, "pad", new Vector2(0.75f, 0.5f), new Vector2(400, 400)).AddComponent<VirtualAxisInput>();
            VirtualAxisInput.ConfigureLookPad(pad);
            pad.Sensitivity = 0.5f;
        });
        Vector2 stick = new(1280 * 0.15f, 720 * 0.75f);
        host.Input.SetPointer(stick, true);
        host.Step();
        // A push of 100 pixels is twice the radius of 50, so Horizontal is held to 1. It is purely
        // sideways, so Vertical stays 0.
        host.Input.SetPointer(stick + new Vector2(100, 0), true);
        host.Step(2);
        Assert.Equal(1f, host.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, host.Input.GetAxis("Vertical"), 3);
        host.Input.SetPointer(stick, false);
        host.Step(2);
        Assert.Equal(0f, host.Input.GetAxis("Horizontal"));

        Vector2 pad = new(960, 360);
        host.Input.SetPointer(pad, true);
        host.Step();
        // 20 pixels right and 10 up, times the sensitivity of 0.5, give 10 and 5. Screen y grows
        // downwards, so the pad flips its sign.
        host.Input.SetPointer(pad + new Vector2(20, -10), true);
        host.Step();
        host.Step();
        // Right and up are positive; the movement reaches the snapshot after the drag.
        Assert.Equal(10f, host.Input.GetAxis("MouseX"), 3);
        Assert.Equal(5f, host.Input.GetAxis("MouseY"), 3);
        // The pointer is still down but has not moved. The pad reports movement, where the stick
        // reports a held offset, so the axis falls back to 0.
        host.Step();
        Assert.Equal(0f, host.Input.GetAxis("MouseX"));
    }

    [Fact]
    public void A_shortcut_key_clicks_its_button_only_while_the_button_is_uncovered_and_interactable()
    {
        int clicks = 0;
        SceneObject cover = null!;
        Button button = null!;
        var (host, _) = MakeCanvas((scene, c) =>
        {
            SceneObject pause = Widget(scene, c, "pause", new Vector2(1, 0), new Vector2(60, 60));
            button = pause.AddComponent<Button>();
            button.Clicked += () => clicks++;
            ButtonShortcut.Bind(pause, "Pause");
            // The panel fills the canvas and is made after the button, so it covers the button
            // once active. It starts inactive to let the first tap through.
            cover = Widget(scene, c, "panel", Vector2.Zero, Vector2.Zero);
            cover.GetComponent<RectTransform>()!.Stretch();
            cover.SetActive(false);
        });
        host.Input.Tap("Pause");
        host.Step(2);
        Assert.Equal(1, clicks);

        cover.SetActive(true);
        host.Input.Tap("Pause");
        host.Step(2);
        Assert.Equal(1, clicks);

        // Uncovering the button first leaves Interactable as the one reason for the third tap to
        // do nothing.
        cover.SetActive(false);
        button.Interactable = false;
        host.Input.Tap("Pause");
        host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void One_press_of_a_key_bound_to_several_buttons_clicks_only_the_topmost_shown_one()
    {
        // Esc resumes the game and also closes a pop-up card drawn over the corner.
        var clicks = new List<string>();
        SceneObject popup = null!;
        SceneObject hiddenClose = null!;
        (HeadlessHost host, _) = MakeCanvas((scene, c) =>
        {
            SceneObject resume = Widget(scene, c, "resume", new Vector2(0, 0), new Vector2(100, 60), new Vector2(10, 10));
            resume.AddComponent<Button>().Clicked += () => clicks.Add("resume");
            ButtonShortcut.Bind(resume, "Pause");
            hiddenClose = Widget(scene, c, "hiddenClose", new Vector2(0, 1), new Vector2(100, 60));
            hiddenClose.AddComponent<Button>().Clicked += () => clicks.Add("hidden");
            ButtonShortcut.Bind(hiddenClose, "Pause");
            // Bound to the same key and made after resume, this button would come before it if
            // inactive widgets were not passed over.
            hiddenClose.SetActive(false);
            popup = Widget(scene, c, "popup", new Vector2(1, 1), new Vector2(300, 200));
            // This button and resume lie in different corners, so drawing order alone decides
            // which is topmost, not one covering the other.
            SceneObject close = Widget(scene, popup, "close", new Vector2(0.5f, 0.5f), new Vector2(100, 60));
            close.AddComponent<Button>().Clicked += () =>
            {
                clicks.Add("close");
                // Hiding the popup inside the handler leaves resume as the topmost shown button
                // while the same tap is being handled. The first assert checks that this tap does
                // not go on to click resume too.
                popup.SetActive(false);
            };
            ButtonShortcut.Bind(close, "Pause");
        });

        host.Input.Tap("Pause");
        host.Step(2);
        Assert.Equal(["close"], clicks);

        host.Input.Tap("Pause");
        host.Step(2);
        Assert.Equal(["close", "resume"], clicks);
    }

    [Fact]
    public void An_axis_shortcut_clicks_once_per_push_in_its_direction()
    {
        int next = 0, previous = 0;
        (HeadlessHost host, _) = MakeCanvas((scene, c) =>
        {
            SceneObject right = Widget(scene, c, "right", new Vector2(1, 0.5f), new Vector2(60, 60));
            right.AddComponent<Button>().Clicked += () => next++;
            ButtonShortcut.BindAxis(right, "Horizontal", 1);
            SceneObject left = Widget(scene, c, "left", new Vector2(0, 0.5f), new Vector2(60, 60));
            left.AddComponent<Button>().Clicked += () => previous++;
            ButtonShortcut.BindAxis(left, "Horizontal", -1);
        });
        host.Input.SetAxis("Horizontal", 1);
        // Five frames at full push still give one click: the push counts, not the time it is held.
        host.Step(5);
        Assert.Equal((1, 0), (next, previous));
        // Swinging straight from 1 to -1 counts as a new push for the left button, and staying
        // there for three frames adds no more.
        host.Input.SetAxis("Horizontal", -1);
        host.Step(3);
        // Passing through 0 clicks nothing, and the next push to 1 counts afresh.
        host.Input.SetAxis("Horizontal", 0);
        host.Step();
        host.Input.SetAxis("Horizontal", 1);
        host.Step();
        Assert.Equal((2, 1), (next, previous));
    }
}
