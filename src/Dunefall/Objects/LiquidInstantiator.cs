using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>Lays out a block of liquid: copies of a drop template on a grid from this object's position.</summary>
public class LiquidInstantiator : Component
{
    public SceneObject? DropSource;
    public float xStep, yStep, cols, rows;

    public void InstantiateLiquid()
    {
        if (DropSource is null) return;
        var origin = Transform.Position;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var copy = EngineObject.Instantiate(DropSource, Transform.Parent);
                copy.Transform.Position = new Vector3(c * xStep + origin.X, r * yStep + origin.Y, 0);
                copy.SetActive(true);
            }
        }
    }
}
