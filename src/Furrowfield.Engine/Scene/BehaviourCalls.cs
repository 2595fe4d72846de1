/*
 * Wraps each per-frame Behaviour callback in a struct that Scene.Tick hands to DispatchList.Run,
 * which invokes it on the started behaviours in turn and uses Name when reporting an exception.
 */
namespace Furrowfield.Engine;

internal static class BehaviourCalls
{
    internal readonly struct UpdateCall : IBehaviourCall
    {
        public string Name => "Update";
        public void Invoke(Behaviour b) => b.CallUpdate();
    }

    internal readonly struct LateUpdateCall : IBehaviourCall
    {
        public string Name => "LateUpdate";
        public void Invoke(Behaviour b) => b.CallLateUpdate();
    }

    internal readonly struct FixedUpdateCall : IBehaviourCall
    {
        public string Name => "FixedUpdate";
        public void Invoke(Behaviour b) => b.CallFixedUpdate();
    }
}
