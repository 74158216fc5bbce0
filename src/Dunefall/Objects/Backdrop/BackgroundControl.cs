using System.Collections;
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Gameplay;

namespace Dunefall.Objects;

/// <summary>
/// Keeps the level framed on any screen shape: a fixed world width fills the screen, the background picture sits
/// on the screen's bottom edge and slides with the camera's progress down the level, and the soda camera and its
/// display quad are sized to match.
/// </summary>
public class BackgroundControl : Component
{
    public GameCamera? gameCamera;
    public Transform? BackgroundPivot;
    public SpriteRenderer? BackgroundImage;
    public Transform? SodaTarget;
    public Camera? SodaCamera;
    [NonSerialized] public Vector3 top, bottom;
    [NonSerialized] public float progress;
    public float Threshold = -2f;
    [NonSerialized] public Level? level;
    public CameraRig? gameVirtualCamera;
    public float fullWidthUnits = 9f;
    [NonSerialized] public int width = -1, height = -1;

    public void Initialize(Level level) => this.level = level;

    protected override void Update()
    {
        if (Screen.Width != width || Screen.Height != height) FitScreen(Screen.Width, Screen.Height);
        if (level is not null && level) FollowBackground();
    }

    /// <summary>Width / height of the portrait view every level is made for.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>
    /// Half the view height for a screen: the level's full width fits across, and a screen wider than portrait still
    /// shows at least the height a portrait screen shows, with the backdrop filling the sides.
    /// </summary>
    public static float HalfViewHeight(float fullWidthUnits, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return fullWidthUnits / PortraitAspect * 0.5f;
        return MathF.Max(fullWidthUnits * (screenHeight / (float)screenWidth), fullWidthUnits / PortraitAspect) * 0.5f;
    }

    /// <summary>Sizes the cameras and the background for a screen of the given pixels.</summary>
    public void FitScreen(int screenWidth, int screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var h = HalfViewHeight(fullWidthUnits, screenWidth, screenHeight);
        var halfWidth = h * screenWidth / screenHeight;
        if (gameVirtualCamera is not null) gameVirtualCamera.OrthographicSize = h;
        if (gameCamera?.Camera is { } cam) cam.OrthographicSize = h;
        if (BackgroundImage is not null)
        {
            // the sky reaches past both sides of a wide view
            var scaleX = MathF.Max(1e-3f, BackgroundImage.Transform.LocalScale.X);
            BackgroundImage.Size = new Vector2(MathF.Max(4.5f, (2 * halfWidth + 1) / scaleX), 2 * h + MathF.Abs(Threshold));
        }
        if (BackgroundPivot is not null)
            foreach (var cloud in BackgroundPivot.SceneObject.GetComponentsInChildren<CloudMover>())
                cloud.Widen(halfWidth + 2f);
        if (SodaCamera is not null) SodaCamera.OrthographicSize = 1.5f * h;
        if (SodaTarget is not null) SodaTarget.LocalScale = new Vector3(3 * h, 3 * h, 1);
    }

    private void FollowBackground()
    {
        if (BackgroundPivot is not null)
            BackgroundPivot.Position = BackgroundPivot.Position with { Y = GetScreenBottomWorldY() };
        if (gameCamera?.Camera is not { } cam || level is null) return;
        var topY = gameCamera.GetLevelTopPosition(level).Y;
        var bottomY = gameCamera.GetLevelBottomPosition(level).Y;
        var y = cam.Transform.Position.Y;
        progress = topY == bottomY ? 0f : Math.Clamp((y - topY) / (bottomY - topY), 0f, 1f);
        if (BackgroundImage is not null) BackgroundImage.Transform.LocalPosition = new Vector3(0, (1 - progress) * Threshold, 20);
    }

    private float GetScreenBottomWorldY()
    {
        var cam = gameCamera?.Camera;
        if (cam is null) return 0f;
        top = cam.ViewportToWorldPoint(new Vector3(1, 1, 1));
        bottom = cam.ViewportToWorldPoint(new Vector3(0, 0, 0));
        return bottom.Y;
    }

    /// <summary>Jumps the camera to <paramref name="position"/> instead of letting it glide there.</summary>
    public void MoveVirtualCameraTo(Vector3 position)
    {
        if (gameVirtualCamera is null) return;
        StartCoroutine(Snap(position));
    }

    private IEnumerator Snap(Vector3 position)
    {
        var rig = gameVirtualCamera!;
        rig.SceneObject.SetActive(false);
        yield return null;
        var moved = rig.Target ?? rig.Transform;
        moved.Position = position - rig.Offset;
        yield return null;
        rig.SceneObject.SetActive(true);
    }
}
