using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Starting values of the creative camera, shared by its manager, its settings tab and the recorder.</summary>
public class CameraSettings
{
    /// <summary>Type name of the component, on the creative camera's object, that resets the camera.</summary>
    public string CameraType = nameof(CameraRig);
    public float ForwardBackwardSensitivity = 90f;
    public float UpDownSensitivity = 45f;
    public float YawSensitivity = 45f;
    public float PitchSensitivity = 45f;
    /// <summary>The travelling's easing.</summary>
    public Ease Ease = Ease.InOutBack;
}
