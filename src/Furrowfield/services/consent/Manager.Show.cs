using Furrowfield.Engine;

namespace TessikGames.GDPR;

// The consent screens are not built yet.
public sealed partial class Manager
{
    /// <summary>Starts the consent flow; until its screens exist it only says so.</summary>
    public void Show() => Log.Info("Consent screen requested; there is none yet.");
}
