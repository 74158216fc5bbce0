using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>
/// Swallows drops that enter its mouth and fires them out of its barrel one at a time, in the order they came.
/// A drop is caught at most once per cannon, so one it fired cannot fall straight back in and loop for ever.
/// </summary>
public class Cannon : Component, ITriggerEnter2D
{
    public Transform? barrel;
    public float force = 10f;
    public float emitInterval;
    public float emitTimer;
    /// <summary>Every drop this cannon ever caught.</summary>
    public List<Ball> usedBalls = new();
    /// <summary>Caught drops waiting to be fired, oldest first.</summary>
    public List<Ball> balls = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Bodies.Carried<Ball>(other);
        if (ball is null || usedBalls.Contains(ball)) return;
        ball.SceneObject.SetActive(false);
        balls.Add(ball);
        usedBalls.Add(ball);
    }

    protected override void FixedUpdate()
    {
        // the timer runs down while the queue is empty, so a drop caught after a pause goes out next step
        emitTimer -= Time.FixedDeltaTime;
        if (emitTimer >= 0) return;
        while (balls.Count > 0)
        {
            var ball = balls[0];
            balls.RemoveAt(0);
            // a queued drop whose life ran out meanwhile is not fired
            if (!ball || ball.destroyed) continue;
            emitTimer = emitInterval;
            Fire(ball);
            return;
        }
    }

    private void Fire(Ball ball)
    {
        ball.SceneObject.SetActive(true);
        Sfx.Play(Sfx.CannonFire, (barrel ?? Transform).Position);
        var body = ball.GetComponent<Rigidbody2D>();
        if (body is null) return;
        var right = (barrel ?? Transform).Right;
        body.AddForce(new Vector2(right.X, right.Y) * force, ForceMode2D.Impulse);
    }
}
