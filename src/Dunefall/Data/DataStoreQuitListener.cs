using Dunefall.Engine;
using Dunefall.Engine.App;

namespace Dunefall.Data;

/// <summary>
/// Flushes the store whenever the application may be about to go away: on quit, on every focus change and on
/// pause and resume (the desktop host reports minimising as pause); and at the end of a frame in which progress
/// asked for a save. One per run; a second one removes itself.
/// </summary>
public class DataStoreQuitListener : Component
{
    public static DataStoreQuitListener? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        Application.Quitting += OnApplicationQuit;
        Application.FocusChanged += OnApplicationFocus;
        Application.PauseChanged += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Application.Quitting -= OnApplicationQuit;
        Application.FocusChanged -= OnApplicationFocus;
        Application.PauseChanged -= OnApplicationPause;
        Instance = null;
    }

    // late in the frame, so everything one event stored goes out in a single write
    protected override void LateUpdate() => DataStore.SaveIfDue();

    public void OnApplicationQuit() => DataStore.Save();

    public void OnApplicationFocus(bool hasFocus) => DataStore.Save();

    public void OnApplicationPause(bool paused) => DataStore.Save();
}
