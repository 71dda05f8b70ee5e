/*
 * Clicks the links of a localized label and checks which addresses reach the platform's URL
 * opener. The constructor swaps a recording opener into PlatformServices, then sets up the
 * localization, an event system and the fixture template, whose Links object carries both the text
 * controller and the link opener. Most tests turn a link index into a screen point with PointOn,
 * play a press and release there with Click, and read the recorded addresses; others call
 * TextLinkOpener.Open directly. The opener is static state, so Dispose has to reset it.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Xunit;

namespace TarvoFramework.Tests.Text;

/// <summary>Links of the fixture template's label, clicked through scripted input and the event system.</summary>
public sealed class TextLinkTests : IDisposable
{
    sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    readonly TextWorld _w = new();
    readonly RecordingOpener _opener = new();
    readonly EventSystem _events;
    readonly TextController _links;
    readonly TextLinkOpener _linkOpener;

    public TextLinkTests()
    {
        PlatformServices.UrlOpener = _opener;
        _w.Setup();
        _events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = _w.Instantiate("Assets/Templates/LocalizedTexts.template.json");
        var links = root.Transform.Find("Links")!.SceneObject;
        _links = links.GetComponent<TextController>()!;
        _links.Setup(true);
        _linkOpener = links.GetComponent<TextLinkOpener>()!;
        _w.Step(1);
    }

    public void Dispose()
    {
        _w.Dispose();
        PlatformServices.Reset();
    }

    /// <summary>The screen point in the middle of a link's first character.</summary>
    Vector2 PointOn(int link, int nth = 0)
    {
        // Takes the nth character of the link, counted from zero, and carries the centre of its
        // cell from label to world space, which serves here as the screen position. ElementAt
        // throws if the link has fewer characters.
        var label = _links.Label!;
        var ch = label.Characters.ToArray().Where(c => c.Link == link).ElementAt(nth);
        var p = Vector3.Transform(new Vector3(ch.Cell.Center, 0), label.SceneObject.RectTransform!.LocalToWorld);
        return new Vector2(p.X, p.Y);
    }

    void Click(Vector2 down, Vector2 up)
    {
        // The script starts at the next frame, counted from the current one, so a test can click
        // several times. The eight steps below leave room for the press, both holds, the move and
        // the release.
        _w.Script.At(_w.World.Time.FrameCount + 1).Press(PointerButton.Left, down.X, down.Y).Hold(2).MoveTo(up.X, up.Y).Hold(1).Release();
        _w.Step(8);
    }

    [Fact]
    public void A_click_on_a_link_reaches_the_opener_and_curly_quotes_are_warned_about_but_opened()
    {
        Assert.Equal(2, _links.Label!.Links.Count);
        var first = PointOn(0);
        Click(first, first);
        Assert.Equal(["https://example.com/ja"], _opener.Opened);

        var quoted = PointOn(1);
        Click(quoted, quoted);
        Assert.Equal("https://example.com/quoted", _opener.Opened[^1]);
        Assert.True(_w.Log.Has("リンクID(1)に全角引用符（” or “）が使われています。半角 \" を使ってください。", LogLevel.Warning));

        // Off the links nothing opens.
        Click(first + new Vector2(0, 200), first + new Vector2(0, 200));
        // Still the two addresses from before: the click 200 units above the link added none.
        Assert.Equal(2, _opener.Opened.Count);
    }

    [Fact]
    public void The_language_change_relinks_the_label_and_the_english_link_opens()
    {
        _w.Manager.SetLanguage(LanguageType.En);
        // Taken after the switch, because the new text has its own characters and positions.
        var p = PointOn(0);
        Click(p, p);
        Assert.Equal(["https://example.com/en"], _opener.Opened);
    }

    /// <summary>
    /// The limit is inclusive: with a threshold of 10 a move of 10 still opens and 11 does not. A
    /// threshold of 0 turns the check off, so even 40 opens.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(10f, 11f, false)]
    [InlineData(0f, 40f, true)]
    public void A_release_farther_from_the_press_than_the_threshold_is_a_drag(float threshold, float moved, bool opens)
    {
        _events.DragThreshold = 1000;          // the event system's own drag test out of the way
        _linkOpener._dragThreshold = threshold;
        var p = PointOn(0, 1);
        Click(p, p + new Vector2(moved, 0));
        Assert.Equal(opens ? 1 : 0, _opener.Opened.Count);
    }

    [Fact]
    public void With_no_threshold_a_press_on_one_link_and_a_release_on_another_opens_the_second()
    {
        _events.DragThreshold = 1000;
        _linkOpener._dragThreshold = 0;
        Click(PointOn(0), PointOn(1));
        Assert.Equal(["https://example.com/quoted"], _opener.Opened);
    }

    [Theory]
    [InlineData("", "リンクID(0)が空です。<link=\"https://example.com\">形式で記述してください。", null)]
    [InlineData("  “”  ", "リンクID(0)が空です。", null)]
    [InlineData("HTTPS://example.com", "リンクID(0)のURLに http:// または https:// が含まれていません。", null)]
    [InlineData("\"https://example.com/a\"", "リンクID(0)に半角 \" が含まれています。外側の引用符が重複している可能性があります。", "https://example.com/a")]
    [InlineData(" https://example.com/b ", null, "https://example.com/b")]
    public void Link_ids_are_trimmed_and_bad_ones_warned_about(string id, string? warning, string? opened)
    {
        // Surrounding spaces and quotes are stripped before the checks, so an id of curly quotes
        // alone counts as empty. The scheme is compared by case, hence the refusal of HTTPS. A
        // half-width quote is warned about but the address still opens.
        TextLinkOpener.Open(id, 0);
        if (warning is not null) Assert.True(_w.Log.Has(warning, LogLevel.Warning), string.Join("\n", _w.Log.Lines));
        Assert.Equal(opened is null ? [] : [opened], _opener.Opened);
    }

    [Fact]
    public void An_address_the_platform_refuses_is_logged_not_crashed()
    {
        TextLinkOpener.Open("http://example.com/plain", 3);
        // The recorder accepts whatever it is given, so an empty list means the plain http address
        // was stopped before it got there.
        Assert.Empty(_opener.Opened);
        Assert.True(_w.Log.Has("リンクID(3)のURLを開けませんでした", LogLevel.Warning));
    }

    sealed class Holder(TextControllerBase? c) : ITextControllerHolder
    {
        public TextControllerBase? TextController => c;
    }

    sealed class OtherController : TextControllerBase;

    [Fact]
    public void A_button_hands_out_its_text_controller_set_up_once_subscribed()
    {
        // Set up without localization, so its label stays empty until GetTextController sets it up
        // again as localized.
        var c = _w.Controller("<12>", localized: false);
        var button = new Holder(c);
        Assert.Same(c, button.GetTextController(true));
        Assert.Same(c, button.GetTextController(true));
        Assert.Equal("十二", c.Text);
        int renders = 0;
        c.OnTextUpdated += _ => renders++;
        _w.Manager.SetLanguage(LanguageType.En);
        // Asking twice must not subscribe twice, or the language change would render two times.
        Assert.Equal(1, renders);

        Assert.Null(new Holder(null).GetTextController(true));
        var other = new SceneObject("other", null, rect: true).AddComponent<OtherController>();
        // A controller of another type is answered with null and left untouched, as the next line
        // confirms.
        Assert.Null(new Holder(other).GetTextController(true));
        Assert.Null(other.ReplacementList);      // not set up
    }
}
