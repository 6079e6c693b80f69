/*
 * Checks the toast that shows due reminders over the menu. Tests schedule through
 * LocalNotifications.Current, move the pinned clock and run frames so that the toast can pick the
 * reminder up. Current is static, so a test can swap it, or its desktop sender, to imitate a new
 * run or a failing service.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Rewards;

public class NotificationToastTests : RewardsFixture
{
    private static NotificationToast Toast => NotificationToast.instance!;

    [Fact]
    public void A_due_reminder_slides_in_as_a_toast_over_the_menu_and_goes_after_a_few_seconds()
    {
        OpenMenuReady();
        LocalNotifications.Current.Schedule("Daily Reward", "Click To Claim Your Daily Reward", TimeSpan.FromMinutes(5));
        host.RunFrames(2);
        Assert.False(Toast.isShowing);

        Later(TimeSpan.FromMinutes(5));
        host.RunFrames(2);
        Assert.True(Toast.card!.sceneObject.activeInHierarchy);
        Assert.Equal(("Daily Reward", "Click To Claim Your Daily Reward"), (Toast.title!.text, Toast.message!.text));

        // Covers sliding in, holding and sliding out, hence two slides, with 0.1 s to spare.
        host.RunSeconds(NotificationToast.HoldSeconds + 2 * NotificationToast.SlideSeconds + 0.1f);
        Assert.False(Toast.isShowing);
        Assert.False(Toast.card.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void The_six_hour_reminder_of_an_earlier_run_shows_at_the_next_start_beside_the_payment()
    {
        OpenMenuReady();           // first launch: the reminder is booked for six hours on
        Later(TimeSpan.FromHours(7));
        // Must happen before the menu loads. The new object knows only what was stored, so the
        // toast proves that the reminder outlived the run.
        LocalNotifications.Current = new LocalNotifications();   // a new run reads what the last one kept

        Scenes.Load(SceneNames.MainMenu);
        host.RunFrames(3);

        Assert.True(Toast.isShowing);
        Assert.Equal("Reward", Toast.title!.text);
        // The payment booked the next one, six hours from now.
        ScheduledNotification next = Assert.Single(LocalNotifications.Current.Pending);
        Assert.Equal(WallClock.UtcNow.AddHours(6), next.dueUtc);
    }

    [Fact]
    public void A_desktop_service_that_fails_leaves_the_toast()
    {
        OpenMenuReady();
        LocalNotifications.Current.desktop = new FailingService();
        // A zero delay makes the reminder due at once, without moving the clock.
        LocalNotifications.Current.Schedule("Reward", "Click To Claim Your Reward", TimeSpan.Zero);

        host.RunFrames(2);

        Assert.True(Toast.isShowing);
    }

    private sealed class FailingService : IDesktopNotificationSender
    {
        /// <summary>
        /// The error arrives in the returned task, not as a throw from the call itself.
        /// </summary>
        public Task SendAsync(ScheduledNotification notification, CancellationToken cancel) => Task.FromException(new IOException("no bus"));
    }
}
