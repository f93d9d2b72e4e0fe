/*
 * Writes an entry such as "a:create" to a journal for each lifecycle hook it receives, and can run
 * a test's action inside the frame hook. Giving several recorders the same list merges their
 * entries in the order they ran.
 */
using Wildshot.Runtime;

namespace Wildshot.Runtime.Tests.SceneGraph;

/// <summary>Appends (object, hook) pairs to a shared journal, to check the order hooks run in.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = new();
    public Action<Recorder>? OnFrameAction;

    private void Note(string hook) => Journal.Add($"{Name}:{hook}");

    protected internal override void OnCreate() => Note("create");

    protected internal override void OnEnable() => Note("enable");

    protected internal override void OnDisable() => Note("disable");

    protected internal override void OnStart()
    {
        Note("start");
    }

    protected internal override void OnFrame()
    {
        // Noted before the action, so the entry remains even if the action throws.
        Note("frame");
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Note("late");

    protected internal override void OnRemove() => Note("remove");
}
