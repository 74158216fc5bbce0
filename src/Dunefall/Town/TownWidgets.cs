using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;

namespace Dunefall.Town;

/// <summary>Turns its object steadily about its local z axis (the windmill's sails).</summary>
public class TownSpinner : Component
{
    public float DegreesPerSecond = 40f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f);
}

/// <summary>Bobs its object up and down around where it was placed.</summary>
public class TownBobber : Component
{
    public float Height = 0.15f;
    public float Speed = 3f;
    [NonSerialized] private Vector3? rest;

    protected override void Update()
    {
        rest ??= Transform.LocalPosition;
        Transform.LocalPosition = rest.Value + new Vector3(0, MathF.Sin(Time.TimeSinceStart * Speed) * Height, 0);
    }
}

/// <summary>Keeps an interface element over a point of the town as its camera sees it, bobbing gently.</summary>
public class TownIconFollow : Component
{
    public Camera? camera;
    public Canvas? canvas;
    public Transform? target;
    public Vector3 offset;
    public float bob = 10f;

    protected override void LateUpdate()
    {
        if (camera is null || !camera || canvas is null || target is null || !target) return;
        var screen = camera.WorldToScreenPoint(target.TransformPoint(offset));
        var at = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        ((RectTransform)Transform).AnchoredPosition = at + new Vector2(0, MathF.Sin(Time.TimeSinceStart * 3f) * bob);
    }
}

/// <summary>
/// Keeps the desert's sand under everything the town camera sees. The view widens with the window while its height
/// stays, so a wide, short window would otherwise show the sand's sides and its near edge; the sand grows to reach past
/// the view's corners and never shrinks below its built size. Its back edge stays where it is: the sky begins there.
/// </summary>
public class TownSand : Component
{
    /// <summary>How far past the view's corners the sand reaches.</summary>
    public const float Margin = 2f;

    public Camera? camera;
    /// <summary>The sand as built, in its parent's space: half its width, its near and back edges and its face's height.</summary>
    public float halfWidth, near, back, height;

    /// <summary>The sand's mesh spans x −1..1 and z −1..0; the transform stretches it to these edges.</summary>
    public static TownMesh UnitMesh(float thickness)
    {
        var m = new TownMesh();
        m.Box(new Vector3(-1, -thickness, -1), new Vector3(1, 0, 0), TownModels.SandDark, TownModels.Sand);
        return m;
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Stretches the sand over the camera's present view.</summary>
    public void Fit()
    {
        float w = halfWidth, n = near;
        var parent = Transform.Parent;
        if (camera is not null && camera && parent is not null)
        {
            var plane = PlaneExtensions.PlaneFrom(parent.TransformVector(Vector3.UnitY), parent.TransformPoint(new Vector3(0, height, 0)));
            for (var corner = 0; corner < 4; corner++)
            {
                var at = camera.ViewportToWorldPoint(new Vector3(corner & 1, corner >> 1, camera.NearClipPlane));
                var ray = new Ray(at, camera.Transform.Forward);
                if (!plane.Raycast(ray, out var enter)) continue;
                var p = parent.InverseTransformPoint(ray.GetPoint(enter));
                w = MathF.Max(w, MathF.Abs(p.X) + Margin);
                n = MathF.Min(n, p.Z - Margin);
            }
        }
        var scale = new Vector3(w, 1, back - n);
        var position = new Vector3(0, height, back);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Transform.LocalPosition != position) Transform.LocalPosition = position;
    }
}
