using System.Globalization;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Badges;

/// <summary>The badge on a button: the number of things waiting on the screen behind it, or "!".</summary>
public class NotificationIcon : Component
{
    /// <summary>The screen whose count is shown; it must have notifications.</summary>
    public Component? Source;
    public Text? CountText;
    public Image? Image;
    public bool ShowNumber = true;

    [NonSerialized] private IHasNotifications? notifications;
    [NonSerialized] private int shown = -1;

    protected override void Awake() => Bind();

    /// <summary>Takes <see cref="Source"/> as the count to show; a badge built in code binds after setting it.</summary>
    public void Bind()
    {
        notifications = Source as IHasNotifications;
        if (notifications is null && Source is not null)
            Log.Error("State " + Source.Name + " has no notifications", this);
        shown = -1;
        Show(false);
    }

    protected override void Update()
    {
        if (notifications is null) return;
        var count = notifications.Notifications;
        if (count > 0)
        {
            if (count != shown && CountText is not null)
                CountText.Value = ShowNumber ? count.ToString(CultureInfo.InvariantCulture) : "!";
            shown = count;
            Show(true);
        }
        else
        {
            shown = -1;
            Show(false);
        }
    }

    private void Show(bool show)
    {
        if (CountText is not null && CountText.SceneObject.ActiveSelf != show) CountText.SceneObject.SetActive(show);
        if (Image is not null && Image.SceneObject.ActiveSelf != show) Image.SceneObject.SetActive(show);
    }
}
