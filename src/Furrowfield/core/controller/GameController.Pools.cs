using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The pools and helpers that the initialisation makes.</summary>
public partial class GameController
{
    /// <summary>The popping gain texts; none when the interface has no gain text template.</summary>
    public Pool<PoppingTextGain>? GainPool;

    public SuperFarmerManager? SuperFarmerManager;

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
