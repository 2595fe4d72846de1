using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The barn man's collect-all action. Until it is built it only says so.</summary>
public partial class GameController
{
    public float CollectAllBarns(Transform? from)
    {
        Log.Info("Collect all barns: not built yet.");
        return 0f;
    }
}
