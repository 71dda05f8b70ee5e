/*
 * Exercises the wrappers around outside services: analytics, the version check with its store page
 * and update popup, and the app services wait. Each test plugs a recording or hand-controlled stub
 * into a static hook, acts on the wrapper, steps the sandbox's host where frames are needed, and
 * then reads what the stub saw. Because the hooks are static, the constructor installs fresh ones
 * and Dispose puts back neutral values before the sandbox goes away.
 */
using Engine;
using Engine.Platform;
using Xunit;

namespace TarvoFramework.Tests.ExternalServices;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so tests sharing this name cannot
/// overwrite each other's static hooks.
/// </summary>
[Collection("Facades")]
public sealed class FacadeTests : IDisposable
{
    readonly AppSandbox _app = new();
    readonly List<(string Name, Dictionary<string, string> Data)> _sent = new();

    sealed class Recorder(List<(string, Dictionary<string, string>)> sent) : IAnalyticsTransport
    {
        /// <summary>
        /// Copies the data, so the record keeps what was sent even if the sender changes or reuses
        /// its dictionary later.
        /// </summary>
        public void Send(string eventName, IReadOnlyDictionary<string, string> data) => sent.Add((eventName, new(data)));
    }

    sealed class Urls : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    sealed class Popups : IAppVersionPopupHost
    {
        public int Opened, Closed;
        /// <summary>
        /// Completes synchronously and uses the popup's name as the handle that is later passed to
        /// Close.
        /// </summary>
        public Task<object?> OpenAsync(string popupName) { Opened++; return Task.FromResult<object?>(popupName); }
        public void Close(object popup) => Closed++;
    }

    public FacadeTests()
    {
        // Has to be in place before a test adds the analytics component, since the start event
        // goes out at creation.
        AnalyticsManager.Transport = new Recorder(_sent);
        AppVersionManager.DropInstance();
    }

    public void Dispose()
    {
        AnalyticsManager.Transport = NoAnalyticsTransport.Instance;
        AppVersionManager.PopupHost = null;
        FirebaseApp.Platform = null;
        AppVersionManager.DropInstance();
        _app.Dispose();
    }

    [Fact]
    public void Analytics_sends_its_start_event_at_creation_and_a_summary_every_interval()
    {
        // Set before the component is added, because the start event already carries the user id.
        GameManager.Instance.UserID = "u-1";
        var analytics = new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        var start = Assert.Single(_sent);
        Assert.Equal("start_event", start.Name);
        // Compares the keys as a sequence, so their order is pinned along with their names.
        Assert.Equal(new[] { "user_id", "system_memory", "quality_level" }, start.Data.Keys);
        Assert.Equal("u-1", start.Data["user_id"]);
        Assert.True(long.Parse(start.Data["system_memory"]) > 0);

        // The callback gets the summary's dictionary after the built-in entries are filled in,
        // which is why "scene" comes last.
        analytics.SetScheduleCustomCallback(d => { d["scene"] = "Boot"; return d; });
        // No summary may appear within 1798 frames, and the three further steps take the total to
        // 1801, by which time it must have been sent.
        _app.Host.Step(60 * 30 - 2);
        Assert.Single(_sent);
        _app.Host.Step(3);
        var summary = _sent[1];
        Assert.Equal("summary_event", summary.Name);
        Assert.Equal(new[] { "user_id", "total_play_time", "resume_id", "resume_time", "scene" }, summary.Data.Keys);

        analytics.SendEndEvent();
        Assert.Equal(new[] { "user_id", "total_time", "total_play_time", "play_time" }, _sent[^1].Data.Keys);
    }

    [Fact]
    public void With_logging_switched_off_analytics_builds_nothing()
    {
        // Switched off before the component exists, so the start event is suppressed too. The 1860
        // frames that follow run past the point where a summary would be due.
        ProjectSettings.Instance.Settings!.isEnabledLog = false;
        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        _app.Host.Step(60 * 31);
        Assert.Empty(_sent);
    }

