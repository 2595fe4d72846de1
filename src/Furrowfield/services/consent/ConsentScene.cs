using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>The first scene of the windowed game: a plain background and the consent flow.</summary>
public static class ConsentScene
{
    public const string Name = "Consent";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Camera", scene).AddComponent<Camera>();
        camera.GameObject.Tag = Camera.MainCameraTag;
        camera.BackgroundColor = Color.FromBytes(140, 203, 234);
        new GameObject("GDPR", scene).AddComponent<DefaultGDPRBehaviour>();
    }
}
