/*
 * Covers the level clock, the revive offer that follows its expiry and the reward or refusal that
 * ends the offer. Most tests build a LevelScene on the fixture's Host, set the clock close to zero
 * and advance simulated time, then read Builds to see whether the level was restarted.
 * Video_Handler joins in where the extra-time reward is paid or declined, and the two revive
 * widgets are tested on their own objects.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Economy;

public class LevelTimeTests : EconomyFixture
{
    /// <summary>
    /// Fractions are cut, not rounded: 479.5 seconds is 7 minutes and 59.5 seconds and shows as
    /// 07:59. Below 60 only the two-digit seconds remain.
    /// </summary>
    [Theory]
    [InlineData(479.5f, "07:59")]
    [InlineData(65f, "01:05")]
    [InlineData(59f, "59")]
    [InlineData(8f, "08")]
    [InlineData(300f, "05:00")]
    public void The_clock_text_drops_the_minutes_below_one_minute(float left, string shown)
    {
        Assert.Equal(shown, LevelTime.Format(left));
    }

    [Fact]
    public void A_clock_left_by_an_earlier_run_does_not_stand_in_for_the_new_levels()
    {
        // An earlier run (a test before this one) ends with its level clock two seconds in.
        new SceneObject("EarlierClock").AddComponent<LevelTime>();
        Host.RunSeconds(2f);

        // The fixture's host is still undisposed here, and its clock has run for two seconds. The
        // new clock must take over LevelTime.instance and count only its own three seconds.
        using var next = new HeadlessHost();
        LevelTime clock = new SceneObject("LevelClock").AddComponent<LevelTime>();
        next.RunSeconds(3f);

        Assert.Same(clock, LevelTime.instance);
        Assert.Equal(LevelTime.LevelSeconds - 3f, LevelTime.instance!.levelTime, 1);
    }

    [Fact]
    public void The_level_starts_with_eight_minutes_and_counts_time_spent()
    {
        // The stored number is the child index of the vehicle in use, so it is set before the
        // level is built.
        Preferences.SetInt(PrefKeys.Bicycle, 1);
        var level = new LevelScene(Host);
        Host.RunSeconds(1.5f);
        Assert.Equal(480, Preferences.GetInt(PrefKeys.Time));
        // The nominal value is 480 - 1.5 = 478.5; the margin covers frame steps and the two frames
        // LevelScene has already run.
        Assert.InRange(level.Timer.levelTime, 478.4f, 478.6f);
        Assert.InRange(GameConstants.levelTime, 1.4f, 1.6f);
        Assert.Equal("07:58", level.Timer.textMesh!.text);
    }

    [Fact]
    public void First_expiry_offers_the_revive_for_five_seconds_then_restarts()
    {
        Preferences.SetInt(PrefKeys.Bicycle, 1);
        var level = new LevelScene(Host);
        level.Timer.levelTime = 0.01f;
        // A 0.02 second frame takes the 0.01 seconds left below zero in one step. The clock then
        // stops at that negative value and is not pulled back to zero.
        Host.FrameTime = 0.02f;
        Host.RunFrame();

        Assert.True(level.RevivePanel.activeSelf);
        Assert.False(level.Vehicle(1).activeSelf);
        Assert.True(level.Vehicle(0).activeSelf);
        Assert.False(level.Timer.timerEnabled);
        Assert.True(level.Timer.levelTime < 0f);
        float stopped = level.Timer.levelTime;

        // Together the waits make 5.1 seconds, so the restart must fall between 4.9 and 5.1
        // seconds after the expiry.
        Host.RunSeconds(4.9f);
        Assert.Equal(1, level.Builds);
        Assert.Equal(stopped, level.Timer.levelTime);
        Host.RunSeconds(0.2f);
        Assert.Equal(2, level.Builds);
        Assert.Equal(LevelStates.TimerRestart, Preferences.GetString(PrefKeys.LevelState));
    }

    [Fact]
    public void The_extra_time_reward_gives_300_seconds_and_the_second_expiry_restarts_without_an_offer()
    {
        Preferences.SetInt(PrefKeys.Bicycle, 2);
        var level = new LevelScene(Host);
        Video_Handler handler = Make<Video_Handler>("Rewards");
        level.Timer.levelTime = 0.01f;
        Host.RunFrame();

        // The click only records which reward is due and cancels the restart; the time is granted
        // later, when Reward runs.
        level.Timer.OnReviveClicked();
        Assert.Equal(Video_Handler.ExtraTime, handler.Rwd_Value);
        Host.RunSeconds(6f); // the pending restart was cancelled by the click
        Assert.Equal(1, level.Builds);

        handler.Reward();
        Assert.Equal("05:00", LevelTime.Format(level.Timer.levelTime));
        Assert.Equal(300, Preferences.GetInt(PrefKeys.Time));
        Assert.True(level.Vehicle(2).activeSelf);
        Assert.Contains("RewardedVideo_Watched_ExtraTime", Logged);
        Host.RunSeconds(1f);
        Assert.InRange(level.Timer.levelTime, 298.9f, 299.1f);

        // The revive has been used, so this expiry rebuilds the level within two frames, with no
        // panel wait.
        level.Timer.levelTime = 0.01f;
        Host.RunFrame();
        Host.RunFrame();
        Assert.Equal(2, level.Builds);
    }

    [Theory]
    [InlineData(Video_Handler.ExtraTime, 2)]
    [InlineData(Video_Handler.Cash100, 1)]
    public void Declining_fails_the_level_only_for_extra_time(int code, int buildsAfter)
    {
        var level = new LevelScene(Host);
        Video_Handler handler = Make<Video_Handler>("Rewards");
        var panel = new SceneObject("WatchVideo");
        handler.WatchVideo_Panel = panel;
        handler.Rwd_Value = code;

        // Cancel closes the panel for both codes, but only ExtraTime reloads the level, which
        // takes Builds from 1 to 2.
        handler.Cancel();
        Host.RunFrame();

        Assert.False(panel.activeSelf);
        Assert.Equal(buildsAfter, level.Builds);
    }

    [Fact]
    public void The_revive_dialog_declines_itself_five_seconds_after_it_was_shown()
    {
        Scenes.Register(SceneNames.GameOver, 60, _ => new SceneObject("Results"));
        var panel = new SceneObject("Panel", active: false);
        ReviveDialog dialog = Make<ReviveDialog>("Dialog");
        dialog.UIPanel = panel;
        // Moving the time to 100 seconds first exposes a dialog that counts from zero instead of
        // from the moment it was shown: it would decline at once.
        Host.RunSeconds(100f - Time.time);
        dialog.SetActive(true);
        float shownAt = Time.time;

        Host.RunUntil(() => SceneObject.Find("Results") != null, 10f);

        Assert.InRange(Time.time - shownAt, 5f, 5.1f);
        Assert.Equal(LevelStates.Fail, Preferences.GetString(PrefKeys.LevelState));
    }

    [Fact]
    public void The_revive_bar_empties_in_ten_seconds_and_stops()
    {
        Image bar = Make<Image>("Bar");
        var obj = new SceneObject("Revive", active: false);
        obj.AddComponent<Revive>().bar = bar;
        obj.SetActive(true);

        // Half of the ten seconds leaves the bar about half full. After 10.12 seconds it must be
        // exactly 0, and IsInvoking shows that the repeating call has ended too.
        Host.RunSeconds(5.02f);
        Assert.InRange(bar.fillAmount, 0.49f, 0.51f);
        Host.RunSeconds(5.1f);
        Assert.Equal(0f, bar.fillAmount);
        Assert.False(obj.GetComponent<Revive>()!.IsInvoking());
    }
}
