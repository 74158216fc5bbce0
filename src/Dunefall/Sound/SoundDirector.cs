using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Objects;
using static Dunefall.Gameplay.Game.Events;
using Dunefall.Sound;

namespace Dunefall.Sound;

/// <summary>
/// Decides what is heard. It turns game events, interface clicks and dialogs into effects, keeps the mix within
/// its voice limits, places each effect in the stereo field by where it happens on screen, varies repeats a
/// little in pitch, keeps held loops (digging, pouring, fire) going while their cause lasts, and plays the theme
/// of the screen: the active world's during a level, the map's elsewhere, cross-faded and ducked under the
/// level-complete jingle. One lives in the main scene; <see cref="Sfx"/> reaches it.
/// </summary>
public sealed class SoundDirector : Component
{
    public const float CrossfadeSeconds = 1.6f;
    public const float MusicLevel = 0.6f;
    public const float DuckedLevel = 0.25f;

    /// <summary>Seconds a loop keeps sounding after the last time its owner held it.</summary>
    public const float HoldGrace = 0.25f;

    /// <summary>Frames of the start-up drawn before any music starts (the worker starts making the sounds a frame earlier).</summary>
    public const int FirstMusicFrame = 3;

    /// <summary>Semitones of the rising delivery tone: a major pentatonic run over two octaves.</summary>
    private static readonly int[] DeliverySteps = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24];

    public static SoundDirector? Current { get; private set; }

    private readonly Dictionary<string, List<int>> voices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> lastStart = new(StringComparer.Ordinal);
    private readonly Dictionary<(object Owner, string Cue), Held> holds = new();
    private readonly List<(object, string)> released = new();
    private readonly List<Track> tracks = new();
    private readonly Random jitter = new();
    private Game? deliveryGame;
    private int deliveries;
    private float duckUntil;
    private float duck = 1f;
    private bool subscribed;

    private sealed class Held
    {
        public int Handle;
        public float Level, Target, LastHeld, Base;
    }

    private sealed class Track
    {
        public required string Name;
        public int Handle;
        public float Level, Target;
    }

    private static IAudioBackend Out => AudioManager.Backend;
    private static float Now => Time.RealTimeSinceStart;

    /// <summary>The theme playing (or fading in), null when none.</summary>
    public string? Theme => tracks.Count > 0 && tracks[^1].Target > 0 ? tracks[^1].Name : null;

    /// <summary>Deliveries heard in the level now being played.</summary>
    public int Deliveries => deliveries;

    protected override void Awake() => Current = this;

    protected override void OnEnable()
    {
        if (subscribed) return;
        subscribed = true;
        OnGameEvent -= HandleGameEvent;
        OnGameEvent += HandleGameEvent;
        Button.AnyClicked -= OnUiClick;
        Button.AnyClicked += OnUiClick;
        Toggle.AnyClicked -= OnUiClick;
        Toggle.AnyClicked += OnUiClick;
        Popup.AnyOpening -= OnPopupOpening;
        Popup.AnyOpening += OnPopupOpening;
        Popup.AnyClosing -= OnPopupClosing;
        Popup.AnyClosing += OnPopupClosing;
        Wallet.OnUpdateBalance -= OnBalance;
        Wallet.OnUpdateBalance += OnBalance;
        try
        {
            balance = GameDataManager.Instance.Wallet.GetCoins();
        }
        catch (Exception x) when (x is not OutOfMemoryException)
        {
            balance = null; // the first change of the balance sets it instead
            Complain(x);
        }
    }

    protected override void OnDisable()
    {
        subscribed = false;
        OnGameEvent -= HandleGameEvent;
        Button.AnyClicked -= OnUiClick;
        Toggle.AnyClicked -= OnUiClick;
        Popup.AnyOpening -= OnPopupOpening;
        Popup.AnyClosing -= OnPopupClosing;
        Wallet.OnUpdateBalance -= OnBalance;
        StopAll();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    // ------------------------------------------------------------------ effects

    /// <summary>Plays a one-shot cue within its limits; see <see cref="Sfx.Play"/>.</summary>
    public void Play(string cue, Vector3? at, float volume = 1f, float pitch = 1f)
    {
        try
        {
            Start(cue, at, volume, pitch);
        }
        catch (Exception x) when (x is not OutOfMemoryException)
        {
            Complain(x);
        }
    }

    private void Start(string cue, Vector3? at, float volume, float pitch)
    {
        var category = AudioManager.GetCategoryVolume(AudioManager.Sfx);
        if (category <= 0f || volume <= 0f || !SoundBank.Has(cue)) return;
        var settings = CueTable.For(cue);
        var now = Now;
        if (lastStart.TryGetValue(cue, out var last) && now - last < settings.MinGap && now >= last) return;
        var list = Prune(cue);
        if (list.Count > 0 && list.Count >= settings.MaxVoices)
        {
            // The newest matters most (a rising delivery tone, the latest click): the oldest copy makes way.
            Out.Stop(list[0]);
            list.RemoveAt(0);
        }
        else if (SfxVoices() >= CueTable.MaxSfxVoices) return;
        var (pan, distance) = Place(at);
        var p = pitch * (1f + settings.PitchJitter * (float)(jitter.NextDouble() * 2 - 1));
        var handle = Out.Play(SoundBank.Get(cue), new PlayOptions(Math.Clamp(volume * settings.Volume * distance * category, 0f, 1f), pan, p, false, AudioManager.Sfx));
        list.Add(handle);
        lastStart[cue] = now;
        // The big moments are heard over the music.
        if (cue is Sfx.LevelComplete or Sfx.LevelFail or Sfx.WorldUnlock) Duck(SoundBank.Get(cue).Length + 0.3f);
    }

    /// <summary>Keeps a looping cue going for its owner; see <see cref="Sfx.Hold"/>.</summary>
    public void Hold(string cue, object owner, float level, Vector3? at)
    {
        ArgumentNullException.ThrowIfNull(owner);
        try
        {
            Keep(cue, owner, level, at);
        }
        catch (Exception x) when (x is not OutOfMemoryException)
        {
            Complain(x);
        }
    }

    private void Keep(string cue, object owner, float level, Vector3? at)
    {
        if (!SoundBank.Has(cue)) return;
        var key = (owner, cue);
        var (pan, distance) = Place(at);
        var target = Math.Clamp(float.IsFinite(level) ? level : 0f, 0f, 1f) * distance;
        if (!holds.TryGetValue(key, out var held))
        {
            if (target <= 0.001f || AudioManager.GetCategoryVolume(AudioManager.Sfx) <= 0f) return;
            if (HeldCount(cue) >= CueTable.For(cue).MaxVoices || SfxVoices() >= CueTable.MaxSfxVoices) return;
            held = new Held { Base = CueTable.For(cue).Volume };
            held.Handle = Out.Play(SoundBank.Get(cue), new PlayOptions(0f, pan, 1f, true, AudioManager.Sfx));
            holds[key] = held;
        }
        held.Target = target;
        held.LastHeld = Now;
        Out.SetPan(held.Handle, pan);
    }

    private int HeldCount(string cue)
    {
        var n = 0;
        foreach (var key in holds.Keys)
            if (key.Cue == cue) n++;
        return n;
    }

    /// <summary>Loops being held now, for tests and the debug view.</summary>
    public int HeldLoops => holds.Count;

    private List<int> Prune(string cue)
    {
        if (!voices.TryGetValue(cue, out var list)) voices[cue] = list = new List<int>();
        list.RemoveAll(h => !Out.IsPlaying(h));
        return list;
    }

    private int SfxVoices()
    {
        var n = holds.Count;
        foreach (var cue in voices.Keys) n += Prune(cue).Count;
        return n;
    }

    /// <summary>Pan from where the point is across the screen; quieter the further it is above or below the view.</summary>
    private static (float Pan, float Gain) Place(Vector3? at)
    {
        if (at is not { } world || Camera.Main is not { } camera) return (0f, 1f);
        Vector3 vp;
        try { vp = camera.WorldToViewportPoint(world); }
        catch (ArithmeticException) { return (0f, 1f); }
        if (!float.IsFinite(vp.X) || !float.IsFinite(vp.Y)) return (0f, 1f);
        var pan = Math.Clamp((vp.X - 0.5f) * 1.5f, -0.75f, 0.75f);
        var off = vp.Y < 0 ? -vp.Y : vp.Y > 1 ? vp.Y - 1 : 0f;
        return (pan, 1f / (1f + 2.5f * off));
    }

    // ------------------------------------------------------------------ what the game says

    // Only the director of the live scene answers; one left behind by an old scene stays quiet.
    private bool Live => ReferenceEquals(Current, this) && IsActiveAndEnabled;

    private void HandleGameEvent(object? sender, GameEvent e)
    {
        if (!Live) return;
        try
        {
            Hear(e);
        }
        catch (Exception x) when (x is not OutOfMemoryException)
        {
            // A sound must never stop the game: say it once and carry on.
            Complain(x);
        }
    }

    private bool complained;

    private void Complain(Exception x)
    {
        if (complained) return;
        complained = true;
        Log.Error("sound: " + x, this);
    }

    private void Hear(GameEvent e)
    {
        switch (e.Type)
        {
            case Game.BallGoaled:
                if (DeliveryCounts()) Delivery(MainController.Instance?.activeGame, PlaceOf(e, "ball") ?? PlaceOf(e, "goal"));
                break;
            case Game.GemCollected:
                if (e.Data.GetValueOrDefault("gem") is Component gem) Play(Sfx.GemCollect, gem.Transform.Position);
                break;
            case Game.SpecialLevelGoaled:
                Play(Sfx.GemCollect, PlaceOf(e, "goal"));
                break;
            case Game.CoinCollected:
                Play(Sfx.CoinPickup, PlaceOf(e, "coin"));
                break;
            case Game.ObjectDestroyed:
                if (e.Data.GetValueOrDefault("object") is DestructibleObject o) Destroyed(o);
                break;
            case GameEventCatalogue.MineExplode:
                if (e.Data.GetValueOrDefault("position") is Vector3 p)
                {
                    Play(Sfx.BombExplode, p);
                    Play(Sfx.Crater, p, 0.8f);
                }
                break;
            case GameEventCatalogue.WaterToOil:
                Play(Sfx.SodaFizz, PlaceOf(e, "waterDrop"));
                break;
            case GameEventCatalogue.AcidToWater:
                Play(Sfx.AcidHiss, PlaceOf(e, "acidDrop"));
                break;
            case GameEventCatalogue.LavaToAcid:
                Play(Sfx.LavaSizzle, PlaceOf(e, "lavaDrop"), 0.8f);
                break;
            case GameEventCatalogue.WaterPutOutLava:
                Play(Sfx.Steam, PlaceOf(e, "waterDrop"));
                Play(Sfx.StoneForm, PlaceOf(e, "lavaDrop"), 0.7f);
                break;
            case GameEventCatalogue.OilBurn:
                Play(Sfx.LavaSizzle, PlaceOf(e, "oilDrop"));
                break;
        }
    }

    private static Vector3? PlaceOf(GameEvent e, string key) => e.Data.GetValueOrDefault(key) is Component c && c ? c.Transform.Position : null;

    // A drop that arrives while no level is being played (under the level menu, behind the rewards or the lost
    // level) counts for nothing, so it rings nothing either: the rising run would play on over the rewards.
    private static bool DeliveryCounts()
        => MainController.Instance is not { statePlay: { } play } || !play || play.IsActiveState();

    private void Delivery(Game? game, Vector3? at)
    {
        if (!ReferenceEquals(game, deliveryGame))
        {
            deliveryGame = game;
            deliveries = 0;
        }
        var step = DeliverySteps[Math.Min(deliveries, DeliverySteps.Length - 1)];
        deliveries++;
        Play(Sfx.GoalDelivery, at, 1f, MathF.Pow(2f, step / 12f));
    }

    private void Destroyed(DestructibleObject o)
    {
        var at = o.Transform.Position;
        if (MainController.IsRescueMode)
        {
            // In rescue mode the object was saved: its fire went out.
            Play(Sfx.Steam, at);
            Play(Sfx.CoinPickup, at, 0.8f);
            return;
        }
        if (o.GetComponent<BuildingObject>() is not null) Play(Sfx.BuildingCollapse, at);
        else if (o.GetComponent<CarObject>() is not null) Play(Sfx.CarExplode, at);
        else if (o.GetComponent<TreeObject>() is not null) Play(Sfx.TreeFall, at);
        else Play(Sfx.Crater, at);
    }

    private void OnUiClick(Component control)
    {
        if (Live) Play(Sfx.UiClick, null);
    }

    private int? balance;

    /// <summary>Coins landing in the wallet chime; coins leaving it are a purchase.</summary>
    private void OnBalance()
    {
        if (!Live) return;
        var now = GameDataManager.Instance.Wallet.GetCoins();
        if (balance is { } before && now != before) Play(now > before ? Sfx.CoinPickup : Sfx.ShopPurchase, null);
        balance = now;
    }

    private void OnPopupOpening(Popup popup)
    {
        if (Live) Play(Sfx.DialogOpen, null);
    }

    private void OnPopupClosing(Popup popup)
    {
        if (Live) Play(Sfx.DialogClose, null);
    }

    // ------------------------------------------------------------------ every frame

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        // The effects and themes are made on a worker once the start-up's first frame is drawn, so that work
        // never competes with it; anything wanted before that is made on the spot.
        if (Time.FrameCount >= FirstMusicFrame - 1) SoundBank.WarmUp();
        try
        {
            UpdateHolds(dt);
            UpdateMusic(dt);
        }
        catch (Exception x) when (x is not OutOfMemoryException)
        {
            Complain(x);
        }
    }

    private void UpdateHolds(float dt)
    {
        var category = AudioManager.GetCategoryVolume(AudioManager.Sfx);
        if (category <= 0f && voices.Count > 0)
        {
            // The sound switch went off: what still rings stops with it.
            foreach (var list in voices.Values)
                foreach (var h in list) Out.Stop(h);
            voices.Clear();
        }
        if (holds.Count == 0) return;
        var now = Now;
        foreach (var (key, held) in holds)
        {
            // Not held this frame (or the last): let it go.
            // A clock that went backwards belongs to a new scene: nobody holds the loop any more.
            var since = now - held.LastHeld;
            if (since > HoldGrace || since < 0 || category <= 0f) held.Target = 0f;
            var rate = held.Target > held.Level ? 12f : 5f;
            held.Level += (held.Target - held.Level) * Math.Min(1f, rate * dt);
            if (held.Target == 0f && held.Level < 0.01f)
            {
                Out.Stop(held.Handle);
                released.Add(key);
                continue;
            }
            Out.SetVolume(held.Handle, held.Level * held.Base * category);
        }
        foreach (var key in released) holds.Remove(key);
        released.Clear();
    }

    // ------------------------------------------------------------------ music

    /// <summary>Holds the music down while the level-complete jingle plays.</summary>
    public void Duck(float seconds) => duckUntil = Math.Max(duckUntil, Now + seconds);

    private void UpdateMusic(float dt)
    {
        var musicOn = AudioManager.GetCategoryVolume(AudioManager.Music);
        // The first frames are the start-up's: the theme comes in once they are drawn (the fader covers them anyway).
        var wanted = musicOn > 0f && Time.FrameCount > FirstMusicFrame ? WantedTheme() : null;
        if (musicOn <= 0f)
        {
            foreach (var t in tracks) Out.Stop(t.Handle);
            tracks.Clear();
        }
        else if (wanted is not null && Theme != wanted) StartTheme(wanted);

        duck += ((Now < duckUntil ? DuckedLevel : 1f) - duck) * Math.Min(1f, 4f * dt);
        var step = dt / CrossfadeSeconds;
        for (var i = tracks.Count - 1; i >= 0; i--)
        {
            var t = tracks[i];
            t.Level = t.Target > t.Level ? Math.Min(t.Target, t.Level + step) : Math.Max(t.Target, t.Level - step);
            if (t.Target == 0f && t.Level <= 0f)
            {
                Out.Stop(t.Handle);
                tracks.RemoveAt(i);
                continue;
            }
            // Equal-power curve, so the middle of a cross-fade is not a dip.
            Out.SetVolume(t.Handle, MathF.Sin(t.Level * MathF.PI / 2f) * MusicLevel * duck * musicOn);
        }
    }

    private void StartTheme(string name)
    {
        foreach (var t in tracks) t.Target = 0f;
        var existing = tracks.Find(t => t.Name == name);
        if (existing is not null)
        {
            // Coming back to a theme still fading out: bring it back up where it is.
            existing.Target = 1f;
            tracks.Remove(existing);
            tracks.Add(existing);
            return;
        }
        var style = name == MusicTheme.Map.Name ? MusicTheme.Map : MusicTheme.ForWorld(WorldOf(name));
        var handle = Out.PlayStream(new MusicStream(SoundBank.Theme(style)), 0f);
        if (handle == 0) return;
        tracks.Add(new Track { Name = name, Handle = handle, Level = 0f, Target = 1f });
    }

    private static int WorldOf(string name) => int.TryParse(name.AsSpan("world-".Length), out var w) ? w : 0;

    /// <summary>The active world's theme while a level is on screen (menu, play, its end), the map's on every other screen.</summary>
    public static string? WantedTheme()
    {
        var controller = MainController.Instance;
        if (controller is null || !controller) return null;
        var top = controller.ActiveState;
        if (top is null) return null;
        for (var s = top; s is not null; s = s.ParentState)
            if (s is StatePlay or StateMenu or StatePreparePlay or StateLevelCompleted or StateGameOver)
                return "world-" + Math.Max(0, MainController.ActiveWorld);
        return MusicTheme.Map.Name;
    }

    private void StopAll()
    {
        foreach (var list in voices.Values)
            foreach (var h in list) Out.Stop(h);
        voices.Clear();
        foreach (var held in holds.Values) Out.Stop(held.Handle);
        holds.Clear();
        foreach (var t in tracks) Out.Stop(t.Handle);
        tracks.Clear();
    }
}
