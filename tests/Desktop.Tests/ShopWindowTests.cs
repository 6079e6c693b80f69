/*
 * Plays through the shop demo in a real window and checks what the player would see. The test
 * opens preferences and saves in a temporary folder, then runs the desktop runner with Flow.Step
 * called after each drawn frame. Flow is a state machine: each stage looks at the live widgets,
 * waits or fails, then clicks and moves on through Next. It leaves its results in fields, which
 * the test asserts once the runner has returned.
 */
using System.Numerics;
using SkyCab.App;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using SkyCab.Game;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.Desktop.Tests;

/// <summary>
/// The shop demo in a real window, driven by clicks at the widgets' drawn positions: the top bar's
/// "+" buttons open the store on their tab, a watched video pays its card after five seconds,
/// and an interstitial counts down, then closes. Set SKYCAB_WINDOW_SHOTS to a folder to keep a
/// screenshot of each state.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class ShopWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skycab-shop-" + Guid.NewGuid().ToString("N"));
    private readonly string? _shots = Environment.GetEnvironmentVariable("SKYCAB_WINDOW_SHOTS");

    /// <summary>
    /// Taking the fixture makes xUnit have a display ready before this class runs; the value itself
    /// is not needed.
    /// </summary>
    public ShopWindowTests(XvfbFixture display) => _ = display;

    /// <summary>
    /// Moves the static preferences and save store off the temporary folder before deleting it, so
    /// neither still uses files there.
    /// </summary>
    public void Dispose()
    {
        Preferences.Use(new PreferenceStore());
        SaveStore.Close();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Top_bar_opens_either_tab_a_watched_video_pays_its_card_and_an_interstitial_closes_after_its_countdown()
    {
        Directory.CreateDirectory(_dir);
        Application.persistentDataPath = _dir;
        Preferences.Open(DataLayout.PreferencesFile(_dir));
        SaveStore.Open(_dir);
        var input = new InjectedInput();
        var flow = new Flow(input, _shots);

        // The demo's own launch options are kept except for pacing, the frame cap and the
        // callback. The cap ends the run even if the script stops making progress.
        int exit = DesktopRunner.Run(DesktopLaunch.For(new LaunchOptions { DataDir = _dir, Mute = true }, host =>
        {
            ShopDemo.Start(host);
            host.InputSource = input;
        }) with
        {
            PaceToDisplay = false,
            MaxFrames = 20000,
            AfterFrameDrawn = flow.Step,
        });

        Assert.Equal(DesktopRunner.ExitOk, exit);
        // Checked before the stage, so a failed run reports its reason and not just where it
        // stopped.
        Assert.Null(flow.failure);
        Assert.Equal("done", flow.stage);
        Assert.Equal(flow.cashBefore + ShopSceneBuilder.CashCards.Single(c => c.video).amount, flow.cashAfter);
        // Measured from the click to the new balance showing, so a payout before the video's full
        // length fails.
        Assert.True(flow.videoSeconds >= HouseAdService.RewardedVideoLength, $"the video paid after {flow.videoSeconds:0.00} s");
    }

    /// <summary>
    /// One step of the scripted player per drawn frame; each stage waits for what it expects. Stages are
    /// timed on the game's unscaled clock, the one the advert service counts its video and countdown on,
    /// so a busy machine that draws fewer frames cannot make a stage look late.
    /// </summary>
    private sealed class Flow(InjectedInput input, string? shots)
    {
        /// <summary>Unscaled game seconds the whole script may take; it needs about 15.</summary>
        private const float GiveUpSeconds = 60f;

        /// <summary>
        /// The current stage, which must match a case label in Advance; "done" is the end state
        /// that the test expects.
        /// </summary>
        public string stage = "wait store";
        public string? failure;
        public int cashBefore, cashAfter;
        public double videoSeconds;
        /// <summary>
        /// Both are unscaled game times. _stageStart begins at zero, so the first stage is timed
        /// from the start of the clock.
        /// </summary>
        private float _stageStart, _videoStart;

        /// <summary>
        /// These look the objects up on each use. If one is missing, the resulting exception is
        /// caught in Step and becomes the failure text.
        /// </summary>
        private static Store StoreNow => Store.instance!;
        private static TopBarCanvas Bar => SceneObject.FindObjectOfType<TopBarCanvas>()!;
        private static AdOverlay Overlay => SceneObject.FindObjectOfType<AdOverlay>()!;

        /// <summary>
        /// Frames may still be drawn after the script has finished or failed; the first check
        /// ignores them.
        /// </summary>
        public void Step(DesktopHost host)
        {
            if (failure != null || stage == "done") return;
            if (Time.unscaledTime > GiveUpSeconds) Fail($"not done after {GiveUpSeconds:0} s of game time");
            try
            {
                Advance();
            }
            catch (Exception e)
            {
                // Keeps the exception as the failure, so the run quits and the test can show it.
                Fail(e.ToString());
            }
        }

        private void Advance()
        {
            float inStage = Time.unscaledTime - _stageStart;
            // Returning from a case means trying again on the next frame; only Next moves the
            // script on.
            switch (stage)
            {
                case "wait store":
                    // The alive check comes first because StoreNow is dereferenced right after it.
                    // The store must also be visible, and at least a second must have passed.
                    if (!Store.instance.IsAlive() || !StoreNow.storePanel!.activeInHierarchy || inStage < 1.0) return;
                    Shot("store-cash");
                    Click(StoreNow.storePanel!.transform.Find("Close")!);
                    Next("closed");
                    break;
                case "closed":
                    // The waiting pattern used below: a panel still open at 1.2 s is given another
                    // frame, one still open at 2.1 s fails the run.
                    if (StoreNow.storePanel!.activeSelf) { Expect(inStage < 2, "the store's X did not close it"); return; }
                    Click(Bar.coinButton!.transform);
                    Next("coin tab");
                    break;
                case "coin tab":
                    if (!StoreNow.storePanel!.activeSelf || !StoreNow.coinScrollView!.activeSelf) { Expect(inStage < 2, "coin + did not open the coin tab"); return; }
                    Expect(!StoreNow.cashScrollView!.activeSelf, "the cash list stayed up under the coin tab");
                    Expect(StoreNow.coinsBtn!.GetComponent<Image>()!.sprite == StoreNow.selected, "the coin tab is not marked chosen");
                    // The checks above repeat on each frame until 0.3 s, so the tab must stay
                    // right and not just start right.
                    if (inStage < 0.3) return;
                    Shot("store-coins");
                    Click(Bar.cashButton!.transform);
                    Next("cash tab");
                    break;
                case "cash tab":
                    if (!StoreNow.cashScrollView!.activeSelf) { Expect(inStage < 2, "cash + did not open the cash tab"); return; }
                    Expect(!StoreNow.coinScrollView!.activeSelf, "the coin list stayed up under the cash tab");
                    if (inStage < 0.5) return;
                    // Read before the click, so the payout can be told apart from the starting
                    // balance.
                    cashBefore = MyVirtualCurrency.Balance(MyVirtualCurrency.CurrencyTypeEnum.CASH);
                    // Single throws unless exactly one active card offers a video, which ends the
                    // run as a failure.
                    Store_CashCard card = StoreNow.cashScrollView.GetComponentsInChildren<Store_CashCard>().Single(c => c.isWatchVideoCard);
                    Click(card.buyButton!.transform);
                    _videoStart = Time.unscaledTime;
                    Next("video");
                    break;
                case "video":
                    if (!Overlay.RewardedPanel!.activeSelf) { Expect(inStage < 2, "WATCH VIDEO showed no video"); return; }
                    // Waits until partway through the video, so the picture shows it playing.
                    if (inStage >= 2.5) { Shot("rewarded-video"); Next("paying"); }
                    break;
                case "paying":
                    // No limit of its own: a video that never closes is stopped by GiveUpSeconds.
                    if (Overlay.RewardedPanel!.activeSelf) return;
                    // Reads the text on the top bar, not the stored balance, so the display has to
                    // be updated too.
                    int shown = int.Parse(Bar.cashText!.text, System.Globalization.CultureInfo.InvariantCulture);
                    // The limit of 8 s counts from the screenshot 2.5 s after the click, so it
                    // also covers the rest of the video.
                    if (shown == cashBefore) { Expect(inStage < 8, "the video ended but the top bar never moved"); return; }
                    videoSeconds = Time.unscaledTime - _videoStart;
                    cashAfter = shown;
                    Shot("rewarded-paid");
                    AdsManagerWrapper.Instance!.ShowMainMenuInterstitialAd();
                    Next("interstitial");
                    break;
                case "interstitial":
                    if (!Overlay.InterstitialPanel!.activeSelf) { Expect(inStage < 3, "no interstitial showed"); return; }
                    if (inStage < 1.2) return;
                    // At 1.2 s the countdown must still hold the button back.
                    Expect(!CloseButton.interactable, "the interstitial could be closed before 3 s");
                    Shot("interstitial-countdown");
                    Next("countdown");
                    break;
                case "countdown":
                    // Next restarted the clock, so this allows 3 s on top of the 1.2 s already
                    // waited.
                    if (!CloseButton.interactable) { Expect(inStage < 3, "the interstitial never became closable"); return; }
                    Shot("interstitial-closable");
                    Click(CloseButton.transform);
                    Next("interstitial closed");
                    break;
                case "interstitial closed":
                    if (Overlay.InterstitialPanel!.activeSelf) { Expect(inStage < 1, "Close did not close the interstitial"); return; }
                    Advertising.Service.ShowBanner(Advertising.Service.CreateBannerView(), AdPlacement.MainMenu);
                    Next("banner");
                    break;
                case "banner":
                    if (inStage < 0.3) return;
                    Expect(Overlay.TopBanner!.activeSelf, "the top banner did not show");
                    Shot("banner");
                    // Set directly, as no further stage needs timing; Step ignores later frames.
                    stage = "done";
                    Application.Quit();
                    break;
            }
        }

        private Button CloseButton => Overlay.InterstitialPanel!.transform.Find("Close")!.sceneObject.GetComponent<Button>()!;

        private void Click(Transform widget)
        {
            // Aims at the middle of the drawn rectangle: x 100 and width 40 give 120.
            Rect r = ((RectTransform)widget).screenRect;
            input.Click(new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
        }

        private void Next(string name)
        {
            stage = name;
            // Each limit in Advance is measured from here, so a stage change must also restart the
            // clock.
            _stageStart = Time.unscaledTime;
        }

        private void Expect(bool condition, string message)
        {
            // Does not leave the calling stage; code after a failed check still runs.
            if (!condition) Fail($"{stage}: {message}");
        }

        private void Fail(string message)
        {
            // Keeps the first failure, since later ones are often only its consequences.
            failure ??= message;
            Application.Quit();
        }

        private void Shot(string name)
        {
            if (shots == null) return;
            Directory.CreateDirectory(shots);
            Screenshots.SaveBackBuffer(Path.Combine(shots, name + ".png"));
        }
    }
}
