using System.Numerics;
using Dunefall.App;
using Dunefall.Content;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Resources;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Services;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.Content;

/// <summary>What became of one damaged copy of the content.</summary>
public enum MutationOutcome { Refused, Played, RefusedBadly, Crashed }

public sealed record MutationResult(ContentMutation Mutation, MutationOutcome Outcome, string Detail)
{
    public override string ToString() => $"{Mutation}: {Outcome} {Detail}";
}

/// <summary>
/// A copy of the shipped content that one mutation at a time is applied to and then taken back. A damaged copy
/// must either be refused by the game's gate, every problem naming its file, or build its levels and play.
/// </summary>
public sealed class MutationRun : IDisposable
{
    /// <summary>Frames a level is played, at 50 a second.</summary>
    public int PlayFrames { get; init; } = 200;

    /// <summary>Generated levels built per world besides the hand-made ones.</summary>
    public int GeneratedLevels { get; init; } = 3;

    /// <summary>Hand-made levels built: all of them, or one picked by the mutation.</summary>
    public bool EveryHandMadeLevel { get; init; } = true;

    /// <summary>Screens opened after the level; the first ones always, then one more picked by the mutation.</summary>
    public int Screens { get; init; } = 3;

    private readonly ContentFolder copy = ContentFolder.CopyOfShipped();
    private readonly Dictionary<string, byte[]> originals = new(StringComparer.Ordinal);
    private readonly string data = Directory.CreateTempSubdirectory("dunefall-mutation-").FullName;

    public MutationRun()
    {
        Files = ContentMutation.Files(copy.Root);
        foreach (var f in Files) originals[f] = File.ReadAllBytes(Path.Combine(copy.Root, f));
    }

    public IReadOnlyList<string> Files { get; }

    public string Root => copy.Root;

    public MutationResult Run(ContentMutation m)
    {
        var path = Path.Combine(copy.Root, m.File);
        var damaged = m.Apply(originals[m.File]);
        if (damaged is null) File.Delete(path); else File.WriteAllBytes(path, damaged);
        var previousRoot = ContentResources.ContentRoot;
        try { return Check(m); }
        finally
        {
            File.WriteAllBytes(path, originals[m.File]);
            ContentResources.ContentRoot = previousRoot;
            ContentLibrary.Current = null!;
            GameDataManager.SetInstance(null);
            Translations.SetInstance(null);
            Game.Events.ClearSubscribers();
            KeyValueStorage.Current = new MemoryStorage();
        }
    }

    private MutationResult Check(ContentMutation m)
    {
        var lines = new List<string>();
        bool admitted;
        try { admitted = ContentCheck.Admit(copy.Root, lines.Add); }
        catch (Exception e) { return new(m, MutationOutcome.RefusedBadly, "the gate threw " + e); }
        if (!admitted)
        {
            // Every problem names a file of the content folder, and the first line says what happened.
            var errors = lines.Skip(1).ToList();
            if (errors.Count == 0 || !lines[0].StartsWith("broken content", StringComparison.Ordinal))
                return new(m, MutationOutcome.RefusedBadly, string.Join(" | ", lines));
            foreach (var e in errors)
                if (!e.StartsWith("error: ", StringComparison.Ordinal) || !NamesAFile(e["error: ".Length..]))
                    return new(m, MutationOutcome.RefusedBadly, "a problem without its file: " + e);
            return new(m, MutationOutcome.Refused, errors[0]);
        }
        ContentResources.ContentRoot = copy.Root;
        try
        {
            var failure = BuildEveryWorld(m) ?? Play(m);
            return failure is null ? new(m, MutationOutcome.Played, "") : new(m, MutationOutcome.Crashed, failure);
        }
        catch (Exception e) { return new(m, MutationOutcome.Crashed, e.ToString()); }
    }

    private bool NamesAFile(string error) =>
        Files.Concat(ContentLibrary.ExpectedFiles).Any(f => error.StartsWith(f + ":", StringComparison.Ordinal));

    /// <summary>Every hand-made level and a few generated ones of each world, built and initialized in both modes.</summary>
    private string? BuildEveryWorld(ContentMutation m)
    {
        var lib = ContentLibrary.Current;
        var worlds = Worlds(lib);
        for (var world = 0; world < worlds; world++)
        {
            DataStore.SetInt(DataKeys.ActiveWorld, world);
            var made = lib.LevelAssets.Where(a => a.LevelType == LevelType.Normal).Select(a => a.LevelIndex).ToList();
            var indices = world != 0 || made.Count == 0 ? [] : EveryHandMadeLevel ? made : [made[m.Choice % made.Count]];
            for (var k = 0; k < GeneratedLevels; k++) indices.Add(20 + (m.Choice + k * 37) % 200);
            foreach (var index in indices)
            {
                DataStore.SetInt(DataKeys.GameMode, (index + m.Choice) % 2 == 0 ? MainController.DESTROY : MainController.RESCUE);
                var scene = Scene.CreateActive();
                Exception? thrown = null;
                scene.UnhandledException += (e, _) => thrown ??= e;
                var manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
                manager.CopyFrom(lib.Catalogue!);
                var level = manager.GetLevel(new LevelInfo(LevelType.Normal, index));
                var game = new SceneObject("Game").AddComponent<Game>();
                level.Transform.SetParent(game.Transform);
                level.Initialize(game);
                manager.InitializeRandomItems(level, index);
                if (thrown is not null) return $"world {world} level {index} does not build: {thrown}";
            }
        }
        DataStore.SetInt(DataKeys.ActiveWorld, 0);
        return null;
    }

    /// <summary>The whole game on a headless host: a level played by the autoplayer for a few seconds, then the map and the town.</summary>
    private string? Play(ContentMutation m)
    {
        KeyValueStorage.Current = new MemoryStorage();
        Application.DataFolder = data;
        var lib = ContentLibrary.Current;
        var world = m.Choice % Worlds(lib);
        var level = world == 0 ? m.Choice % Math.Max(1, lib.LevelAssets.Count(a => a.LevelType == LevelType.Normal)) : m.Choice % 60;
        var options = GameOptions.Parse(["--world", world.ToString(), "--level", level.ToString(), "--mode", m.Choice % 2 == 0 ? "destroy" : "rescue"],
            GameDataManager.Instance.Worlds.Count);
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        Exception? thrown = null;
        host.Scene.UnhandledException += (e, _) => thrown ??= e;
        options.ApplyStart();
        var controller = GameBootstrap.CreateMainScene();
        using (var player = new Autoplayer(controller, 1)) HeadlessAutoplay.Drive(host, player, PlayFrames);
        if (thrown is not null) return $"playing world {world} level {level}: {thrown}";
        string[] screens = ["town", "map", ExtraScreens[m.Choice % ExtraScreens.Length]];
        foreach (var screen in screens.Take(Screens))
        {
            ScreenPreviews.Open(screen, controller);
            host.Step(60);
            if (thrown is not null) return $"on the {screen} screen: {thrown}";
        }
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        return null;
    }

    // The worlds the game offers: one per economy world, each with its site (extra sites are never reached).
    private static int Worlds(ContentLibrary lib) => Math.Min(lib.Catalogue!.Sites.Count, GameDataManager.Instance.Worlds.Count);

    private static readonly string[] ExtraScreens = ["itemshop", "sodashop", "missions", "rewards", "coinshop", "settings"];

    public void Dispose()
    {
        copy.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
