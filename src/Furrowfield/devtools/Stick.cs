/*
 * Forwards pointer presses and releases on the knob as events and tints its image.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The thumbstick's knob: red while pressed, white once released.</summary>
public class Stick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public event Action<PointerEventData>? onStickDown;
    public event Action<PointerEventData>? onStickUp;

    [NotCopied] private Image? _image;

    protected override void Start() => _image = GetComponent<Image>();

    public void OnPointerDown(PointerEventData eventData)
    {
        // Listeners run before the tint, and also when the object has no Image.
        onStickDown?.Invoke(eventData);
        if (_image != null) _image.Color = Color.Red;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        onStickUp?.Invoke(eventData);
        if (_image != null) _image.Color = Color.White;
    }
}
