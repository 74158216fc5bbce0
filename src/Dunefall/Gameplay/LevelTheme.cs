/*
 * Dresses a level in a world's materials. ApplyTheme first paints active objects carrying the
 * ground and background tags anywhere in the level's scene, then swaps materials by name on
 * renderers found from the level itself. The swaps run last, so they can also replace a material
 * the tags have just set.
 */
using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Gameplay;

/// <summary>A world's look: the ground and background materials and pairs of materials swapped by name.</summary>
public sealed class LevelTheme
{
    public const string GroundTag = "DiggableGroundRender";
    public const string BackgroundTag = "Background";

    /// <summary>Name by which content refers to the theme.</summary>
    public string Name = "";
    public Material? groundMaterial;
    public Material? backgroundMaterial;
    public Material[] ReplaceMaterial = [];
    public Material[] ReplaceWithMaterial = [];

    public void ApplyTheme(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (var obj in SceneObjectsTagged(level.SceneObject.Scene, GroundTag))
            if (obj.GetComponent<MeshRenderer>() is { } r) r.Material = groundMaterial;
        foreach (var obj in SceneObjectsTagged(level.SceneObject.Scene, BackgroundTag))
            if (obj.GetComponent<MeshRenderer>() is { } r) r.Material = backgroundMaterial;

        // Surplus entries in the longer array are ignored: three sources with two replacements
        // give two pairs.
        var pairs = Math.Min(ReplaceMaterial.Length, ReplaceWithMaterial.Length);
        foreach (var renderer in level.GetComponentsInChildren<MeshRenderer>())
            for (var k = 0; k < pairs; k++)
            {
                // Compared with the current material each time, so a later pair may replace a replacement.
                if (renderer.Material is { } current && ReplaceMaterial[k] is { } from && current.Name == from.Name)
                    renderer.Material = ReplaceWithMaterial[k];
            }
    }

    private static IEnumerable<SceneObject> SceneObjectsTagged(Scene scene, string tag)
    {
        var stack = new Stack<SceneObject>();
        // Pushed last to first, so the first root is popped first and objects come out in
        // hierarchy order.
        for (var i = scene.RootObjects.Count - 1; i >= 0; i--) stack.Push(scene.RootObjects[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // An inactive object hides its whole subtree from the walk, because its children are
            // not pushed.
            if (!o.ActiveInHierarchy) continue;
            if (o.CompareTag(tag)) yield return o;
            var t = o.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i).SceneObject);
        }
    }

    public override string ToString() => Name;
}
