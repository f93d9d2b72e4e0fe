using Wildshot.Runtime;

namespace Wildshot.Content;

/// <summary>
/// The animation controller setup of a creature: the bool parameters its controller sets ("isIdle",
/// "isWalk", "isRun", "isHit", "isAttack1".."isAttackN") lead to the clips of the same names; attacks and
/// the flinch play once and return to standing; death is played by the dead body's own clip.
/// </summary>
public static class CreatureAnimation
{
    public static AnimationStateMachine StateMachine(CreatureKind species, IReadOnlyList<PoseClip> clips)
    {
        AnimationClip Clip(string name) => clips.First(c => c.Name == name).Clip;
        var machine = new AnimationStateMachine()
            .Bool("isIdle", true).Bool("isWalk").Bool("isRun").Bool("isHit")
            .State("idle", Clip("idle"))
            .State("walk", Clip("walk"))
            .State("run", Clip("run"))
            .State("hit", Clip("hit"))
            .State("death", Clip("death"))
            .DefaultState("idle");
        for (int i = 1; i <= species.AttackVariants; i++)
            machine.Bool("isAttack" + i).State("attack" + i, Clip("attack" + i));

        // Running wins over walking, walking over standing; the creature's controller sets them exclusively.
        machine.Transition("idle", "run", When.True("isRun"), 0.15f)
            .Transition("idle", "walk", When.True("isWalk") & When.False("isRun"), 0.2f)
            .Transition("walk", "run", When.True("isRun"), 0.15f)
            .Transition("walk", "idle", When.False("isWalk") & When.False("isRun"), 0.25f)
            .Transition("run", "walk", When.False("isRun") & When.True("isWalk"), 0.2f)
            .Transition("run", "idle", When.False("isRun") & When.False("isWalk"), 0.25f)
            .FromAnyState("hit", When.True("isHit"), 0.05f)
            .Transition("hit", "idle", null, 0.1f, 1f);
        for (int i = 1; i <= species.AttackVariants; i++)
        {
            machine.FromAnyState("attack" + i, When.True("isAttack" + i), 0.08f)
                .Transition("attack" + i, "idle", null, 0.15f, 1f);
        }
        return machine;
    }

    /// <summary>Gives a placed creature its animation controller.</summary>
    public static AnimationController Attach(SceneObject creature, CreatureModel model)
    {
        AnimationController controller = creature.AddComponent<AnimationController>();
        controller.StateMachine = model.StateMachine;
        return controller;
    }
}
