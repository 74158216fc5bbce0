using System.Numerics;
using Dunefall.Engine;
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;
using Dunefall.Content;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>
/// Releases drops of one material and performs the reactions of the drops it made: when one of its drops
/// touches a drop of another material, the table in <see cref="Check"/> decides what becomes of them.
/// </summary>
public partial class Emitter : LevelObjectBase, IContentChecked
{
    public const float EmitJitter = 0.02f;
    public const float EmitDepth = -0.02f;

    public Ball? oilDrop, waterDrop, acidDrop, lavaDrop, stuffDrop;
    public Transform? emitFrom, emitTo;
    public DropMaterial dropMaterial;
    public EmitType emitType = EmitType.Point;
    /// <summary>Emit for ever, each drop living <see cref="dropLifeTime"/> seconds.</summary>
    public bool continuous;
    public float dropLifeTime = -1;
    /// <summary>Told of every new soda drop this emitter makes; the level keeps them all.</summary>
    [NonSerialized] public Action<Ball>? SodaDropAdded;
    public int BallsToEmit;
    public float EmitInterval;
    public int ballsEmitted;
    public float emitTimer;
    public float AddForce;
    public bool Initialized;
    /// <summary>A manual emitter releases only while this is set.</summary>
    public bool IsTriggered;
    public string emitAudio = "";

    /// <summary>Shared source of the small release jitter; replaceable so runs can be repeated.</summary>
    public static Random Random { get; set; } = new();

    public override void Initialize(Game game)
    {
        base.Initialize(game);
        Initialized = true;
        if (emitType != EmitType.Line || BallsToEmit <= 0) return;

        var from = (emitFrom ?? Transform).Position;
        var to = (emitTo ?? Transform).Position;
        var n = BallsToEmit;
        var t = 0f;
        for (var i = 0; i < n; i++)
        {
            var drop = EmitDrop();
            if (drop is not null)
            {
                var p = Vector3.Lerp(from, to, t);
                drop.Transform.Position = new Vector3(p.X, p.Y, 0);
            }
            t += 1f / n;
        }
    }

    protected override void Update()
    {
        if (!Initialized || emitType == EmitType.Line) return;
        if (emitType == EmitType.Manual && !IsTriggered) return;
        emitTimer -= Time.DeltaTime;
        if (emitTimer >= 0) return;
        if (ballsEmitted >= BallsToEmit) return;

        ballsEmitted++;
        emitTimer = EmitInterval;
        var drop = EmitDrop();
        if (drop is null) return;
        var pos = (emitFrom ?? Transform).Position + RandomInsideUnitSphere() * EmitJitter;
        pos.Z = EmitDepth;
        drop.Transform.Position = pos;
        drop.AnimateDrop(pos);
        if (continuous)
        {
            ballsEmitted = BallsToEmit - 1;
            drop.LimitedTime = true;
            drop.TimeToLive = dropLifeTime;
        }
    }

    /// <summary>Makes one drop of this emitter's material now and returns it.</summary>
    public Ball? Emit() => EmitDrop();

    /// <summary>The template for a material; soda and the wildcard both use the soda template.</summary>
    public Ball? TemplateFor(DropMaterial material) => material switch
    {
        DropMaterial.Water => waterDrop,
        DropMaterial.Acid => acidDrop,
        DropMaterial.Lava => lavaDrop,
        DropMaterial.Stuff => stuffDrop,
        _ => oilDrop,
    };

    /// <summary>Makes a drop at the emitter with its impulse; used by the emitter itself and by drop transformers.</summary>
    internal Ball? EmitDrop()
    {
        var template = TemplateFor(dropMaterial);
        if (template is null)
        {
            Log.Error($"Emitter '{Name}' has no drop template for {dropMaterial}", this);
            return null;
        }
        var drop = InstantiateBall(template, Transform.Position);
        Sfx.Hold(Sfx.SodaPour, this, dropMaterial == DropMaterial.Oil ? 1f : 0.6f, Transform.Position);
        if (AddForce > 0)
        {
            var forward = (emitFrom ?? Transform).Forward;
            ApplyImpulse(drop, new Vector2(forward.X, forward.Y) * AddForce);
        }
        return drop;
    }

