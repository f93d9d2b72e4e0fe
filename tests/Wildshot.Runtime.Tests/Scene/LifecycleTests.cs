/*
 * Checks when component hooks run: on scene load, late activation, enabling, spawning inside a
 * frame and removal. Recorder components write object and hook names to a shared journal, and the
 * tests compare it with the exact expected order. Within a frame the pending starts come first,
 * then the frame hooks of the objects, then their late hooks. The last tests cover what happens
 * when a frame hook throws, with and without rethrowing by the host.
 */
using Wildshot.Runtime;

namespace Wildshot.Runtime.Tests.SceneGraph;

public class LifecycleTests
{
    private sealed class Registry : Component
    {
        /// <summary>
        /// Static, so it outlives a single test. The test using it sets it to null before loading,
        /// so that an old instance cannot pass for the new one.
        /// </summary>
        public static Registry? Instance;

        protected internal override void OnEnable() => Instance = this;
    }

    private sealed class Reader : Component
    {
        /// <summary>
        /// Stays null if the reader starts before the registry has been enabled.
        /// </summary>
        public Registry? SeenOnStart;

        protected internal override void OnStart() => SeenOnStart = Registry.Instance;
    }

    [Fact]
    public void Every_component_of_a_fresh_scene_is_created_and_enabled_before_any_starts()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Scenes.Register("Level", scene =>
        {
            // The reader comes first in the hierarchy, so only the load guarantee lets it see the registry.
            scene.CreateObject("reader").AddComponent<Reader>();
            scene.CreateObject("registry").AddComponent<Registry>();
            // The journal is assigned after AddComponent returns, yet the create entries are
            // expected in it. This works because create hooks do not run inside AddComponent while
            // the scene is being built.
            foreach (string name in new[] { "a", "b" })
                scene.CreateObject(name).AddComponent<Recorder>().Journal = journal;
        });
        Registry.Instance = null;
        host.Engine.LoadSceneImmediately("Level");
        host.Step();

