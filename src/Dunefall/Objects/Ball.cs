using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>
/// One drop: a small physics body with a material. Its emitter listens to its contacts (and performs the
/// reactions); the drop itself only runs its show and vanish animations and its limited life.
/// </summary>
public partial class Ball : Component
{
    public const float VanishTime = 0.8f;
    public const float ShowTime = 0.3f;

    public DropMaterial DropMaterial;
    /// <summary>The visual child that the show and vanish animations scale.</summary>
    public Transform? dropModel;
    /// <summary>The vanish animation has started.</summary>
    public bool destroyed;
    public bool LimitedTime;
    /// <summary>Remaining life in seconds while <see cref="LimitedTime"/>.</summary>
    public float TimeToLive = -1;
    public Emitter? SourceEmitter;

    [NonSerialized] private Coroutine? modelAnimation;
    [NonSerialized] internal int registrySlot = -1;
    [NonSerialized] private DropRegistry? registry;

    protected override void OnEnable()
    {
        registry = DropRegistry.For(SceneObject.Scene);
        registry.Add(this);
    }

    protected override void OnDisable() => registry?.Remove(this);

    protected override void Update()
    {
        if (destroyed || !LimitedTime) return;
        TimeToLive -= Time.DeltaTime;
        if (TimeToLive < 0) DestroyDrop();
    }

    /// <summary>Shrinks the drop away and destroys it at the end; a second call does nothing.</summary>
    public void DestroyDrop()
    {
        if (destroyed) return;
        destroyed = true;
        StopModelAnimation();
        if (!SceneObject.ActiveInHierarchy)
        {
            // an inactive drop cannot run the animation; it goes at once
            EngineObject.Destroy(SceneObject);
            return;
        }
        if (dropModel is null)
        {
            Invoke(() => EngineObject.Destroy(SceneObject), VanishTime);
            return;
        }
        dropModel.LocalScale = Vector3.One;
        modelAnimation = ObjectAnimation.Scale(this, dropModel, new Vector3(0.01f), VanishTime,
            () => EngineObject.Destroy(SceneObject));
    }

    /// <summary>The show animation of a new drop: it grows from a tenth to full size. Lava appears at full size.</summary>
    public void AnimateDrop(Vector3 pos)
    {
        _ = pos;
        if (DropMaterial == DropMaterial.Lava || dropModel is null || !SceneObject.ActiveInHierarchy) return;
        StopModelAnimation();
        dropModel.LocalScale = new Vector3(0.1f);
        modelAnimation = ObjectAnimation.Scale(this, dropModel, Vector3.One, ShowTime);
    }

    private void StopModelAnimation()
    {
        if (modelAnimation is not null) StopCoroutine(modelAnimation);
        modelAnimation = null;
    }
}
