/*
 * Runs the settings, terms and quit dialogs as states on a StateManager, without the full game
 * start. The constructor makes a plain screen the active state, and Open puts a dialog over it, so
 * a dialog that ends must hand control back to that screen. The tests call the dialogs' handlers
 * directly and step the host only where animation or layout needs time. Storage, the URL opener
 * and the quit event are static, so what a test replaces is put back afterwards.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Services;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.App.Screens;

public sealed class DialogStateTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there before the first
    /// SceneObject is made. At 0.05 s a frame, RunSeconds(0.5f) covers about ten frames.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly CountingStorage storage = new();
    private readonly StateManager manager;
    private readonly Screen below;
    private readonly Transform canvas;

    private sealed class Screen : StateBase { }

    /// <summary>
    /// Counts flushes and still passes them on, so a test can tell values that were saved at once
    /// from values that were only set.
    /// </summary>
    private sealed class CountingStorage : MemoryStorage
    {
        public int FlushCount;
        public override void Flush() { FlushCount++; base.Flush(); }
    }

    public DialogStateTests()
    {
        KeyValueStorage.Current = storage;
        manager = new SceneObject("Manager").AddComponent<StateManager>();
        below = new SceneObject("Below").AddComponent<Screen>();
        // Must come before any Open: this is the state a dialog gets as its parent and returns to.
        manager.SetActiveState(below);
        canvas = UiKit.Canvas("Dialogs", 100).Transform;
    }

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    private T Open<T>(T template) where T : StateBase => DialogTemplates.Open(template, canvas, manager);

    [Fact]
    public void A_spawned_dialog_opens_over_the_screen_ends_on_back_and_removes_itself_once_closed()
    {
        var settings = Open(DialogTemplates.Settings());
        Assert.Same(settings, manager.ActiveState);
        Assert.Same(below, settings.ParentState);
        // Gives the opening animation time to end; only then is the scale exactly 1.
        host.RunSeconds(0.5f);
        Assert.True(settings.popup!.IsOpen);
        Assert.Equal(1f, settings.Transform.LocalScale.X);

        settings.OnBackPressed();
        // Control returns within the call, while the dialog object lives on until its close
        // animation is over.
        Assert.Same(below, manager.ActiveState);
        host.RunSeconds(0.5f);
        // The variable still holds a reference; it is the engine object's conversion to bool that
        // turns false on destruction.
        Assert.False(settings); // destroyed after its close animation

        var quit = Open(DialogTemplates.Quit());
        quit.OnBackPressed();
        Assert.Same(below, manager.ActiveState);
    }

    [Fact]
    public void Covered_dialogs_ignore_their_controls_and_the_terms_ignore_the_back_key()
    {
        DataStore.SetInt(DataKeys.Sfx, 1);
        var settings = Open(DialogTemplates.Settings());
        var cover = new SceneObject("Cover").AddComponent<Screen>();
        // The settings stay open but are no longer the active state, which is what makes their
        // handlers ignore input.
        manager.SetActiveState(cover);

        // Setting IsOn runs the change handler as a click would. The store keeps its 1, and the
        // toggle is set back from false to true to match it.
        settings.soundsToggle!.IsOn = false; // a click that reaches a covered dialog
        settings.OnBackPressed();
        settings.OnCloseClicked();
        Assert.Equal(1, DataStore.GetInt(DataKeys.Sfx, 1));
        Assert.True(settings.soundsToggle.IsOn); // shows the stored value again
        Assert.Same(cover, manager.ActiveState);

        cover.EndState();
        var terms = Open(DialogTemplates.Terms());
        terms.OnBackPressed();
        Assert.Same(terms, manager.ActiveState);
        manager.SetActiveState(new SceneObject("Cover 2").AddComponent<Screen>());
        terms.OnAcceptClicked();
        // Checks for the key itself: a covered accept must write nothing, not even a false.
        Assert.False(DataStore.HasKey(StateTerms.Key_Consent));
    }

    [Fact]
    public void Settings_show_the_stored_switches_and_both_switches_store_and_apply()
    {
        // Stored before Open, because the toggles take their state from the store when the dialog
        // opens. The two values differ, so swapped toggles would fail.
        DataStore.SetInt(DataKeys.Music, 0);
        DataStore.SetInt(DataKeys.Sfx, 1);
        var controller = new SceneObject("Controller").AddComponent<MainController>();
        var settings = Open(DialogTemplates.Settings());
        Assert.False(settings.musicToggle!.IsOn);
        Assert.True(settings.soundsToggle!.IsOn);

        settings.soundsToggle.IsOn = false;
        Assert.Equal(0, DataStore.GetInt(DataKeys.Sfx, 1));
        Assert.Equal(0f, AudioManager.GetCategoryVolume(AudioManager.Sfx));
        settings.musicToggle.IsOn = true;
        Assert.Equal(1, DataStore.GetInt(DataKeys.Music, 0));
        Assert.Equal(1f, AudioManager.GetCategoryVolume(AudioManager.Music));
        settings.soundsToggle.IsOn = true;
        Assert.Equal(1f, AudioManager.GetCategoryVolume(AudioManager.Sfx));
        EngineObject.DestroyImmediate(controller.SceneObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Accepting_the_terms_stores_consent_and_the_ads_choice_and_saves_at_once(bool ads)
    {
        Assert.False(StateTerms.HasConsent);
        var terms = Open(DialogTemplates.Terms());
        terms.targetedAdsToggle!.IsOn = ads;
        terms.OnAcceptClicked();

        Assert.True(DataStore.GetBoolean(StateTerms.Key_Consent, false));
        // The fallback is the opposite of the expected value, so a missing key fails. With ads
        // false the fallback is true, and only a stored false passes.
        Assert.Equal(ads, DataStore.GetBoolean(StateTerms.Key_TargetedAdsConsent, !ads));
        // One flush covers both values.
        Assert.Equal(1, storage.FlushCount);
        Assert.Same(below, manager.ActiveState);
        Assert.True(StateTerms.HasConsent);
    }

    [Fact]
    public void Accepting_the_terms_as_they_open_gives_no_consent_to_targeted_ads()
    {
        var terms = Open(DialogTemplates.Terms());
        terms.OnAcceptClicked();
        Assert.True(DataStore.GetBoolean(StateTerms.Key_Consent, false));
        // The fallback of true means that a refusal must really have been stored.
        Assert.False(DataStore.GetBoolean(StateTerms.Key_TargetedAdsConsent, true));
    }

    [Fact]
    public void The_terms_links_open_the_translated_addresses()
    {
        var opened = new List<string>();
        // The opener is static, so the finally block restores it even when an assertion fails.
        var old = Application.UrlOpener;
        Application.UrlOpener = new Opener(opened);
        try
        {
            var terms = Open(DialogTemplates.Terms());
            terms.OnTosClicked();
            terms.OnPrivacyPolicyClicked();
            Assert.Equal(new[] { Translations.Translate("terms_toslink"), Translations.Translate("terms_pplink") }, opened);
        }
        finally { Application.UrlOpener = old; }
    }

    [Fact]
    public void The_language_button_moves_to_the_next_language_and_the_labels_follow()
    {
        DataStore.SetInt(Translations.LanguageKey, 0);
        var settings = Open(DialogTemplates.Settings());
        host.Step();
        var label = settings.languageButton!.GetComponentInChildren<Text>()!;
        Assert.Equal("English", label.Value);
        settings.OnNextLanguageClicked();
        Assert.Equal(1, Translations.GetLanguageNum());
        // No host step lies between the click and this check, so the label must change within the
        // call.
        Assert.Equal("Français", label.Value);
    }

    [Fact]
    public void Quitting_ends_the_dialog_then_saves_and_asks_the_host_to_quit()
    {
        var controller = new SceneObject("Controller").AddComponent<MainController>();
        controller.fader = new SceneObject("Fader").AddComponent<Fader>();
        controller.fader.FadeOutImmediately();
        var quits = 0;
        // Kept in a variable so that the same delegate can be removed from the static event later.
        Action onQuit = () => quits++;
        Application.QuitRequested += onQuit;
        try
        {
            var quit = Open(DialogTemplates.Quit());
            quit.OnQuitClicked();
            // No frame is stepped after the click: the dialog's end, the single flush and the
            // single quit request all happen inside OnQuitClicked.
            Assert.Same(below, manager.ActiveState);
            Assert.Equal(1, storage.FlushCount);
            Assert.Equal(1, quits);
        }
        finally
        {
            Application.QuitRequested -= onQuit;
            EngineObject.DestroyImmediate(controller.SceneObject);
        }
    }

    /// <summary>
    /// Records the addresses in call order instead of opening them.
    /// </summary>
    private sealed class Opener(List<string> opened) : Engine.App.IUrlOpener
    {
        public void Open(string url) => opened.Add(url);
    }
}
