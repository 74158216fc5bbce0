/*
 * Shows the stored music and sound settings as two switches, passes each flip to the main
 * controller, and offers language and close buttons. The data store decides what the switches
 * show: they are set from it on activation and again when a flip arrives while another state is
 * active.
 */
using Dunefall.Data;
using Dunefall.Engine.UI;
using Dunefall.Services;

namespace Dunefall.App;

/// <summary>The settings dialog: music and sounds switches and the language.</summary>
public class StateSettings : DialogState
{
    public Toggle? musicToggle, soundsToggle;
    public Button? languageButton, closeButton;

    protected override void Awake()
    {
        base.Awake();
        // Removing before adding leaves one subscription even if Awake runs again, so a flip is
        // not handled twice.
        if (musicToggle is not null) { musicToggle.OnValueChanged -= OnToggleMusicChanged; musicToggle.OnValueChanged += OnToggleMusicChanged; }
        if (soundsToggle is not null) { soundsToggle.OnValueChanged -= OnToggleSoundsChanged; soundsToggle.OnValueChanged += OnToggleSoundsChanged; }
        if (languageButton is not null) { languageButton.OnClick -= OnNextLanguageClicked; languageButton.OnClick += OnNextLanguageClicked; }
        if (closeButton is not null) { closeButton.OnClick -= OnCloseClicked; closeButton.OnClick += OnCloseClicked; }
    }

    public override void OnStateActivated()
    {
        base.OnStateActivated();
        ShowStored();
    }

    public void OnNextLanguageClicked()
    {
        if (!this.IsActiveState()) return;
        Translations.Instance.NextLanguage();
    }

    public void OnToggleMusicChanged(bool on)
    {
        // The switch has already moved by now, so it must be put back and not just ignored.
        if (!this.IsActiveState()) { ShowStored(); return; }
        DebugView.Log("OnToggleMusicChanged " + on);
        (this.GetMainController() ?? MainController.Instance)?.PlayMusic(on ? 1 : 0);
    }

    public void OnToggleSoundsChanged(bool on)
    {
        if (!this.IsActiveState()) { ShowStored(); return; }
        DebugView.Log("OnToggleSoundsChanged " + on);
        (this.GetMainController() ?? MainController.Instance)?.PlaySounds(on ? 1 : 0);
    }

    public void OnCloseClicked()
    {
        if (this.IsActiveState()) EndState();
    }

    public override void OnBackPressed() => OnCloseClicked();

    // A switch flipped while the dialog is covered goes back to what is stored.
    private void ShowStored()
    {
        // A missing key reads as 1, so both switches start on. Setting without notifying keeps
        // this from calling the toggle handlers again.
        musicToggle?.SetIsOnWithoutNotify(DataStore.GetInt(DataKeys.Music, 1) == 1);
        soundsToggle?.SetIsOnWithoutNotify(DataStore.GetInt(DataKeys.Sfx, 1) == 1);
    }
}
