using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Boot;

/// <summary>The registration request against a loopback server, and the registration popup on the real title.</summary>
[Collection("Boot")]
public sealed class RegistrationTests
{
    // Steps the game until the request has ended, letting real time pass for the transfer.
    static T? Send<T>(BootWorld game, string url, WebApiRequestBase request, TimeSpan timeout) where T : class
    {
        WebApiClient.Instance.Timeout = timeout;
        WebApiClient.Instance.MaxReplyBytes = 16 * 1024;
        var task = WebApiClient.Instance.SendAsync<T>(url, request);
        var until = DateTime.UtcNow + timeout + TimeSpan.FromSeconds(10);
        while (!task.IsCompleted && DateTime.UtcNow < until)
        {
            game.Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(task.IsCompleted, "the request did not end");
        return task.Result;
    }

    [Theory]
    [InlineData(LoopbackServer.Mode.Ok, "ok", null)]
    [InlineData(LoopbackServer.Mode.ErrorStatus, "error", null)]
    [InlineData(LoopbackServer.Mode.ServerError, null, "HTTP/1.1 500")]
    [InlineData(LoopbackServer.Mode.BadJson, null, "JSON Parse Error")]
    [InlineData(LoopbackServer.Mode.NotAnObject, null, "JSON Parse Error")]
    [InlineData(LoopbackServer.Mode.Oversized, null, "more than the 16384")]
    [InlineData(LoopbackServer.Mode.Slow, null, "no reply within 1 s")]
    [InlineData(LoopbackServer.Mode.Silent, null, "no reply within 1 s")]
    public void The_request_posts_the_user_id_as_json_and_reads_only_a_valid_reply(LoopbackServer.Mode mode, string? status, string? logged)
    {
        using var game = new BootWorld();
        using var server = new LoopbackServer(mode);
        var reply = Send<BasicResponse>(game, server.Url, new UserIdRequest { userId = "0123456789abcdef0123456789abcdef" }, TimeSpan.FromSeconds(1));

        Assert.Equal(status, reply?.status);
        if (logged is not null) Assert.True(game.Logged(logged), game.Lines);
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/php/receive_user.php", request.Path);
        Assert.Equal("application/json", request.ContentType);
        Assert.Equal("{\"userId\":\"0123456789abcdef0123456789abcdef\"}", request.Body);
    }

    [Theory]
    [InlineData("", "no registration server is set")]
    [InlineData("http://example.org/php/receive_user.php", "only https is sent")]
    [InlineData("ftp://127.0.0.1/php/receive_user.php", "only https is sent")]
    [InlineData("https://user:secret@example.org/php/receive_user.php", "user name or password")]
    [InlineData("register.example.org/php/receive_user.php", "not an absolute URL")]
    public void Addresses_other_than_https_or_loopback_http_are_refused_without_a_request(string url, string reason)
    {
        Assert.False(WebApiClient.TryCheckUrl(url, out _, out var why));
        Assert.Contains(reason, why);
    }

    [Theory]
    [InlineData("https://example.org/php/receive_user.php")]
    [InlineData("http://127.0.0.1:8080/php/receive_user.php")]
    [InlineData("http://localhost:8080/php/receive_user.php")]
    [InlineData("http://[::1]:8080/php/receive_user.php")]
    public void Https_and_plain_http_to_a_loopback_address_are_sent(string url) => Assert.True(WebApiClient.TryCheckUrl(url, out _, out _));

    [Theory]
    [InlineData("", "")]
    [InlineData("register.example.org", "https://register.example.org/php/receive_user.php")]
    [InlineData("register.example.org:8443/", "https://register.example.org:8443/php/receive_user.php")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000/php/receive_user.php")]
    public void The_endpoint_is_built_from_the_server_setting(string address, string url) =>
        Assert.Equal(url, new RegistrationSettings { _serverAddress = address }.RegisterUrl);

    static BootWorld TitleWithServer(string? origin)
    {
        var game = new BootWorld(prepareAssets: root =>
        {
            if (origin is null) return;
            var path = Path.Combine(root, "Assets", "Resources", "RegistrationSettings.asset.json");
            File.WriteAllText(path, "{\"type\": \"Vantel.RegistrationSettings\", \"fields\": {\"serverAddress\": \"" + origin + "\", \"timeoutSeconds\": 2}}");
        });
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        game.Click(game.Get<TitleSceneEntry>()._titleMenuButton!);
        game.StepUntil(() => game.Find<TitleMenuPopup>() is not null, 30, "the title menu");
        game.Host.Step(10);
        Assert.Contains("TitleMenuPopup", GameManager.Instance.PauseTags);
        game.Click(game.Get<TitleMenuPopup>()._registerMenuButton!);
        game.StepUntil(() => game.Find<RegisterMenuPopup>() is { RegisterButton: not null }, 30, "the registration popup");
        game.Host.Step(10);
        return game;
    }

    [Fact]
    public void The_title_menu_opens_the_options_popup_under_its_title_key()
    {
        using var game = TitleWithServer(null);
        PopupManager.Instance!.HidePopup("TitleRegisterMenuPopup");
        game.Host.Step(20);
        game.Click(game.Get<TitleMenuPopup>()._optionButton!);
        game.StepUntil(() => PopupManager.Instance.IsPopupShowing("TitleOptionPopup"), 30, "the options");
        Assert.NotNull(game.Find<OptionPopup>());
    }

    static void PressRegister(BootWorld game, RegisterMenuPopup popup)
    {
        game.Click(popup.RegisterButton!);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        game.Host.Step();
        while (popup.PendingRequests > 0 && DateTime.UtcNow < until) { game.Host.Step(); Thread.Sleep(2); }
        game.Host.Step(10);
    }

    [Fact]
    public void The_popup_masks_the_id_shows_it_on_request_copies_it_and_an_ok_registers_once_and_for_good()
    {
        using var server = new LoopbackServer(LoopbackServer.Mode.Ok);
        using var game = TitleWithServer(server.Origin);
        var popup = game.Get<RegisterMenuPopup>();
        string id = GameManager.Instance.UserID;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(RegisterMenuPopup.HiddenText, popup.UserIdText!.Text);
        Assert.Equal(21, popup.UserIdText.Text.Length);

        game.Click(popup._copyButton!);
        Assert.Equal(id, Engine.Platform.PlatformServices.Clipboard.GetText());
        game.Click(popup._idViewButton!);
        Assert.Equal(id, popup.UserIdText.Text);
        Assert.False(popup._idViewOnObject!.ActiveSelf);
        // A second release within the button's 100 ms window would be dropped.
        game.Host.Step(5);
        game.Click(popup._idViewButton!);
        Assert.Equal(RegisterMenuPopup.HiddenText, popup.UserIdText.Text);

        PressRegister(game, popup);
        Assert.Equal("{\"userId\":\"" + id + "\"}", Assert.Single(server.Requests).Body);
        Assert.True(SaveFile.Instance.GetBool("IsRegister", false));
        Assert.False(popup.RegisterButton!.IsInteractable);
        Assert.Equal(LocalizationManager.Instance.GetText(10055), popup.RegisterButtonText!.Text);
        Assert.NotNull(game.Find<RegisterSuccessPopup>());
    }

    [Theory]
    [InlineData(LoopbackServer.Mode.ErrorStatus)]
    [InlineData(LoopbackServer.Mode.ServerError)]
    [InlineData(LoopbackServer.Mode.BadJson)]
    public void A_failed_registration_shows_nothing_and_leaves_the_button_enabled(LoopbackServer.Mode mode)
    {
        using var server = new LoopbackServer(mode);
        using var game = TitleWithServer(server.Origin);
        var popup = game.Get<RegisterMenuPopup>();
        PressRegister(game, popup);
        Assert.Single(server.Requests);
        Assert.False(SaveFile.Instance.GetBool("IsRegister", false));
        Assert.True(popup.RegisterButton!.IsInteractable);
        Assert.Null(game.Find<RegisterSuccessPopup>());
    }

    [Fact]
    public void Without_a_server_setting_a_press_is_a_logged_failure()
    {
        using var game = TitleWithServer(null);
        var popup = game.Get<RegisterMenuPopup>();
        PressRegister(game, popup);
        Assert.True(game.Logged("no registration server is set"), game.Lines);
        Assert.True(popup.RegisterButton!.IsInteractable);
        Assert.Null(game.Find<RegisterSuccessPopup>());
    }
}
