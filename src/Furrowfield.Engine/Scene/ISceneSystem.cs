namespace Furrowfield.Engine;

/// <summary>An engine service stepped by the scene (physics, tweens, animation).</summary>
public interface ISceneSystem
{
    /// <summary>Order among systems at each stage; lower runs first.</summary>
    int Order => 0;

    /// <summary>After the behaviours' fixed-step calls of one fixed step.</summary>
    void FixedStep(Scene scene) { }

    /// <summary>After the behaviours' frame calls and the routines.</summary>
    void Frame(Scene scene) { }

    /// <summary>After the behaviours' late frame calls.</summary>
    void LateFrame(Scene scene) { }

    /// <summary>When the scene is cleared or reloaded.</summary>
    void Clear(Scene scene) { }
}
