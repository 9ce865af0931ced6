/*
 * Runs the client on a headless harness and checks when its reminders reach the host and when they
 * are taken back. The harness clock starts at half past ten on 1 January 2026. Tests store the
 * player's setting before they start the client, because start-up decides from it whether the
 * reminder is added; then they minimise and restore through Pause and look at the host's calls,
 * the desktop's list or the module's own.
 */
using AnimalPark.Engine;
using VeyPlugin.Security;

namespace ClientTests;

public class NotificationTests
{
    /// <summary>
    /// The offset comes from the harness clock, so the expected value does not depend on the time
    /// zone of the machine.
    /// </summary>
    static long LocalMillis(ClientHarness h, int day, int hour, int minute, int second = 0) =>
        new DateTimeOffset(2026, 1, day, hour, minute, second, h.Clock.UtcOffset).ToUnixTimeMilliseconds();

    static void Pause(ClientHarness h, bool paused)
    {
        h.Runtime.Headless!.IsMinimized = paused;
        h.Step();
    }

    [Fact]
    public void Pausing_at_half_past_ten_hands_over_the_daily_reminder_for_nine_today_and_resuming_clears_all()
    {
        using var h = new ClientHarness();
        h.StartClientAndWait();
        Pause(h, true);

        var reminder = Assert.Single(h.Desktop.Notifications);
        Assert.Equal(("Animal Park", "Your animals miss you. Come and visit the park!"), (reminder.Title, reminder.Message));
        // Nine o'clock is already past at half past ten, yet the time handed over stays on the
        // same day.
        Assert.Equal(LocalMillis(h, 1, 9, 0), reminder.TimeMillis);
        Assert.True(reminder.RepeatDaily);

        // Counted before resuming, so that cleaning done earlier is left out and exactly one call
        // belongs to the resume.
        var cleans = h.Host.CallsTo("cleanNotification").Length;
        Pause(h, false);
        Assert.Equal(cleans + 1, h.Host.CallsTo("cleanNotification").Length);
        Assert.Empty(h.Desktop.Notifications);
    }

    [Fact]
    public void A_pause_during_start_up_schedules_nothing()
    {
        using var h = new ClientHarness();
        h.Host.Overrides["init"] = _ => null; // start-up waits for an answer that never comes
        h.StartClient();
        Pause(h, true);
        Pause(h, false);
        Assert.Empty(h.Host.CallsTo("localNotification"));
        Assert.Empty(h.Host.CallsTo("cleanNotification"));
    }

    [Theory]
    // stored game document, game state present with its setting, whether the reminder is added
    [InlineData(null, null, true)]
    [InlineData("""{"PushOption":false}""", null, false)]
    [InlineData("""{"PushOption":true}""", null, true)]
    [InlineData("""{"TotalCoin":"5"}""", null, true)]
    [InlineData("""{"PushOption":false}""", true, true)]
    [InlineData(null, false, false)]
    public void The_reminder_follows_the_players_setting_also_before_the_game_state_exists(string? stored, bool? gameState, bool added)
    {
        using var h = new ClientHarness();
        if (stored is not null) PlayerPrefsAES.SetString("DataJson", stored);
        if (gameState is { } push)
        {
            // The game state keeps its setting in the same document it loads.
            PlayerPrefsAES.SetString("DataJson", push ? """{"PushOption":true}""" : """{"PushOption":false}""");
            // Added after the document is written, because the component loads it, and before the
            // client starts, so that start-up finds it. The write above has replaced the stored
            // text, so a stored false with a game state of true ends as on.
            new SceneObject("GameState").AddComponent<GameData>();
        }
        var client = h.StartClientAndWait();
        Assert.Equal(added ? 1 : 0, client.Notification.RepeatDayMessage.Count);
    }

    [Fact]
    public void A_damaged_game_document_does_not_stop_start_up()
    {
        using var h = new ClientHarness();
        // Written past PlayerPrefsAES under the hashed key, so that start-up meets a value it
        // cannot decode; the reminder is then added as if nothing were stored.
        Prefs.SetString(MD5Util.GetMD5("DataJson"), "not base64 !!!");
        var client = h.StartClientAndWait();
        Assert.Single(client.Notification.RepeatDayMessage);
    }

    [Fact]
    public void Notifications_off_at_start_up_stay_off_for_the_run()
    {
        using var h = new ClientHarness();
        PlayerPrefsAES.SetString("DataJson", """{"PushOption":false}""");
        new SceneObject("GameState").AddComponent<GameData>();
        h.StartClientAndWait();
        Pause(h, true);
        Assert.Empty(h.Host.CallsTo("localNotification"));
    }

    [Fact]
    public void A_one_time_notification_is_due_after_its_seconds_and_does_not_repeat()
    {
        using var h = new ClientHarness();
        var client = h.StartClientAndWait();
        client.Notification.Send(new NotificationInfo { Title = "t", Message = "m", Time = new NotificationTime { AddSecond = 3600 } });
        var sent = Assert.Single(h.Desktop.Notifications);
        // 10:30 plus 3600 seconds is 11:30.
        Assert.Equal(LocalMillis(h, 1, 11, 30), sent.TimeMillis);
        Assert.False(sent.RepeatDaily);
    }

    [Fact]
    public void An_unset_time_is_today_at_the_current_hour_and_keeps_the_values_it_was_given()
    {
        using var h = new ClientHarness();
        var time = new NotificationTime();
        Assert.Equal(LocalMillis(h, 1, 10, 0), time.ToTimeMillis());
        // The first conversion writes the current hour into the object, so after the clock has
        // moved on the second one still gives 10:00.
        Assert.Equal((10, 0, 0), (time.Hour, time.Minute, time.Second));
        h.Clock.Advance(2 * 3600);
        h.Clock.UnixMilliseconds += 2 * 3600_000L;
        Assert.Equal(LocalMillis(h, 1, 10, 0), time.ToTimeMillis());
    }

    [Fact]
    public void The_same_reminder_object_is_kept_once_and_equal_texts_twice()
    {
        var module = new NotificationModule();
        var a = new NotificationInfo { Title = "x" };
        module.AddRepeat(a);
        module.AddRepeat(a);
        module.AddRepeat(new NotificationInfo { Title = "x" });
        // The list compares objects, not texts: a counts once, and the second object titled x
        // makes two.
        Assert.Equal(2, module.RepeatDayMessage.Count);
    }
}
