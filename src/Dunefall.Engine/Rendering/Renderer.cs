using System.Runtime.CompilerServices;

namespace Dunefall.Engine.Rendering;

/// <summary>
/// Base of everything the host draws in world space. A renderer is drawn while it is live (enabled on an active
/// object) and <see cref="Visible"/>, by cameras whose culling mask includes its object's layer. Transparent
/// things draw by <see cref="SortingOrder"/>, then back to front.
/// </summary>
public abstract class Renderer : Component
{
    [NonSerialized] private RenderRegistry? registeredIn;

    /// <summary>Higher draws later (on top) among transparent renderers.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Hidden renderers stay registered but are skipped.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Live and visible.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled;

    protected internal sealed override void OnEnable()
    {
        registeredIn = RenderRegistry.For(SceneObject.Scene);
        registeredIn.Add(this);
    }

    protected internal sealed override void OnDisable()
    {
        registeredIn?.Remove(this);
        registeredIn = null;
    }
}

/// <summary>
/// The live renderers and cameras of one scene, kept by their own enable and disable hooks so the host never walks
/// the object tree to draw.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<Scene, RenderRegistry> registries = new();

    private readonly List<MeshRenderer> meshes = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<TextMesh> texts = new();
    private readonly List<ParticleEmitter> particles = new();
    internal readonly List<Camera> cameras = new();

    public static RenderRegistry For(Scene scene) => registries.GetValue(scene, static _ => new RenderRegistry());

    /// <summary>The registry of <see cref="Scene.Active"/>.</summary>
    public static RenderRegistry Active => For(Scene.Active);

    public IReadOnlyList<MeshRenderer> Meshes => meshes;
    public IReadOnlyList<SpriteRenderer> Sprites => sprites;
    public IReadOnlyList<TextMesh> Texts => texts;
    public IReadOnlyList<ParticleEmitter> Particles => particles;

    /// <summary>Enabled cameras on active objects, in the order they became live.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: meshes.Add(m); break;
            case SpriteRenderer s: sprites.Add(s); break;
            case TextMesh t: texts.Add(t); break;
            case ParticleEmitter p: particles.Add(p); break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: meshes.Remove(m); break;
            case SpriteRenderer s: sprites.Remove(s); break;
            case TextMesh t: texts.Remove(t); break;
            case ParticleEmitter p: particles.Remove(p); break;
        }
    }
}
