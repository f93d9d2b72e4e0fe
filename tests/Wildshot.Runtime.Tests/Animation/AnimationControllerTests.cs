/*
 * Drives animation state machines through a headless host and checks which state is current and
 * where the rig's arms end up. The states hold the arms at different x positions, so the x read
 * back tells which state, or what mix of two, is showing. Make puts a machine on a new rig and
 * runs one frame; a test then sets parameters, steps the host in 0.1 s frames and reads the
 * controller. State changes happen as frames run, so a step comes between setting a parameter and
 * checking its effect.
 */
using System.Numerics;
using Wildshot.Runtime;
using Wildshot.Runtime.Tests.Mathematics;

namespace Wildshot.Runtime.Tests.Animation;

public class AnimationControllerTests
{
    // Arms x: 0 in "idle", 1 in "walk", 2 in "run", 3 in "hit".
    private static AnimationStateMachine Machine() => new AnimationStateMachine()
        .Bool("isWalk").Int("mode").Float("speed").Trigger("hit")
        .State("idle", Rig.Hold("idle", 0f))
        .State("walk", Rig.Hold("walk", 1f))
        .State("run", Rig.Hold("run", 2f))
        .State("hit", Rig.Hold("hit", 3f, length: 0.5f));

    /// <summary>
    /// The callback given to Start fills in the rig and the controller, which is why both begin as
    /// null. The step made here counts as playing time: the first state already stands at 0.1 s
    /// when this returns, and the expected times in the tests include it.
    /// </summary>
    private static (HeadlessHost Host, Rig Rig, AnimationController Controller) Make(AnimationStateMachine machine)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        Rig rig = null!;
        AnimationController controller = null!;
        host.Start(scene =>
        {
            rig = new Rig(scene);
            controller = rig.Root.AddComponent<AnimationController>();
            controller.StateMachine = machine;
        });
        host.Step();
        return (host, rig, controller);
    }

    /// <summary>
    /// The first action of a row leaves the condition unmet and the second meets it. The greater
    /// and less rows use the limit itself as the unmet value because those comparisons are strict:
    /// 3 is not greater than 3, but 4 is.
    /// </summary>
    public static TheoryData<string, Action<AnimationController>, Action<AnimationController>> Conditions => new()
    {
        { "bool true", c => c.SetBool("isWalk", false), c => c.SetBool("isWalk", true) },
        { "int equal", c => c.SetInteger("mode", 1), c => c.SetInteger("mode", 2) },
        { "int greater", c => c.SetInteger("mode", 3), c => c.SetInteger("mode", 4) },
        { "float greater", c => c.SetFloat("speed", 0.5f), c => c.SetFloat("speed", 0.6f) },
        { "float less", c => c.SetFloat("speed", -0.1f), c => c.SetFloat("speed", -0.2f) },
        { "trigger", c => c.ResetTrigger("hit"), c => c.SetTrigger("hit") },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_transition_is_taken_in_the_frame_its_condition_holds_and_not_before(string kind,
        Action<AnimationController> notYet, Action<AnimationController> now)
    {
        // These names must match the rows of Conditions. A row whose name has no arm of its own
        // gets the trigger condition.
        Condition when = kind switch
        {
            "bool true" => When.True("isWalk"),
            "int equal" => When.Equal("mode", 2),
            "int greater" => When.Greater("mode", 3),
            "float greater" => When.Greater("speed", 0.5f),
            "float less" => When.Less("speed", -0.1f),
            _ => When.Triggered("hit"),
        };
        var (host, rig, controller) = Make(Machine().Transition("idle", "walk", when, fade: 0f));
        notYet(controller);
        host.Step(3);
        Assert.Equal("idle", controller.CurrentStateName);

        now(controller);
        host.Step();
        Assert.Equal("walk", controller.CurrentStateName);
        // With a fade of 0 the new state's pose shows in the same frame, so x is already 1.
        Close.Equal(Vector3.UnitX, rig.Arms.Transform.LocalPosition);
    }

    [Fact]
    public void Taking_a_transition_uses_up_its_trigger_while_a_bool_stays_set()
    {
        // The way back has no condition, only an exit time of 1, which means one full play of the
        // 0.5 s "hit" clip. Five frames of 0.1 s reach it.
        var (host, _, controller) = Make(Machine()
            .Transition("idle", "hit", When.Triggered("hit"), fade: 0f)
            .Transition("hit", "idle", exitTime: 1f, fade: 0f));
        controller.SetTrigger("hit");
        host.Step();
        Assert.Equal("hit", controller.CurrentStateName);
        // A trigger can be read as a bool, and false here means that the transition has consumed
        // it.
        Assert.False(controller.GetBool("hit"));
        // Back to idle after the half-second state, and the used trigger does not fire again.
        host.Step(5);
        Assert.Equal("idle", controller.CurrentStateName);
        host.Step(3);
        Assert.Equal("idle", controller.CurrentStateName);
    }

    [Fact]
    public void A_fade_blends_the_poses_of_both_states_and_ends_in_the_new_state()
    {
        var (host, rig, controller) = Make(Machine().Transition("idle", "run", When.True("isWalk"), fade: 0.4f));
        controller.SetBool("isWalk", true);
        host.Step();
        Assert.True(controller.IsInTransition);
        Assert.Equal("run", controller.NextStateName);
        // The first step only started the fade, at progress 0. Two more frames make 0.2 s of 0.4
        // s, so progress is 0.5 and x is half way from 0 to 2; another two complete it.
        host.Step(2);
        Close.Equal(0.5f, controller.TransitionProgress, 1e-3f);
        Close.Equal(new Vector3(1f, 0, 0), rig.Arms.Transform.LocalPosition, 1e-3f);
        host.Step(2);
        Assert.False(controller.IsInTransition);
        Assert.Equal("run", controller.CurrentStateName);
        Close.Equal(new Vector3(2f, 0, 0), rig.Arms.Transform.LocalPosition, 1e-3f);
    }

    [Fact]
    public void An_exit_time_holds_the_transition_back_until_the_state_has_played_that_far()
    {
        // The condition holds from the beginning, but "idle" must first reach half of its one
        // second. The frame in Make and three more give 0.4, and the next one reaches 0.5 and lets
        // the transition through.
        var (host, _, controller) = Make(Machine().Transition("idle", "walk", When.True("isWalk"), fade: 0f, exitTime: 0.5f));
        controller.SetBool("isWalk", true);
        host.Step(3);
        Assert.Equal("idle", controller.CurrentStateName);
        Close.Equal(0.4f, controller.NormalizedTime, 1e-3f);
        host.Step();
        Assert.Equal("walk", controller.CurrentStateName);
    }

    [Fact]
    public void An_any_state_transition_leaves_every_state_but_does_not_restart_its_own_target()
    {
        var (host, _, controller) = Make(Machine()
            .Transition("idle", "walk", When.True("isWalk"), fade: 0f)
            .FromAnyState("run", When.Greater("speed", 3f), fade: 0f));
        controller.SetBool("isWalk", true);
        host.Step();
        Assert.Equal("walk", controller.CurrentStateName);
        controller.SetFloat("speed", 5f);
        host.Step();
        Assert.Equal("run", controller.CurrentStateName);
        // The speed stays at 5, so the any-state condition goes on holding. If "run" were entered
        // again in each frame its time would stay at 0; reaching 0.3 after three frames shows that
        // it played on.
        host.Step(3);
        Assert.Equal("run", controller.CurrentStateName);
        Close.Equal(0.3f, controller.NormalizedTime, 1e-3f);
    }

    [Fact]
    public void A_blend_state_mixes_its_neighbouring_clips_by_the_parameter()
    {
        // The clips sit at speeds 0, 2 and 6 with x at 0, 1 and 3. Speed 4 is half way between the
        // last two and gives 2, while -1 and 9 lie outside the range and take the nearest end clip
        // unmixed.
        var machine = new AnimationStateMachine().Float("speed")
            .BlendState("move", "speed", (0f, Rig.Hold("stand", 0f)), (2f, Rig.Hold("walk", 1f)), (6f, Rig.Hold("run", 3f)));
        var (host, rig, controller) = Make(machine);
        foreach ((float speed, float x) in new[] { (-1f, 0f), (1f, 0.5f), (4f, 2f), (9f, 3f) })
        {
            controller.SetFloat("speed", speed);
            host.Step();
            Close.Equal(new Vector3(x, 0, 0), rig.Arms.Transform.LocalPosition, 1e-3f);
        }
    }

    [Fact]
    public void A_damped_float_approaches_its_target_without_passing_it()
    {
        // No frames are stepped here, because damping advances by the time passed in the last
        // argument on each call. With a damping time of 2 s, 200 calls of 0.1 s make 20 s, enough
        // to come within 0.01 of the target; the ten calls further down make 1 s.
        var (_, _, controller) = Make(Machine());
        float previous = 0f;
        for (int i = 0; i < 200; i++)
        {
            controller.SetFloat("speed", 6f, 2f, 0.1f);
            float value = controller.GetFloat("speed");
            Assert.True(value >= previous && value <= 6f, $"step {i}: {previous} -> {value}");
            previous = value;
        }
        Assert.InRange(previous, 5.99f, 6f);

        // Half way through the damping time it has come a good part of the way, not all of it.
        controller.SetFloat("speed", 0f);
        for (int i = 0; i < 10; i++)
            controller.SetFloat("speed", 6f, 2f, 0.1f);
        Assert.InRange(controller.GetFloat("speed"), 1f, 5f);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_log_once_per_name_and_read_as_zero()
    {
        var (host, _, controller) = Make(Machine());
        // Setting twice and reading once must still leave a single warning, as the log is limited
        // per name and not per call.
        controller.SetBool("isRun", true);
        controller.SetBool("isRun", true);
        Assert.False(controller.GetBool("isRun"));
        // "isWalk" is declared as a bool, so the float calls do not match its type: the write is
        // dropped and the read gives 0.
        controller.SetFloat("isWalk", 1f);
        Assert.Equal(0f, controller.GetFloat("isWalk"));
        Assert.Equal(0, controller.GetInteger("nothing"));
        controller.Play("swim");
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "'isRun'"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "'isWalk'"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "'nothing'"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "'swim'"));
        Assert.Equal("idle", controller.CurrentStateName);
    }

    [Fact]
    public void Time_scale_zero_stops_states_and_transitions()
    {
        var (host, _, controller) = Make(Machine().Transition("idle", "walk", When.True("isWalk"), fade: 0f));
        // The comparison below is exact on purpose, since a stopped state must not advance at all.
        // The condition is already set while time stands still, and the first frame with time
        // running takes the transition.
        float before = controller.NormalizedTime;
        host.Time.TimeScale = 0f;
        controller.SetBool("isWalk", true);
        host.Step(5);
        Assert.Equal("idle", controller.CurrentStateName);
        Assert.Equal(before, controller.NormalizedTime);
        host.Time.TimeScale = 1f;
        host.Step();
        Assert.Equal("walk", controller.CurrentStateName);
    }

    [Fact]
    public void Mistakes_in_building_a_machine_throw_at_once()
    {
        // The calls try, in order, an unknown target state, a bool test on a float, an undeclared
        // parameter, a parameter name already taken and a state name already taken. The errors
        // come from the building calls, before a controller runs the machine.
        var machine = Machine();
        Assert.Throws<ArgumentException>(() => machine.Transition("idle", "fly", When.True("isWalk")));
        Assert.Throws<ArgumentException>(() => machine.Transition("idle", "walk", When.True("speed")));
        Assert.Throws<ArgumentException>(() => machine.Transition("idle", "walk", When.Greater("undeclared", 1)));
        Assert.Throws<ArgumentException>(() => machine.Bool("isWalk"));
        Assert.Throws<ArgumentException>(() => machine.State("idle", null));
    }

    [Fact]
    public void Copies_of_a_template_keep_their_own_parameters_and_states()
    {
        // Only the host is needed from Make, to have a running engine that can copy the template.
        var (host, _, _) = Make(Machine());
        var template = new Rig();
        // The template is built outside the scene, and its two copies are what the host runs.
        // Setting the parameter on one must leave the other in "idle".
        template.Root.AddComponent<AnimationController>().StateMachine = Machine().Transition("idle", "walk", When.True("isWalk"), fade: 0f);
        var a = host.Engine.Copy(template.Root).GetComponent<AnimationController>()!;
        var b = host.Engine.Copy(template.Root).GetComponent<AnimationController>()!;
        a.SetBool("isWalk", true);
        host.Step();
        Assert.Equal("walk", a.CurrentStateName);
        Assert.Equal("idle", b.CurrentStateName);
        Assert.False(b.GetBool("isWalk"));
    }
}
