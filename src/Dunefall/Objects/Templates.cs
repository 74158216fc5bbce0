using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Gameplay.Effects;

namespace Dunefall.Objects;

/// <summary>
/// The drop, gem, goal and effect templates, built in code in one place until they move to content data.
/// Templates are inactive root objects; copies are activated where they are placed.
/// </summary>
public static class Templates
{
    public const float DropRadius = 0.11f;
    public const float GemRadius = 0.28f;

    /// <summary>A drop of <paramref name="material"/>: a round body on the "Drops" layer with an empty visual child.</summary>
    public static Ball Drop(DropMaterial material)
    {
        var o = new SceneObject(material == DropMaterial.Oil ? "SodaDrop" : material + "Drop") { Layer = PhysicsLayers.Drops };
        o.SetActive(false);
        var body = o.AddComponent<Rigidbody2D>();
        body.Mass = 0.05f;
        body.Drag = material == DropMaterial.Lava ? 1.2f : 0.1f;
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = DropRadius;
        circle.Friction = material == DropMaterial.Lava ? 0.4f : 0.02f;
        circle.Bounciness = 0f;
        var ball = o.AddComponent<Ball>();
        ball.DropMaterial = material;
        ball.dropModel = new SceneObject("Model", o.Transform).Transform;
        return ball;
    }

    /// <summary>Templates of every material, for wiring an emitter.</summary>
    public static void WireDrops(Emitter emitter, IReadOnlyDictionary<DropMaterial, Ball> drops)
    {
        emitter.oilDrop = drops.GetValueOrDefault(DropMaterial.Oil);
        emitter.waterDrop = drops.GetValueOrDefault(DropMaterial.Water);
        emitter.acidDrop = drops.GetValueOrDefault(DropMaterial.Acid);
        emitter.lavaDrop = drops.GetValueOrDefault(DropMaterial.Lava);
        emitter.stuffDrop = drops.GetValueOrDefault(DropMaterial.Stuff);
    }

    public static Dictionary<DropMaterial, Ball> AllDrops() => new()
    {
        [DropMaterial.Oil] = Drop(DropMaterial.Oil),
        [DropMaterial.Water] = Drop(DropMaterial.Water),
        [DropMaterial.Acid] = Drop(DropMaterial.Acid),
        [DropMaterial.Lava] = Drop(DropMaterial.Lava),
        [DropMaterial.Stuff] = Drop(DropMaterial.Stuff),
    };

    /// <summary>
    /// A gem of one cookie kind, held in place until soda reaches its free trigger: a pinned round body, the
    /// cookie picture on a pivot, a shadow and the trigger that frees it.
    /// </summary>
    public static Gem Gem(CookieIds kind, SceneObject? collectEffect = null)
    {
        var o = new SceneObject("Gem" + kind) { Layer = PhysicsLayers.Drops };
        o.SetActive(false);
        var body = o.AddComponent<Rigidbody2D>();
        body.Mass = 0.3f;
        body.Constraints = RigidbodyConstraints2D.FreezeAll;
        o.AddComponent<CircleCollider2D>().Radius = GemRadius;
        var gem = o.AddComponent<Gem>();
        gem.TypeId = kind;
        gem.CollectEffect = collectEffect;

        var shadow = new SceneObject("Shadow", o.Transform);
        shadow.Transform.LocalPosition = new Vector3(0.05f, -0.06f, 0.13f);
        var shadowSprite = shadow.AddComponent<SpriteRenderer>();
        shadowSprite.Sprite = Procedural.SharedSoftDot;
        shadowSprite.Color = new Color(0, 0, 0, 0.35f);
        shadow.Transform.LocalScale = new Vector3(GemRadius * 2.6f);
        gem.shadowMesh = shadow.Transform;

        var pivot = new SceneObject("Pivot", o.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, 0, Objects.Gem.PictureDepth);
        gem.spritePivot = pivot.Transform;
        var picture = new SceneObject("Picture", pivot.Transform);
        picture.Transform.LocalScale = new Vector3(GemRadius * 2.2f);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.Sprite = CookiePictures.For(kind);
        sprite.SortingOrder = 5;
        gem.spriteRenderer = sprite;

        var trigger = new SceneObject("FreeTrigger", o.Transform) { Layer = PhysicsLayers.IgnoreRaycast };
        var area = trigger.AddComponent<CircleCollider2D>();
        area.Radius = GemRadius * 1.6f;
        area.IsTrigger = true;
        trigger.AddComponent<CollisionEvent>().OnEnter.Add(new ColliderCall(gem, nameof(Objects.Gem.OnHitFreeTrigger)));
        gem.freeTrigger = trigger;
        return gem;
    }

