/*
 * Checks how the engine swaps scenes, both at the end of a frame and in the background. Two scenes
 * are registered by name: a menu holding a Loader, and a level built in slices by BuildLevel. The
 * tests start in the menu, request the level, step the headless host and look at which scene and
 * objects exist afterwards. Loader samples the progress of a background load from inside a
 * sequence, while Survivor counts starts in a static that outlives its scene.
 */
using System.Collections;
using Wildshot.Runtime;

namespace Wildshot.Runtime.Tests.SceneGraph;

public class SceneLoadingTests
{
    private sealed class Survivor : Component
    {
        public static int Loads;

        protected internal override void OnStart() => Loads++;
    }

    private sealed class Loader : Component
    {
        /// <summary>
        /// Null until LoadLevel has run to its first yield, which StartSequence does within the
        /// call.
        /// </summary>
        public SceneLoad? Load;
        public readonly List<float> Seen = new();

        public IEnumerator LoadLevel()
        {
            Load = Engine.LoadSceneAsync("gameplay");
            while (!Load.IsDone)
            {
                // Sampled only while the load is unfinished, so the final value of 1 is not
                // expected in the list.
                Seen.Add(Load.Progress);
                yield return null;
            }
        }
    }

    private static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("MainMenu", scene => scene.CreateObject("menu").AddComponent<Loader>());
        host.Engine.Scenes.Register("Gameplay", BuildLevel);
        return host;
    }

    private static IEnumerable<float> BuildLevel(Scene scene)
    {
        for (int i = 0; i < 4; i++)
        {
            scene.CreateObject("part" + i);
            // Yields 0.25, 0.5, 0.75 and 1. The last comes before the survivor exists, so a
            // builder reporting 1 is not yet a finished load.
            yield return (i + 1) / 4f;
        }
        scene.CreateObject("survivor").AddComponent<Survivor>();
    }

    [Fact]
    public void Loading_by_name_ignores_letter_case_and_switches_after_the_current_frame()
    {
        HeadlessHost host = HostWithScenes();
        host.Engine.LoadSceneImmediately("mainmenu");
        Assert.Equal("MainMenu", host.Engine.ActiveScene.Name);

        Assert.True(host.Engine.LoadScene("GamePlay"));
        // LoadScene only queues the switch; the menu stays until the frame has been stepped.
        Assert.NotNull(host.Engine.FindObject("menu"));
        host.Step();
        Assert.Equal("Gameplay", host.Engine.ActiveScene.Name);
        Assert.Null(host.Engine.FindObject("menu"));
        // A single step ran the whole sliced builder, because this load is not a background one.
        Assert.NotNull(host.Engine.FindObject("part3"));
        Assert.Equal(0, host.Time.TimeSinceSceneLoad);
    }

    [Fact]
    public void An_unknown_scene_is_one_log_line_and_nothing_else()
    {
        HeadlessHost host = HostWithScenes();
        host.Engine.LoadSceneImmediately("MainMenu");
        Assert.False(host.Engine.LoadScene("Credits"));
        SceneLoad load = host.Engine.LoadSceneAsync("Credits");
        host.Step();
        Assert.True(load.Failed);
        Assert.Equal("MainMenu", host.Engine.ActiveScene.Name);
        // One error from LoadScene and one from LoadSceneAsync, both naming the scene.
        Assert.Equal(2, host.Log.Count(LogLevel.Error, "Credits"));
    }

    [Fact]
    public void A_background_load_reports_rising_progress_over_several_frames_then_runs_the_scene()
    {
        HeadlessHost host = HostWithScenes();
        host.Engine.LoadSceneImmediately("MainMenu");
        Loader loader = host.Engine.FindObject("menu")!.GetComponent<Loader>()!;
        host.Step();
        loader.StartSequence(loader.LoadLevel());
        // The counter is static and may already be above zero, so the checks below compare against
        // this starting value.
        int before = Survivor.Loads;

        host.StepUntil(() => loader.Load!.IsDone, maxFrames: 20);

        Assert.True(loader.Seen.Count >= 4);
        Assert.Equal(loader.Seen.OrderBy(p => p), loader.Seen);
        // The upper bound of 0.99 shows that the builder's own 1 is held back until the load is
        // done.
        Assert.All(loader.Seen, p => Assert.InRange(p, 0f, 0.99f));
        Assert.Equal(1f, loader.Load!.Progress);
        Assert.Equal("Gameplay", host.Engine.ActiveScene.Name);
        host.Step();
        // Statics of components live on across loads.
        Assert.Equal(before + 1, Survivor.Loads);
        host.Engine.LoadScene("Gameplay");
        host.Step(2);
        Assert.Equal(before + 2, Survivor.Loads);
    }
}
