using System.Collections;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The start-up of the main menu: asks once per installation whether adverts may be personalised,
/// starts the analytics and advert services with the answer, covers the menu with a loading
/// overlay while they start, and then hides itself. Later visits to the menu in the same run find
/// the start-up done and hide at once.
/// </summary>
public sealed class UserConsentManager : Behaviour
{
    /// <summary>Seconds the loading overlay waits for the advert service before the start-up finishes anyway.</summary>
    public const float StartupSeconds = 5f;
    /// <summary>Seconds after the advert service reports it has started.</summary>
    public const float AfterAdsStartedSeconds = 3f;
    /// <summary>Extra wait the main menu adds before the overlay goes (<see cref="Ui_Handler.ShowBannerDelayed"/>).</summary>
    public const float HideDelay = 0.5f;

    private static readonly InstanceSlot<UserConsentManager> Slot = new();

    /// <summary>The live consent component; a second one created beside it stays inert.</summary>
    public static UserConsentManager? instance => Slot.Value;

    /// <summary>Set once the start-up has run in this process; the question is never asked twice in a run.</summary>
    public static bool IS_USER_CONSENT_SHOWN;

    public SceneObject? panelUI;
    public SceneObject? TermsPanel;
    public SceneObject? loading;
    public SceneObject? Background;
    public bool usetestDevice;
    /// <summary>Registered with the advert service when <see cref="usetestDevice"/> is set.</summary>
    public string testDeviceId = "";

    [NonSerialized] private bool _inert;
    [NonSerialized] private IAdvertisingService? _subscribed;

    private static IAdvertisingService AdService =>
        AdsManagerWrapper.Instance.IsAlive() ? AdsManagerWrapper.Instance!.service : Advertising.Service;

    /// <summary>Whether the question is on screen, waiting for an answer.</summary>
    public bool isAsking => TermsPanel != null && TermsPanel.activeInHierarchy;

    protected override void Awake()
    {
        if (!InstanceRegistration.FirstWins(Slot, this))
        {
            _inert = true;
            return;
        }
        panelUI?.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (_inert) return;
        _subscribed = AdService;
        _subscribed.InitializationSucceeded += OnAdsStarted;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.InitializationSucceeded -= OnAdsStarted;
        _subscribed = null;
    }

    protected override void Start()
    {
        if (_inert) return;
        if (!Analytics.Primary.IsInitialized) Analytics.InitializePrimary();
        if (IS_USER_CONSENT_SHOWN)
        {
            sceneObject.SetActive(false);
            return;
        }
        Time.timeScale = 1f;
        if (Preferences.GetInt(PrefKeys.TermsShown, 0) == 0)
        {
            TermsPanel?.SetActive(true);
            return;
        }
        GameConstants.userConsent = Preferences.GetInt(PrefKeys.UserConsent, 0) != 0;
        loading?.SetActive(true);
        AdService.Initialize(GameConstants.userConsent);
        TermsPanel?.SetActive(false);
        StartRoutine(LoadNextScene(StartupSeconds));
    }

    public void OnClickYes() => Answer(true);

    public void OnClickNo() => Answer(false);

    private void Answer(bool consent)
    {
        if (_inert || IS_USER_CONSENT_SHOWN) return;
        IS_USER_CONSENT_SHOWN = true;
        Preferences.SetInt(PrefKeys.UserConsent, consent ? 1 : 0);
        Preferences.SetInt(PrefKeys.TermsShown, 1);
        // Flushed at once: a run that ends without a clean quit must not ask the player again.
        Preferences.Save();
        GameConstants.userConsent = consent;
        Log.Info(consent ? "consent: the player allows personalised adverts" : "consent: the player declines personalised adverts");
        AdService.Initialize(consent);
        TermsPanel?.SetActive(false);
        loading?.SetActive(true);
        StartRoutine(LoadNextScene(StartupSeconds));
    }

    /// <summary>Finishes the start-up after <paramref name="delay"/> seconds; despite its name it loads no scene.</summary>
    public IEnumerator LoadNextScene(float delay)
    {
        yield return Wait.Seconds(delay);
        IS_USER_CONSENT_SHOWN = true;
        Ui_Handler? menu = Ui_Handler.instance;
        if (menu != null)
        {
            StartRoutine(menu.ShowBannerDelayed(HideDelay));
        }
        else
        {
            Log.Warn("consent: no main menu in the scene to finish the start-up; the loading overlay hides now");
            sceneObject.SetActive(false);
        }
        if (usetestDevice) AdService.SetTestDevice(testDeviceId);
    }

    private void OnAdsStarted()
    {
        if (isActiveAndEnabled) StartRoutine(LoadNextScene(AfterAdsStartedSeconds));
    }
}
