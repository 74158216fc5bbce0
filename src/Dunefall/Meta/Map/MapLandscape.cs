using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Map;

/// <summary>
/// Dresses the map in the active world's look: the sky, the slice of every block, the clouds and the props around
/// the camp. It follows the world while the map is shown, so choosing another world on the world panel changes the
/// map under it at once. The pictures are made the first time a world's map is drawn.
/// </summary>
public sealed class MapLandscape : Component
{
    public Image? sky;

    /// <summary>The map's canvas: while it is hidden there is nothing to follow.</summary>
    public Canvas? canvas;

    /// <summary>The three blocks' pictures; the first is the bottom block with the camp.</summary>
    public List<Image> blocks = new();

    public List<Image> clouds = new();
    public List<Image> props = new();

    [NonSerialized] public MapTheme? Applied;

    // the pictures are handed out again whenever the map comes back, in case a block was given another one meanwhile
    protected override void OnEnable()
    {
        Applied = null;
        Follow();
    }

    protected override void Update()
    {
        if (canvas is null || canvas.Enabled) Follow();
    }

    private void Follow()
    {
        var theme = MapTheme.ForWorld(MainController.ActiveWorld);
        if (theme != Applied) Apply(theme);
    }

    public void Apply(MapTheme theme)
    {
        Applied = theme;
        if (sky is not null) sky.Sprite = MapPictures.SkyOf(theme);
        for (var b = 0; b < blocks.Count; b++)
            blocks[b].Sprite = b == 0 ? MapPictures.FirstBlockOf(theme) : MapPictures.RepeatedBlockOf(theme);
        foreach (var cloud in clouds) cloud.Color = theme.CloudTint.WithAlpha(cloud.Color.A);
        foreach (var prop in props) prop.Sprite = MapPictures.PropOf(theme);
    }
}
