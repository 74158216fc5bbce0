/*
 * Turns a TownLayout into the objects StateTown works with and stores them in its fields. Build
 * lays the ground, then the buildings with their tap boxes and markers, then the sand, desert and
 * camera, all under one root; after that come the screen and the dialog template on canvases of
 * their own. The order matters: the icons of the screen follow tiles that must already exist, and
 * the template hangs on the dialog canvas that BuildView creates. Ground and building tiles both
 * get their place from CellCenter, which StateTown.GetMapTile relies on. Meshes pass through
 * Model, which gives each an object and the shared material.
 */
using System.Globalization;
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Services;
using TextAnchor = Dunefall.Engine.UI.TextAnchor;

namespace Dunefall.Town;

/// <summary>
/// Composes the town in code from its content: the ground grid, the buildings over it, the desert around it, the
/// town camera, the town's screen with its collect panel, and the build dialog's template.
/// </summary>
public static class TownBuilder
{
    /// <summary>Layer of every town object; only the town camera draws it.</summary>
    public const int TownLayer = 12;

    /// <summary>Far from the level, so the game camera never sees the town.</summary>
    public static readonly Vector3 TownOrigin = new(1000f, 0f, 0f);

    /// <summary>
    /// The dialog canvas sorts above the view's, so an open dialog covers the title, the buttons
    /// and the icons.
    /// </summary>
    public const int ViewSortOrder = 20;
    public const int DialogSortOrder = 40;
    public const int PreviewSize = 320;

    /// <summary>
    /// Made on first use and then shared by the town's meshes. Colour comes from the vertices, so
    /// one unlit material is enough.
    /// </summary>
    private static Material? material;

    private static Material TownMaterial => material ??= new Material("Town") { VertexColors = true, Lit = false };

