namespace Furrowfield;

/// <summary>One camera value (degrees or units) and the seconds it takes to get there.</summary>
public class CameraMovementFloat
{
    public float Value;
    public float Duration = 1f;

    public CameraMovementFloat() { }

    public CameraMovementFloat(float value, float duration)
    {
        Value = value;
        Duration = duration;
    }
}
