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
