using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The interface's pool of popping gain texts, made by the initialisation.</summary>
public partial class GameController
{
    /// <summary>The popping gain texts; none when the interface has no gain text template.</summary>
    public Pool<PoppingTextGain>? GainPool;

    private void CreatePools()
    {
        var ui = UIController.Instance;
        var template = ui?.MarchandGainPrefab;
        var root = ui?.SpritesRoot;
        if (template == null || root == null) return;
        GainPool = new Pool<PoppingTextGain>(() =>
            {
                var text = Instantiate(template, root);
                text.GameObject.SetActive(false);
                return text;
            },
            t => t.GameObject.SetActive(true),
            t => t.GameObject.SetActive(false),
            10, "GainPoppingText", int.MaxValue);
    }
}
