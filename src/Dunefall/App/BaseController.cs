using Dunefall.Engine;

namespace Dunefall.App;

/// <summary>
/// The root state manager, driven by the engine's loop: each frame the active state's update and then the back key,
/// each physics step its physics update, after all frame work its late update.
/// </summary>
public class BaseController : StateManager
{
    protected override void Start() { }

    protected override void Update()
    {
        UpdateState();
        if (Input.GetKeyDown(Key.Escape)) OnBackPressed();
    }

    protected override void FixedUpdate() => FixedUpdateState();

    protected override void LateUpdate() => LateUpdateState();
}
