using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Gameplay;

namespace Dunefall.Objects;

/// <summary>
/// Developer tool for trying level objects without the game around them: initializes the level it finds with a
/// fresh play and hands mouse presses on the interactive layer to the objects there.
/// </summary>
public class LevelObjectsTester : Component
{
    public Camera? cam;

    [NonSerialized] private InteractiveObjectBase? active;
    [NonSerialized] public Game? game;

    protected override void Start()
    {
        var level = SceneObject.Scene.FindObjectOfType<Level>();
        if (level is null)
        {
            Log.Warning("No level found to test", this);
            return;
        }
        if (level.Site is null)
        {
            var catalogue = SceneObject.Scene.FindObjectOfType<LevelManager>();
            if (catalogue is not null && catalogue.Sites.Count > 0) level.Site = catalogue.Sites[0];
        }
        game = new SceneObject("Game").AddComponent<Game>();
        game.Level = level;
        level.Initialize(game);
    }

    protected override void Update()
    {
        var camera = cam ?? Camera.Main;
        if (camera is null) return;
        if (!PointOnLevel(camera, out var point)) return;
        if (Input.PointerDown)
        {
            var hit = Physics2D.OverlapPoint(new Vector2(point.X, point.Y), 1 << PhysicsLayers.Interactive);
            if (hit is null)
            {
                Log.Info("No hit", this);
                return;
            }
            Log.Info("Hit collider " + hit, this);
            active = hit.GetComponentInParent<InteractiveObjectBase>();
            active?.OnTouchDown(point);
        }
        else if (Input.PointerHeld && active is not null) active.OnTouchMove(point);
        if (Input.PointerUp && active is not null)
        {
            active.OnTouchUp(point);
            active = null;
        }
    }

    private static bool PointOnLevel(Camera camera, out Vector3 point)
    {
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        if (PlaneExtensions.WorldPlane.Raycast(ray, out float enter))
        {
            point = ray.GetPoint(enter);
            return true;
        }
        point = default;
        return false;
    }
}

/// <summary>Marks a scene used for editing levels; it does nothing when the game runs.</summary>
public class EditLevel : Component { }
