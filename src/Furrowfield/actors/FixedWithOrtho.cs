using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Keeps an orthographic camera's visible width the same on every screen.</summary>
public class FixedWithOrtho : Behaviour
{
    public float OthographicWidth = 10f;
    [NotCopied] private Camera? _camera;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        UpdateSize();
    }

    public void UpdateSize()
    {
        if (_camera != null) _camera.OrthographicSize = (float)Screen.Height / Screen.Width * OthographicWidth;
    }
}
