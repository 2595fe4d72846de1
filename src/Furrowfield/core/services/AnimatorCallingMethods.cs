using System.Reflection;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Lets animation events call methods of <see cref="Target"/> by name (the event's text parameter).</summary>
public class AnimatorCallingMethods : Behaviour
{
    public Component? Target;

    // the animator on the same object sends its "CallFunction" events here
    protected override void Awake() => GetComponent<Animator>()?.AddEventListener(nameof(CallFunction), (Action<AnimationEvent>)CallFunction);

    public void CallFunction(AnimationEvent animEvent) => CallFunction(animEvent.StringParameter);

    /// <summary>Calls the method of <see cref="Target"/> named <paramref name="methodName"/>, which takes no arguments.</summary>
    public void CallFunction(string methodName)
    {
        if (Target is null) return;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var method = Target.GetType().GetMethod(methodName, flags, Type.EmptyTypes);
        if (method == null)
        {
            Log.Error($"{Target.GetType().Name} has no method {methodName}() for an animation event");
            return;
        }
        method.Invoke(Target, null);
    }
}
