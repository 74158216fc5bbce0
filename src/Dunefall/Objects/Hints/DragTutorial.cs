using System.Collections;
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;
using Dunefall.Terrain;

namespace Dunefall.Objects;

/// <summary>
/// A finger that slides along a dotted line where the player should dig, or onto a handle to grab, until the
/// player has done it. New players only: it stays away once enough levels are completed.
/// </summary>
public class DragTutorial : Component, ITriggerEnter2D
{
    public const string NoGameAreaMessage = "No game area found. Disabling drag tutorial";
    public const float DefaultReach = 2f;

    public Transform? startFrom;
    public Transform? endOn;
    public Transform? finger;
    public SpriteRenderer? fingerImage;
    public SpriteRenderer? dottedLineImage;
    /// <summary>Optional guide drawn along the path (the dots), shown and hidden with the line.</summary>
    public SceneObject? guide;
    public float minHeight = 0.25f;
    public float maxHeight = 1.25f;
    public int maxLevelCompleted = 10;
    /// <summary>A drag handle to grab instead of digging; none for a dig hint.</summary>
    public SceneObject? targetObject;
    /// <summary>Start at once; otherwise when soda reaches the tutorial's trigger area.</summary>
    public bool autoStart = true;
    public bool running;
    public bool done;

    [NonSerialized] public Tween? tween;

    protected override void Start()
    {
        if (autoStart) Run();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var ball = Bodies.Carried<Ball>(other);
        if (ball is not null && ball.DropMaterial == DropMaterial.Oil) Run();
    }

    private void Run()
    {
        if (running || done) return;
        if (GameDataManager.Instance.LevelsCompleted > maxLevelCompleted) return;
        var own = GetComponent<Collider2D>();
        if (own is not null) own.Enabled = false;
        running = true;
        Slide();
        StartCoroutine(Watch());
    }

    private void Slide()
    {
        if (tween is { IsActive: true }) return;
        // −2 … 2 clamped to 0 … 1: the finger waits at the start, slides, then waits at the end
        tween = Tween.Value(-2f, 2f, 6f, ShowSlide).SetTarget(this).SetLoops(-1);
    }

    private void ShowSlide(float x)
    {
        float c = Math.Clamp(x, 0f, 1f);
        if (finger is not null && startFrom is not null && endOn is not null)
            finger.Position = Vector3.Lerp(startFrom.Position, endOn.Position, c);
        if (fingerImage is not null) fingerImage.Enabled = true;
        if (dottedLineImage is not null)
        {
            dottedLineImage.Enabled = true;
            dottedLineImage.Size = new Vector2(dottedLineImage.Size.X, minHeight + c * (maxHeight - minHeight));
        }
        if (guide is not null && !guide.ActiveSelf) guide.SetActive(true);
    }

    /// <summary>Hides the finger and the line and stops the slide.</summary>
    public void HideAnimation()
    {
        tween?.Kill();
        tween = null;
        if (fingerImage is not null) fingerImage.Enabled = false;
        if (dottedLineImage is not null) dottedLineImage.Enabled = false;
        if (guide is not null && guide) guide.SetActive(false);
    }

    private void Finish()
    {
        done = true;
        HideAnimation();
    }

    private IEnumerator Watch()
    {
        if (targetObject is not null)
        {
            var handle = targetObject.GetComponent<DragHandle>();
            if (handle is null)
            {
                Finish();
                yield break;
            }
            while (!handle.IsActive) yield return null;
            Finish();
            yield break;
        }

        var area = GetComponentInParent<GameArea>() ?? SceneObject.Scene.FindObjectOfType<GameArea>();
        if (area is null)
        {
            Log.Error(NoGameAreaMessage, this);
            Finish();
            yield break;
        }
        float reach = GetComponent<CircleCollider2D>() is { } circle ? circle.Radius : DefaultReach;
        while (!StrokePassed(area, reach)) yield return null;
        Finish();
    }

    private bool StrokePassed(GameArea area, float reach)
    {
        var path = area.CurrentPath;
        if (path is null) return false;
        var here = Transform.Position;
        var touches = path.TouchPath;
        for (int i = 0; i < touches.Count; i++)
        {
            float dx = touches[i].X / (float)PolygonExtensions.ClipperScale - here.X;
            float dy = touches[i].Y / (float)PolygonExtensions.ClipperScale - here.Y;
            if (dx * dx + dy * dy < reach * reach) return true;
        }
        return false;
    }
}
