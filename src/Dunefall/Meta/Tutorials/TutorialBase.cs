using System.Collections;
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;

namespace Dunefall.Meta.Tutorials;

/// <summary>
/// A screen's tutorial: it sits on the screen's object, and the screen runs <see cref="TutorialRoutine"/> on itself
/// when it is activated. This base owns the pointing finger and the stored "done" flags.
/// </summary>
public class TutorialBase : Component
{
    public const float PollInterval = 0.2f;
    public const float FingerGrowTime = 0.5f;

    /// <summary>Writes the tutorial's progress lines to the log.</summary>
    public bool log;

    /// <summary>The finger; it carries a <see cref="FollowTransform"/> that keeps it on its target.</summary>
    public SceneObject? tutorialFinger;

    /// <summary>One wait re-used by every polling loop.</summary>
    [NonSerialized] protected readonly WaitForSeconds wait = new(PollInterval);

    [NonSerialized] protected Transform? fingerTarget;

    /// <summary>What the finger points at now; null while it is hidden.</summary>
    public Transform? FingerTarget => fingerTarget;

    public virtual IEnumerator TutorialRoutine(StateBase state, MainController? mainController, UiController? uiController)
    {
        yield return null;
    }

    public static bool Has(string key) => DataStore.GetBoolean(key, false);

    /// <summary>Stores a tutorial step as seen, saved at the end of the frame so a crash does not show it again.</summary>
    public static void Set(string key, bool val)
    {
        DataStore.SetBoolean(key, val);
        DataStore.SaveSoon();
    }

    /// <summary>Points the finger at <paramref name="target"/>: it pops up there and follows it; null hides it.</summary>
    public void ShowTutorialFinger(Transform? target)
    {
        fingerTarget = target;
        if (tutorialFinger is null || !tutorialFinger) return;
        var finger = tutorialFinger.Transform;
        finger.KillTweens();
        var follow = tutorialFinger.GetComponent<FollowTransform>();
        if (target is null || !target)
        {
            fingerTarget = null;
            if (follow is not null) follow.target = null;
            tutorialFinger.SetActive(false);
            return;
        }
        // start on the target, so the finger does not sweep across the screen from where it last was
        finger.Position = target.Position;
        finger.LocalScale = new Vector3(0.01f);
        tutorialFinger.SetActive(true);
        finger.ScaleTo(1f, FingerGrowTime);
        if (follow is not null) follow.target = target;
    }

    public void HideTutorialFinger() => ShowTutorialFinger(null);

    public void Log(string message)
    {
        if (log) Engine.Log.Info(message, this);
    }
}