    private Ball InstantiateBall(Ball ballSource, Vector3 pos)
    {
        var drop = EngineObject.Instantiate(ballSource, Transform.Parent);
        drop.OnCollision = OnCollision;
        drop.SourceEmitter = this;
        drop.Transform.Position = new Vector3(pos.X, pos.Y, 0);
        drop.SceneObject.SetActive(true);
        if (drop.DropMaterial == DropMaterial.Oil) SodaDropAdded?.Invoke(drop);
        return drop;
    }

    /// <summary>A contact between one of this emitter's drops and another drop (null when the other body is no drop).</summary>
    internal void HandleContact(Ball ball, Ball? other)
    {
        if (other is null || other.DropMaterial == ball.DropMaterial) return;
        // A drop used up earlier in this physics step still has its other contacts reported from the live side;
        // it has left play and must not react (or be replaced) a second time.
        if (!ball.SceneObject.ActiveInHierarchy || !other.SceneObject.ActiveInHierarchy) return;
        if (!Check(ball, other)) Check(other, ball);
    }

    /// <summary>
    /// The reaction table, first matching rule wins. The used-up drop's material changes before anything else,
    /// so when the same contact arrives from the other drop's side the two materials are equal and nothing
    /// happens twice. Returns true when a rule acted (a replacement without its template does not count).
    /// </summary>
    private bool Check(Ball ball, Ball otherBall)
    {
        switch (otherBall.DropMaterial, ball.DropMaterial)
        {
            case (DropMaterial.Oil, DropMaterial.Water):
                ball.DropMaterial = DropMaterial.Oil;
                FireGameEvent(new GameEvent(GameEventCatalogue.WaterToOil,
                    "oilDrop", otherBall, "waterDrop", ball, "emitter", this));
                return Replace(ball, oilDrop);

            case (DropMaterial.Water, DropMaterial.Lava):
                otherBall.SceneObject.SetActive(false);
                otherBall.DropMaterial = DropMaterial.Any;
                ball.DropMaterial = DropMaterial.Any;
                FireGameEvent(new GameEvent(GameEventCatalogue.WaterPutOutLava,
                    "waterDrop", otherBall, "lavaDrop", ball, "emitter", this));
                ball.SceneObject.SetActive(false);
                return true;

            case (DropMaterial.Water, DropMaterial.Acid):
                ball.DropMaterial = DropMaterial.Water;
                FireGameEvent(new GameEvent(GameEventCatalogue.AcidToWater,
                    "acidDrop", ball, "waterDrop", otherBall, "emitter", this));
                return Replace(ball, waterDrop);

            case (DropMaterial.Acid, DropMaterial.Lava):
                ball.DropMaterial = DropMaterial.Acid;
                FireGameEvent(new GameEvent(GameEventCatalogue.LavaToAcid,
                    "acidDrop", otherBall, "lavaDrop", ball, "emitter", this));
                return Replace(ball, acidDrop);

            case (DropMaterial.Acid, DropMaterial.Oil):
                ball.DropMaterial = DropMaterial.Acid;
                Sfx.Play(Sfx.AcidHiss, ball.Transform.Position, 0.7f);
                ball.SceneObject.SetActive(false);
                return true;

            case (DropMaterial.Lava, DropMaterial.Oil):
                ball.DropMaterial = DropMaterial.Lava;
                FireGameEvent(new GameEvent(GameEventCatalogue.OilBurn, "oilDrop", ball, "emitter", this));
                return Replace(ball, lavaDrop);

            default:
                return false;
        }
    }

    /// <summary>Puts a fresh drop of <paramref name="template"/> where <paramref name="ball"/> was; false without a template.</summary>
    private bool Replace(Ball ball, Ball? template)
    {
        if (template is null) return false;
        ball.SceneObject.SetActive(false);
        InstantiateBall(template, ball.Transform.Position);
        return true;
    }

    private static Vector3 RandomInsideUnitSphere()
    {
        var r = Random;
        while (true)
        {
            var v = new Vector3(r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>The most drops one emitter may release; each is a body in the physics world.</summary>
    public const int MaxBalls = 1000;

    public void CheckContent(Action<string, string> report)
    {
        if (BallsToEmit < 0 || BallsToEmit > MaxBalls) report(nameof(BallsToEmit), $"{BallsToEmit}: from 0 to {MaxBalls}");
        if (!(EmitInterval >= 0)) report(nameof(EmitInterval), $"{EmitInterval} may not be negative");
    }
}
