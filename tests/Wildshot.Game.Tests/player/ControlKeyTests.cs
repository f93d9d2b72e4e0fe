/*
 * Checks the keyboard and mouse side of the controls: a key bound to the on-screen shoot button,
 * and the capture of the cursor during play. ShootButtonWithKey builds a canvas whose button is
 * bound to "Fire1", so a held key reaches InputControls.ShootTrigger and from there the static
 * ShootHeld flag. The tests change the button or its surroundings, step the host and read that
 * flag. The cursor test uses PlayerFixture instead, because CursorCapture also depends on a living
 * player.
 */
using System.Numerics;
using Wildshot.Runtime;

namespace Wildshot.Game.Tests;

[Collection(SavedProgressCollection.Name)]
public class ControlKeyTests
{
    /// <summary>
    /// Carries the objects out of the scene callback; all but Host are null until Start has run it.
    /// </summary>
    private sealed class Canvasses
    {
        public HeadlessHost Host = new();
        public SceneObject Shoot = null!;
        public SceneObject Cover = null!;
        public InputControls Controls = null!;
    }

    private static Canvasses ShootButtonWithKey()
    {
        var c = new Canvasses();
        c.Host.Start(scene =>
        {
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            c.Controls = canvas.AddComponent<InputControls>();
            c.Shoot = scene.CreateObject("ShootButton", canvas);
            c.Shoot.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(120, 120), new Vector2(-40, -40));
            c.Shoot.AddComponent<Image>();
            c.Shoot.AddComponent<Button>();
            HeldButtonKey.Bind(c.Shoot, "Fire1", c.Controls.ShootTrigger);
            // Made after the button under the same canvas and stretched over all of it, so once
            // activated it takes the clicks meant for the button. It starts hidden to leave the
            // button reachable.
            c.Cover = scene.CreateObject("Panel", canvas);
            c.Cover.AddComponent<RectTransform>().Stretch();
            c.Cover.AddComponent<Image>();
            c.Cover.SetActive(false);
        });
        c.Host.Step();
        return c;
    }

    [Fact]
    public void The_shoot_key_holds_the_shoot_flag_while_held()
    {
        Canvasses c = ShootButtonWithKey();
        c.Host.Input.SetButton("Fire1", true);
        c.Host.Step(3);
        Assert.True(InputControls.ShootHeld);
        c.Host.Input.SetButton("Fire1", false);
        c.Host.Step();
        Assert.False(InputControls.ShootHeld);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("covered")]
    [InlineData("not interactable")]
    public void The_shoot_key_does_nothing_when_a_click_on_the_button_would_not(string why)
    {
        Canvasses c = ShootButtonWithKey();
        switch (why)
        {
            case "hidden": c.Shoot.SetActive(false); break;
            case "covered": c.Cover.SetActive(true); break;
            default: c.Shoot.GetComponent<Button>()!.Interactable = false; break;
        }
        // The change gets a frame of its own before the key goes down, so this tests a press that
        // never takes hold, not one that is let go.
        c.Host.Step();
        c.Host.Input.SetButton("Fire1", true);
        c.Host.Step(3);
        Assert.False(InputControls.ShootHeld);
    }

    [Fact]
    public void A_shoot_key_held_when_the_button_goes_away_lets_go()
    {
        Canvasses c = ShootButtonWithKey();
        c.Host.Input.SetButton("Fire1", true);
        c.Host.Step(2);
        Assert.True(InputControls.ShootHeld);
        // The key stays down here: the flag must drop because the button is gone, not because of a
        // key release.
        c.Shoot.SetActive(false);
        c.Host.Step();
        Assert.False(InputControls.ShootHeld);
    }

    [Fact]
    public void The_cursor_is_captured_only_while_the_level_runs_with_no_panel_up()
    {
        SceneObject panel = null!;
        CursorCapture capture = null!;
        var f = new PlayerFixture(extra: scene =>
        {
            panel = scene.CreateObject("PausePanel");
            panel.SetActive(false);
            capture = scene.CreateObject("Capture").AddComponent<CursorCapture>();
            capture.Panels = [panel];
        });
        f.Host.Step(2);
        Assert.Equal(CursorMode.Captured, f.Input.CursorMode);

        // Stopped time alone frees the cursor, with the panel still hidden; the next block tests
        // the opposite pair, running time with the panel shown.
        f.Host.Time.TimeScale = 0;
        f.Host.Step();
        Assert.Equal(CursorMode.Free, f.Input.CursorMode);

        f.Host.Time.TimeScale = 1;
        panel.SetActive(true);
        f.Host.Step();
        Assert.Equal(CursorMode.Free, f.Input.CursorMode);

        panel.SetActive(false);
        f.Host.Step();
        Assert.Equal(CursorMode.Captured, f.Input.CursorMode);

        // Dead, the player has nothing to look with.
        f.Controller.HitPoints = 0;
        // The scale is 1 and the panel hidden going into these frames, so the lost hit points are
        // the only difference from the captured state above.
        f.Host.Time.TimeScale = 1;
        f.Host.Step(2);
        Assert.Equal(CursorMode.Free, f.Input.CursorMode);
    }
}
