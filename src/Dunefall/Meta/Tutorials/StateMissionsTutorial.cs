using System.Collections;
using Dunefall.App;
using Dunefall.Data;

namespace Dunefall.Meta.Tutorials;

/// <summary>The tutorial of a missions screen, which the game does not have: it hides the finger and ends.</summary>
public class StateMissionsTutorial : TutorialBase
{
    /// <summary>The mission to play two levels, which the map introduces with the missions button.</summary>
    public static string targetMissionId => PlayLevelsMission.GetId(2);

    public static bool IsCompleted => Mission.GetIsClaimed(targetMissionId);

    public override IEnumerator TutorialRoutine(StateBase state, MainController? mainController, UiController? uiController)
    {
        HideTutorialFinger();
        yield return null;
    }
}
