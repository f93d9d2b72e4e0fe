/*
 * Checks playing clips by name on a rig, with time moved on by stepping a headless host in 0.1 s
 * frames. Make adds the given clips to a ClipPlayer on the rig's root and runs one frame; a test
 * then calls Play, steps and reads the nodes. A clip started between frames moves in the very next
 * step, so at normal speed n steps give n times 0.1 s of clip time, and the expected poses follow
 * from that. Two small components serve single tests, one recording clip events and one starting a
 * clip from inside a frame.
 */
using System.Numerics;
using Wildshot.Runtime;
using Wildshot.Runtime.Tests.Mathematics;

namespace Wildshot.Runtime.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// Playback calls these methods by the names given to Event on the clip, passing the event's
    /// argument if it has one. Renaming one without changing the clip breaks the test without a
    /// compile error.
    /// </summary>
    private sealed class EventReceiver : Component
    {
        public readonly List<string> Got = new();

        public void Eject() => Got.Add("Eject");

        public void Count(int n) => Got.Add("Count " + n);
    }

    /// <summary>
    /// It may be called with no clips by tests that need only the running host.
    /// </summary>
    private static (HeadlessHost Host, Rig Rig, ClipPlayer Player) Make(params AnimationClip[] clips)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        Rig rig = null!;
        ClipPlayer player = null!;
        host.Start(scene =>
        {
            rig = new Rig(scene);
            player = rig.Root.AddComponent<ClipPlayer>();
            foreach (AnimationClip clip in clips)
                player.AddClip(clip);
        });
        host.Step();
        return (host, rig, player);
    }

    /// <summary>
    /// The frame counts are 0.3 s over the speed, rounded up to whole 0.1 s frames: at speed 2 the
    /// clip lasts 0.15 s and ends during the second frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 6)]
    public void A_clip_that_plays_once_stops_after_its_length_divided_by_its_speed(float speed, int framesPlaying)
    {
        var (host, rig, player) = Make(Rig.Sweep("fire", 0.3f));
        player.SetSpeed("fire", speed);
        Assert.True(player.Play("fire"));
        // This runs one frame fewer than the clip lasts, so that the step after the loop is the
        // one that must end it.
        for (int i = 1; i < framesPlaying; i++)
        {
            host.Step();
            Assert.True(player.IsPlaying, $"still playing after frame {i}");
            Assert.True(player.IsPlayingClip("fire"));
        }
        host.Step();
        Assert.False(player.IsPlaying);
        // It ends on its last pose.
        Close.Equal(Vector3.UnitX, rig.Arms.Transform.LocalPosition);
        // The length is the clip's own and is not divided by the speed.
        Assert.Equal(0.3f, player.GetLength("fire"));
    }

    [Fact]
    public void A_clip_started_inside_a_frame_first_moves_in_the_next_frame_and_shows_its_first_pose_at_once()
    {
        var (host, rig, player) = Make(Rig.Sweep("fire", 1f));
        // The arms start away from the clip's path, so finding them at 0 after one step proves
        // that the first pose was written in the starting frame, without moving on by 0.1 s.
        rig.Arms.Transform.LocalPosition = new Vector3(5, 0, 0);
        var starter = rig.Root.AddComponent<Starter>();
        starter.Player = player;
        host.Step();
        Close.Equal(Vector3.Zero, rig.Arms.Transform.LocalPosition);
        host.Step();
        Close.Equal(new Vector3(0.1f, 0, 0), rig.Arms.Transform.LocalPosition);
    }

    private sealed class Starter : Component
    {
        public ClipPlayer? Player;

        protected internal override void OnFrame()
        {
            // Without this check Play would be called again in the next frame, which the test
            // needs for seeing the clip move.
            if (Player!.CurrentClipName is null)
                Player.Play("fire");
        }
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var (host, rig, player) = Make(Rig.Sweep("idle", 1f, WrapMode.Loop));
        player.Play("idle");
        host.Step(12);
        Assert.True(player.IsPlaying);
        Close.Equal(new Vector3(0.2f, 0, 0), rig.Arms.Transform.LocalPosition, 1e-3f);
        // Normalized time goes on counting whole turns, 1.2 after twelve frames, while the pose
        // uses the wrapped time of 0.2 s.
        Close.Equal(1.2f, player.NormalizedTime, 1e-3f);
    }

    [Fact]
    public void Playing_an_unknown_clip_logs_one_line_per_name_and_changes_nothing()
    {
        var (host, _, player) = Make(Rig.Sweep("idle", 1f, WrapMode.Loop));
        player.Play("idle");
        Assert.False(player.Play("reload"));
        Assert.False(player.Play("reload"));
        // GetLength and SetSpeed meet the same unknown name, and the four "reload" calls together
        // must leave a single warning.
        Assert.Equal(0f, player.GetLength("reload"));
        player.SetSpeed("reload", 2f);
        Assert.False(player.Play("melee"));
        Assert.True(player.IsPlayingClip("idle"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "'reload'"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "'melee'"));
    }

    [Fact]
    public void Time_scale_zero_freezes_a_clip_unless_it_runs_on_unscaled_time()
    {
        var (host, rig, player) = Make(Rig.Sweep("fire", 1f));
        player.Play("fire");
        host.Time.TimeScale = 0f;
        host.Step(5);
        Close.Equal(Vector3.Zero, rig.Arms.Transform.LocalPosition);
        Assert.True(player.IsPlaying);

        // The five frozen frames are not caught up: only the five that follow count, giving x =
        // 0.5.
        player.UseUnscaledTime = true;
        host.Step(5);
        Close.Equal(new Vector3(0.5f, 0, 0), rig.Arms.Transform.LocalPosition, 1e-3f);
    }

    [Fact]
    public void The_default_clip_plays_each_time_the_object_is_shown_and_stops_when_it_is_hidden()
    {
        // Make supplies only the host here. The player variable is overwritten below with the one
        // on a separate object, which is hidden before the player is added so that nothing plays
        // at the start.
        var (host, _, player) = Make();
        var arms = new SceneObject("melee");
        var swing = Rig.Sweep("swing", 0.5f);
        host.Start(scene =>
        {
            scene.Add(arms);
            arms.SetActive(false);
            player = arms.AddComponent<ClipPlayer>();
            player.DefaultClip = swing;
        });
        host.Step();
        Assert.False(player.IsPlaying);

        arms.SetActive(true);
        // Showing the object starts the clip within SetActive itself, with no step in between.
        Assert.True(player.IsPlayingClip("swing"));
        host.Step(2);
        arms.SetActive(false);
        Assert.False(player.IsPlaying);
        arms.SetActive(true);
        // The 0.2 s played before hiding are forgotten, so the 0.5 s clip needs all five of the
        // following frames to end.
        Assert.Equal(0f, player.CurrentTime);
        host.Step(5);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_crossfade_blends_the_two_poses_then_leaves_only_the_new_clip()
    {
        var (host, rig, player) = Make(Rig.Hold("low", 0f), Rig.Hold("high", 2f));
        player.Play("low");
        host.Step();
        // The fade starts between frames, so the next two steps already make 0.2 s of 0.4 s and
        // put x half way from 0 to 2.
        player.CrossFade("high", 0.4f);
        host.Step(2);
        Close.Equal(new Vector3(1f, 0, 0), rig.Arms.Transform.LocalPosition, 1e-3f);
        host.Step(2);
        Close.Equal(new Vector3(2f, 0, 0), rig.Arms.Transform.LocalPosition, 1e-3f);
        Assert.True(player.IsPlayingClip("high"));
    }

    [Fact]
    public void Events_reach_the_animated_object_once_as_playback_passes_them_and_on_every_turn_of_a_loop()
    {
        // The first event lies between two frames, and the second exactly at the end of the clip,
        // where it must still be sent although playback stops there.
        AnimationClip fire = Rig.Sweep("fire", 0.3f).Event(0.15f, "Eject").Event(0.3f, "Count", 3);
        AnimationClip spin = Rig.Sweep("spin", 0.2f, WrapMode.Loop).Event(0f, "Eject");
        var (host, rig, player) = Make(fire, spin);
        var receiver = rig.Root.AddComponent<EventReceiver>();

        player.Play("fire");
        host.Step(6);
        Assert.Equal(new[] { "Eject", "Count 3" }, receiver.Got);

        receiver.Got.Clear();
        player.Play("spin");
        // Six frames are 0.6 s, three turns of the 0.2 s clip, with one event for each turn.
        host.Step(6);
        Assert.Equal(3, receiver.Got.Count);
    }

    [Fact]
    public void Nodes_that_appear_later_are_bound_then_and_a_missing_path_is_reported_once()
    {
        var clip = new AnimationClip("reload", 1f, WrapMode.Loop).Move("Arms/Magazine", (0f, Vector3.Zero), (1f, Vector3.UnitY));
        var (host, rig, player) = Make(clip);
        player.Play("reload");
        host.Step(3);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "'Arms/Magazine'"));

        // The clip has kept running without its node. The step after the node appears is the
        // fourth, so the magazine goes straight to y = 0.4 and does not start from 0.
        SceneObject magazine = host.Scene.CreateObject("Magazine", rig.Arms);
        host.Step();
        Close.Equal(new Vector3(0, 0.4f, 0), magazine.Transform.LocalPosition, 1e-3f);
    }

    [Fact]
    public void Copies_of_a_template_play_on_their_own_nodes_at_their_own_speeds()
    {
        var (host, _, _) = Make();
        var template = new Rig();
        template.Root.AddComponent<ClipPlayer>().AddClip(Rig.Sweep("fire", 1f));

        SceneObject first = host.Engine.Copy(template.Root);
        SceneObject second = host.Engine.Copy(template.Root);
        var a = first.GetComponent<ClipPlayer>()!;
        var b = second.GetComponent<ClipPlayer>()!;
        b.SetSpeed("fire", 2f);
        a.Play("fire");
        b.Play("fire");
        host.Step(2);
        // Two frames give 0.2 s at speed 1 and 0.4 s at speed 2. The speed belongs to the copy's
        // player, so setting it on one leaves the other at 1.
        Close.Equal(new Vector3(0.2f, 0, 0), first.Transform.Find("Arms")!.LocalPosition, 1e-3f);
        Close.Equal(new Vector3(0.4f, 0, 0), second.Transform.Find("Arms")!.LocalPosition, 1e-3f);
        Assert.Equal(1f, a.GetSpeed("fire"));
        Close.Equal(Vector3.Zero, template.Arms.Transform.LocalPosition);
    }
}
