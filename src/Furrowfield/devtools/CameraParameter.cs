using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One live sensitivity of the creative camera with its optional editor and label.</summary>
public class CameraParameter
{
    public string Title = "";
    public float Value;
    public InputField? Field;
    public Text? TitleText;

    [NotCopied] private bool _listening;

    /// <summary>Takes <paramref name="value"/>, shows it in the field and from then on follows every number typed there.</summary>
    public void Start(float value)
    {
        Value = value;
        if (Field != null)
        {
            Field.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_listening)
            {
                Field.ValueChanged += OnFieldChanged;
                _listening = true;
            }
        }
        if (TitleText != null) TitleText.Value = UIUtility.Localize(Title);
    }

    private void OnFieldChanged(string text)
    {
        if (Field != null && Field.TryGetFloat(out float v)) Value = v;
    }
}
