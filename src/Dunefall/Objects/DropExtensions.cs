using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>Recognising drops from what the physics reports.</summary>
public static class DropExtensions
{
    /// <summary>The drop on the collider's object, or null.</summary>
    public static Ball? GetDrop(this Collider2D? collider) =>
        collider is null || !collider ? null : collider.SceneObject.GetComponent<Ball>();

    /// <summary>True for a drop of <paramref name="dropMaterial"/>; <see cref="DropMaterial.Any"/> matches every drop.</summary>
    public static bool IsDrop(this Collider2D? collider, DropMaterial dropMaterial)
    {
        var drop = collider.GetDrop();
        if (drop is null) return false;
        return dropMaterial == DropMaterial.Any || drop.DropMaterial == dropMaterial;
    }

    /// <summary><see cref="IsDrop(Collider2D?, DropMaterial)"/> of the other body's collider in the contact.</summary>
    public static bool IsDrop(this Collision2D collision, DropMaterial dropMaterial) =>
        collision.Collider.IsDrop(dropMaterial);
}
