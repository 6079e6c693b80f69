/*
 * Plays the HUD demo through a real window with injected input. Step runs after each drawn frame
 * and moves a small state machine from "offer" to "accepted" to "done", clicking ACCEPT and later
 * reading the HUD. It only records what it sees in captured locals; the assertions run once the
 * window has closed.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using SkyCab.App;
using SkyCab.App.Demo;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using SkyCab.Game;

namespace SkyCab.Desktop.Tests;

/// <summary>
/// The HUD demo in a window: the level's first request shows with its text and passenger picture,
/// a click on ACCEPT where it is drawn starts the "mm:ss" countdown and its bar (in a level the
/// objective strip shows them; the fare card itself gives way once the fare is taken).
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed partial class HudWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skycab-hud-" + Guid.NewGuid().ToString("N"));

    public HudWindowTests(XvfbFixture display) => _ = display;

    public void Dispose()
    {
        // The preference store is static, so a new one is put in place before the directory goes
        // and later tests do not inherit this run's.
        Preferences.Use(new PreferenceStore());
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Anchored at both ends: "01:30" matches, "1:30" does not.
    /// </summary>
    [GeneratedRegex(@"^\d\d:\d\d$")]
    private static partial Regex MinutesSeconds();

    [Fact]
    public void The_request_shows_and_a_click_on_accept_starts_the_countdown()
    {
        var input = new InjectedInput();
        string? failure = null;
        string stage = "offer";
        string request = "", countdown = "";
        float sliderValue = 1f, acceptedAt = 0f;
        HudDemo.AcceptAfter = null;

        void Step(DesktopHost host)
        {
            LevelBriefingUI? hud = SceneObject.FindObjectOfType<LevelBriefingUI>();
            if (hud == null || stage == "done") return;
            // Ends a stuck run and names the stage it stuck in; the frame cap below is a second
            // limit.
            if (Time.time > 20f)
            {
                failure = $"{stage}: timed out";
                Application.Quit();
                return;
            }
            Button accept = hud._acceptRequestBtn!;
            if (stage == "offer" && accept.sceneObject.activeInHierarchy && Time.time > 4f)
            {
                request = hud._levelDescriptionTxt!.text;
                if (!hud._passengerImage!.sceneObject.activeInHierarchy) failure = "the passenger picture is hidden";
                // The click point comes from the button's current rectangle, so it follows layout
                // changes: x 100 with width 200 clicks at 200.
                Rect r = ((RectTransform)accept.transform).screenRect;
                input.Click(new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
                acceptedAt = Time.time;
                stage = "accepted";
            }
            else if (stage == "accepted" && Time.time > acceptedAt + 1.5f)
            {
                // The wait of 1.5 seconds lets the click take effect and the countdown move before
                // the HUD is read.
                if (accept.sceneObject.activeInHierarchy) failure = "ACCEPT stayed up after the click";
                if (hud.stage != LevelBriefingUI.Stage.ToPick) failure = $"the fare is at {hud.stage} after the accept, not on its way to the pick-up";
                countdown = hud._remainingTimeTxt!.text;
                sliderValue = hud._remainingTimeSlider!.value;
                stage = "done";
                Application.Quit();
            }
        }

        int exit = DesktopRunner.Run(DesktopLaunch.For(new LaunchOptions { DataDir = _dir, Mute = true }, host =>
        {
            HudDemo.Setup(host);
            // Assigned after HudDemo.Setup so that the injected source is the one in place when
            // setup ends.
            host.InputSource = input;
        }) with
        {
            PaceToDisplay = false,
            MaxFrames = 20000,
            AfterFrameDrawn = Step,
        });

        Assert.Equal(DesktopRunner.ExitOk, exit);
        Assert.Null(failure);
        // Catches a run that closed before Step finished without recording a failure.
        Assert.Equal("done", stage);
        Assert.False(string.IsNullOrWhiteSpace(request));
        Assert.Matches(MinutesSeconds(), countdown);
        // The local starts at 1, so a slider that was never read, or never moved from full, fails
        // the upper bound.
        Assert.InRange(sliderValue, 0.5f, 0.999f);
    }
}
