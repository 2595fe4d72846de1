/*
 * Forwards every property to the RenderEnvironment of the active scene, which holds the values and
 * does the clamping.
 */
namespace Furrowfield.Engine;

/// <summary>Fog, ambient light and shadow distance of the active scene, for game code.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up again on each access, so once Scene.Active changes the same properties read and
    /// write the new scene's values.
    /// </summary>
    private static RenderEnvironment E => Scene.Active.Service<RenderEnvironment>();

    public static bool Fog { get => E.Fog; set => E.Fog = value; }
    public static Color FogColor { get => E.FogColor; set => E.FogColor = value; }
    public static float FogStartDistance { get => E.FogStartDistance; set => E.FogStartDistance = value; }
    public static float FogEndDistance { get => E.FogEndDistance; set => E.FogEndDistance = value; }
    public static Color AmbientLight { get => E.AmbientLight; set => E.AmbientLight = value; }
    public static float ShadowDistance { get => E.ShadowDistance; set => E.ShadowDistance = value; }
}
