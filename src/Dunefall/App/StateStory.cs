using System.Collections;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.App;

/// <summary>
/// A short story told in full-screen pictures. Each stays four seconds; holding the pointer moves on after one.
/// When the last has been shown the canvas goes and the callback decides what follows: the state does not end
/// itself.
/// </summary>
public class StateStory : StateBase
{
    public const float ImageTime = 4f;
    public const float Step = 0.2f;
    /// <summary>A tap is honoured once the counter has fallen below this, that is after one second.</summary>
    public const float TapHonouredBelow = 3f;

    public Image[] images = Array.Empty<Image>();
    public Canvas? canvas;
    public bool skip;
    public Action? OnFinish;

    private bool tapped;
    private Coroutine? story;

    public void Initialize(Action? onFinish) => OnFinish = onFinish;

    protected override void Start()
    {
        if (!this.IsActiveState() && canvas) canvas!.Enabled = false;
    }

    public override void OnStateActivated()
    {
        tapped = false;
        if (story is not null) StopCoroutine(story);
        story = StartCoroutine(Story());
    }

    public override void UpdateState()
    {
        // a quick tap can go down and up between two frames
        if (!Input.PointerHeld && !Input.PointerDown) return;
        Log.Info("tap", this);
        tapped = true;
    }

    /// <summary>Ended from outside (the controller moving on): the pictures stop and go.</summary>
    public override void EndState()
    {
        if (story is not null) StopCoroutine(story);
        story = null;
        if (canvas) canvas!.Enabled = false;
        base.EndState();
    }

    private IEnumerator Story()
    {
        var count = Math.Min(3, images.Length);
        for (var n = 0; n < count; n++)
        {
            ShowImage(n);
            yield return WaitOrTap();
        }
        if (canvas) canvas!.Enabled = false;
        story = null;
        OnFinish?.Invoke();
    }

    private void ShowImage(int n)
    {
        Log.Info("ShowImage " + n, this);
        if (canvas && !canvas!.Enabled) canvas.Enabled = true;
        for (var i = 0; i < images.Length; i++)
            if (images[i]) images[i].SceneObject.SetActive(i == n);
    }

    private IEnumerator WaitOrTap()
    {
        Log.Info("WaitOrTap", this);
        var counter = ImageTime;
        while (true)
        {
            yield return new WaitForSeconds(Step);
            counter -= Step;
            if (counter <= 0f || (tapped && counter < TapHonouredBelow)) break;
        }
        tapped = false;
    }
}
