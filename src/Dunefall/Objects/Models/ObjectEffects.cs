/*
 * Builds particle effects as small object trees configured in code. Effects made through Root stay
 * hidden until a caller activates them; PlayParticlesOnShow then clears and plays the emitters
 * beneath, so the same object can be shown repeatedly. Emitter hangs a child on the effect for
 * each layer, and Burst gives an emitter one-shot settings that the caller then adjusts. The Fill
 * methods work on an object the caller supplies, while FuseGlow and Splinters do without
 * PlayParticlesOnShow.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Gameplay.Effects;

namespace Dunefall.Objects.Models;

/// <summary>
/// Fire, smoke, explosions, dust and debris for scenery. Each effect is an object whose particle emitters start
/// when it is shown (so level objects just show and hide them).
/// </summary>
public static class ObjectEffects
{
    /// <summary>
    /// Gives the layer its own child object, so it can be offset from the effect's origin as the
    /// fire's smoke is. The soft dot is only a default: callers wanting another sprite assign it
    /// after this returns.
    /// </summary>
    private static ParticleEmitter Emitter(SceneObject o, string name, int order)
    {
        var child = new SceneObject(name, o.Transform);
        var p = child.AddComponent<ParticleEmitter>();
        p.Sprite = Procedural.SharedSoftDot;
        p.SortingOrder = order;
        return p;
    }

    /// <summary>
    /// Hides the object before any emitter or component is attached, so nothing plays while the
    /// effect is still being put together.
    /// </summary>
    private static SceneObject Root(string name, Transform? parent)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>A lasting fire with smoke above it; <paramref name="size"/> 1 covers about a car, 2.5 a building.</summary>
    public static (SceneObject Effect, ParticleEmitter Flames) Fire(Transform? parent, float size)
    {
        var o = Root("Fire", parent);
        o.Transform.LocalPosition = new Vector3(0, 0, -0.3f);
        var smoke = Emitter(o, "Smoke", 24);
        smoke.Transform.LocalPosition = new Vector3(0, 0.4f * size, 0.05f);
        smoke.Looping = true;
        // For smoke and flames, size scales the rate, particle size and radius but not lifetime or
        // speed, so a bigger fire is wider and denser without burning faster.
        smoke.EmissionRate = 7 * size;
        smoke.StartLifetime = new FloatRange(1.6f, 2.6f);
        smoke.StartSpeed = new FloatRange(0.4f, 0.8f);
        smoke.StartSize = new FloatRange(0.3f * size, 0.5f * size);
        smoke.EndSizeFactor = 2.6f;
        smoke.StartColorMin = new Color(0.16f, 0.14f, 0.14f, 0.55f);
        smoke.StartColorMax = new Color(0.38f, 0.35f, 0.33f, 0.6f);
        smoke.Gravity = new Vector3(0.15f, 0.25f, 0);
        smoke.ShapeRadius = 0.3f * size;
        smoke.SpreadAngle = 15f;

        var flames = Emitter(o, "Flames", 26);
        flames.Looping = true;
        flames.EmissionRate = 28 * size;
        // At size 2.5 the rate is 70 and a flame lives at most 0.85, so about 60 are alive
        // together, far below this cap.
        flames.MaxParticles = 384;
        flames.StartLifetime = new FloatRange(0.45f, 0.85f);
        flames.StartSpeed = new FloatRange(0.7f, 1.4f);
        flames.StartSize = new FloatRange(0.22f * size, 0.42f * size);
        flames.EndSizeFactor = 0.15f;
        flames.StartColorMin = Color.FromHex("#FF4A12");
        flames.StartColorMax = Color.FromHex("#FFD447");
        flames.Gravity = new Vector3(0, 0.8f, 0);
        flames.ShapeRadius = 0.35f * size;
        flames.SpreadAngle = 12f;
        flames.Additive = true;

        var embers = Emitter(o, "Embers", 27);
        embers.Looping = true;
        embers.EmissionRate = 4 * size;
        embers.StartLifetime = new FloatRange(0.8f, 1.4f);
        embers.StartSpeed = new FloatRange(1f, 2f);
        embers.StartSize = new FloatRange(0.04f, 0.08f);
        embers.StartColorMin = Color.FromHex("#FFB347");
        embers.StartColorMax = Color.FromHex("#FFF1A8");
        embers.ShapeRadius = 0.3f * size;
        embers.SpreadAngle = 30f;
        embers.Additive = true;

        o.AddComponent<PlayParticlesOnShow>();
        o.AddComponent<StopWithLeader>().leader = flames;
        return (o, flames);
    }

    /// <summary>A one-off blast: a flash, a fireball, dark smoke and flying debris.</summary>
    public static SceneObject Explosion(Transform? parent, float size, string name = "Explosion")
    {
        var o = Root(name, parent);
        o.Transform.LocalPosition = new Vector3(0, 0, -0.4f);
        FillExplosion(o, size);
        return o;
    }

    /// <summary>Adds the blast's emitters to <paramref name="o"/>.</summary>
    public static void FillExplosion(SceneObject o, float size)
    {
        var flash = Emitter(o, "Flash", 31);
        // warm and no wider than the fireball: a white screen-sized flash hid the blast itself
        Burst(flash, 1, new(0.14f, 0.18f), new(0f), new(1.3f * size), Color.FromHex("#FFC65A").WithAlpha(0.85f), Color.FromHex("#FFE9A8").WithAlpha(0.85f));
        flash.EndSizeFactor = 1.2f;
        flash.Additive = true;
        var fire = Emitter(o, "Fireball", 30);
        // The cast drops the fraction: size 1.3 gives 46 fire particles from 46.8, 20 smoke puffs
        // from 20.8 and 18 pieces of debris from 18.2. Below a size of about 0.07 the debris count
        // reaches zero.
        Burst(fire, (int)(36 * size), new(0.35f, 0.8f), new(1.5f * size, 4f * size), new(0.3f * size, 0.6f * size), Color.FromHex("#FF4A12"), Color.FromHex("#FFE066"));
        fire.EndSizeFactor = 0.25f;
        fire.Damping = 0.15f;
        fire.Additive = true;
        var smoke = Emitter(o, "Smoke", 29);
        Burst(smoke, (int)(16 * size), new(1.2f, 2f), new(0.5f * size, 1.4f * size), new(0.35f * size, 0.6f * size), new Color(0.14f, 0.12f, 0.12f, 0.8f), new Color(0.35f, 0.32f, 0.3f, 0.8f));
        smoke.EndSizeFactor = 2.4f;
        smoke.Damping = 0.3f;
        smoke.Gravity = new Vector3(0, 0.5f, 0);
        var debris = Emitter(o, "Debris", 32);
        Burst(debris, (int)(14 * size), new(0.6f, 1.1f), new(3f * size, 5.5f * size), new(0.06f, 0.12f), Color.FromHex("#2B2220"), Color.FromHex("#6B5A4A"));
        debris.Gravity = new Vector3(0, -9f, 0);
        debris.FadeOut = false;
        debris.Sprite = Procedural.SharedWhite;
        debris.AngularVelocity = new FloatRange(-540, 540);
        // Added after the emitters because the component looks them up when it is enabled and
        // would miss any attached later.
        o.AddComponent<PlayParticlesOnShow>();
    }

    /// <summary>A pooled blast for the effect manager, putting itself away after it has played.</summary>
    public static void FillBombBlast(SceneObject o)
    {
        // Call this once per pooled object, since another call would attach a second set of
        // emitters.
        FillExplosion(o, 1.3f);
        // Smoke is the longest-lived layer at up to 2, whatever the size, so 2.2 lets it finish.
        // Raise this if that lifetime grows.
        o.AddComponent<EffectLifetime>().Duration = 2.2f;
    }

    /// <summary>Coins spraying up with a puff of dust: a building brought down or saved.</summary>
    public static SceneObject CoinsAndDust(Transform? parent, float width)
    {
        var o = Root("CoinEffect", parent);
        o.Transform.LocalPosition = new Vector3(0, 0.3f, -0.35f);
        var dust = Emitter(o, "Dust", 28);
        Burst(dust, 24, new(1f, 1.8f), new(0.4f, 1.2f), new(0.4f, 0.7f), new Color(0.86f, 0.74f, 0.55f, 0.8f), new Color(0.7f, 0.58f, 0.42f, 0.8f));
        // Half the width, so the dust rises along the whole building: a width of 2 gives a radius
        // of 1.
        dust.ShapeRadius = width * 0.5f;
        // Has to come after Burst, which sets the spread to 180 and would overwrite this; the same
        // holds for the coins below.
        dust.SpreadAngle = 80f;
        dust.EndSizeFactor = 2.2f;
        dust.Damping = 0.4f;
        var coins = Emitter(o, "Coins", 33);
        Burst(coins, 18, new(0.9f, 1.3f), new(2.5f, 4f), new(0.16f, 0.22f), Color.FromHex("#FFD24A"), Color.FromHex("#FFF1A8"));
        coins.Gravity = new Vector3(0, -7f, 0);
        coins.SpreadAngle = 35f;
        coins.FadeOut = false;
        coins.Sprite = Procedural.Circle(32);
        o.AddComponent<PlayParticlesOnShow>();
        return o;
    }

    /// <summary>Splinters or shards flying from a broken prop; a child emitter that does not start by itself.</summary>
    public static ParticleEmitter Splinters(Transform parent, Color a, Color b)
    {
        var o = new SceneObject("BreakEffect", parent);
        o.Transform.LocalPosition = new Vector3(0, 0.4f, -0.3f);
        // Nothing here plays the emitter when the object is shown, so the caller has to activate
        // this object and start the returned emitter itself.
        o.SetActive(false);
        var p = o.AddComponent<ParticleEmitter>();
        Burst(p, 22, new(0.6f, 1.1f), new(2f, 4.5f), new(0.07f, 0.16f), a, b);
        p.Sprite = Procedural.SharedWhite;
        p.Gravity = new Vector3(0, -9f, 0);
        p.AngularVelocity = new FloatRange(-720, 720);
        p.SortingOrder = 28;
        p.FadeOut = false;
        p.ShapeRadius = 0.25f;
        return p;
    }

    /// <summary>A soft red glow behind a lit bomb; pulses while the fuse burns.</summary>
    public static SceneObject FuseGlow(Transform parent)
    {
        var o = new SceneObject("FuseGlow", parent);
        o.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = Procedural.SharedSoftDot;
        s.Color = new Color(1f, 0.25f, 0.1f, 0.85f);
        s.SortingOrder = 4;
        // The scale also applies to the spark child: its offset of 0.19, 0.39 lands at about 0.25,
        // 0.51 from the glow's centre, so changing the scale moves the spark off the fuse.
        o.Transform.LocalScale = new Vector3(1.3f);
        var spark = new SceneObject("Spark", o.Transform);
        spark.Transform.LocalPosition = new Vector3(0.19f, 0.39f, -0.1f);
        var sparks = spark.AddComponent<ParticleEmitter>();
        sparks.Looping = true;
        sparks.PlayOnAwake = true;
        sparks.EmissionRate = 30;
        sparks.StartLifetime = new FloatRange(0.2f, 0.4f);
        sparks.StartSpeed = new FloatRange(0.8f, 1.6f);
        sparks.StartSize = new FloatRange(0.04f, 0.08f);
        sparks.StartColorMin = Color.FromHex("#FFB347");
        sparks.StartColorMax = Color.FromHex("#FFFFFF");
        sparks.SpreadAngle = 180f;
        sparks.Additive = true;
        sparks.Sprite = Procedural.SharedSoftDot;
        sparks.SortingOrder = 35;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Turns an emitter into a single burst: with the steady rate at zero, particles come from the
    /// burst count alone. The cap is at least the count, so no burst is cut short (36 gives 36,
    /// while 1 gives 16). End size, damping, gravity and sprite are left for the caller.
    /// </summary>
    private static void Burst(ParticleEmitter p, int count, FloatRange life, FloatRange speed, FloatRange size, Color a, Color b)
    {
        p.EmissionRate = 0;
        p.Duration = 0.05f;
        p.BurstCount = count;
        p.MaxParticles = Math.Max(16, count);
        p.StartLifetime = life;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartColorMin = a;
        p.StartColorMax = b;
        p.SpreadAngle = 180f;
    }
}
