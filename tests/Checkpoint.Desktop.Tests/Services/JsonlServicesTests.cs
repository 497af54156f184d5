/*
 * Covers the services that write analytics events and social calls as JSON lines, and the one that
 * logs the start of attribution. Analytics events wait in a buffer until SendEventsBuffer, while
 * social calls are written as they are made once a frame has completed Init. Given a store, both
 * hold their records back until it reports its save through AfterSave, which BehindStore lets a
 * test delay. Files are read back and compared as exact text, so field order and number format
 * count too.
 */
using Checkpoint.Desktop.Services;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Services;

public class JsonlServicesTests
{
    [Fact]
    public void Analytics_events_are_written_at_the_send_one_line_each_with_parameters_in_order()
    {
        using var dir = new TempFolder();
        var path = dir.File("analytics.jsonl");
        var sdk = new JsonlAnalyticsSdk(path, new MemoryLog());

        sdk.ReportEvent("level_finish", new EventParameters().Add("level", 3).Add("level_diff", "easy").Add("level_random", false).Add("time", 12f).Add("progress", 100));
        sdk.ReportEvent("video_ads_watch", new EventParameters().Add("placement", "Двойной бонус").Add("connection", true).Add("time", 1.5f));
        // Reporting alone touches no file; writing is left to the send.
        Assert.False(File.Exists(path));
        sdk.SendEventsBuffer();
        // The buffer is empty by now, so this send must not repeat the two lines.
        sdk.SendEventsBuffer();

        // The exact text also fixes that 12f is written as 12 and that Cyrillic letters stay
        // readable instead of being escaped.
        Assert.Equal(
            [
                """{"name":"level_finish","parameters":{"level":3,"level_diff":"easy","level_random":false,"time":12,"progress":100}}""",
                """{"name":"video_ads_watch","parameters":{"placement":"Двойной бонус","connection":true,"time":1.5}}""",
            ],
            File.ReadAllLines(path));
    }

    [Fact]
    public void Analytics_events_that_cannot_be_written_stay_buffered_and_the_failure_is_logged_once()
    {
        using var dir = new TempFolder();
        // A plain file where the path below needs a folder, so opening the log fails on every
        // send.
        var blocker = dir.File("blocker", "a file, not a folder");
        var log = new MemoryLog();
        var sdk = new JsonlAnalyticsSdk(Path.Combine(blocker, "analytics.jsonl"), log);
        sdk.ReportEvent("a", new EventParameters());
        sdk.SendEventsBuffer();
        sdk.ReportEvent("b", new EventParameters());
        sdk.SendEventsBuffer();
        // Two failed sends, one line: a lasting fault must not fill the log.
        Assert.Single(log.Lines);
        Assert.Contains("cannot be written", log.Lines[0]);
    }

    [Fact]
    public void The_social_log_initialises_from_the_frame_loop_and_writes_each_call()
    {
        using var dir = new TempFolder();
        var path = dir.File("social.jsonl");
        var host = new HeadlessHost();
        var social = new JsonlSocialSdk(path, new MemoryLog());
        int done = 0;
        social.Init(host.Engine, () => done++);
        // A second Init before the first is answered gets its own callback, so done reaches 2
        // after a single frame.
        social.Init(host.Engine, () => done++);
        Assert.False(social.IsInitialized);
        host.Frame();
        Assert.True(social.IsInitialized);
        Assert.Equal(2, done);

        social.ActivateApp();
        social.LogAppEvent("game_start");
        // Both calls are on disk at once, with no send step as analytics has.
        Assert.Equal(["""{"type":"activate_app"}""", """{"type":"app_event","name":"game_start"}"""], File.ReadAllLines(path));
    }

    [Fact]
    public void Attribution_notes_its_start_without_the_key()
    {
        var log = new MemoryLog();
        var sdk = new LogAttributionSdk(log);
        sdk.SetDevKey("very-secret");
        sdk.SetIsDebug(true);
        sdk.InitSdk("very-secret", "AttributionCallbacks");
        // Starting again with the same key must not add a second line, which Single checks below.
        sdk.InitSdk("very-secret", "AttributionCallbacks");
        Assert.True(sdk.IsStarted);
        var line = Assert.Single(log.Lines);
        // The key was passed in twice, as dev key and at the start, and may appear in the log from
        // neither.
        Assert.DoesNotContain("very-secret", line);
        Assert.StartsWith("[Attribution] started", line);
    }

