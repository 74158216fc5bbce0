namespace Dunefall.Engine.Tweening;

/// <summary>
/// Steps the tweens of one scene once per frame, after routines and before late updates. Created on demand
/// by the first tween of a scene. Stepping does not allocate; finished tweens are dropped in place.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private Tween[] tweens = new Tween[64];
    private int count;
    private bool ticking;
    private readonly Scene scene;

    private TweenSystem(Scene scene) { this.scene = scene; }

    /// <summary>The tween system of <paramref name="scene"/>, created and registered when missing.</summary>
    public static TweenSystem For(Scene scene)
    {
        var system = scene.GetSystem<TweenSystem>();
        if (system is null)
        {
            system = new TweenSystem(scene);
            scene.AddTweenSystem(system);
        }
        return system;
    }

    /// <summary>The tween system of <paramref name="scene"/> if it has one.</summary>
    public static TweenSystem? Find(Scene scene) => scene.GetSystem<TweenSystem>();

    /// <summary>Tweens that have not finished yet.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (!tweens[i].IsFinished) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        if (count == tweens.Length) Array.Resize(ref tweens, tweens.Length * 2);
        tweens[count++] = tween;
    }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        // tweens added by callbacks during this pass wait for the next frame
        int n = count;
        ticking = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (t.IsFinished) continue;
                try { t.Step(deltaTime, unscaledDeltaTime); }
                catch (Exception e)
                {
                    // a failing setter or callback stops its own tween, not the others
                    t.Kill();
                    scene.ReportException(e, t.Target);
                }
            }
        }
        finally
        {
            ticking = false;
            Compact();
        }
    }

    /// <summary>Stops every tween of <paramref name="target"/> (or of any component of an object); returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsFinished || !t.Matches(target)) continue;
            t.Kill(complete);
            killed++;
        }
        if (!ticking) Compact();
        return killed;
    }

    /// <summary>Stops every tween of the scene without completing them.</summary>
    public void KillAll()
    {
        for (int i = 0; i < count; i++) tweens[i].Kill();
        if (!ticking) Compact();
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsFinished && !t.TargetGone() && t.Matches(target)) return true;
        }
        return false;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var t = tweens[r];
            if (t.IsFinished) continue;
            tweens[w++] = t;
        }
        Array.Clear(tweens, w, count - w);
        count = w;
    }
}
