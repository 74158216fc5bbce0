using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.App;

/// <summary>A screen's panel, shown and hidden by enabling its canvas.</summary>
public class ViewBase : Component
{
    public Canvas? Canvas;

    public virtual void HideView()
    {
        if (Canvas) Canvas!.Enabled = false;
    }

    public virtual void ShowView()
    {
        if (Canvas) Canvas!.Enabled = true;
    }

    public bool IsShown => Canvas is not null && Canvas && Canvas.Enabled;
}