    /// <summary>Fills <paramref name="town"/> with its scene and screens; everything starts hidden.</summary>
    public static void Build(StateTown town, TownLayout layout, UiController? ui = null)
    {
        ArgumentNullException.ThrowIfNull(town);
        ArgumentNullException.ThrowIfNull(layout);
        town.ui = ui;
        town.Cols = layout.Cols;
        town.Rows = layout.Rows;

        var root = new SceneObject("Town");
        root.Transform.Position = TownOrigin;
        town.root = root;
        var size = layout.TileSize;

        var ground = new SceneObject("Ground Tiles", root.Transform).Transform;
        town.MapTilesParent = ground;
        // Cells under a building, as (column, row). They still get a ground tile but no
        // decoration, which would otherwise stand inside the building.
        var taken = new HashSet<(int, int)>();
        foreach (var b in layout.Buildings)
            foreach (var t in b.Tiles) taken.Add((t[0], t[1]));
        // Counts only decorated cells, so the five arrangements follow one another in turn however
        // many roads and buildings lie between.
        var decor = 0;
        for (var row = 0; row < layout.Rows; row++)
        for (var col = 0; col < layout.Cols; col++)
        {
            var tileObject = new SceneObject($"Ground {col},{row}", ground);
            tileObject.Transform.LocalPosition = CellCenter(layout, col, row);
            var tile = tileObject.AddComponent<TownTile>();
            var road = layout.IsRoad(col, row);
            var mesh = TownModels.GroundTile(size, col * 7 + row * 3, road);
            // Decoration goes into the tile's own mesh, so it has to happen before Model converts
            // that mesh for the renderer.
            if (!road && !taken.Contains((col, row))) Decorate(mesh, decor++, size);
            tile.Model = Model(tileObject.Transform, "Model", mesh);
            town.MapTiles.Add(tile);
        }

        var buildings = new SceneObject("Buildings", root.Transform).Transform;
        foreach (var info in layout.Buildings)
            town.Buildings.Add(CreateBuilding(town, layout, info, buildings));

        var sand = Model(root.Transform, "Sand", TownSand.UnitMesh(SandThickness)).AddComponent<TownSand>();
        sand.halfWidth = SandHalfWidth;
        sand.near = -SandHalfWidth;
        sand.back = SandBack(layout);
        sand.height = SandHeight;
        Model(root.Transform, "Desert", Desert(layout));

        var cameraObject = new SceneObject("Town Camera", root.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.CullingMask = 1 << TownLayer;
        camera.Depth = 10;
        camera.BackgroundColor = Color.FromHex("#9FD9F2");
        camera.OrthographicSize = 11.2f;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 200f;
        cameraObject.Transform.LocalRotation = TownMesh.ViewRotation;
        var focus = new Vector3(0.9f, 0.2f, 0.2f);
        // Steps 80 units back from the focus along the viewing direction. The view is
        // orthographic, so the distance doesn't change the picture's size; it puts the focus well
        // between the clip planes at 1 and 200.
        cameraObject.Transform.LocalPosition = focus - Vector3.Transform(Vector3.UnitZ, TownMesh.ViewRotation) * 80f;
        town.townCamera = camera;
        sand.camera = camera;
        // Called only now that the sand has its edges, its height and a camera already in place.
        sand.Fit();
        // Walks the finished tree. An object added under the root after this line would miss the
        // layer, and the town camera, whose mask holds that one layer, would not draw it.
        SetLayer(root, TownLayer);

        BuildView(town, camera);
        town.buildPrefab = BuildDialogTemplate(town, layout);
        root.SetActive(false);
        town.townView?.HideView();
    }

    /// <summary>Builds the shipped town for the main scene.</summary>
    public static void Build(StateTown town, UiController? ui) => Build(town, TownLayout.LoadShipped(), ui);

    /// <summary>"--open town" opens the town through the controller, as a town button would.</summary>
    public static void RegisterPreview() => ScreenPreviews.Register("town", c => c.ToTownState());

    /// <summary>
    /// Centres the grid on the town's root. With 5 columns of size 2, column 0 lies at (0 - 2) * 2
    /// = -4 and column 4 at 4. With 4 columns the middle is 1.5, so column 0 lies at -3; the float
    /// division keeps that half.
    /// </summary>
    public static Vector3 CellCenter(TownLayout layout, int col, int row) =>
        new((col - (layout.Cols - 1) / 2f) * layout.TileSize, 0, (row - (layout.Rows - 1) / 2f) * layout.TileSize);

    /// <summary>
    /// Makes one object per building with a child for each tile. The layout must give at least one
    /// tile: the centre divides by their number, the body hangs on the first, and BuildView fixes
    /// the collect icon to it.
    /// </summary>
    private static Building CreateBuilding(StateTown town, TownLayout layout, BuildingInfo info, Transform parent)
    {
        var o = new SceneObject(info.Id, parent);
        var building = o.AddComponent<Building>();
        building.townController = town;
        building.Id = info.Id;
        building.BuildingName = info.BuildingName;
        building.BuildableAfterLevel = info.BuildableAfterLevel;
        building.Profit = info.Profit;
        building.Price = info.Price;
        building.Boost = info.BoostType(info.Id);

        var centre = Vector3.Zero;
        foreach (var t in info.Tiles) centre += CellCenter(layout, t[0], t[1]);
        // The mean of the tile centres. In a 5 by 5 grid of size 2, tiles (1,1) and (2,1) lie at x
        // -2 and 0, both at z -2, so the centre is (-1, 0, -2).
        centre /= info.Tiles.Length;
        var model = BuildingModel(info);
        // The tap boxes are at least 1.2 high, so a flat model can still be hit from the slanted
        // view.
        var height = MathF.Max(1.2f, model.Top);

        for (var i = 0; i < info.Tiles.Length; i++)
        {
            var cell = CellCenter(layout, info.Tiles[i][0], info.Tiles[i][1]);
            var tileObject = new SceneObject($"Tile {i}", o.Transform);
            tileObject.Transform.LocalPosition = cell;
            var tile = tileObject.AddComponent<TownTile>();
            var look = new SceneObject("Model", tileObject.Transform);
            Model(look.Transform, "Plot", TownModels.Plot(layout.TileSize));
            if (i == 0)
            {
                var body = Model(look.Transform, "Body", model);
                // The body belongs to the whole plot but is a child of the first tile, so the
                // tile's own position is taken off. With the centre at (-1, 0, -2) and the first
                // tile at (-2, 0, -2), the body shifts by (1, 0, 0).
                body.Transform.LocalPosition = centre - cell;
                if (info.Model == "windmill")
                {
                    var sails = Model(body.Transform, "Sails", TownModels.WindmillSails());
                    // PreviewModel uses the same offset. Change both together, or the dialog's
                    // picture will no longer match the town.
                    sails.Transform.LocalPosition = new Vector3(0, 2.35f, -0.5f);
                    sails.AddComponent<TownSpinner>();
                }
            }
            tile.Model = look;
            var box = tileObject.AddComponent<TownCollider>();
            // Lifted by half its height, so the box stands on the ground. Each box is a full tile
            // wide, which leaves no gap between the tiles of a plot.
            box.Center = new Vector3(0, height / 2, 0);
            box.Size = new Vector3(layout.TileSize, height, layout.TileSize);
            building.Tiles.Add(tile);
        }

        // the marker of a plot that can be built now
        var marker = new SceneObject("Build Area", o.Transform);
        marker.Transform.LocalPosition = centre;
        var span = Span(layout, info);
        Model(marker.Transform, "Frame", TownModels.BuildMarker(span.X, span.Y));
        var sign = Model(marker.Transform, "Sign", TownModels.BuildSign());
        sign.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        sign.AddComponent<TownBobber>();
        building.buildAreaIndicator = marker;
        marker.SetActive(false);
        return building;
    }

    /// <summary>The model with whatever moves on it folded in, as the dialog's picture shows it.</summary>
    private static TownMesh PreviewModel(BuildingInfo info)
    {
        // The picture is made from a single mesh, so the sails are appended at rest instead of
        // becoming a spinning child as in CreateBuilding.
        var model = BuildingModel(info);
        if (info.Model == "windmill") model.Append(TownModels.WindmillSails(), Matrix4x4.CreateTranslation(0, 2.35f, -0.5f));
        return model;
    }

    /// <summary>
    /// A model name that TownModels doesn't know gives an empty mesh instead of null, so callers
    /// can go on without a check.
    /// </summary>
    private static TownMesh BuildingModel(BuildingInfo info) => TownModels.Build(info.Model) ?? new TownMesh();

    /// <summary>
    /// Size of the smallest rectangle of whole tiles around the plot, for the marker's frame. The
    /// bounds are inclusive, hence the + 1: tiles (2,1) and (3,1) of size 2 give 4 by 2. A plot
    /// that is not a rectangle gets a frame around its empty corners as well.
    /// </summary>
    private static Vector2 Span(TownLayout layout, BuildingInfo info)
    {
        int c0 = int.MaxValue, c1 = int.MinValue, r0 = int.MaxValue, r1 = int.MinValue;
        foreach (var t in info.Tiles)
        {
            c0 = Math.Min(c0, t[0]); c1 = Math.Max(c1, t[0]);
            r0 = Math.Min(r0, t[1]); r1 = Math.Max(r1, t[1]);
        }
        return new Vector2((c1 - c0 + 1) * layout.TileSize, (r1 - r0 + 1) * layout.TileSize);
    }

    private static void Decorate(TownMesh m, int index, float size)
    {
        // Offsets count in quarters of a tile from its centre, and the edge lies at 2 * q. The
        // largest used is 1.3 * q, so things are centred well inside their own tile. The
        // arrangements repeat after five: index 7 gives the pond of case 2.
        var q = size / 4;
        switch (index % 5)
        {
            case 0:
                TownModels.Palm(m, new Vector3(-q, 0, q), 2.0f);
                TownModels.Rock(m, new Vector3(q, 0, -q), 0.25f);
                break;
            case 1:
                TownModels.Cactus(m, new Vector3(q * 0.6f, 0, 0));
                TownModels.Rock(m, new Vector3(-q, 0, -q * 0.5f), 0.2f);
                break;
            case 2:
                TownModels.Pond(m, Vector3.Zero, size * 0.3f);
                TownModels.Palm(m, new Vector3(q * 1.3f, 0, q * 1.2f), 1.7f);
                break;
            case 3:
                TownModels.Palm(m, new Vector3(q, 0, q * 0.5f), 1.6f);
                TownModels.Palm(m, new Vector3(-q, 0, -q * 0.6f), 2.1f);
                break;
            default:
                TownModels.Cactus(m, new Vector3(-q * 0.5f, 0, q * 0.5f));
                TownModels.Cactus(m, new Vector3(q, 0, -q * 0.8f));
                break;
        }
    }

    /// <summary>The sand's face, a little under the ground tiles, and its half width (and reach toward the camera) as built.</summary>
    public const float SandHeight = -0.4f, SandThickness = 0.02f, SandHalfWidth = 40f;

    /// <summary>The sand's back edge behind the town, where the sky begins.</summary>
    public static float SandBack(TownLayout layout) => layout.Rows * layout.TileSize / 2 + 6;

    /// <summary>What stands on the sand around the grid: the kerb, dunes, palms and cacti.</summary>
    private static TownMesh Desert(TownLayout layout)
    {
        // The literal -0.4 heights below equal SandHeight. If the sand moves, they must move with
        // it, or the dunes and plants will float or sink.
        var m = new TownMesh();
        float halfW = layout.Cols * layout.TileSize / 2, halfD = layout.Rows * layout.TileSize / 2;
        // a kerb of stones around the town
        m.Box(new Vector3(-halfW - 0.25f, -0.4f, -halfD - 0.25f), new Vector3(halfW + 0.25f, -0.05f, halfD + 0.25f), TownModels.Stone, Color.FromHex("#E2CBA6"));
        // The fixed seed gives the same desert on each run. The dunes draw from one sequence, so
        // an extra NextDouble call inside the loop would rearrange the ones that come after it.
        var random = new Random(7);
        for (var i = 0; i < 26; i++)
        {
            var left = i % 2 == 0;
            var x = (left ? -1 : 1) * (halfW + 1.8f + (float)random.NextDouble() * 5f);
            // Runs from 6 units in front of the grid to just under 4 behind it, since -halfD - 6 +
            // 2 * halfD + 10 = halfD + 4.
            var z = -halfD - 6 + (float)random.NextDouble() * (2 * halfD + 10);
            TownModels.Dune(m, new Vector3(x, -0.4f, z), 1.4f + (float)random.NextDouble() * 1.6f, 0.5f + (float)random.NextDouble() * 0.7f);
        }
        // A row of seven dunes behind the town, evenly spaced from -halfW - 2 at i = 0 to halfW +
        // 2 at i = 6. They stand at halfD + 4, 2 units short of the sand's back edge.
        for (var i = 0; i < 7; i++)
            TownModels.Dune(m, new Vector3(-halfW - 2 + i * (2 * halfW + 4) / 6f, -0.4f, halfD + 4f), 3f, 1.4f + (i % 3) * 0.5f);
        for (var i = 0; i < 8; i++)
        {
            var left = i % 2 == 0;
            // Palms alternate between left and right, 1.2, 1.9 or 2.6 units outside the grid.
            // Their depth grows by a fixed 1.6 per palm, so the rows don't stretch with a deeper
            // layout.
            var x = (left ? -1 : 1) * (halfW + 1.2f + (i % 3) * 0.7f);
            TownModels.Palm(m, new Vector3(x, -0.4f, -halfD + 1 + i * 1.6f), 1.8f + (i % 3) * 0.3f);
        }
        for (var i = 0; i < 6; i++)
            TownModels.Cactus(m, new Vector3((i % 2 == 0 ? -1 : 1) * (halfW + 3.5f + i * 0.4f), -0.4f, -halfD - 1 + i * 2.3f));
        return m;
    }

    private static SceneObject Model(Transform parent, string name, TownMesh mesh)
    {
        var o = new SceneObject(name, parent);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.ToMesh(name);
        renderer.Material = TownMaterial;
        return o;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayer(child.SceneObject, layer);
    }

    // ---------------------------------------------------------------- the town's screen

    private static void BuildView(StateTown town, Camera camera)
    {
        var canvas = UiKit.Canvas("Town View", ViewSortOrder);
        var view = canvas.SceneObject.AddComponent<ViewBase>();
        view.Canvas = canvas;
        town.townView = view;
        var root = canvas.Transform;

        // collect icons over the buildings, under everything else
        var icons = UiKit.Stretch(root, "Collect Icons");
        foreach (var building in town.Buildings)
        {
            var icon = UiKit.Rect(icons, "Collect " + building.Id, UiKit.BottomLeft, Vector2.Zero, new Vector2(150, 150), UiKit.Bottom);
            UiKit.Image(icon, "Shadow", UiKit.Bottom, new Vector2(0, -6), new Vector2(130, 130), new Color(0.2f, 0.1f, 0.02f, 0.3f), UiPictures.Round, UiKit.Bottom);
            UiKit.Image(icon, "Bubble", UiKit.Bottom, Vector2.Zero, new Vector2(130, 130), UiPictures.Cream, UiPictures.Round, UiKit.Bottom);
            UiKit.Image(icon, "Coin", UiKit.Bottom, new Vector2(0, 18), new Vector2(94, 94), Color.White, UiPictures.Coin, UiKit.Bottom);
            // The invariant culture keeps the digits the same whatever the player's locale.
            UiKit.Label(icon, "Amount", UiKit.Bottom, new Vector2(0, -34), new Vector2(180, 56), "+" + building.Profit.ToString(CultureInfo.InvariantCulture), 44,
                UiPictures.Gold, outline: true);
            var follow = icon.SceneObject.AddComponent<TownIconFollow>();
            follow.camera = camera;
            follow.canvas = canvas;
            follow.target = building.Tiles[0].Transform;
            // Every tile gets a TownCollider in CreateBuilding, so the lookup can't come back
            // null. The icon floats 0.3 above the top of that box: 1.5 above the ground for the
            // lowest box of 1.2.
            follow.offset = new Vector3(0, building.Tiles[0].GetComponent<TownCollider>()!.Size.Y + 0.3f, 0);
            building.collectObject = icon;
            // Starts inactive because StateTown.RefreshCollectStatus takes an inactive icon as one
            // that still has to pop in.
            icon.SceneObject.SetActive(false);
        }

        // the title, under the shell's top bar with the coins
        var ribbon = UiKit.Panel(root, "Title Ribbon", UiKit.Top, new Vector2(0, -200), new Vector2(520, 130), UiPictures.Orange, UiPictures.Pill, UiKit.Top);
        UiKit.Label(ribbon.Transform, "Title", UiKit.Center, new Vector2(0, 4), new Vector2(460, 100), UiKit.Key("town_title", true), 70,
            Color.White, outline: true);

        // back to the map
        var map = UiKit.Button(root, "Map Button", UiKit.BottomLeft, new Vector2(110, 130), new Vector2(150, 150), UiPictures.Sky, "", 0, town.OnMapButtonClicked, UiPictures.Round);
        UiKit.Label(map.Transform, "Arrow", UiKit.Center, new Vector2(-4, 6), new Vector2(110, 110), "\u25C0", 70, Color.White, outline: true);
        UiKit.Label(root, "Map Label", UiKit.BottomLeft, new Vector2(110, 30), new Vector2(220, 60), UiKit.Key("map_title"), 40, Color.White, outline: true, pivot: UiKit.Center);

        // hint while nothing is ready
        var hint = UiKit.Image(root, "Hint", UiKit.Bottom, new Vector2(60, 96), new Vector2(700, 110), new Color(0.1f, 0.05f, 0.02f, 0.55f), UiPictures.Pill, UiKit.Center);
        UiKit.Label(hint.Transform, "Text", UiKit.Center, new Vector2(0, 2), new Vector2(640, 84), UiKit.Key("town_hint"), 40, Color.White, outline: true);

        // the collect panel rises from below the screen's edge
        var panel = UiKit.Rect(root, "Collect Panel", UiKit.Bottom, new Vector2(0, StateTown.CollectPanelHiddenY), new Vector2(560, 170), UiKit.Center);
        var collect = UiKit.Button(panel, "Collect Button", UiKit.Center, Vector2.Zero, new Vector2(540, 160), UiPictures.Leaf,
            UiKit.Key("town_collect", true), 64, town.CollectProfits);
        UiKit.Image(collect.Transform, "Coin", UiKit.Left, new Vector2(-10, 8), new Vector2(120, 120), Color.White, UiPictures.Coin, UiKit.Center);
        // StateTown slides this rectangle between its two heights. It is 170 tall around its
        // centre, so hidden at -200 it spans -285 to -115, wholly below the screen's edge. Shown
        // at 250 it spans 165 to 335, clear of the hint, which ends at 151.
        town.collectPanel = panel;

        var dialogs = UiKit.Canvas("Town Dialogs", DialogSortOrder);
        town.canvas = dialogs;
    }

    // ---------------------------------------------------------------- the build dialog

    private static StateBuild BuildDialogTemplate(StateTown town, TownLayout layout)
    {
        var holder = UiKit.Stretch(town.canvas!.Transform, "Build Dialog");
        var state = holder.SceneObject.AddComponent<StateBuild>();
        var dim = holder.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.12f, 0.06f, 0.02f, 0.55f);
        dim.RaycastTarget = true; // nothing under the dialog takes presses
        var popup = holder.SceneObject.AddComponent<Popup>();
        state.popup = popup;

        var panel = UiKit.Panel(holder, "Panel", UiKit.Center, new Vector2(0, -20), new Vector2(880, 1180), UiPictures.Cream);
        popup.Panel = panel.Transform;
        var p = panel.Transform;
        var ribbon = UiKit.Image(p, "Ribbon", UiKit.Top, new Vector2(0, 24), new Vector2(720, 140), UiPictures.Orange, UiPictures.Pill, UiKit.Center);
        state.nameText = UiKit.Label(ribbon.Transform, "Name", UiKit.Center, new Vector2(0, 4), new Vector2(640, 100), "", 62, Color.White, outline: true);
        state.closeButton = UiKit.Button(p, "Close X", UiKit.TopRight, new Vector2(-24, 24), new Vector2(110, 110), UiPictures.Berry, "\u2716", 56, () => { }, UiPictures.Round);

        // the building as it will stand, on a glow
        UiKit.Image(p, "Glow", UiKit.Top, new Vector2(0, -380), new Vector2(640, 520), UiPictures.Gold.WithAlpha(0.4f), UiPictures.Glow, UiKit.Center);
        var previews = UiKit.Rect(p, "Previews", UiKit.Top, new Vector2(0, -380), new Vector2(520, 520), UiKit.Center);
        // The pictures lie on top of one another, all hidden. They are added in layout order, as
        // StateTown.Buildings is, so an index into one list fits the other.
        foreach (var info in layout.Buildings)
        {
            var image = UiKit.Image(previews, info.Id, UiKit.Center, Vector2.Zero, new Vector2(500, 500), Color.White,
                TownPreview.Deferred(() => PreviewModel(info), PreviewSize, "Town " + info.Id), UiKit.Center);
            image.SceneObject.SetActive(false);
            state.buildingMeshes.Add(image.SceneObject);
        }

        // daily profit
        var profit = UiKit.Image(p, "Profit", UiKit.Top, new Vector2(0, -700), new Vector2(600, 100), UiPictures.Sand, UiPictures.Pill, UiKit.Center);
        UiKit.Image(profit.Transform, "Coin", UiKit.Left, new Vector2(56, 0), new Vector2(80, 80), Color.White, UiPictures.Coin, UiKit.Center);
        state.profitText = UiKit.Label(profit.Transform, "Text", UiKit.Center, new Vector2(30, 2), new Vector2(460, 80), "", 48, UiPictures.Ink);

        // the booster it switches on
        var booster = UiKit.Image(p, "Booster", UiKit.Top, new Vector2(0, -820), new Vector2(720, 110), UiPictures.Sky, UiPictures.Pill, UiKit.Center);
        state.boosterView = booster.SceneObject;
        // Indexed by the numeric value of BoostType, with None as the highest slot. The glyphs and
        // tints below are matched by the same index, so a new value before None needs an entry at
        // its position in both, or the loop pairs the wrong ones or runs past their end.
        var icons = new SceneObject[(int)BoostType.None + 1];
        var glyphs = new[] { "\u26A1", "\u25CF", "\u25C6", "", "\u21BB", "\u265B", "?" };
        var tints = new[] { UiPictures.Gold, Color.FromHex("#C98A4B"), UiPictures.Berry, UiPictures.Gold, UiPictures.Leaf, UiPictures.Gold, UiPictures.Ink };
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = UiKit.Image(booster.Transform, "Boost " + (BoostType)i, UiKit.Left, new Vector2(60, 0), new Vector2(96, 96), Color.White,
                i == (int)BoostType.Coins ? UiPictures.Coin : UiPictures.Round, UiKit.Center);
            if (i != (int)BoostType.Coins)
                UiKit.Label(icon.Transform, "Glyph", UiKit.Center, new Vector2(0, 2), new Vector2(80, 80), glyphs[i], 56, tints[i], outline: true);
            icons[i] = icon.SceneObject;
        }
        state.boostIcons = icons;
        state.boostValueText = UiKit.Label(booster.Transform, "Value", UiKit.Center, new Vector2(40, 2), new Vector2(560, 86), "", 46, Color.White, outline: true);

