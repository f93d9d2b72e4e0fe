/*
 * Builds a canvas of test widgets in one call to Build and then leaves the work to event handlers
 * and a per-frame timer. Rect gives a new object its RectTransform, and the Make helpers stack
 * images, labels and a control on such objects. The handlers are closures over locals of Build,
 * such as the click count and the day's ambient colour, so that state lives as long as the widgets
 * do. Widgets start from the scene's current render settings, which must therefore be set before
 * Build runs. RadialTimer is independent of the panel and drives its image by itself.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Content.Scenes;

/// <summary>
/// The Sandbox's control panel: a button that counts clicks, a toggle for a night look (dark ambient
/// light), a toggle that switches the weapon camera off, a slider for the fog distance with a bar that
/// shows it, a button that is not interactable, and a round timer filled by a radial image.
/// </summary>
internal static class SandboxPanel
{
    private static readonly Color PanelColor = new(0.08f, 0.1f, 0.12f, 0.72f);
    private static readonly Color Accent = new(0.95f, 0.7f, 0.25f);

    /// <summary>
    /// Reads AmbientColor and FogEnd as starting values, so it has to run after the scene's look is
    /// set up. The weapon camera's object is expected to be active, because its toggle starts
    /// ticked without raising an event.
    /// </summary>
    public static void Build(Scene scene, SceneObject weaponCamera)
    {
        SceneObject root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        SceneObject panel = Rect(scene, "Panel", root, new Vector2(0, 0), new Vector2(320, 324), new Vector2(16, 16));
        Image background = panel.AddComponent<Image>();
        background.Color = PanelColor;
        background.CornerRadius = 10;

        Label title = Rect(scene, "Title", panel, new Vector2(0.5f, 0), new Vector2(300, 36), new Vector2(0, 8)).AddComponent<Label>();
        title.Content = "Sandbox";
        title.FontSize = 26;
        title.Bold = true;

        // Captured by the click handler below, which keeps the count alive after Build returns.
        int clicks = 0;
        AudioSource speaker = root.AddComponent<AudioSource>();
        // Synthesised once here and shared by all clicks; making it in the handler would recompute
        // the samples on each press.
        AudioClip click = ClickSound();
        Button button = MakeButton(scene, panel, "SandboxButton", "Click me", new Vector2(0, 52), out Label caption);
        button.Clicked += () =>
        {
            clicks++;
            speaker.PlayOneShot(click);
            caption.Content = $"Clicked {clicks}";
            scene.Engine.Log.Info("sandbox", $"Button clicked ({clicks})");
        };

        Toggle night = MakeToggle(scene, panel, "NightToggle", "Night look", new Vector2(0, 108), on: false);
        // Taken before the handler can change the ambient light, so switching the night look off
        // restores the exact colour the scene started with.
        Color dayAmbient = scene.Render.AmbientColor;
        night.ValueChanged += on =>
        {
            scene.Render.AmbientColor = on ? new Color(0.08f, 0.1f, 0.22f) : dayAmbient;
            scene.Engine.Log.Info("sandbox", $"Night look {(on ? "on" : "off")}");
        };

        Toggle weapon = MakeToggle(scene, panel, "WeaponToggle", "Weapon camera", new Vector2(0, 148), on: true);
        weapon.ValueChanged += on =>
        {
            // Acts on the whole object, so whatever hangs below it, such as the rifle, goes with
            // the camera.
            weaponCamera.SetActive(on);
            scene.Engine.Log.Info("sandbox", $"Weapon camera {(on ? "on" : "off")}");
        };

        Label fogLabel = Rect(scene, "FogLabel", panel, new Vector2(0, 0), new Vector2(280, 24), new Vector2(20, 192)).AddComponent<Label>();
        fogLabel.Alignment = TextAlignment.Left;
        fogLabel.FontSize = 18;
        fogLabel.Content = $"Fog distance {scene.Render.FogEnd:F0} m";
        Slider fog = MakeSlider(scene, panel, "FogSlider", new Vector2(20, 222));
        // The range is set before the value, so the value is placed on the final scale. A fog end
        // of 220 lies (220 - 80) / (400 - 80), or about 0.44, of the way along.
        fog.MinValue = 80;
        fog.MaxValue = 400;
        fog.SetWithoutNotify(scene.Render.FogEnd);
        // ValueChanged does not run for the starting value, so the bar is brought in line by hand.
        if (fog.Fill is not null)
            fog.Fill.FillAmount = fog.NormalizedValue;
        fog.ValueChanged += v =>
        {
            scene.Render.FogEnd = v;
            // Tying the start to the end keeps it the nearer of the two over the whole range: 80
            // gives 24 and 400 gives 120.
            scene.Render.FogStart = v * 0.3f;
            fogLabel.Content = $"Fog distance {v:F0} m";
            scene.Engine.Log.Info("sandbox", $"Slider value {v:F1}");
        };

        // A button that cannot be pressed, drawn in its disabled look.
        Button locked = MakeButton(scene, panel, "LockedButton", "Locked", new Vector2(0, 264), out _);
        locked.Interactable = false;
        // Leaves a trace in the log if Clicked is raised in spite of Interactable being off.
        locked.Clicked += () => scene.Engine.Log.Info("sandbox", "Locked button clicked");
        // Replaces the 280 by 44 that MakeButton set. From offset 264 the button now ends at 304,
        // inside the panel's height of 324.
        locked.Object.GetComponent<RectTransform>()!.SizeDelta = new Vector2(280, 40);

        // Parented to the canvas rather than the panel, and anchored at the right edge, so the
        // negative X offset moves it inwards.
        SceneObject timer = Rect(scene, "Timer", root, new Vector2(1, 0), new Vector2(72, 72), new Vector2(-20, 20));
        Image ring = timer.AddComponent<Image>();
        ring.Color = PanelColor;
        // Half of the 72 side, which rounds the square into a disc; the sweep does the same with
        // 30 on a side of 60.
        ring.CornerRadius = 36;
        Image sweep = Rect(scene, "TimerFill", timer, new Vector2(0.5f, 0.5f), new Vector2(60, 60)).AddComponent<Image>();
        sweep.Color = Accent;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.CornerRadius = 30;
        timer.AddComponent<RadialTimer>().Fill = sweep;
    }

    /// <summary>A short decaying tick: a 1.2 kHz tone with a touch of noise.</summary>
    private static AudioClip ClickSound()
    {
        const int rate = AudioClip.DefaultSampleRate;
        // A twentieth of a second, or 50 ms, of samples.
        var samples = new float[rate / 20];
        // A constant seed makes the noise, and so the click, the same on each run.
        var random = new RandomSource(3);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // Falls from 1 to about 0.011 (e to the power -4.5) at 50 ms, so the clip ends close
            // to silence rather than with an audible cut.
            float envelope = MathF.Exp(-t * 90);
            // The random value is mapped from 0..1 to -1..1. The weights add up to 0.85, so the
            // sum stays inside the -1..1 sample range.
            samples[i] = envelope * (0.6f * MathF.Sin(MathF.Tau * 1200 * t) + 0.25f * (random.Value * 2 - 1));
        }
        return AudioClip.FromSamples("Click", samples, rate);
    }

    private static SceneObject Rect(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(anchor, size, offset);
        return obj;
    }

    /// <summary>
    /// Hands the caption out so that the caller can rewrite it later, as the click counter does;
    /// the locked button discards it.
    /// </summary>
    private static Button MakeButton(Scene scene, SceneObject panel, string name, string text, Vector2 offset, out Label caption)
    {
        SceneObject obj = Rect(scene, name, panel, new Vector2(0.5f, 0), new Vector2(280, 44), offset);
        Image image = obj.AddComponent<Image>();
        image.Color = Accent;
        image.CornerRadius = 8;
        Button button = obj.AddComponent<Button>();
        caption = Rect(scene, name + "Label", obj, new Vector2(0.5f, 0.5f), new Vector2(280, 44)).AddComponent<Label>();
        caption.Content = text;
        caption.FontSize = 20;
        caption.Color = new Color(0.1f, 0.08f, 0.05f);
        caption.Shadow = false;
        return button;
    }

    /// <summary>
    /// Takes just the Y of the offset; the row's X is set to 20 here.
    /// </summary>
    private static Toggle MakeToggle(Scene scene, SceneObject panel, string name, string text, Vector2 offset, bool on)
    {
        SceneObject obj = Rect(scene, name, panel, new Vector2(0, 0), new Vector2(280, 32), new Vector2(20, offset.Y));
        Image hit = obj.AddComponent<Image>();
        // An invisible image over the full 280 by 32 row, so a click on the text counts as well as
        // one on the box.
        hit.Color = Color.Clear;
        SceneObject box = Rect(scene, name + "Box", obj, new Vector2(0, 0.5f), new Vector2(28, 28));
        Image boxImage = box.AddComponent<Image>();
        boxImage.Color = new Color(0.85f, 0.85f, 0.85f);
        boxImage.CornerRadius = 5;
        SceneObject check = Rect(scene, name + "Check", box, new Vector2(0.5f, 0.5f), new Vector2(16, 16));
        Image checkImage = check.AddComponent<Image>();
        checkImage.Color = Accent * 0.8f;
        checkImage.CornerRadius = 3;
        Label label = Rect(scene, name + "Label", obj, new Vector2(0, 0.5f), new Vector2(240, 32), new Vector2(40, 0)).AddComponent<Label>();
        label.Content = text;
        label.FontSize = 18;
        label.Alignment = TextAlignment.Left;
        Toggle toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        // Sets the state before the check mark is attached and without raising the event, so the
        // mark's visibility is set by hand below. The caller must pass a value that matches the
        // real state.
        toggle.SetWithoutNotify(on);
        toggle.CheckMark = check;
        check.SetActive(on);
        return toggle;
    }

    /// <summary>
    /// Wires up the parts but leaves range, value and handler to the caller.
    /// </summary>
    private static Slider MakeSlider(Scene scene, SceneObject panel, string name, Vector2 offset)
    {
        SceneObject obj = Rect(scene, name, panel, new Vector2(0, 0), new Vector2(280, 28), offset);
        Image track = obj.AddComponent<Image>();
        track.Color = new Color(0.3f, 0.32f, 0.35f);
        track.CornerRadius = 6;
        SceneObject fillObject = scene.CreateObject(name + "Fill", obj);
        fillObject.AddComponent<RectTransform>().Stretch(3);
        Image fill = fillObject.AddComponent<Image>();
        fill.Color = Accent;
        // The fill and the handle let the pointer through to the track, whose object carries the
        // Slider.
        fill.RaycastTarget = false;
        SceneObject handle = Rect(scene, name + "Handle", obj, new Vector2(0, 0.5f), new Vector2(14, 34));
        // A centred pivot puts the middle of the handle, not its edge, at the slider's value.
        handle.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        Image handleImage = handle.AddComponent<Image>();
        handleImage.Color = Color.White;
        handleImage.CornerRadius = 4;
        handleImage.RaycastTarget = false;
        Slider slider = obj.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Handle = handle.GetComponent<RectTransform>();
        slider.TargetGraphic = track;
        return slider;
    }
}

/// <summary>Sweeps a radial image once every few seconds (a countdown look).</summary>
internal sealed class RadialTimer : Component
{
    public Image? Fill { get; set; }

    /// <summary>
    /// Seconds per sweep. Must be above zero: a float remainder by zero is NaN, which would then
    /// stay in the elapsed time.
    /// </summary>
    public float Period { get; set; } = 6f;

    private float _elapsed;

    protected override void OnFrame()
    {
        // The remainder carries the overshoot into the next sweep, so no time is lost at the wrap.
        // With a period of 6, an elapsed 1.5 gives a fill of 0.75, and the ring jumps back to full
        // when it runs out.
        _elapsed = (_elapsed + Time.DeltaTime) % Period;
        if (Fill is not null)
            Fill.FillAmount = 1 - _elapsed / Period;
    }
}