    /// <summary>
    /// Parts compare as numbers: 1.2.0 is older than 1.10.0 because 2 &lt; 10, although plain text
    /// order would say the opposite. An unreadable version answers false, so it never counts as
    /// older.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.10.0", true)]
    [InlineData("2.0", "1.9.9", false)]
    [InlineData("1.2", "1.2.0", true)]     // a missing part is lower than any present one
    [InlineData("1.2.3.4", "1.2.3.4", false)]
    [InlineData("abc", "1.0", false)]
    [InlineData("3", "1.0", false)]        // a single number is not a version
    public void Versions_compare_part_by_part_as_numbers(string latest, string min, bool older) =>
        Assert.Equal(older, AppVersionManager.Instance.IsVersionOlder(latest, min));

    [Fact]
    public void An_unreadable_version_says_so_and_the_store_page_drops_the_debug_suffix()
    {
        using var log = new LogCapture();
        AppVersionManager.Instance.IsVersionOlder("letters", "1.0");
        Assert.True(log.Has("バージョン解析に失敗しました。"));

        var urls = new Urls();
        PlatformServices.UrlOpener = urls;
        ProjectSettings.Instance.Settings!.applicationIdentifier = "com.tarvo.vantel.debug";
        Assert.True(AppVersionManager.Instance.OpenStorePage());
        Assert.Equal("https://play.google.com/store/apps/details?id=com.tarvo.vantel", Assert.Single(urls.Opened));
        ProjectSettings.Instance.Settings!.applicationIdentifier = "";
        // An empty identifier is refused before the opener is called, so the list of opened pages
        // still holds just the earlier one.
        Assert.False(AppVersionManager.Instance.OpenStorePage());
        Assert.Single(urls.Opened);
    }

    [Fact]
    public async Task The_update_popup_opens_once_and_the_check_closes_it()
    {
        var popups = new Popups();
        AppVersionManager.PopupHost = popups;
        var versions = AppVersionManager.Instance;
        Assert.True(versions.Check());
        await versions.OpenPopup();
        // The second call finds the popup already open and returns without asking the host for
        // another.
        await versions.OpenPopup();
        Assert.Equal(1, popups.Opened);
        Assert.True(versions.IsPopupOpen);

        var check = versions.CheckAsync();
        // The check is driven by stepping instead of being awaited, because frames advance only
        // when the test steps the host.
        _app.Host.StepUntil(() => check.IsCompleted);
        Assert.Equal(1, popups.Closed);
        Assert.False(versions.IsPopupOpen);
    }

    sealed class Platform : IAppServicesPlatform
    {
        /// <summary>
        /// Lets the test choose the moment at which initialisation finishes.
        /// </summary>
        public readonly TaskCompletionSource<bool> Ready = new();
        public Task<bool> InitializeAsync() => Ready.Task;
    }

    [Fact]
    public async Task The_app_services_wait_answers_false_at_once_without_a_platform_and_the_platform_answer_with_one()
    {
        Assert.True(AttManager.WaitSelectAtt().IsCompletedSuccessfully);

        var app = new SceneObject("Firebase").AddComponent<FirebaseApp>();
        var wait = app.IsAvailableAsync();
        Assert.True(wait.IsCompleted);
        Assert.False(await wait);

        var platform = new Platform();
        FirebaseApp.Platform = platform;
        // Not awaited yet: Setup depends on Ready, which this test completes further down, so
        // awaiting here would never return.
        var setup = app.Setup();
        // AsTask gives a task that can be polled repeatedly and then awaited.
        var pending = app.IsAvailableAsync().AsTask();
        _app.Host.Step(3);
        Assert.False(pending.IsCompleted);
        platform.Ready.SetResult(true);
        _app.Host.StepUntil(() => pending.IsCompleted);
        Assert.True(await pending);
        await setup;

        // Destroyed while waiting: the wait answers false.
        app.SceneObject.Destroy();
        _app.Host.Step();
        var second = new SceneObject("Firebase2").AddComponent<FirebaseApp>();
        // This platform's Ready is never completed, so only destroying the object can end the wait
        // below.
        FirebaseApp.Platform = new Platform();
        var stuck = second.IsAvailableAsync().AsTask();
        _app.Host.Step(2);
        second.SceneObject.Destroy();
        _app.Host.StepUntil(() => stuck.IsCompleted);
        Assert.False(await stuck);
    }
}