    /// <summary>
    /// A goal: a trigger box that swallows drops, drawn as a glowing soda basin filling the box, with a burst of coin
    /// particles for each soda drop.
    /// </summary>
    public static Goal Goal(Vector2 size)
    {
        var o = new SceneObject("Goal");
        o.SetActive(false);
        var area = o.AddComponent<BoxCollider2D>();
        area.Size = size;
        area.IsTrigger = true;
        var goal = o.AddComponent<Goal>();

        // A warm light around the mouth, behind the basin, so the goal reads from afar.
        var glow = new SceneObject("Glow", o.Transform);
        glow.Transform.LocalPosition = new Vector3(0, size.Y * GlowY, 0.06f);
        var light = glow.AddComponent<SpriteRenderer>();
        light.Sprite = Procedural.SharedSoftDot;
        light.Color = GoalPictures.GlowColor;
        light.DrawMode = SpriteDrawMode.Sliced;
        light.Size = size * GlowSize;

        var frame = new SceneObject("Frame", o.Transform);
        frame.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        var look = frame.AddComponent<SpriteRenderer>();
        look.Sprite = GoalPictures.Basin;
        look.DrawMode = SpriteDrawMode.Sliced;
        look.Size = size;
        o.AddComponent<GoalGlass>().Look = look;

        // The sign keeps its round shape however wide the goal is.
        var sign = new SceneObject("Sign", o.Transform);
        sign.Transform.LocalPosition = new Vector3(0, size.Y * GoalPictures.SignY, 0.04f);
        sign.Transform.LocalScale = new Vector3(MathF.Min(size.Y * GoalPictures.SignScale, size.X * 0.3f));
        sign.AddComponent<SpriteRenderer>().Sprite = GoalPictures.Sign;

        var coins = new SceneObject("CoinParticles", o.Transform);
        coins.Transform.LocalPosition = new Vector3(0, size.Y * 0.3f, -0.3f);
        var p = coins.AddComponent<ParticleEmitter>();
        CoinBurst(p);
        goal.coinParticles = p;
        return goal;
    }

    /// <summary>The glow's centre above the goal's middle and its size, both relative to the goal's size.</summary>
    public const float GlowY = 0.25f;
    public static readonly Vector2 GlowSize = new(1.5f, 1.9f);

    private static void CoinBurst(ParticleEmitter p)
    {
        p.MaxParticles = 64;
        p.EmissionRate = 0;
        p.StartLifetime = new FloatRange(0.6f, 0.9f);
        p.StartSpeed = new FloatRange(1.5f, 2.5f);
        p.StartSize = new FloatRange(0.16f, 0.22f);
        p.StartColorMin = Color.FromHex("#FFD24A");
        p.StartColorMax = Color.FromHex("#FFF1A8");
        p.Gravity = new Vector3(0, -6f, 0);
        p.SpreadAngle = 35f;
        p.Sprite = Procedural.SharedSoftDot;
        p.SortingOrder = 20;
    }

    /// <summary>Steam where water meets lava or acid turns into water.</summary>
    public static SceneObject Steam() => Effect("Steam", 1.4f, p =>
    {
        p.BurstCount = 10;
        p.StartLifetime = new FloatRange(0.7f, 1.2f);
        p.StartSpeed = new FloatRange(0.4f, 0.9f);
        p.StartSize = new FloatRange(0.25f, 0.4f);
        p.EndSizeFactor = 2.2f;
        p.StartColorMin = new Color(0.92f, 0.95f, 1f, 0.75f);
        p.StartColorMax = new Color(1f, 1f, 1f, 0.9f);
        p.Gravity = new Vector3(0, 0.6f, 0);
        p.SpreadAngle = 40f;
        p.Damping = 0.5f;
    });

    /// <summary>Dark smoke where soda burns or lava turns into acid.</summary>
    public static SceneObject DarkSmoke() => Effect("DarkSmoke", 1.6f, p =>
    {
        p.BurstCount = 9;
        p.StartLifetime = new FloatRange(0.9f, 1.4f);
        p.StartSpeed = new FloatRange(0.3f, 0.7f);
        p.StartSize = new FloatRange(0.25f, 0.38f);
        p.EndSizeFactor = 2.4f;
        p.StartColorMin = new Color(0.12f, 0.1f, 0.1f, 0.8f);
        p.StartColorMax = new Color(0.3f, 0.26f, 0.24f, 0.85f);
        p.Gravity = new Vector3(0, 0.8f, 0);
        p.SpreadAngle = 30f;
        p.Damping = 0.6f;
    });

    /// <summary>A bomb's blast.</summary>
    public static SceneObject Explosion() => Effect("Explosion", 1.2f, p =>
    {
        p.BurstCount = 40;
        p.MaxParticles = 64;
        p.StartLifetime = new FloatRange(0.4f, 0.9f);
        p.StartSpeed = new FloatRange(2f, 5f);
        p.StartSize = new FloatRange(0.3f, 0.6f);
        p.EndSizeFactor = 0.3f;
        p.StartColorMin = Color.FromHex("#FF5A1F");
        p.StartColorMax = Color.FromHex("#FFE066");
        p.SpreadAngle = 180f;
        p.Damping = 0.2f;
        p.Additive = true;
    });

    /// <summary>The sparkle of a collected gem.</summary>
    public static SceneObject CollectSparkle() => Effect("CollectSparkle", 1f, p =>
    {
        p.BurstCount = 18;
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(1.5f, 3f);
        p.StartSize = new FloatRange(0.1f, 0.2f);
        p.EndSizeFactor = 0.2f;
        p.StartColorMin = Color.FromHex("#FFFFFF");
        p.StartColorMax = Color.FromHex("#FFE27A");
        p.SpreadAngle = 180f;
        p.Damping = 0.3f;
        p.Additive = true;
    });

    /// <summary>Coins spraying up, for rewards.</summary>
    public static SceneObject CoinParticles() => Effect("CoinParticles", 1f, p =>
    {
        CoinBurst(p);
        p.BurstCount = 12;
    });

    private static SceneObject Effect(string name, float duration, Action<ParticleEmitter> setUp)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var p = o.AddComponent<ParticleEmitter>();
        p.EmissionRate = 0;
        p.Duration = 0.05f;
        p.Sprite = Procedural.SharedSoftDot;
        p.SortingOrder = 30;
        setUp(p);
        o.AddComponent<EffectLifetime>().Duration = duration;
        o.AddComponent<PlayOnEnable>();
        return o;
    }
}
