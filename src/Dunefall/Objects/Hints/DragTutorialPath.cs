using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>
/// Lays out a drag tutorial's guide where the level put its start and end: a row of dots from one to the other,
/// and the growing stripe turned to run along them, reaching the end at the slide's close.
/// </summary>
public class DragTutorialPath : Component
{
    public DragTutorial? tutorial;
    /// <summary>Holder of the dots; shown and hidden with the tutorial's line.</summary>
    public SceneObject? dots;
    public Sprite? dotSprite;
    public float spacing = 0.32f;
    /// <summary>Set the tutorial's line heights so the stripe ends under the finger.</summary>
    public bool fitLine = true;

    protected override void Start() => Layout();

    public void Layout()
    {
        if (tutorial?.startFrom is null || tutorial.endOn is null) return;
        var a = tutorial.startFrom.Position;
        var b = tutorial.endOn.Position;
        var along = new Vector2(b.X - a.X, b.Y - a.Y);
        float length = along.Length();
        if (length < 1e-4f) return;

        if (tutorial.dottedLineImage is { } line)
        {
            var t = line.Transform;
            t.Position = new Vector3(a.X, a.Y, t.Position.Z);
            // the stripe grows along its local y
            float degrees = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI - 90f;
            t.Rotation = Rotations.FromEuler(0, 0, degrees);
            if (fitLine)
            {
                tutorial.minHeight = MathF.Min(tutorial.minHeight, length);
                tutorial.maxHeight = length;
            }
        }

        if (dots is null || dotSprite is null) return;
        int count = Math.Max(2, (int)MathF.Floor(length / spacing) + 1);
        var z = dots.Transform.Position.Z;
        for (int i = 0; i < count; i++)
        {
            var dot = new SceneObject("Dot" + i, dots.Transform);
            var p = Vector3.Lerp(a, b, i / (float)(count - 1));
            dot.Transform.Position = new Vector3(p.X, p.Y, z);
            var r = dot.AddComponent<SpriteRenderer>();
            r.Sprite = dotSprite;
            r.SortingOrder = 20;
        }
    }
}
