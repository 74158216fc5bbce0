using System.Collections;
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;
using Dunefall.Objects;

namespace Dunefall.Gameplay;

/// <summary>
/// The game's cameras and the camera target the rig follows; turns a level's markers into the highest and lowest
/// place the target may take. The player scrolls the target with the wheel or a second-button drag, and each level
/// opens with a look from its source down to its goal and back.
/// </summary>
public class GameCamera : Component
{
    public Camera? Camera;
    public Camera? UiCamera;

    /// <summary>The marker the camera rig follows.</summary>
    public Transform? CameraPosition;

    public BackgroundControl? backgroundControl;

    /// <summary>World units one wheel step moves the view.</summary>
    public float WheelStepUnits = 1.6f;

    /// <summary>Seconds before the opening look sets off, and spent looking at the goal.</summary>
    public float LookDelay = 0.6f, LookHold = 0.7f;

    /// <summary>World units a second the opening look travels, within the shortest and longest time for one way.</summary>
    public float LookSpeed = 14f, LookShortest = 0.8f, LookLongest = 2.2f;

    [NonSerialized] private Coroutine? look;

    private float HalfViewHeight => Camera?.OrthographicSize ?? 0f;

    public Vector3 GetLevelTopPosition(Level level) => new(0, level.GetCameraTopY() - HalfViewHeight, 0);

    public Vector3 GetLevelBottomPosition(Level level) => new(0, level.GetCameraBottomY() + HalfViewHeight, 0);

    /// <summary>Jumps the camera to <paramref name="position"/> without gliding.</summary>
    public void MoveCameraTo(Vector3 position)
    {
        if (CameraPosition is not null) CameraPosition.Position = position;
        if (backgroundControl is not null) backgroundControl.MoveVirtualCameraTo(position);
    }

    /// <summary>Where a world point shows on the interface layer (z = 0).</summary>
    public Vector3 WorldToUiPosition(Vector3 p)
    {
        if (Camera is null) return Vector3.Zero;
        var screen = Camera.WorldToScreenPoint(p);
        if (UiCamera is null) return new Vector3(screen.X, screen.Y, 0);
        var ui = UiCamera.ScreenToWorldPoint(screen);
        return new Vector3(ui.X, ui.Y, 0);
    }

    /// <summary>A height kept between the level's top and bottom camera positions.</summary>
    public float ClampToLevel(Level level, float y)
    {
        float top = GetLevelTopPosition(level).Y, bottom = GetLevelBottomPosition(level).Y;
        return Math.Clamp(y, MathF.Min(top, bottom), MathF.Max(top, bottom));
    }

    /// <summary>
    /// Scrolls the camera target: wheel steps away from the player look up the level, a drag of the second button
    /// moves the level with the pointer (pixels, positive up). Stays within the level's limits and ends the opening
    /// look. Returns how far the target moved.
    /// </summary>
    public float Scroll(Level level, float wheelSteps, float dragPixels)
    {
        StopLevelLook();
        if (CameraPosition is null) return 0f;
        var unitsPerPixel = Camera is { } cam ? 2f * cam.OrthographicSize / cam.PixelHeight : 0f;
        var before = CameraPosition.Position.Y;
        var y = ClampToLevel(level, before + wheelSteps * WheelStepUnits - dragPixels * unitsPerPixel);
        CameraPosition.Position = CameraPosition.Position with { Y = y };
        return y - before;
    }

    /// <summary>The opening look is under way.</summary>
    public bool IsLooking => look is not null;

    /// <summary>Glides the camera from where the level starts (its source) to its far end (the goal) and back.</summary>
    public void StartLevelLook(Level level)
    {
        StopLevelLook();
        if (CameraPosition is null || !SceneObject.ActiveInHierarchy) return;
        look = StartCoroutine(Look(level));
    }

    public void StopLevelLook()
    {
        if (look is not null) StopCoroutine(look);
        look = null;
    }

    private static bool Touched() => Input.PointerDown || Input.WheelSteps != 0f || Input.SecondaryHeld;

    private IEnumerator Look(Level level)
    {
        var from = (level.IsBalloonLevel ? GetLevelBottomPosition(level) : GetLevelTopPosition(level)).Y;
        var to = (level.IsBalloonLevel ? GetLevelTopPosition(level) : GetLevelBottomPosition(level)).Y;
        if (MathF.Abs(to - from) < 0.5f)
        {
            look = null;
            yield break; // the whole level is in view already
        }
        var travel = Math.Clamp(MathF.Abs(to - from) / LookSpeed, LookShortest, LookLongest);
        var legs = new[] { (from, from, LookDelay), (from, to, travel), (to, to, LookHold), (to, from, travel) };
        foreach (var (a, b, seconds) in legs)
        {
            for (float t = 0f; t < seconds; t += Time.DeltaTime)
            {
                if (Touched() || !level) { look = null; yield break; }
                SetTargetY(float.Lerp(a, b, Easing.Evaluate(Ease.InOutSine, t / seconds)));
                yield return null;
            }
        }
        SetTargetY(from);
        look = null;
    }

    private void SetTargetY(float y)
    {
        if (CameraPosition is not null) CameraPosition.Position = CameraPosition.Position with { Y = y };
    }
}
