/*
 * Builds three modal dialogs as object trees and spawns copies of them as states. Each builder
 * starts with Dialog, which lays down the veil, panel, title ribbon, popup and state component,
 * then fills the panel and stores the controls in the state's fields, and ends with Finish, which
 * switches the tree off. Open copies a template, scales it to zero, switches it on and hands it to
 * a state manager; DialogState's activation then restores the scale and opens the popup. Labels
 * are created empty and get their text by key through Translated. SwitchLook keeps each switch's
 * knob in step with its toggle.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Services;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.App;

/// <summary>
/// Templates of the settings, terms and quit dialogs, built in code. Each is an inactive object tree that fills
/// the canvas it is placed under: a dim veil, and a panel that grows in. Screens spawn a copy each time.
/// </summary>
public static class DialogTemplates
{
    /// <summary>
    /// Alpha 0.6 dims the screen underneath but leaves it visible.
    /// </summary>
    private static readonly Color Veil = new(0.12f, 0.06f, 0.02f, 0.6f);
    /// <summary>
    /// Track colour of a switch that is off; the "On" picture of the same size covers it otherwise.
    /// </summary>
    private static readonly Color Grey = Color.FromHex("#B9AE9C");

    /// <summary>
    /// Three rows, 120 high and 140 apart (150, 10, -130 from the panel's centre), leave gaps of
    /// 20. Stored settings are not read here: both switches leave the builder on.
    /// </summary>
    public static StateSettings Settings()
    {
        var (state, panel) = Dialog<StateSettings>("Settings Dialog", new Vector2(860, 820), "settings_title");
        var rows = panel.Transform;
        Row(rows, "Music", 150, "settings_music", out var musicHolder);
        state.musicToggle = Switch(musicHolder);
        Row(rows, "Sounds", 10, "settings_sounds", out var soundsHolder);
        state.soundsToggle = Switch(soundsHolder);
        Row(rows, "Language", -130, "settings_language", out var languageHolder);
        // The empty action means a press does nothing by itself; the button is reachable for
        // wiring through the state's field. The other dialog buttons are built the same way.
        state.languageButton = UiKit.Button(languageHolder, "Language Button", UiKit.Center, Vector2.Zero, new Vector2(300, 110), UiPictures.Sky, "", 44, () => { });
        Translated(UiKit.Label(state.languageButton.Transform, "Label", UiKit.Center, new Vector2(0, 4), new Vector2(260, 80), "", 42, Color.White, outline: true), "settings_language_name");
        Translated(UiKit.Label(rows, "Version", UiKit.Bottom, new Vector2(0, 50), new Vector2(700, 50), "", 32, UiPictures.Ink.WithAlpha(0.55f), bold: false), "settings_version");
        state.closeButton = CloseButton(rows);
        return Finish(state);
    }

    /// <summary>
    /// Built without a close button, so the sheet offers accepting, the two links, the ads switch
    /// and the language, but no control for dismissing it.
    /// </summary>
    public static StateTerms Terms()
    {
        var (state, panel) = Dialog<StateTerms>("Terms Dialog", new Vector2(960, 1160), "terms_title");
        var p = panel.Transform;
        // a signed sheet: what the dialog is about, before a word is read
        var badge = UiKit.Image(p, "Badge", UiKit.Center, new Vector2(0, 370), new Vector2(170, 170), UiPictures.Sky, UiPictures.Round, UiKit.Center);
        UiKit.Image(badge.Transform, "Sheet", UiKit.Center, new Vector2(0, 4), new Vector2(120, 120), Color.White, Meta.Map.BarPictures.Missions, UiKit.Center);
        Translated(UiKit.Label(p, "Body", UiKit.Center, new Vector2(0, 175), new Vector2(880, 190), "", 38, UiPictures.Ink, bold: false), "terms_body");
        // Centres at -200 and 200 with a width of 370 leave 30 units between the two links, since
        // each inner edge is 15 from the middle.
        state.tosButton = LinkButton(p, "Terms Of Service", new Vector2(-200, 10), "terms_tos");
        state.privacyPolicyButton = LinkButton(p, "Privacy Policy", new Vector2(200, 10), "terms_pp");
        Row(p, "Targeted Ads", -140, "terms_targetedads", out var adsHolder);
        state.targetedAdsToggle = Switch(adsHolder);
        // consent to targeted ads is asked for, never assumed: the switch starts off
        state.targetedAdsToggle.SetIsOnWithoutNotify(false);
        state.acceptButton = UiKit.Button(p, "Accept", UiKit.Bottom, new Vector2(0, 205), new Vector2(520, 140), UiPictures.Leaf, "", 60, () => { });
        Translated(UiKit.Label(state.acceptButton.Transform, "Label", UiKit.Center, new Vector2(0, 4), new Vector2(460, 100), "", 60, Color.White, outline: true), "terms_accept");
        state.languageButton = UiKit.Button(p, "Language Button", UiKit.Bottom, new Vector2(0, 60), new Vector2(280, 90), UiPictures.Sky, "", 36, () => { });
        Translated(UiKit.Label(state.languageButton.Transform, "Label", UiKit.Center, new Vector2(0, 3), new Vector2(240, 66), "", 36, Color.White, outline: true), "settings_language_name");
        return Finish(state);
    }

    /// <summary>
    /// Offers two answers and no close button; staying and quitting are both explicit choices.
    /// </summary>
    public static StateQuit Quit()
    {
        var (state, panel) = Dialog<StateQuit>("Quit Dialog", new Vector2(860, 640), "quit_title");
        var p = panel.Transform;
        Translated(UiKit.Label(p, "Question", UiKit.Center, new Vector2(0, 60), new Vector2(760, 160), "", 46, UiPictures.Ink, bold: false), "quit_question");
        // At 340 wide and centred 190 to either side, the two buttons stand 40 units apart.
        state.stayButton = UiKit.Button(p, "Stay", UiKit.Bottom, new Vector2(-190, 110), new Vector2(340, 130), UiPictures.Leaf, "", 46, () => { });
        Translated(UiKit.Label(state.stayButton.Transform, "Label", UiKit.Center, new Vector2(0, 4), new Vector2(300, 90), "", 46, Color.White, outline: true), "quit_stay");
        state.quitButton = UiKit.Button(p, "Quit", UiKit.Bottom, new Vector2(190, 110), new Vector2(340, 130), UiPictures.Berry, "", 46, () => { });
        Translated(UiKit.Label(state.quitButton.Transform, "Label", UiKit.Center, new Vector2(0, 4), new Vector2(300, 90), "", 46, Color.White, outline: true), "quit_quit");
        return Finish(state);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> placed under <paramref name="parent"/> (not keeping its world
    /// position), active at scale 0 until its activation opens it, and made the active state of <paramref name="manager"/>.
    /// </summary>
    public static T Open<T>(T template, Transform parent, StateManager manager) where T : StateBase
    {
        // The template is only copied, so it stays inactive and can be opened again.
        var state = EngineObject.Instantiate(template, parent, false);
        // Scaled before it is switched on, so the copy never shows at full size ahead of its
        // opening. A state whose activation does not restore the scale, as DialogState's does,
        // would stay invisible.
        state.Transform.LocalScale = Vector3.Zero;
        state.SceneObject.SetActive(true);
        manager.SetActiveState(state);
        return state;
    }

    /// <summary>Opens for screenshots and quick looks: "settings", "terms", "quit", "story".</summary>
    public static void RegisterPreviews()
    {
        // Registering builds nothing: template and canvas are made each time the opener runs, and
        // the controller serves as the state manager.
        ScreenPreviews.Register("settings", c => Open(Settings(), PreviewCanvas(), c));
        ScreenPreviews.Register("terms", c => Open(Terms(), PreviewCanvas(), c));
        ScreenPreviews.Register("quit", c => Open(Quit(), PreviewCanvas(), c));
        Collect.CollectEffectsBuilder.RegisterPreview();
        ScreenPreviews.Register("story", c => c.ToStoryState(() => Log.Info("Story finished")));
    }

    private static Transform PreviewCanvas() => UiKit.Canvas("Dialog Preview", 200).Transform;

    /// <summary>
    /// Lays out what the dialogs share and returns the state with the panel to fill. The tree is
    /// still active at this point, so callers must end with Finish.
    /// </summary>
    internal static (T state, Image panel) Dialog<T>(string name, Vector2 size, string titleKey) where T : DialogState, new()
    {
        // No parent: the template stands on its own until Open places a copy under a canvas.
        var root = UiKit.Stretch(null!, name);
        var dim = UiKit.Stretch(root, "Veil").SceneObject.AddComponent<Image>();
        dim.Color = Veil;
        dim.RaycastTarget = true; // nothing under the dialog takes a press
        // panel and its shadow in one holder, so they grow and shrink together
        var holder = UiKit.Rect(root, "Dialog", UiKit.Center, Vector2.Zero, size);
        var panel = UiKit.Panel(holder, "Panel", UiKit.Center, Vector2.Zero, size, UiPictures.Cream);
        // Anchored to the top edge with a centre pivot, the 120-high ribbon reaches 90 above the
        // panel and 30 into it.
        var ribbon = UiKit.Image(panel.Transform, "Ribbon", UiKit.Top, new Vector2(0, 30), new Vector2(620, 120), UiPictures.Orange, UiPictures.Pill, UiKit.Center);
        Translated(UiKit.Label(ribbon.Transform, "Title", UiKit.Center, new Vector2(0, 3), new Vector2(560, 90), "", 62, Color.White, outline: true), titleKey);

        var popup = root.SceneObject.AddComponent<Popup>();
        // The popup gets the holder, not the root, so the veil stays out of the growing and
        // shrinking.
        popup.Panel = holder;
        var state = root.SceneObject.AddComponent<T>();
        // DialogState.Awake subscribes to the popup's closing only if this field is already set;
        // without it a closed copy would never remove itself.
        state.popup = popup;
        return (state, panel);
    }

    /// <summary>
    /// Call it last, once the controls are stored; Open switches the copy on again.
    /// </summary>
    internal static T Finish<T>(T state) where T : DialogState
    {
        state.SceneObject.SetActive(false);
        return state;
    }

    /// <summary>
    /// Adds a pill-shaped row with its label on the left and returns an empty holder for the
    /// control. The holder's centre is 170 from the right end and its width 300, so it stops 20
    /// short of that end.
    /// </summary>
    private static void Row(Transform panel, string name, float y, string key, out RectTransform holder)
    {
        var row = UiKit.Image(panel, name + " Row", UiKit.Center, new Vector2(0, y), new Vector2(720, 120), UiPictures.Sand.WithAlpha(0.45f), UiPictures.Pill, UiKit.Center);
        Translated(UiKit.Label(row.Transform, "Label", UiKit.Left, new Vector2(50, 2), new Vector2(360, 80), "", 48, UiPictures.Ink, align: Engine.UI.TextAnchor.MiddleLeft, pivot: UiKit.Left), key);
        holder = UiKit.Rect(row.Transform, "Control", UiKit.Right, new Vector2(-170, 0), new Vector2(300, 110), UiKit.Center);
    }

    /// <summary>An on/off switch: a rounded track that turns green with its knob to the right when on.</summary>
    private static Toggle Switch(RectTransform holder)
    {
        var track = UiKit.Image(holder, "Switch", UiKit.Center, Vector2.Zero, new Vector2(190, 96), Grey, UiPictures.Pill, UiKit.Center, raycast: true);
        var on = UiKit.Image(track.Transform, "On", UiKit.Center, Vector2.Zero, new Vector2(190, 96), UiPictures.Leaf, UiPictures.Pill, UiKit.Center);
        // Built in the off position, 9 units from the track's left end (95 - 46 - 40); SwitchLook
        // moves it across when the toggle is on.
        var knob = UiKit.Image(track.Transform, "Knob", UiKit.Center, new Vector2(-46, 0), new Vector2(80, 80), Color.White, UiPictures.Round, UiKit.Center);
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Checkmark = on;
        var look = track.SceneObject.AddComponent<SwitchLook>();
        look.toggle = toggle;
        look.knob = knob.RectTransform;
        // Starts on without raising a change; a caller wanting another start sets it afterwards,
        // as Terms does for ads.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    private static Button LinkButton(Transform panel, string name, Vector2 position, string key)
    {
        var button = UiKit.Button(panel, name, UiKit.Center, position, new Vector2(370, 100), UiPictures.Sky, "", 36, () => { });
        Translated(UiKit.Label(button.Transform, "Label", UiKit.Center, new Vector2(0, 3), new Vector2(330, 70), "", 36, Color.White, outline: true), key);
        return button;
    }

    /// <summary>
    /// The centre lies 40 in from the panel's corner and the radius is 55, so the button sticks out
    /// 15 past both edges. Its shadow is added first and sits 10 lower, which leaves a rim showing
    /// below.
    /// </summary>
    private static Button CloseButton(Transform panel)
    {
        // centre pivot: round pictures keep their aspect about the pivot
        UiKit.Image(panel, "Close Shadow", UiKit.TopRight, new Vector2(-40, -50), new Vector2(110, 110), new Color(0.2f, 0.1f, 0.02f, 0.3f), UiPictures.Round, UiKit.Center);
        var image = UiKit.Image(panel, "Close", UiKit.TopRight, new Vector2(-40, -40), new Vector2(110, 110), UiPictures.Berry, UiPictures.Round, UiKit.Center, raycast: true);
        image.PreserveAspect = false; // square already
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var x = UiKit.Label(image.Transform, "X", UiKit.Center, new Vector2(0, 3), new Vector2(100, 100), "\u2716", 54, Color.White, outline: true);
        // Keeps the cross at size 54 instead of fitting it to its box.
        x.BestFit = false;
        return button;
    }

    /// <summary>Keeps <paramref name="text"/> in the player's language; filled at once too, for templates.</summary>
    internal static Text Translated(Text text, string key) => UiKit.Translated(text, key);
}

/// <summary>Slides a switch's knob to the side its toggle stands on.</summary>
public class SwitchLook : Component
{
    public Toggle? toggle;
    public RectTransform? knob;
    /// <summary>
    /// Distance from the track's centre to the knob in either position; it matches the -46 at which
    /// Switch builds the knob.
    /// </summary>
    public float offset = 46f;

    /// <summary>
    /// Reads the toggle every frame instead of listening for changes, so values set without
    /// notification move the knob too.
    /// </summary>
    protected override void LateUpdate()
    {
        if (toggle is null || knob is null) return;
        var x = toggle.IsOn ? offset : -offset;
        // Writes only when the side has changed, and keeps the knob's height.
        if (knob.AnchoredPosition.X != x) knob.AnchoredPosition = new Vector2(x, knob.AnchoredPosition.Y);
    }
}
