using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>
/// A collectible cookie stuck in the sand until soda (or a bubble or a bomb) frees it; then it rolls like a
/// drop and counts when it reaches a goal. The game record counts delivered gems by <see cref="TypeId"/>.
/// </summary>
public class Gem : Component
{
    public const float PictureDepth = 0.1251f;
    public const float GlideDepth = 0.14f;
    public const float GlideTime = 0.6f;

    /// <summary>Effect template played where the gem is collected.</summary>
    public SceneObject? CollectEffect;
    public CookieIds TypeId;
    /// <summary>The area that frees the gem; active while the gem is held.</summary>
    public SceneObject? freeTrigger;
    public float collectedScale = 0.8f;
    public SpriteRenderer? spriteRenderer;
    /// <summary>Parent of the picture; glides after the gem when a drop frees it.</summary>
    public Transform? spritePivot;
    public Transform? shadowMesh;
    public bool DontDisableOnLevel;

    /// <summary>True while the gem waits to be freed.</summary>
    public bool IsHeld => freeTrigger is not null && freeTrigger && freeTrigger.ActiveSelf;

    /// <summary>
    /// Frees the gem once: it falls and rolls from now on. Freed by a drop (<paramref name="collider"/> set), the
    /// gem jumps to the drop and its picture glides after it; freed by a bubble or a bomb, it stays put.
    /// </summary>
    public void FreeGem(Collider2D? collider)
    {
        if (!IsHeld) return;
        Sfx.Play(Sfx.GemFreed, Transform.Position);
        freeTrigger!.SetActive(false);
        var body = GetComponent<Rigidbody2D>();
        if (body is not null) body.Constraints = RigidbodyConstraints2D.FreezeRotation;

        if (spritePivot is not null)
        {
            if (collider is null)
            {
                spritePivot.LocalPosition = new Vector3(0, 0, PictureDepth);
            }
            else
            {
                var pictureAt = spritePivot.Position;
                Transform.Position = collider.Transform.Position;
                spritePivot.Position = pictureAt;
                spritePivot.LocalPosition = spritePivot.LocalPosition with { Z = GlideDepth };
                ObjectAnimation.LocalPosition(this, spritePivot, new Vector3(0, 0, PictureDepth), GlideTime);
            }
        }
        else if (collider is not null)
        {
            Transform.Position = collider.Transform.Position;
        }

        if (shadowMesh is not null) shadowMesh.SceneObject.SetActive(false);
        if (collectedScale != 1f && spriteRenderer is not null)
            spriteRenderer.Transform.LocalScale = new Vector3(collectedScale);
    }

    /// <summary>Wired to the free trigger's relay: only soda frees the gem.</summary>
    public void OnHitFreeTrigger(Collider2D collider)
    {
        if (collider.IsDrop(DropMaterial.Oil)) FreeGem(collider);
    }

    public void SetType(CookieIds id, Sprite? sprite, int level)
    {
        TypeId = id;
        if (spriteRenderer is null) return;
        spriteRenderer.Sprite = sprite;
        if (level >= 6) spriteRenderer.Transform.LocalScale = new Vector3(250, 250, 1);
    }
}
