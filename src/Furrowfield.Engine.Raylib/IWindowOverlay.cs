namespace Furrowfield.Engine.Raylib;

/// <summary>
/// Something drawn over the 3D view each frame (the UI canvas). Made by a factory in
/// <see cref="WindowHost.Overlays"/> once the window is open, and disposed before it closes.
/// </summary>
public interface IWindowOverlay : IDisposable
{
    void Draw(Scene scene);
}
