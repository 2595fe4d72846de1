using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>A check box of the consent screens: a press turns it on or off and tells <see cref="Changed"/>.</summary>
public sealed class ConsentToggle : Behaviour
{
    private bool _isOn;

    public GameObject? Tick;
    public Button? Button;

    [Furrowfield.Engine.NotCopied] public Action<bool>? Changed;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            Tick?.SetActive(value);
        }
    }

    protected override void Awake() => Button?.OnClick.AddListener(Toggle);

    public void Toggle()
    {
        IsOn = !IsOn;
        Changed?.Invoke(IsOn);
    }
}
