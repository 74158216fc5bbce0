/*
 * Defines component, enum and nested value types with which content loading can be exercised field
 * by field. Probe offers plain values, lists, references and a nested object, and a second Probe
 * in another namespace makes the short name ambiguous.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Gameplay;

namespace Dunefall.Tests.Content
{

public enum Flavour { Plain, Cherry, Lime }

[Serializable]
public class Spring
{
    public float Stiffness;
    public Vector2 Anchor;
}

/// <summary>A component with one field of every kind content can set.</summary>
public class Probe : Component
{
    public int Count;
    public float Speed;
    public bool On;
    public string? Label;
    public Flavour Flavour;
    public Vector2 Offset;
    public Vector3 Point;
    public Color Tint;
    public Color Shade;
    public int[] Numbers = [];
    public List<Vector2> Path = new();
    public Transform? Target;
    public SceneObject? Thing;
    public Probe? Other;
    public Probe? Prefab;
    public List<Transform> Markers = new();
    public Material? Look;
    public Site? Site;
    public Spring? Spring;
    #pragma warning disable CS0649 // set by content
    /// <summary>
    /// Private but marked SerializeField; the Hidden property is the way for tests to read what was
    /// set here.
    /// </summary>
    [SerializeField] private int hidden;
#pragma warning restore CS0649
    public int Hidden => hidden;
    public float Size { get; set; }

    /// <summary>
    /// Leaves a trace that Awake ran, in a field marked NonSerialized so that it is not content
    /// data.
    /// </summary>
    protected override void Awake() => Awoken = true;
    [NonSerialized] public bool Awoken;
}
}

namespace Dunefall.Tests.Content.Other
{
    public class Probe : Component { }
}
