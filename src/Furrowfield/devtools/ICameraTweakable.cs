namespace Furrowfield;

/// <summary>A component the promotional camera resets when it is switched off.</summary>
public interface ICameraTweakable
{
    void ResetCamera();
}
