using System.Globalization;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>A block that takes a number of touches of any body and then breaks; it shows the touches left.</summary>
public class Brick : Component, ICollisionEnter2D
{
    public TextMesh? hitsLeftText;
    public int RequiredHits;
    public int HitsLeft;

    protected override void Start()
    {
        HitsLeft = RequiredHits;
        Show();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        HitsLeft--;
        Show();
        if (HitsLeft <= 0) EngineObject.Destroy(SceneObject);
    }

    private void Show()
    {
        if (hitsLeftText is not null) hitsLeftText.Text = HitsLeft.ToString(CultureInfo.InvariantCulture);
    }
}