    [Fact]
    public void A_run_after_a_torn_last_line_starts_its_records_on_a_fresh_line()
    {
        using var dir = new TempFolder();
        // One whole record, then one cut off without a line end, as a run stopped in mid-write
        // leaves it. The social file below holds nothing but a torn record.
        var analytics = dir.File("analytics.jsonl", "{\"name\":\"level_start\"}\n{\"name\":\"level_fin");
        var social = dir.File("social.jsonl", "{\"type\":\"app_ev");
        var sdk = new JsonlAnalyticsSdk(analytics, new MemoryLog());
        sdk.ReportEvent("level_start", new EventParameters().Add("level", 2));
        sdk.SendEventsBuffer();
        sdk.ReportEvent("level_finish", new EventParameters().Add("level", 2));
        // The second send finds the file ending properly and must not add another line break; a
        // blank line would show in the list below.
        sdk.SendEventsBuffer();
        var host = new HeadlessHost();
        var log = new JsonlSocialSdk(social, new MemoryLog());
        log.Init(host.Engine, () => { });
        host.Frame();
        log.LogAppEvent("game_start");

        // The torn text is kept as it was, and the new records begin after it instead of being
        // glued to it.
        Assert.Equal(
            ["{\"name\":\"level_start\"}", "{\"name\":\"level_fin", """{"name":"level_start","parameters":{"level":2}}""", """{"name":"level_finish","parameters":{"level":2}}"""],
            File.ReadAllLines(analytics));
        Assert.Equal(["{\"type\":\"app_ev", """{"type":"app_event","name":"game_start"}"""], File.ReadAllLines(social));
    }

    /// <summary>A store whose disk is behind until the test lets it catch up: what waits for the save is held till then.</summary>
    private sealed class BehindStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore values = new();
        /// <summary>
        /// Reports in the order they were handed over; CatchUp runs them in that order.
        /// </summary>
        private readonly List<Action> waiting = new();

        public bool HasKey(string key) => values.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => values.GetFloat(key, defaultValue);
        public void SetInt(string key, int value) => values.SetInt(key, value);
        public void SetFloat(string key, float value) => values.SetFloat(key, value);
        public void DeleteKey(string key) => values.DeleteKey(key);
        /// <summary>
        /// Does nothing, so a save that was asked for still does not count as done.
        /// </summary>
        public void Save() { }
        /// <summary>
        /// Keeps the report instead of running it, which is what holds the records back.
        /// </summary>
        public void AfterSave(Action report) => waiting.Add(report);

        /// <summary>
        /// Plays the moment the save reaches the disk. The list is cleared afterwards, so a later
        /// call cannot run a report twice.
        /// </summary>
        public void CatchUp()
        {
            foreach (var report in waiting) report();
            waiting.Clear();
        }
    }

    [Fact]
    public void With_a_store_to_save_first_records_reach_their_files_only_once_the_store_is_on_the_disk_and_in_order()
    {
        using var dir = new TempFolder();
        var store = new BehindStore();
        var analyticsPath = dir.File("analytics.jsonl");
        var socialPath = dir.File("social.jsonl");
        var analytics = new JsonlAnalyticsSdk(analyticsPath, new MemoryLog(), store);
        var social = new JsonlSocialSdk(socialPath, new MemoryLog(), store);
        var host = new HeadlessHost();
        social.Init(host.Engine, () => { });
        // Completes Init first, so the social record below waits for the store alone.
        host.Frame();

        analytics.ReportEvent("level_start", new EventParameters().Add("level", 2));
        analytics.SendEventsBuffer();
        social.LogAppEvent("level_2");
        analytics.ReportEvent("level_finish", new EventParameters().Add("level", 2));
        analytics.SendEventsBuffer();
        // Two sends and a social call have been made, yet neither file exists while the store is
        // behind.
        Assert.False(File.Exists(analyticsPath));
        Assert.False(File.Exists(socialPath));

        // One catch-up releases the reports of both services. The two analytics sends were queued
        // separately and must arrive in the order they were made.
        store.CatchUp();
        Assert.Equal(["""{"name":"level_start","parameters":{"level":2}}""", """{"name":"level_finish","parameters":{"level":2}}"""], File.ReadAllLines(analyticsPath));
        Assert.Equal(["""{"type":"app_event","name":"level_2"}"""], File.ReadAllLines(socialPath));
    }

    [Fact]
    public void Records_are_never_written_through_a_link()
    {
        using var dir = new TempFolder();
        var outside = dir.File("outside.txt", "keep me");
        var path = dir.File("analytics.jsonl");
        // The log's path now leads to an existing file elsewhere, which a plain append would
        // follow and change.
        File.CreateSymbolicLink(path, outside);
        var log = new MemoryLog();
        var sdk = new JsonlAnalyticsSdk(path, log);
        sdk.ReportEvent("level_start", new EventParameters());
        sdk.SendEventsBuffer();

        Assert.Equal("keep me", File.ReadAllText(outside));
        // The refusal is logged with its reason, so the missing records can be explained.
        Assert.Contains("it is a link", Assert.Single(log.Lines));
    }
}
