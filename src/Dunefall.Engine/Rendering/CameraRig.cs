using System.Numerics;

namespace Dunefall.Engine.Rendering;

/// <summary>
/// Moves a camera after a target with a critically damped spring, after everything else moved (late update).
/// Without a target it follows its own object, so the rig's object acts as a virtual camera that can be
/// placed by hand. Enabling the rig, or <see cref="Snap"/>, jumps the camera to its goal with no glide.
/// </summary>
public sealed class CameraRig : Component
{
    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private bool snapPending = true;

    /// <summary>The driven camera; when unset, a camera on this object, else <see cref="Camera.Main"/>.</summary>
    public Camera? Camera { get; set; }

    /// <summary>What to follow; the rig's own object when unset.</summary>
    public Transform? Target { get; set; }

    /// <summary>Added to the target's position.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Rough seconds to reach the target; 0 follows exactly.</summary>
    public float SmoothTime { get; set; } = 0.3f;

    public bool FollowX { get; set; } = true;
    public bool FollowY { get; set; } = true;

    /// <summary>When above zero, the camera's orthographic size is set to it every frame.</summary>
    public float OrthographicSize { get; set; }

    public Camera? DrivenCamera => Camera ?? GetComponent<Camera>() ?? Camera.Main;

    /// <summary>Where the camera is heading (x and y; z stays the camera's own).</summary>
    public Vector3 Goal
    {
        get
        {
            var from = Target ?? Transform;
            return from.Position + Offset;
        }
    }

    protected internal override void OnEnable() => snapPending = true;

    /// <summary>Puts the camera on its goal at the next late update, dropping any motion.</summary>
    public void Snap() => snapPending = true;

    /// <summary>Moves the goal's object (the target, else the rig) to <paramref name="position"/> and jumps the camera there now.</summary>
    public void SnapTo(Vector3 position)
    {
        var moved = Target ?? Transform;
        moved.Position = position - Offset;
        snapPending = true;
        Follow(0);
    }

    protected internal override void LateUpdate() => Follow(Time.DeltaTime);

    private void Follow(float dt)
    {
        var cam = DrivenCamera;
        if (cam is null) return;
        if (OrthographicSize > 0) cam.OrthographicSize = OrthographicSize;
        var camT = cam.Transform;
        if (camT == Transform && Target is null) { snapPending = false; return; }
        var pos = camT.Position;
        var goal = Goal;
        var want = new Vector3(FollowX ? goal.X : pos.X, FollowY ? goal.Y : pos.Y, pos.Z);
        if (snapPending || SmoothTime <= 0)
        {
            snapPending = false;
            velocity = Vector3.Zero;
            camT.Position = want;
            return;
        }
        float vx = velocity.X, vy = velocity.Y;
        float x = SmoothDamp(pos.X, want.X, ref vx, SmoothTime, dt);
        float y = SmoothDamp(pos.Y, want.Y, ref vy, SmoothTime, dt);
        velocity = new Vector3(vx, vy, 0);
        camT.Position = new Vector3(x, y, pos.Z);
    }

    /// <summary>Critically damped approach of <paramref name="current"/> to <paramref name="target"/>; never overshoots.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0) return current;
        smoothTime = Math.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}