        Assert.Same(host.Engine.FindObject("registry")!.GetComponent<Registry>(), host.Engine.FindObject("reader")!.GetComponent<Reader>()!.SeenOnStart);
        // Create and enable run as a pair for one object before the next object gets its own.
        // Start, frame and late each pass over both objects before the following phase begins.
        Assert.Equal(new[] { "a:create", "a:enable", "b:create", "b:enable", "a:start", "b:start", "a:frame", "b:frame", "a:late", "b:late" }, journal);
    }

    [Fact]
    public void An_object_activated_later_is_created_and_enabled_at_once_and_started_before_its_first_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject late = null!;
        host.Start(scene =>
        {
            late = scene.CreateObject("late");
            late.AddComponent<Recorder>().Journal = journal;
            late.SetActive(false);
        });
        host.Step(2);
        // An object inactive since loading gets no hooks at all, not even create.
        Assert.Empty(journal);

        late.SetActive(true);
        // Both hooks have run when SetActive returns, before another step.
        Assert.Equal(new[] { "late:create", "late:enable" }, journal);
        host.Step();
        Assert.Equal(new[] { "late:create", "late:enable", "late:start", "late:frame", "late:late" }, journal);

        // Switching off and on with no step between still runs both hooks, and start does not run
        // again.
        late.SetActive(false);
        late.SetActive(true);
        host.Step();
        // Creation and start happen once; enable and disable every time.
        Assert.Equal(new[] { "late:disable", "late:enable", "late:frame", "late:late" }, journal.Skip(5));
    }

    [Fact]
    public void Disabled_components_are_created_but_neither_enabled_nor_stepped_until_enabled()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        Recorder recorder = null!;
        host.Start(scene =>
        {
            recorder = scene.CreateObject("r").AddComponent<Recorder>();
            recorder.Journal = journal;
            // Disabling the component, unlike deactivating its object, does not hold back create.
            recorder.Enabled = false;
        });
        host.Step(2);
        Assert.Equal(new[] { "r:create" }, journal);

        recorder.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "r:create", "r:enable", "r:start", "r:frame", "r:late" }, journal);
    }

    [Fact]
    public void A_component_started_inside_a_frame_hook_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Start(scene =>
        {
            var spawner = scene.CreateObject("spawner").AddComponent<Recorder>();
            // The spawner gets a journal of its own so that its entries do not mix with the
            // child's.
            spawner.Journal = new List<string>();
            spawner.OnFrameAction = r =>
            {
                // Spawns in the first frame only. Without this check the second step would add
                // another child to the same journal.
                if (r.Time.FrameCount != 1)
                    return;
                SceneObject child = r.Engine.CreateObject("child");
                // The child is inactive while its recorder is added and given the journal, so the
                // create and enable hooks set off by the last line are written there.
                child.SetActive(false);
                child.AddComponent<Recorder>().Journal = journal;
                child.SetActive(true);
            };
        });
        host.Step();
        Assert.Equal(new[] { "child:create", "child:enable" }, journal);
        host.Step();
        Assert.Equal(new[] { "child:create", "child:enable", "child:start", "child:frame", "child:late" }, journal);
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame_and_runs_disable_then_remove()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject parent = null!;
        host.Start(scene =>
        {
            parent = scene.CreateObject("parent");
            parent.AddComponent<Recorder>().Journal = journal;
            scene.CreateObject("child", parent).AddComponent<Recorder>().Journal = journal;
        });
        host.Step();
        // Drops the create, enable, start and first frame entries, leaving only what follows the
        // removal.
        journal.Clear();

        host.Engine.Remove(parent);
        // Remove only marks the object, so until the next step ends its tree can still be found.
        Assert.NotNull(host.Engine.FindObject("child"));
        host.Step();

        // Both objects still get a full frame. Then disable runs from child to parent, but remove
        // from parent to child.
        Assert.Equal(new[] { "parent:frame", "child:frame", "parent:late", "child:late", "child:disable", "parent:disable", "parent:remove", "child:remove" }, journal);
        Assert.True(parent.IsRemoved);
        Assert.Null(host.Engine.FindObject("child"));
        Assert.Empty(host.Scene.RootObjects);
    }

    [Fact]
    public void Removal_after_a_delay_waits_in_scaled_time()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        SceneObject target = null!;
        host.Start(scene => target = scene.CreateObject("target"));
        host.Engine.Remove(target, 0.5f);
        host.Time.TimeScale = 0;
        // Twenty frames of 0.1 would be 2 seconds, four times the delay, but at time scale 0 none
        // of it counts.
        host.Step(20);
        Assert.False(target.IsRemoved);
        host.Time.TimeScale = 1;
        // Four frames make 0.4 of the 0.5 seconds, and the fifth completes the delay.
        host.Step(4);
        Assert.False(target.IsRemoved);
        host.Step(1);
        Assert.True(target.IsRemoved);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on_when_errors_are_not_rethrown()
    {
        var host = new HeadlessHost(rethrowComponentErrors: false);
        var journal = new List<string>();
        host.Start(scene =>
        {
            // The failing object comes first in the hierarchy, so the good one's frame hook can
            // only run if the frame carries on after the error.
            scene.CreateObject("bad").AddComponent<Recorder>().OnFrameAction = _ => throw new InvalidOperationException("boom");
            scene.CreateObject("good").AddComponent<Recorder>().Journal = journal;
        });
        host.Step();
        Assert.Contains("good:frame", journal);
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Tick_inside_a_frame_is_refused_with_a_message_naming_the_safe_call()
    {
        var host = new HeadlessHost();
        host.Start(scene => scene.CreateObject("x").AddComponent<Recorder>().OnFrameAction = r => r.Engine.Tick(0.1f));
        // The host rethrows component errors by default, so the refusal raised inside the hook
        // comes out of Step with its own type.
        var error = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Contains("CallLater", error.Message);
    }
}
