using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Gives the haptic tick and the ripple to any tapped control, in the frame the pointer goes down.</summary>
public class UIRaycaster : Behaviour
{
    [NotCopied] private readonly List<UiHit> _hits = new();
    [NotCopied] private Vector2 _pointerEventData;

    protected override void Update()
    {
        if (!Input.PointerDown) return;
        var scene = Scene.Active;
        _pointerEventData = Input.PointerPosition;
        scene.Service<UiEvents>().RaycastAll(_pointerEventData, _hits);
        foreach (var hit in _hits)
        {
            var go = hit.GameObject;
            if (go.GetComponent<Button>() == null && go.GetComponent<EventTrigger>() == null) continue;
            UIUtility.OnButtonClicked(null, false);
            return;
        }
    }
}
