/*
 * Replaces marker children with live copies of a drop when a body enters the trigger. The trigger
 * method sets isUsed before calling Activate, so later touches do nothing; Activate then switches
 * off the collider and shell and swaps the markers one by one.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>A bonus shell: the first body to touch it breaks it open and a drop appears at every "Sphere" child.</summary>
public class MoreBalls : Component, ITriggerEnter2D
{
    public const string SpherePrefix = "Sphere";

    public SceneObject? BallSource;
    public SceneObject? Shell;
    public int BallCount;
    public bool isUsed;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isUsed) return;
        isUsed = true;
        Activate();
    }

    public void Activate()
    {
        var own = GetComponent<CircleCollider2D>();
        if (own is not null) own.Enabled = false;
        if (Shell is not null) Shell.SetActive(false);
        var children = Transform.Children.ToArray();
        foreach (var child in children)
        {
            if (!child.SceneObject.Name.StartsWith(SpherePrefix, StringComparison.Ordinal)) continue;
            child.SceneObject.SetActive(false);
            // With no source set, the markers are still hidden but no drops appear.
            if (BallSource is null) continue;
            var at = child.Position;
            // Copies become siblings of this object, not children, so they don't depend on it
            // staying active.
            var copy = EngineObject.Instantiate(BallSource, Transform.Parent);
            copy.Transform.Position = new Vector3(at.X, at.Y, 0);
            copy.SetActive(true);
        }
    }
}
