/*
 * Runs short aim scripts against a headless scene holding a player rig and two deer. The script
 * runner shares the host's input and log, so its steps turn the rig through the look components
 * and its errors land where the tests can read them. Each frame updates the runner first and then
 * steps the host. Results are read from the firing point's aim check, the runner's error count and
 * the log.
 */
using System.Numerics;
using Wildshot.Desktop.Scripting;
using Wildshot.Game;
using Wildshot.Runtime;

namespace Wildshot.Desktop.Tests;

/// <summary>The script's aim step turning a small player rig through its look axes onto a target's zone.</summary>
public class ScriptAimTests
{
    /// <summary>
    /// Finds no widget and loads no scene, which is enough here because the aim and wait steps are
    /// run without any interface.
    /// </summary>
    private sealed class NoWidgets : IScriptHost
    {
        public Vector2? FindWidgetPoint(string name, Vector2 fraction) => null;

        public Vector2 FromReference(Vector2 reference) => reference;

        public void Screenshot(string path) { }

        public bool LoadScene(string name) => false;

        public void Quit() { }
    }

    /// <summary>
    /// The two zones meet at local z = 0 without overlapping: the body box spans -1.2 to 0 and the
    /// lung box 0 to 0.6. A hit therefore belongs to one zone, and its parent is the returned root,
    /// which tests compare or move.
    /// </summary>
    private static SceneObject Creature(Scene scene, string name, Vector3 at)
    {
        SceneObject root = scene.CreateObject(name);
        root.Transform.Position = at;
        SceneObject body = scene.CreateObject("BodyZone", root);
        body.Tag = "Body";
        body.Transform.LocalPosition = new Vector3(0, 0, -0.6f);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 1.2f);
        SceneObject lung = scene.CreateObject("LungZone", root);
        lung.Tag = "Lung";
        lung.Transform.LocalPosition = new Vector3(0, 0.1f, 0.3f);
        lung.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.6f);
        return root;
    }

    /// <summary>A player at the origin looking along +z, a deer up and to the right, another far behind it, and optionally a wall before the near one.</summary>
    private static (HeadlessHost Host, RaycastShot Shot, SceneObject Near, Func<string, ScriptRunner> Runner) Range(bool wall = false)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        RaycastShot? shot = null;
        SceneObject? near = null;
        host.Start(scene =>
        {
            // Yaw sits on the player and pitch on its child at eye height 1.7. The firing point
            // hangs below both, so its forward direction combines the two turns.
            SceneObject player = scene.CreateObject("Player");
            player.AddComponent<YawLook>();
            SceneObject recoil = scene.CreateObject("RecoilCamera", player);
            recoil.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
            recoil.AddComponent<PitchLook>();
            shot = scene.CreateObject("FiringPoint", recoil).AddComponent<RaycastShot>();
            near = Creature(scene, "deer1", new Vector3(12, 4, 18));
            Creature(scene, "deer2", new Vector3(-40, 1, -60));
            if (wall)
            {
                // The wall stands about halfway between the eye at (0, 1.7, 0) and the deer at
                // (12, 4, 18). It is turned along that line, (12, 2.3, 18), so its broad 4 by 4
                // face blocks the ray.
                SceneObject block = scene.CreateObject("Wall");
                block.Transform.Position = new Vector3(6, 2.8f, 9);
                block.Transform.Rotation = Rotations.LookRotation(new Vector3(12, 2.3f, 18), Vector3.UnitY);
                block.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
            }
        });
        host.Step();
        // The scene callback has filled shot and near by now. The runner comes as a factory so
        // that a test can choose its script after the scene exists.
        return (host, shot!, near!, text => new ScriptRunner(ScriptParser.Parse(text), host.Input, new NoWidgets(), host.Log, new ViewAim(host.Engine)));
    }

    /// <summary>
    /// The update precedes the step so that input given by the script is there for the frame that
    /// follows. The cap of 2000 frames, about 33 simulated seconds, turns a script that never ends
    /// into a failed assertion.
    /// </summary>
    private static void RunToEnd(HeadlessHost host, ScriptRunner runner)
    {
        for (int i = 0; i < 2000 && !runner.IsFinished; i++)
        {
            runner.Update(host.FrameTime);
            host.Step();
        }
        Assert.True(runner.IsFinished);
    }

    /// <summary>
    /// From the eye, the near deer lies in a direction of about (0.55, 0.11, 0.83), so the limits
    /// of 0.4 and 0.05 at the end demand a real turn on both axes while leaving room for the zone's
    /// offset.
    /// </summary>
    [Theory]
    [InlineData("aim Deer", "Body")]
    [InlineData("aim deer1 Lung", "Lung")]
    public void Aim_turns_the_view_through_the_look_axes_until_the_aim_check_rests_on_the_nearest_zone(string step, string zone)
    {
        (HeadlessHost host, RaycastShot shot, SceneObject near, Func<string, ScriptRunner> runner) = Range();
        ScriptRunner script = runner(step);
        RunToEnd(host, script);
        Assert.Equal(0, script.ErrorCount);
        Assert.True(shot.AimHasHit);
        Assert.Equal(zone, shot.AimHit.Collider!.Object.Tag);
        Assert.Same(near, shot.AimHit.Collider.Object.Parent);
        // The view turned right and up, as a mouse would have turned it.
        Assert.True(shot.Transform.Forward.X > 0.4f && shot.Transform.Forward.Y > 0.05f);
    }

    /// <summary>
    /// The first two cases name a target or zone that is absent; only the third puts up the wall,
    /// so the deer is found but never hit. The added wait step must still run out for the script to
    /// finish, with one error counted.
    /// </summary>
    [Theory]
    [InlineData("aim Wolf", "nothing named or tagged 'Wolf'", false)]
    [InlineData("aim deer1 Heart", "with a 'Heart' zone", false)]
    [InlineData("aim deer1", "cannot aim at 'deer1' within", true)]
    public void Aim_logs_that_it_cannot_and_the_script_goes_on(string step, string message, bool wall)
    {
        (HeadlessHost host, RaycastShot _, SceneObject _, Func<string, ScriptRunner> runner) = Range(wall);
        ScriptRunner script = runner(step + "\nwait 2f");
        RunToEnd(host, script);
        Assert.Equal(1, script.ErrorCount);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(message, StringComparison.Ordinal));
    }
    [Fact]
    public void A_still_aim_waits_while_the_target_moves_and_ends_once_it_stands()
    {
        (HeadlessHost host, RaycastShot _, SceneObject near, Func<string, ScriptRunner> runner) = Range();
        ScriptRunner script = runner("aim deer1 Lung still");
        // The deer walks slowly straight away from the eye, so the aim stays on it but it never stands still.
        Vector3 away = Vector3.Normalize(near.Transform.Position - new Vector3(0, 1.7f, 0));
        // The deer covers 0.02 units a frame, 4.8 over four seconds, and moves before each update
        // so the runner meets a changed position every time.
        for (int i = 0; i < 240; i++)
        {
            near.Transform.Position += away * 0.02f;
            script.Update(host.FrameTime);
            host.Step();
        }
        Assert.False(script.IsFinished);
        // With the deer now standing, the same script must end by itself, and the zero error count
        // shows that the walk did not make the step give up.
        RunToEnd(host, script);
        Assert.Equal(0, script.ErrorCount);
    }
}
