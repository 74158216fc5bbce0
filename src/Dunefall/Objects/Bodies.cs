using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>Finding the level piece a collider belongs to.</summary>
internal static class Bodies
{
    /// <summary>The component on the collider's object, or else on the object of the body the collider moves with.</summary>
    public static T? Carried<T>(Collider2D? collider) where T : class
    {
        if (collider is null || !collider) return null;
        var own = collider.SceneObject.GetComponent<T>();
        if (own is not null) return own;
        var body = collider.AttachedRigidbody;
        return body is not null && body.SceneObject != collider.SceneObject ? body.SceneObject.GetComponent<T>() : null;
    }
}
