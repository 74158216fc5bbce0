using System.Numerics;

namespace Dunefall.Engine.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>A rectangle in 0..1 of the screen, origin bottom left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// An orthographic camera looking along its transform's forward axis (+z unrotated) with y up.
/// <see cref="OrthographicSize"/> is half the view height in world units; the width follows the screen's aspect.
/// Screen points are pixels with the origin at the bottom left; their z is the distance in front of the camera.
/// Cameras draw in order of <see cref="Depth"/>; each draws the layers in its <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [NonSerialized] private RenderRegistry? registeredIn;

    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Lower draws first.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit n set draws objects of layer n.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Part of the screen drawn into.</summary>
    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    /// <summary>Fixed width / height; 0 follows the screen.</summary>
    public float AspectOverride { get; set; }

    public float Aspect => AspectOverride > 0 ? AspectOverride : PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    public int PixelWidth => Math.Max(1, (int)MathF.Round(Screen.Width * Rect.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(Screen.Height * Rect.Height));

    /// <summary>Half the view width in world units.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    public bool SeesLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = RenderRegistry.Active.cameras;
            Camera? best = null;
            foreach (var c in cams)
                if (c.SceneObject.Tag == MainCameraTag && (best is null || c.Depth < best.Depth)) best = c;
            return best ?? (cams.Count > 0 ? cams[0] : null);
        }
    }

    /// <summary>Enabled cameras of the active scene sorted by depth into <paramref name="into"/>.</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(RenderRegistry.Active.cameras);
        into.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    protected internal override void OnEnable()
    {
        registeredIn = RenderRegistry.For(SceneObject.Scene);
        registeredIn.cameras.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredIn?.cameras.Remove(this);
        registeredIn = null;
    }

    /// <summary>World to view space: x right, y up, z the distance in front of the camera.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// View space to clip space: x and y to −1..1 across the view, z from the near plane (0) to the far plane (1).
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float halfH = OrthographicSize, halfW = HalfWidth, range = FarClipPlane - NearClipPlane;
            var m = Matrix4x4.Identity;
            m.M11 = 1f / halfW;
            m.M22 = 1f / halfH;
            m.M33 = 1f / range;
            m.M43 = -NearClipPlane / range;
            return m;
        }
    }

    /// <summary>(0, 0) bottom left to (1, 1) top right of the camera's rect; z is the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        return new Vector3(v.X / HalfWidth * 0.5f + 0.5f, v.Y / OrthographicSize * 0.5f + 0.5f, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = new Vector3((viewport.X * 2f - 1f) * HalfWidth, (viewport.Y * 2f - 1f) * OrthographicSize, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(Rect.X * Screen.Width + v.X * PixelWidth, Rect.Y * Screen.Height + v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new((screen.X - Rect.X * Screen.Width) / PixelWidth, (screen.Y - Rect.Y * Screen.Height) / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(Rect.X * Screen.Width + viewport.X * PixelWidth, Rect.Y * Screen.Height + viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point, along the view direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        new(ScreenToWorldPoint(new Vector3(screen, NearClipPlane)), Transform.Forward);

    /// <summary>Where a screen point meets the plane z = 0; false when the view runs parallel to it.</summary>
    public bool ScreenToWorldPlane(Vector2 screen, out Vector3 world)
    {
        var ray = ScreenPointToRay(screen);
        // Rays start at the near plane, so also accept a plane just behind the origin.
        var plane = PlaneExtensions.WorldPlane;
        float denom = Vector3.Dot(plane.Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-7f) { world = default; return false; }
        float t = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / denom;
        world = ray.GetPoint(t);
        return true;
    }
}
