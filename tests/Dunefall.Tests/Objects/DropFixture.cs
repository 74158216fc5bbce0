/*
 * Sets up a scene for drop and emitter tests: five inactive drop templates, a game with a level
 * beneath it, and lists that fill as the test runs. OnGameEvent is static and outlives the
 * fixture, so subscribers are cleared before Record is attached and again on Dispose. MakeEmitter
 * wires emitters to the templates, and Drops finds what they produced.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Gameplay;
using Dunefall.Objects;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Objects;

/// <summary>A headless scene with inactive drop templates, a level root and a record of the game events fired.</summary>
internal sealed class DropFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Game Game;
    public readonly SceneObject Level;
    public readonly Dictionary<DropMaterial, Ball> Templates = new();
    public readonly List<GameEvent> Events = new();
    /// <summary>
    /// Filled by the emitters from MakeEmitter, which share this one list.
    /// </summary>
    public readonly List<Ball> SodaDrops = new();

    public DropFixture()
    {
        ClearSubscribers();
        // Set before any object is made, so an exception in a component fails the test.
        Host.Scene.RethrowExceptions = true;
        Game = new SceneObject("Game").AddComponent<Game>();
        Level = new SceneObject("Level", Game.Transform);
        foreach (var m in new[] { DropMaterial.Oil, DropMaterial.Water, DropMaterial.Acid, DropMaterial.Lava, DropMaterial.Stuff })
            Templates[m] = MakeTemplate(m);
        OnGameEvent += Record;
    }

    private void Record(object? sender, GameEvent e) => Events.Add(e);

    /// <summary>
    /// Deactivated once it is set up, so the template itself takes no part in the scene.
    /// </summary>
    public static Ball MakeTemplate(DropMaterial material)
    {
        var o = new SceneObject(material + "Drop");
        var ball = o.AddComponent<Ball>();
        ball.DropMaterial = material;
        ball.dropModel = new SceneObject("Model", o.Transform).Transform;
        o.SetActive(false);
        return ball;
    }

    /// <summary>
    /// The emitter gets all five templates whatever its material, so a test can change dropMaterial
    /// afterwards. It emits from its own position.
    /// </summary>
    public Emitter MakeEmitter(DropMaterial material, Vector3 at, EmitType type = EmitType.Point, int count = 0, float interval = 0.5f)
    {
        var o = new SceneObject(material + "Emitter", Level.Transform);
        o.Transform.Position = at;
        var e = o.AddComponent<Emitter>();
        e.oilDrop = Templates[DropMaterial.Oil];
        e.waterDrop = Templates[DropMaterial.Water];
        e.acidDrop = Templates[DropMaterial.Acid];
        e.lavaDrop = Templates[DropMaterial.Lava];
        e.stuffDrop = Templates[DropMaterial.Stuff];
        e.emitFrom = o.Transform;
        e.dropMaterial = material;
        e.emitType = type;
        e.BallsToEmit = count;
        e.EmitInterval = interval;
        e.SodaDropAdded = SodaDrops.Add;
        return e;
    }

    /// <summary>Every drop made from the templates (active or not, templates excluded).</summary>
    public List<Ball> Drops()
    {
        var list = new List<Ball>();
        // Searches inactive objects too, as drops may be switched off; the templates would turn up
        // as well and are skipped.
        foreach (var b in Host.Scene.FindObjectsOfType<Ball>(includeInactive: true))
            if (!Templates.ContainsValue(b) && b) list.Add(b);
        return list;
    }

    /// <summary>
    /// Goes by ActiveInHierarchy, so a drop under an inactive parent is left out even if its own
    /// flag is on.
    /// </summary>
    public List<Ball> ActiveDrops() => Drops().FindAll(b => b.SceneObject.ActiveInHierarchy);

    public void Dispose() => ClearSubscribers();
}
