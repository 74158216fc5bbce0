using Dunefall.Engine;

namespace Dunefall.Data;

/// <summary>Hook for an on-screen log. Screens pass it progress texts; nothing is shown.</summary>
public class DebugView : Component
{
    private static DebugView? instance;

    /// <summary>The first live one in the scene, found on first use and kept.</summary>
    public static DebugView? Instance
    {
        get
        {
            if (!instance) instance = Scene.Active.FindObjectOfType<DebugView>();
            return instance;
        }
    }

    /// <summary>Discards the text: the view shows nothing.</summary>
    public static void Log(string message, object? context = null) { }
}
