using System.Globalization;
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Gameplay;

namespace Dunefall.Content;

public sealed partial class ContentLibrary
{
    /// <summary>Components one object may carry; every copy of the object (every drop) pays for each.</summary>
    public const int MaxComponents = 32;
    /// <summary>Children one object may have.</summary>
    public const int MaxChildren = 64;
    /// <summary>Objects in one template with everything it copies in.</summary>
    public const int MaxObjects = 1000;
    /// <summary>How far from a block's middle its objects and solution may lie, world units.</summary>
    public const float MaxOffset = 1000f;
    /// <summary>Half the width of a level: a solution stroke outside it digs where no sand is.</summary>
    public const float LevelHalfWidth = 8f;
    /// <summary>How far above a block's top and below its end marker its solution may reach.</summary>
    public const float SolutionMargin = 4f;

    /// <summary>Sizes and counts that would hang the game or run it out of memory are refused here.</summary>
    private void CheckLimits()
    {
        foreach (var s in sources.Values)
        {
            if (s.Root is null) continue;
            var objects = 0;
            Walk(s, s.Root, s.Root, ref objects);
            if (objects > MaxObjects)
                Report(s.File, s.Name, "", string.Create(CultureInfo.InvariantCulture, $"{objects} objects; at most {MaxObjects} in one template"));
            if (s.IsBlock && s.Root.GetComponent<BlockSolution>() is { } solution) CheckSolution(s, solution);
        }
    }

    private void Walk(TemplateSource s, SceneObject root, SceneObject obj, ref int objects)
    {
        objects++;
        var path = obj == root ? root.Name : PathOf(obj.Transform, root);
        var components = obj.Components.Count(c => c is not Transform);
        if (components > MaxComponents)
            Report(s.File, path, "components", string.Create(CultureInfo.InvariantCulture, $"{components} components; at most {MaxComponents} on one object"));
        var children = obj.Transform.ChildCount;
        if (children > MaxChildren)
            Report(s.File, path, "children", string.Create(CultureInfo.InvariantCulture, $"{children} children; at most {MaxChildren} under one object"));
        var t = obj.Transform;
        if (!Within(t.LocalPosition, MaxOffset)) Report(s.File, path, "position", $"{t.LocalPosition} is not within {MaxOffset} of its parent");
        if (!Within(t.LocalScale, MaxOffset) || t.LocalScale.X == 0 || t.LocalScale.Y == 0)
            Report(s.File, path, "scale", $"{t.LocalScale} is not a usable scale (not zero, at most {MaxOffset})");
        if (objects > MaxObjects) return;
        foreach (var child in obj.Children.ToList()) Walk(s, root, child, ref objects);
    }

    private static string PathOf(Transform t, SceneObject root)
    {
        var names = new List<string>();
        for (; t is not null && t.SceneObject != root; t = t.Parent!) names.Add(t.SceneObject.Name);
        names.Add(root.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>A block's solution must have strokes, and every point must lie in the level, between the block's top and end.</summary>
    private void CheckSolution(TemplateSource s, BlockSolution solution)
    {
        const string field = "BlockSolution.Strokes";
        if (solution.Strokes is not { Count: > 0 })
        {
            Report(s.File, s.Name, field, "empty: a block needs the strokes that lead its drops through it");
            return;
        }
        var end = s.Root!.GetComponent<LevelBlock>()?.BlockEnd is { } marker && marker.IsChildOf(s.Root.Transform)
            ? marker.Position.Y - s.Root.Transform.Position.Y : 0f;
        float low = Math.Min(end, 0) - SolutionMargin, high = SolutionMargin;
        for (var i = 0; i < solution.Strokes.Count; i++)
        {
            var stroke = solution.Strokes[i];
            if (stroke is null) continue;
            for (var k = 0; k < stroke.Length; k++)
            {
                var p = stroke[k];
                if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && Math.Abs(p.X) <= LevelHalfWidth && p.Y >= low && p.Y <= high))
                    Report(s.File, s.Name, $"{field}[{i}][{k}]", string.Create(CultureInfo.InvariantCulture,
                        $"({p.X}, {p.Y}) is outside the block: x from {-LevelHalfWidth} to {LevelHalfWidth}, y from {low} to {high}"));
            }
        }
    }

    private static bool Within(Vector3 v, float limit) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && Math.Abs(v.X) <= limit && Math.Abs(v.Y) <= limit && Math.Abs(v.Z) <= limit;
}
