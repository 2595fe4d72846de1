namespace Furrowfield.Engine;

/// <summary>A collision or trigger volume attached to a game object.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnActiveChanged();
        }
    }

    public bool IsTrigger { get; set; }
}
