using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The hint bubble after the first travel: one button runs the kept action; it hides behind the welcome-back summary.</summary>
public class PopUpTravelInfo : Behaviour
{
    public GameObject? VisualRoot;
    public Text? MessageText;
    public bool IsOpened;
    [NotCopied] private Action? _onClick;

    public void Show(Action onClick)
    {
        IsOpened = true;
        _onClick = onClick;
    }

    protected override void Update()
    {
        if (!IsOpened || VisualRoot == null) return;
        bool summary = UIController.Instance?.PopUpRecap?.VisualRoot is { ActiveSelf: true };
        VisualRoot.SetActive(!summary);
    }

    public void OnButtonClick()
    {
        var action = _onClick;
        _onClick = null;
        IsOpened = false;
        VisualRoot?.SetActive(false);
        action?.Invoke();
    }
}
