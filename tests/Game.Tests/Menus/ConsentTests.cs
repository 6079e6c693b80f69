/*
 * Follows the consent cover that lies over the main menu at start-up, from the question, through
 * storing the answer and starting the adverts, to the cover's removal. MenuFixture supplies the
 * menu, the advert service and the Press verb. Whether the question appears depends on what a test
 * stores before OpenMenu, so preferences and the static shown flag have to be set first.
 */
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests.Menus;

public class ConsentTests : MenuFixture
{
    [Theory]
    [InlineData("Yes", 1, true)]
    [InlineData("No", 0, false)]
    public void The_first_start_asks_stores_the_answer_starts_the_adverts_with_it_and_then_uncovers_the_menu(string answer, int stored, bool consent)
    {
        UseFileStore();
        // OpenMenuReady would not do here, since it marks the question as already answered.
        OpenMenu();
        Assert.True(UserConsentManager.instance!.isAsking);
        Assert.Equal("Yes", SelectedName);
        Assert.False(ButtonNamed("Play").IsInteractable());

        Press(answer);

        // Loads a second store from the file, which proves that the answer was written out and not
        // just held in memory. The default of -1 tells a missing answer from a stored 0 for No.
        var onDisk = PreferenceStore.Load(Preferences.FilePath!);
        Assert.Equal(stored, onDisk.GetInt(PrefKeys.UserConsent, -1));
        Assert.Equal(1, onDisk.GetInt(PrefKeys.TermsShown));
        Assert.Equal(consent, GameConstants.userConsent);
        Assert.Equal(consent, ads.UserConsent);
        Assert.True(UserConsentManager.instance.loading!.activeInHierarchy);

        host.RunSeconds(StartupSeconds);
        Assert.True(ads.IsInitialized);
        Assert.False(UserConsentManager.instance.sceneObject.activeSelf);
        Assert.True(ButtonNamed("Play").IsInteractable());
        // A first start goes on with the menu's walk, whose light over PLAY holds the selection.
        Assert.Equal("TutorialHighlight", SelectedName);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_later_start_skips_the_question_and_starts_the_adverts_with_the_stored_answer(int stored, bool consent)
    {
        ReturningPlayer();
        Preferences.SetInt(PrefKeys.UserConsent, stored);
        OpenMenu();

        Assert.False(UserConsentManager.instance!.isAsking);
        Assert.True(UserConsentManager.instance.loading!.activeInHierarchy);
        Assert.Equal(consent, GameConstants.userConsent);
        Assert.Equal(consent, ads.UserConsent);

        // The advert service starts after half a second: 3 s later plus the menu's 2 s the cover goes.
        host.RunSeconds(0.5f + UserConsentManager.AfterAdsStartedSeconds + Ui_Handler.BannerWaitSeconds + UserConsentManager.HideDelay + 0.1f);
        Assert.False(UserConsentManager.instance.sceneObject.activeSelf);
    }

    [Fact]
    public void Coming_back_to_the_menu_in_the_same_run_hides_the_cover_at_once_and_starts_nothing_again()
    {
        ReturningPlayer();
        // Stands for an earlier visit in the same run. The flag is static, so the fixture clears
        // it before and after each test.
        UserConsentManager.IS_USER_CONSENT_SHOWN = true;
        OpenMenu();
        host.RunSeconds(1f);

        Assert.False(UserConsentManager.instance!.sceneObject.activeSelf);
        Assert.False(ads.IsInitialized);
        Assert.True(ButtonNamed("Play").IsInteractable());
    }

    [Fact]
    public void A_second_consent_component_beside_the_first_stays_inert_and_shows_nothing()
    {
        OpenMenu();
        UserConsentManager first = UserConsentManager.instance!;

        UserConsentManager second = ConsentPrefab.Build(600);
        host.RunFrames(2);

        Assert.Same(first, UserConsentManager.instance);
        Assert.False(second.panelUI!.activeSelf);
        Assert.False(second.TermsPanel!.activeSelf);
        // Called directly because the hidden panel has no button to press. Nothing has answered
        // the question in this test, so a stored key could only come from this call.
        second.OnClickYes();
        Assert.False(Preferences.HasKey(PrefKeys.TermsShown));
    }
}
