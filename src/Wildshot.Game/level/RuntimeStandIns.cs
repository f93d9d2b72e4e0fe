// Temporary stand-in until the runtime's rigid bodies land; removed on that merge.
namespace Wildshot.Runtime;

public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }
}
