using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Objects;

namespace Dunefall.Gameplay;

/// <summary>
/// The game's cameras and the camera target the rig follows; turns a level's markers into the highest and lowest
/// place the target may take.
/// </summary>
public class GameCamera : Component
{
    public Camera? Camera;
    public Camera? UiCamera;

    /// <summary>The marker the camera rig follows.</summary>
    public Transform? CameraPosition;

    public BackgroundControl? backgroundControl;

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
}