        // buy: green when affordable, grey when not
        var buy = UiKit.Image(p, "Buy", UiKit.Bottom, new Vector2(0, 120), new Vector2(660, 160), Color.White.WithAlpha(0f), UiPictures.Pill, UiKit.Center, raycast: true);
        // Both faces have the size of their invisible parent, and it is the parent that takes the
        // presses, so the pressable area stays the same whichever face is showing.
        state.enabledBuyButton = UiKit.Image(buy.Transform, "Enabled", UiKit.Center, Vector2.Zero, new Vector2(660, 160), UiPictures.Leaf, UiPictures.Pill, UiKit.Center);
        state.disabledBuyButton = UiKit.Image(buy.Transform, "Disabled", UiKit.Center, Vector2.Zero, new Vector2(660, 160), Color.FromHex("#A89A8C"), UiPictures.Pill, UiKit.Center);
        // word, coin and price side by side, each in its own room so a long word or price never runs into the coin
        UiKit.Label(buy.Transform, "Build", UiKit.Left, new Vector2(44, 4), new Vector2(310, 100), UiKit.Key("town_build", true), 52,
            Color.White, outline: true, align: TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
        // In the 660 wide button the word takes 44 to 354, the coin 366 to 442 and the price 452
        // to 624. The gaps are only 12 and 10, so widening one part means moving its neighbour.
        UiKit.Image(buy.Transform, "Coin", UiKit.Right, new Vector2(-256, 0), new Vector2(76, 76), Color.White, UiPictures.Coin, UiKit.Center);
        state.priceText = UiKit.Label(buy.Transform, "Price", UiKit.Right, new Vector2(-36, 4), new Vector2(172, 90), "", 52, Color.White, outline: true,
            align: TextAnchor.MiddleRight, pivot: new Vector2(1, 0.5f));
        var button = buy.SceneObject.AddComponent<Button>();
        button.TargetGraphic = state.enabledBuyButton;
        state.buyButton = button;

        // The template itself stays inactive; StateTown.ShowBuildDialog copies it and switches on
        // the copy.
        holder.SceneObject.SetActive(false);
        return state;
    }
}
