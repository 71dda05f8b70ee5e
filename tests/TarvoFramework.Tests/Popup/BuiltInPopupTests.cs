/*
 * Checks the popups that ship with the framework against the real managers behind them: the
 * network monitor, the version manager and localization. A popup world supplies the popup manager,
 * a game whose pause state can be read, and simulated clicks. An open popup pauses the game under
 * its own name, and closing it must release that pause. Several of the services are static, so the
 * tests put them back afterwards.
 */
using System.Net;
using Engine;
using Engine.Platform;
using Xunit;

namespace TarvoFramework.Tests.Popup;

public sealed class BuiltInPopupTests : IDisposable
{
    readonly PopupWorld _w = new();
    PopupManager M => _w.Manager;

    public void Dispose()
    {
        // These statics outlive a test, so the host, the version manager instance and the URL
        // opener are reset before the world they worked with is disposed.
        AppVersionManager.PopupHost = null;
        AppVersionManager.DropInstance();
        PlatformServices.UrlOpener = new UrlOpener();
        _w.Dispose();
    }

    sealed class Pings : IPingFacility
    {
        public bool Online;
        public Task<long> SendAsync(IPAddress address, int timeoutMilliseconds) => Task.FromResult(Online ? 5L : -1L);
    }

    /// <summary>
    /// Records addresses and reports success, so no browser is started.
    /// </summary>
    sealed class Urls : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    [Fact]
    public void The_disconnected_popup_closes_when_the_monitor_sees_the_network_again()
    {
        var pings = new Pings();
        var monitor = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        monitor.PingFacility = pings;
        monitor.PreferredPingIp = "10.0.0.1";
        monitor.AlternatePingIp = "10.0.0.2";
        monitor.CheckIntervalSeconds = 0.2f;
        monitor.StartNetworkCheck();
        // Waits for the first verdict, which is negative because Online starts as false, so the
        // popup is shown while the monitor is offline.
        _w.Assets.Host.StepUntil(() => !monitor.IsPreparation);
        Assert.False(monitor.IsConnected);

        M.ShowPopup("DisconnectedPopup", "", new PopupOption { isStretch = true });
        Assert.Equal(["DisconnectedPopup"], _w.Game.PauseTags);
        // One second holds several failing checks, and the popup must outlast them.
        _w.Step(60);
        Assert.True(M.IsPopupShowing("DisconnectedPopup"));

        pings.Online = true;
        // The test closes nothing itself: the monitor's connection event has to do it, within 600
        // frames.
        _w.Assets.Host.StepUntil(() => !M.IsPopupShowing("DisconnectedPopup"), 600);
        Assert.False(_w.Game.IsPause);
        Assert.NotNull(monitor.OnConnection);
        // Cleared to an action that reaches no popup.
        monitor.OnConnection!();
        Assert.False(M.IsAnyShowing);
    }

    [Fact]
    public void The_update_popup_opens_once_for_the_version_check_and_its_button_opens_the_store()
    {
        var urls = new Urls();
        PlatformServices.UrlOpener = urls;
        var versions = AppVersionManager.Instance;
        Assert.NotNull(AppVersionManager.PopupHost);
        _w.Assets.Run(versions.OpenPopup());
        // Asks for the same popup a second time; the stack must still hold one entry, so repeated
        // version checks do not pile up popups.
        M.ShowPopup("AppVersionUpdatePopup");
        Assert.Single(M.PopupStack);
        Assert.True(versions.IsPopupOpen);
        Assert.Equal(["AppVersionUpdatePopup"], _w.Game.PauseTags);
        _w.Step(30);

        // The update button, at the panel's lower right.
        _w.Click(960 + 230, 540 - 280 + 50 + 55);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.tarvo.vantel", Assert.Single(urls.Opened));
        // Opening the store does not close the popup; the version manager's own close call below
        // does that.
        Assert.True(M.IsPopupShowing("AppVersionUpdatePopup"));

        versions.ClosePopup();
        _w.StepUntilGone("AppVersionUpdatePopup");
        Assert.False(_w.Game.IsPause);
    }

    [Fact]
    public void The_framework_popups_show_their_texts_in_the_current_language()
    {
        // The language is held in a shared manager, so it is reset here against earlier tests and
        // in the finally block for later ones, even if an assertion fails.
        LocalizationManager.ResetForTests();
        try
        {
            _w.Assets.Run(LocalizationManager.Instance.SetupAsync(LanguageType.Ja));
            M.ShowPopup("DisconnectedPopup");
            M.ShowPopup("AppVersionUpdatePopup");
            // Finds the label by its path inside the popup on each call, so a text is read as it
            // stands after a language change.
            string Text(string key, string path) =>
                M.GetPopupData(key)!.popup!.Transform.Find(path)!.SceneObject.GetComponent<TextController>()!.Text;
            Assert.Equal("通信エラー", Text("DisconnectedPopup", "Panel/Title"));
            Assert.Equal("閉じる", Text("AppVersionUpdatePopup", "Panel/CloseButton/Label"));
            var update = M.GetPopupData("AppVersionUpdatePopup")!.popup!.Transform.Find("Panel/UpdateButton")!.SceneObject.GetComponent<ButtonEx>()!;
            Assert.Equal("アップデート", update.GetTextController(true)!.Text);

            // Both popups are still open: switching the language has to update texts already on
            // screen, including the button fetched before the switch.
            LocalizationManager.Instance.SetLanguage(LanguageType.En);
            Assert.Equal("Connection error", Text("DisconnectedPopup", "Panel/Title"));
            Assert.Equal("Update available", Text("AppVersionUpdatePopup", "Panel/Title"));
            Assert.Equal("Update", update.GetTextController(true)!.Text);
        }
        finally { LocalizationManager.ResetForTests(); }
    }

    [Fact]
    public void The_close_button_of_a_template_closes_its_popup()
    {
        M.ShowPopup("AppVersionUpdatePopup");
        _w.Step(30);
        // The mirror of the update button: x = 730 at the same height, 365. No version check
        // opened this popup, so the button must work through the template alone.
        _w.Click(960 - 230, 540 - 280 + 50 + 55);
        _w.StepUntilGone("AppVersionUpdatePopup");
    }
}
