/*
 * Covers what happens when drops, gems and bubbles reach the things that collect, free or remove
 * them: goals, gems, bubbles, coins, bonuses and the drop remover. Contacts are made by calling
 * the trigger methods directly, often twice, because physics may report the same object again
 * within one step. Collected objects are deactivated rather than destroyed, so their references
 * stay usable, and f.Events records what was announced. The host is run only where an animation, a
 * fall or a vanish needs time.
 */
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class GoalTests
{
    /// <summary>
    /// Gives back an existing collider before adding a circle, so repeated contacts of one drop
    /// come from the same collider.
    /// </summary>
    private static Collider2D ColliderOf(Component c) =>
        c.GetComponent<Collider2D>() ?? c.SceneObject.AddComponent<CircleCollider2D>();

    [Fact]
    public void Goal_counts_each_soda_drop_once_and_swallows_other_materials_silently()
    {
        using var f = new DropFixture();
        var goal = Templates.Goal(new Vector2(2, 1));
        goal.SceneObject.SetActive(true);
        var soda = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()!;
        var water = f.MakeEmitter(DropMaterial.Water, Vector3.Zero).Emit()!;

        goal.OnTriggerEnter2D(ColliderOf(water));
        // Water leaves play like soda does, but raises no event and is not listed.
        Assert.False(water.SceneObject.ActiveSelf);
        Assert.Empty(f.Events);
        Assert.Empty(goal.goaledBalls);

        goal.OnTriggerEnter2D(ColliderOf(soda));
        // Reactivating the drop removes the inactive state as a reason for refusal, so the goal
        // itself has to remember which drops it has counted.
        soda.SceneObject.SetActive(true); // even if it came back, it is not counted again
        goal.OnTriggerEnter2D(ColliderOf(soda));
        var e = Assert.Single(f.Events);
        Assert.Equal(Game.BallGoaled, e.Type);
        Assert.Same(soda, e.Data["ball"]);
        Assert.Same(goal, e.Data["goal"]);
        // Check returns null for an event it accepts, so this verifies the event's data against
        // the catalogue.
        Assert.Null(GameEventCatalogue.Check(e));
        Assert.Equal(1, goal.coinParticles!.ParticleCount);
        Assert.Equal(new[] { soda }, goal.goaledBalls);
    }

    [Fact]
    public void Goal_does_not_count_a_drop_that_reacted_in_the_same_physics_step()
    {
        using var f = new DropFixture();
        var goal = Templates.Goal(new Vector2(2, 1));
        goal.SceneObject.SetActive(true);
        var waterEmitter = f.MakeEmitter(DropMaterial.Water, Vector3.Zero);
        var water = waterEmitter.Emit()!;
        var soda = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()!;
        // Fetched before the reaction, as physics would already hold this collider when it reports
        // the late entry.
        var waterCollider = ColliderOf(water);

        // the water turns into soda: the old drop leaves play as soda and a new soda drop takes its place;
        // the step then still reports the old drop's entry into the goal
        waterEmitter.HandleContact(water, soda);
        // The replacement is the newest drop and therefore last in the list.
        var fresh = f.Drops()[^1];
        // Drops whatever the reaction itself raised, so that the list below holds only the goal's
        // events.
        f.Events.Clear();
        goal.OnTriggerEnter2D(waterCollider);
        Assert.Empty(f.Events);

        goal.OnTriggerEnter2D(ColliderOf(fresh));
        Assert.Same(fresh, Assert.Single(f.Events).Data["ball"]);
        Assert.Equal(new[] { fresh }, goal.goaledBalls);
    }

    [Fact]
    public void Goal_collects_a_gem_without_treating_it_as_a_drop_and_an_inactive_goal_takes_nothing()
    {
        using var f = new DropFixture();
        var goal = Templates.Goal(new Vector2(2, 1));
        goal.SceneObject.SetActive(true);
        var gem = Templates.Gem(CookieIds.Star);
        gem.SceneObject.SetActive(true);

        goal.OnTriggerEnter2D(gem.GetComponent<CircleCollider2D>()!);
        var e = Assert.Single(f.Events);
        Assert.Equal(Game.GemCollected, e.Type);
        Assert.Same(gem, e.Data["gem"]);
        Assert.False(gem.SceneObject.ActiveSelf);
        Assert.Empty(goal.goaledBalls);
        // a second goal it touched in the same step does not collect it again
        var other = Templates.Goal(new Vector2(2, 1));
        other.SceneObject.SetActive(true);
        // The gem was deactivated by the first goal, and that is what the second one has to
        // respect.
        other.OnTriggerEnter2D(gem.GetComponent<CircleCollider2D>()!);
        Assert.Single(f.Events);

        // A switched-off goal must leave the drop in play as well as raise nothing.
        goal.isActive = false;
        var soda = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()!;
        goal.OnTriggerEnter2D(ColliderOf(soda));
        Assert.True(soda.SceneObject.ActiveSelf);
        Assert.Single(f.Events);
    }

    [Fact]
    public void Gem_freed_by_soda_jumps_to_the_drop_while_its_picture_glides_after_it_once()
    {
        using var f = new DropFixture();
        var gem = Templates.Gem(CookieIds.Heart);
        gem.Transform.Position = new Vector3(1, 1, 0);
        gem.SceneObject.SetActive(true);
        // Remembered in world space, because the picture has to stay there at the moment the gem's
        // body jumps.
        var pictureStart = gem.spritePivot!.Position;
        var water = f.MakeEmitter(DropMaterial.Water, Vector3.Zero).Emit()!;
        var soda = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()!;
        soda.Transform.Position = new Vector3(2, 0.5f, 0);

        gem.OnHitFreeTrigger(ColliderOf(water)); // only soda frees it
        Assert.True(gem.IsHeld);

        gem.OnHitFreeTrigger(ColliderOf(soda));
        Assert.False(gem.IsHeld);
        Assert.Equal(new Vector3(2, 0.5f, 0), gem.Transform.Position);
        // The body moves from (1, 1) to (2, 0.5) at once, so the picture's local offset has to
        // become about (-1, 0.5) to stay where it was. The glide then brings that offset back to
        // zero.
        Assert.Equal(pictureStart.X, gem.spritePivot.Position.X, 4);
        Assert.Equal(pictureStart.Y, gem.spritePivot.Position.Y, 4);
        // The picture uses GlideDepth while it travels and returns to PictureDepth on arrival.
        Assert.Equal(Gem.GlideDepth, gem.spritePivot.LocalPosition.Z, 4);
        // Only rotation stays frozen, which leaves the body free to fall.
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, gem.GetComponent<Rigidbody2D>()!.Constraints);
        Assert.False(gem.shadowMesh!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0.8f), gem.spriteRenderer!.Transform.LocalScale);

        f.Host.RunSeconds(0.3f);
        Assert.NotEqual(new Vector3(0, 0, Gem.PictureDepth), gem.spritePivot.LocalPosition);
        // The glide is still under way after 0.3 s and finished by 0.65 s.
        f.Host.RunSeconds(0.35f);
        Assert.Equal(new Vector3(0, 0, Gem.PictureDepth), gem.spritePivot.LocalPosition);

        var fellTo = gem.Transform.Position; // free now, it falls
        Assert.True(fellTo.Y < 0.5f);
        // Moves the drop far away, so that a second freeing would pull the gem along and be
        // noticed.
        soda.Transform.Position = new Vector3(-3, 0, 0);
        gem.FreeGem(ColliderOf(soda)); // freed once only
        Assert.Equal(fellTo, gem.Transform.Position);
    }

    [Fact]
    public void Bubble_burst_frees_its_gem_in_place()
    {
        using var f = new DropFixture();
        var gem = Templates.Gem(CookieIds.Moon);
        gem.Transform.Position = new Vector3(0, 3, 0);
        gem.SceneObject.SetActive(true);
        var bubble = new SceneObject("Bubble").AddComponent<GemBubble>();
        bubble.gem = gem;

        // A burst brings no drop to jump to, so neither the gem nor its picture shifts. The
        // position is read before any step, as the freed gem would otherwise start to fall.
        bubble.Burst();
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.False(gem.IsHeld);
        Assert.Equal(new Vector3(0, 3, 0), gem.Transform.Position);
        Assert.Equal(new Vector3(0, 0, Gem.PictureDepth), gem.spritePivot!.LocalPosition);
    }

    [Fact]
    public void Special_goal_and_coin_act_on_the_first_bubble_only()
    {
        using var f = new DropFixture();
        // The collider is added here because the contacts below fetch it with GetComponent and
        // expect one.
        GemBubble Bubble() { var b = new SceneObject("Bubble").AddComponent<GemBubble>(); b.SceneObject.AddComponent<CircleCollider2D>(); return b; }
        var special = new SceneObject("Special").AddComponent<SpecialLevelGoal>();
        var coin = new SceneObject("Coin").AddComponent<Coin>();
        var first = Bubble();
        var second = Bubble();
        var soda = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()!;

        // Soda triggers neither piece; both react to bubbles only.
        special.OnTriggerEnter2D(ColliderOf(soda));
        coin.OnTriggerEnter2D(ColliderOf(soda));
        Assert.Empty(f.Events);

        coin.OnTriggerEnter2D(first.GetComponent<Collider2D>()!);
        // The coin has already used this bubble, yet the special goal must still accept it, which
        // the two events in this order confirm.
        special.OnTriggerEnter2D(first.GetComponent<Collider2D>()!);
        special.OnTriggerEnter2D(second.GetComponent<Collider2D>()!);
        coin.OnTriggerEnter2D(second.GetComponent<Collider2D>()!);

        Assert.Equal(new[] { Game.CoinCollected, Game.SpecialLevelGoaled }, f.Events.Select(e => e.Type));
        Assert.All(f.Events, e => Assert.Null(GameEventCatalogue.Check(e)));
        Assert.Same(coin, f.Events[0].Data["coin"]);
        Assert.Same(first, f.Events[0].Data["balloon"]);
        Assert.Same(first, f.Events[1].Data["bubble"]);
        Assert.True(coin.isUsed && special.isUsed);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.False(first.SceneObject.ActiveSelf);
        // The second bubble met two used pieces and so stays in play.
        Assert.True(second.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Bonus_releases_a_copy_at_each_Sphere_child_only_and_only_once()
    {
        using var f = new DropFixture();
        var parent = new SceneObject("Blocks");
        var bonus = new SceneObject("Bonus", parent.Transform).AddComponent<MoreBalls>();
        // The bonus and one sphere have depths of their own, while the copies are expected at
        // depth 0.
        bonus.Transform.Position = new Vector3(1, 2, 0.3f);
        var own = bonus.SceneObject.AddComponent<CircleCollider2D>();
        own.IsTrigger = true;
        bonus.Shell = new SceneObject("Shell", bonus.Transform);
        bonus.BallSource = f.Templates[DropMaterial.Oil].SceneObject;
        var s1 = new SceneObject("Sphere", bonus.Transform);
        s1.Transform.LocalPosition = new Vector3(0.2f, 0, 0.5f);
        var s2 = new SceneObject("Sphere (1)", bonus.Transform);
        s2.Transform.LocalPosition = new Vector3(-0.2f, 0.1f, 0);
        var other = new SceneObject("Glow", bonus.Transform);
        var soda = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()!;
        var before = f.Drops().Count;

        bonus.OnTriggerEnter2D(ColliderOf(soda));
        // Reports the same drop again; without the once-only rule there would be four copies.
        bonus.OnTriggerEnter2D(ColliderOf(soda));

        var made = f.Drops().Skip(before).ToList();
        Assert.Equal(2, made.Count);
        // World positions are the bonus plus the sphere's offset: 1 + 0.2 = 1.2 at height 2, and 1
        // - 0.2 = 0.8 at height 2 + 0.1 = 2.1.
        Assert.Contains(made, d => d.Transform.Position == new Vector3(1.2f, 2, 0));
        Assert.Contains(made, d => d.Transform.Position == new Vector3(0.8f, 2.1f, 0));
        // Copies belong to the bonus's parent, so they do not depend on the bonus object or the
        // spheres that get switched off.
        Assert.All(made, d => Assert.Same(parent.Transform, d.Transform.Parent));
        Assert.All(made, d => Assert.True(d.SceneObject.ActiveInHierarchy));
        Assert.False(s1.ActiveSelf || s2.ActiveSelf || bonus.Shell.ActiveSelf || own.Enabled);
        // Glow is a child too, but its name does not mark it as a release point, so it stays on.
        Assert.True(other.ActiveSelf);
    }

    [Fact]
    public void Drop_remover_starts_the_drop_vanish()
    {
        using var f = new DropFixture();
        var remover = new SceneObject("Remover").AddComponent<DestroyBallTrigger>();
        var drop = f.MakeEmitter(DropMaterial.Acid, Vector3.Zero).Emit()!;
        remover.OnTriggerEnter2D(ColliderOf(drop));
        // The flag is set at once, while the object itself goes only after VanishTime.
        Assert.True(drop.destroyed);
        f.Host.RunSeconds(Ball.VanishTime + 0.05f);
        Assert.False(drop);
    }
}
