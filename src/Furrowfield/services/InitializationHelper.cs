using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Starts the publisher's SDK layer, once per run.</summary>
public static class InitializationHelper
{
    /// <summary>Reads the remote variables, mirrors them into the stored settings and starts the ads.</summary>
    public static void InitializeTessikNubble()
    {
        if (TessikNubble.IsInitialized) return;
        RemoteVariables.Load();
        RemoteVariables.MirrorToSettings(Application.Settings);
        Log.Info($"TessikNubble initialised: {RemoteVariables.Values.Count} remote variables.");
        TessikNubble.MarkInitialized();
    }
}
