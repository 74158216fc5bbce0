using Dunefall.Data;
using Dunefall.Engine.UI;
using Dunefall.Services;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.App;

/// <summary>The terms dialog: it stays until the player accepts, and remembers the consent for personalised ads.</summary>
public class StateTerms : DialogState
{
    public const string Key_Consent = DataKeys.Consent;
    public const string Key_TargetedAdsConsent = DataKeys.AdsConsent;

    public Toggle? targetedAdsToggle;
    public Button? acceptButton, tosButton, privacyPolicyButton, languageButton;

    protected override void Awake()
    {
        base.Awake();
        if (acceptButton is not null) { acceptButton.OnClick -= OnAcceptClicked; acceptButton.OnClick += OnAcceptClicked; }
        if (tosButton is not null) { tosButton.OnClick -= OnTosClicked; tosButton.OnClick += OnTosClicked; }
        if (privacyPolicyButton is not null) { privacyPolicyButton.OnClick -= OnPrivacyPolicyClicked; privacyPolicyButton.OnClick += OnPrivacyPolicyClicked; }
        if (languageButton is not null) { languageButton.OnClick -= OnNextLanguageClicked; languageButton.OnClick += OnNextLanguageClicked; }
    }

    /// <summary>Whether the player has accepted the terms.</summary>
    public static bool HasConsent => DataStore.GetBoolean(Key_Consent, false);

    public void OnAcceptClicked()
    {
        if (!this.IsActiveState()) return;
        var ads = targetedAdsToggle is not null && targetedAdsToggle.IsOn;
        DataStore.SetBoolean(Key_Consent, true);
        DataStore.SetBoolean(Key_TargetedAdsConsent, ads);
        DataStore.Save(); // consent must survive even if the game is killed right after
        DebugView.Log(Key_TargetedAdsConsent + " is " + ads);
        EndState();
    }

    public void OnTosClicked()
    {
        if (this.IsActiveState()) Application.OpenUrl(Translations.Translate("terms_toslink"));
    }

    public void OnPrivacyPolicyClicked()
    {
        if (this.IsActiveState()) Application.OpenUrl(Translations.Translate("terms_pplink"));
    }

    public void OnNextLanguageClicked()
    {
        if (this.IsActiveState()) Translations.Instance.NextLanguage();
    }

    /// <summary>The terms must be accepted: the back key does nothing here.</summary>
    public override void OnBackPressed() { }
}
