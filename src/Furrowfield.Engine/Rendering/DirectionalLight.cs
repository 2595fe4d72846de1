namespace Furrowfield.Engine;

/// <summary>A light from far away shining along its object's forward axis. The window host uses the first enabled one.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Whether the light casts shadows (within <see cref="RenderSettings.ShadowDistance"/>).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The first enabled light of the active scene, or null.</summary>
    public static DirectionalLight? Main => Scene.Active.Service<RenderWorld>().MainLight;

    protected override void OnEnable() => GameObject.Scene?.Service<RenderWorld>().Add(this);

    protected override void OnDisable() => GameObject.Scene?.Service<RenderWorld>().Remove(this);
}
